using System.Numerics;

namespace Dustline.Engine;

public enum TouchPhase
{
    /// <summary>The finger touched the screen this frame.</summary>
    Began,
    /// <summary>The finger moved this frame.</summary>
    Moved,
    /// <summary>The finger is down and did not move this frame.</summary>
    Stationary,
    /// <summary>The finger left the screen this frame; the touch is gone next frame.</summary>
    Ended,
    /// <summary>The touch was broken off (the window lost the focus); gone next frame.</summary>
    Canceled,
}

/// <summary>
/// One touch of this frame. On the desktop the left mouse button is finger 0. Positions are screen
/// pixels with the origin at the bottom left and y up.
/// </summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);
