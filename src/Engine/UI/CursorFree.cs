namespace Dustline.Engine;

/// <summary>
/// Marks a panel, dialog or screen that needs the pointer: while the object is active in the hierarchy the
/// cursor is free and visible, even in play, and play's capture comes back when it goes.
/// </summary>
public sealed class CursorFree : Component
{
    internal override void EngineActivated()
    {
        if (owner is { } o && !UiRegistry.For(o.world).CursorFrees.Contains(this)) UiRegistry.For(o.world).CursorFrees.Add(this);
    }

    internal override void EngineDeactivated()
    {
        if (owner is { } o) UiRegistry.For(o.world).CursorFrees.Remove(this);
    }
}
