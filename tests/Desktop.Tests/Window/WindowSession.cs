using Dustline.Desktop.Rendering;
using Dustline.Engine;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Dustline.Desktop.Tests.Window;

/// <summary>Opens a window of a given size for one test, draws frames through the scene renderer, reads the screen.</summary>
internal sealed class WindowSession : IDisposable
{
    public WindowSession(int width, int height)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, "Dustline window test");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The window did not open");
        Width = Raylib.GetScreenWidth();
        Height = Raylib.GetScreenHeight();
        Renderer = new SceneRenderer();
    }

    public int Width { get; }
    public int Height { get; }
    public SceneRenderer Renderer { get; }

    public static string ScreenshotFolder
    {
        get
        {
            var dir = Environment.GetEnvironmentVariable("DUSTLINE_SCREENSHOTS") ?? Path.Combine(AppContext.BaseDirectory, "screenshots");
            Directory.CreateDirectory(dir);
            return dir;
        }
    }

    /// <summary>Draws one frame of <paramref name="rt"/> and returns what the screen shows, written to <paramref name="pngName"/> when given.</summary>
    public Image Capture(GameRuntime rt, string? pngName = null)
    {
        Raylib.BeginDrawing();
        Renderer.Draw(rt, Width, Height);
        Raylib.EndDrawing();
        var image = Raylib.LoadImageFromScreen();
        if (pngName is not null) Raylib.ExportImage(image, Path.Combine(ScreenshotFolder, pngName));
        return image;
    }

    public void Dispose()
    {
        Renderer.Dispose();
        Raylib.CloseWindow();
    }
}
