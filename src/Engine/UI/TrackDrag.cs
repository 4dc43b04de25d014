using System.Numerics;

namespace Dustline.Engine;

/// <summary>Pointer positions along a horizontal or vertical track, for the controls dragged along one.</summary>
internal static class TrackDrag
{
    public static float Along(Vector2 v, bool horizontal) => horizontal ? v.X : v.Y;

    /// <summary>
    /// How far along the track a press on the handle is from the handle's centre, so that a drag keeps the
    /// handle where it was grabbed; 0 for a press beside the handle.
    /// </summary>
    public static float GrabOffset(RectTransform track, RectTransform? handle, Vector2 window, bool horizontal)
    {
        if (handle is not null && handle.ContainsWindowPoint(window)
            && track.WindowToLocal(window, out var local)
            && track.WindowToLocal(handle.ToWindow(handle.Rect.Center), out var centre))
            return Along(local, horizontal) - Along(centre, horizontal);
        return 0f;
    }

    /// <summary>
    /// Where the handle's centre sits for the pointer at <paramref name="window"/>, as 0 to 1 of the track the
    /// handle travels; the handle takes <paramref name="handleShare"/> of the track. False when the point is
    /// off the track's plane or the handle has no room to travel.
    /// </summary>
    public static bool Fraction(RectTransform track, Vector2 window, float grabOffset, bool horizontal, float handleShare, out float t)
    {
        t = 0f;
        if (!track.WindowToLocal(window, out var local)) return false;
        var r = track.Rect;
        var length = horizontal ? r.Width : r.Height;
        var free = length * (1f - handleShare);
        if (free <= 0f) return false;
        var handleStart = Along(local, horizontal) - grabOffset - (horizontal ? r.X : r.Y) - length * handleShare * 0.5f;
        t = Mathx.Clamp01(handleStart / free);
        return true;
    }
}
