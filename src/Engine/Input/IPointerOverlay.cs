using System.Numerics;

namespace Dustline.Engine;

/// <summary>
/// Something an engine system draws over the whole game (the ad network's banners and full-screen ads).
/// The input model asks it before the user interface and the game: a press it takes reaches neither, and
/// while it blocks input nothing does, and the cursor is free.
/// </summary>
public interface IPointerOverlay
{
    /// <summary>While true the game and its interface get no input at all (a full-screen ad is open).</summary>
    bool BlocksInput { get; }

    /// <summary>A press of the left button at a window pixel (top-left origin); true when the overlay took it.</summary>
    bool TakePress(Vector2 windowPixel, int screenWidth, int screenHeight);

    /// <summary>What of the overlay lies at a window pixel, for messages ("a banner ad"); null for nothing.</summary>
    string? Covers(Vector2 windowPixel, int screenWidth, int screenHeight);
}
