using Dustline.Engine;

namespace Dustline.Game;

/// <summary>The intro landing's ground trigger: the first object tagged "Player" to enter it brings up the ground camera with a fade.</summary>
public class Trigger : Behaviour
{
    /// <summary>0 until it fired.</summary>
    public int triggerNumber;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Tag != "Player" || triggerNumber != 0) return;
        var jump = PlayerJumpControl.instance;
        jump?._groundCam?.SetActive(true);
        jump?.FadeIn();
        triggerNumber = 1000;
    }
}
