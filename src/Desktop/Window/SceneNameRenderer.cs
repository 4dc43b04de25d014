/*
 * Draws two centred lines of text with one WindowFont, which Load creates and Unload releases.
 * Draw uses that font without a null check, so it may run only between the two.
 */
using System.Numerics;
using Dustline.Engine;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Dustline.Desktop.Window;

/// <summary>Draws the game's name and the current scene's name, centred on a dark background.</summary>
public sealed class SceneNameRenderer : IFrameRenderer
{
    private static readonly Color background = new(24, 26, 32, 255);
    private static readonly Color title = new(230, 200, 120, 255);
    private static readonly Color caption = new(210, 214, 222, 255);
    private WindowFont? font;

    public void Load(GameRuntime runtime) => font = WindowFont.Load(64);

    public void Draw(GameRuntime runtime, int width, int height)
    {
        Raylib.ClearBackground(background);
        var f = font!.Font;
        var scene = runtime.SceneManager.CurrentName;
        DrawCentred(f, "Dustline", width / 2f, height * 0.42f, 64, title);
        // An empty scene name gets a placeholder, so the line is never blank.
        DrawCentred(f, scene.Length == 0 ? "(no scene)" : scene, width / 2f, height * 0.56f, 36, caption);
    }

    public void Unload()
    {
        font?.Dispose();
        font = null;
    }

    private static void DrawCentred(Font f, string text, float x, float y, float size, Color colour)
    {
        // Measured with the same size and spacing as the draw call, or the centring drifts: text
        // 200 wide at x 640 starts at 540.
        var extent = Raylib.MeasureTextEx(f, text, size, 1f);
        Raylib.DrawTextEx(f, text, new Vector2(x - extent.X / 2f, y - extent.Y / 2f), size, 1f, colour);
    }
}
