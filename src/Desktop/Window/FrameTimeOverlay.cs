using System.Numerics;
using Dustline.Engine.Hosting;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Dustline.Desktop.Window;

/// <summary>
/// The frame-time read-out (F3): frames per second and the update and draw times, smoothed, and the last
/// frame's draw calls, instances, triangles and allocated bytes. The text is made again four times a second,
/// so that showing it does not allocate every frame.
/// </summary>
public sealed class FrameTimeOverlay
{
    /// <summary>Weight of the newest frame in the smoothed times.</summary>
    private const double Smoothing = 0.1;
    private const double RefreshSeconds = 0.25;

    private double frameMs, updateMs, drawMs, sinceText = RefreshSeconds;
    private FrameCounters counters;
    private long bytes;
    private string times = "", work = "";

    public bool Visible { get; set; }

    public void Record(double frameSeconds, double update, double draw, FrameCounters drawn = default, long allocatedBytes = 0)
    {
        frameMs += (frameSeconds * 1000 - frameMs) * Smoothing;
        updateMs += (update - updateMs) * Smoothing;
        drawMs += (draw - drawMs) * Smoothing;
        counters = drawn;
        bytes = allocatedBytes;
        sinceText += frameSeconds;
    }

    /// <summary>The two lines shown: times, then the drawing's counters and the frame's allocations.</summary>
    public (string Times, string Work) Lines
    {
        get
        {
            if (sinceText >= RefreshSeconds)
            {
                sinceText = 0;
                var fps = frameMs > 0 ? 1000 / frameMs : 0;
                times = $"{fps:0} fps   frame {frameMs:0.0} ms   update {updateMs:0.00} ms   draw {drawMs:0.00} ms";
                work = $"{counters.DrawCalls} draw calls   {counters.Instances} instances   {counters.Triangles:N0} triangles   {bytes:N0} B allocated";
            }
            return (times, work);
        }
    }

    public void Draw(Font font)
    {
        if (!Visible) return;
        var (top, bottom) = Lines;
        var width = Math.Max(Raylib.MeasureTextEx(font, top, 20, 1).X, Raylib.MeasureTextEx(font, bottom, 20, 1).X);
        // Bottom left, clear of the HUD's health and counters along the top.
        var y = Raylib.GetScreenHeight() - 64;
        Raylib.DrawRectangle(8, y, (int)width + 16, 56, new Color(0, 0, 0, 170));
        Raylib.DrawTextEx(font, top, new Vector2(16, y + 6), 20, 1, Color.RayWhite);
        Raylib.DrawTextEx(font, bottom, new Vector2(16, y + 30), 20, 1, Color.RayWhite);
    }
}
