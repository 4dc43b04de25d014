namespace Dustline.Engine;

/// <summary>
/// The base of collision shapes. The physics world turns active colliders into bodies; a trigger
/// collider reports contacts to the scripts of both objects instead of blocking.
/// </summary>
public abstract class Collider : Component
{
    public bool IsTrigger;
    public bool Enabled = true;

    /// <summary>The physics world's handle while the collider is registered; null otherwise.</summary>
    internal object? PhysicsHandle;

    internal override void ResetCopiedState() => PhysicsHandle = null;
}
