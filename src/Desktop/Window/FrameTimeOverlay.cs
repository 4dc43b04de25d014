using System.Numerics;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Dustline.Desktop.Window;

/// <summary>The frame-time read-out (F3): frames per second and the update and draw times, smoothed.</summary>
public sealed class FrameTimeOverlay
{
    /// <summary>Weight of the newest frame in the smoothed times.</summary>
    private const double Smoothing = 0.1;

    private double frameMs, updateMs, drawMs;

    public bool Visible { get; set; }

    public void Record(double frameSeconds, double update, double draw)
    {
        frameMs += (frameSeconds * 1000 - frameMs) * Smoothing;
        updateMs += (update - updateMs) * Smoothing;
        drawMs += (draw - drawMs) * Smoothing;
    }

    public void Draw(Font font)
    {
        if (!Visible) return;
        var fps = frameMs > 0 ? 1000 / frameMs : 0;
        var text = $"{fps:0} fps   frame {frameMs:0.0} ms   update {updateMs:0.00} ms   draw {drawMs:0.00} ms";
        // Bottom left, clear of the HUD's health and counters along the top.
        var top = Raylib.GetScreenHeight() - 40;
        Raylib.DrawRectangle(8, top, (int)Raylib.MeasureTextEx(font, text, 20, 1).X + 16, 32, new Color(0, 0, 0, 170));
        Raylib.DrawTextEx(font, text, new Vector2(16, top + 6), 20, 1, Color.RayWhite);
    }
}
