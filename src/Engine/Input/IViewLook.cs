namespace Dustline.Engine;

/// <summary>
/// A view that can be turned by a number of degrees: the player's look control implements it, so the
/// automation's <c>look YAW PITCH</c> turns the view as a mouse would. Positive yaw turns right,
/// positive pitch looks up.
/// </summary>
public interface IViewLook
{
    void Turn(float yawDegrees, float pitchDegrees);
}
