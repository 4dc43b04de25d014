using Raylib_cs;

namespace Dustline.Desktop.Window;

/// <summary>
/// The keys that went down since the last frame, from the window library's key queue. Its per-key state
/// holds only where each key is at the end of a frame, so a key tapped inside one frame shows only here.
/// The window host drains it once at the start of each frame.
/// </summary>
internal static class RaylibKeyQueue
{
    private static readonly HashSet<KeyboardKey> pressed = new();

    public static void Drain()
    {
        pressed.Clear();
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) pressed.Add((KeyboardKey)k);
    }

    /// <summary>The key went down since the last frame (a tap included).</summary>
    public static bool WasPressed(KeyboardKey key) => pressed.Contains(key);

    /// <summary>The key is held now, or was tapped since the last frame.</summary>
    public static bool DownOrTapped(KeyboardKey key) => Raylib.IsKeyDown(key) || pressed.Contains(key);
}
