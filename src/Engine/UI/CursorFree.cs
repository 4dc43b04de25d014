namespace Dustline.Engine;

/// <summary>
/// Marks a panel, dialog or screen that needs the pointer: while the object is active in the hierarchy the
/// cursor is free and visible, even in play, and play's capture comes back when it goes.
/// </summary>
public sealed class CursorFree : Component
{
    /// <summary>The panel has a size on screen in the last layout: one shrunk to nothing (an animation's start or end) frees nothing.</summary>
    internal bool IsOnScreen
    {
        get
        {
            if (owner?.GetComponent<RectTransform>() is not { } rect || !rect.IsLaidOut) return true;
            var r = rect.ScreenRect;
            return r.Width >= 1f && r.Height >= 1f;
        }
    }

    internal override void EngineActivated()
    {
        if (owner is { } o && !UiRegistry.For(o.world).CursorFrees.Contains(this)) UiRegistry.For(o.world).CursorFrees.Add(this);
    }

    internal override void EngineDeactivated()
    {
        if (owner is { } o) UiRegistry.For(o.world).CursorFrees.Remove(this);
    }
}
