using System.Diagnostics;
using Dustline.Engine;
using Dustline.Engine.Hosting;
using Raylib_cs;

namespace Dustline.Desktop.Window;

/// <summary>
/// Runs the game in a desktop window: 1280 × 720, resizable, frames stepped by real time at the game's
/// target frame rate and drawn by an <see cref="IFrameRenderer"/>. F11 toggles borderless full screen,
/// F12 writes a screenshot to the data folder, F3 shows frame times. Frames are paced to the game's
/// target frame rate (<see cref="App.TargetFrameRate"/>). Closing the window ends the run.
/// </summary>
public sealed class WindowHost : GameHost
{
    public const int Width = 1280;
    public const int Height = 720;
    public const string Title = "Dustline";
    public const string NoDisplayMessage = "No display was found; run with --headless to play without a window.";

    private readonly IFrameRenderer renderer;
    private readonly string screenshotFolder;
    private readonly FrameTimeOverlay overlay = new();
    private WindowFont? overlayFont;
    private string? screenshotAfterDraw;
    private bool drawnOnce;

    /// <param name="screenshotAtEnd">Where to write the last frame when the run ends, if anywhere.</param>
    /// <param name="screenshotFolder">Where F12 writes its screenshots.</param>
    public WindowHost(GameRuntime runtime, IFrameRenderer? renderer = null, string? screenshotAtEnd = null, string? screenshotFolder = null)
        : base(runtime)
    {
        this.renderer = renderer ?? new SceneNameRenderer();
        ScreenshotAtEnd = screenshotAtEnd;
        this.screenshotFolder = screenshotFolder ?? Path.Combine(Environment.CurrentDirectory, "screenshots");
    }

    public string? ScreenshotAtEnd { get; }

    public override bool HasWindow => true;

    public override FrameCounters DrawCounters => renderer.Counters;

    /// <summary>Whether a window can be opened here: on Linux a display server must be named.</summary>
    public static bool DisplayAvailable()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }

    protected override void RunLoop()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(Width, Height, Title);
        if (!Raylib.IsWindowReady())
        {
            RequestStop(HostResult.Usage(NoDisplayMessage));
            return;
        }
        try
        {
            Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game (pause, back)
            Raylib.SetWindowMinSize(320, 180);
            Raylib.SetTargetFPS(0);
            renderer.Load(Runtime);
            overlayFont = WindowFont.Load(24);
            var clock = Stopwatch.StartNew();
            var frameStart = clock.Elapsed;
            while (!IsStopping && !Raylib.WindowShouldClose())
            {
                var now = clock.Elapsed;
                var realSeconds = (float)(now - frameStart).TotalSeconds;
                frameStart = now;
                HandleHostKeys();
                Step(realSeconds, DrawFrame);
                overlay.Record(realSeconds, LastUpdateMs, LastDrawMs, renderer.Counters, LastUpdateBytes + LastDrawBytes);
                WaitForFrameEnd(clock, frameStart);
            }
            if (ScreenshotAtEnd is not null && drawnOnce) SaveScreenshot(ScreenshotAtEnd);
        }
        finally
        {
            renderer.Unload();
            overlayFont?.Dispose();
            overlayFont = null;
            Raylib.CloseWindow();
        }
    }

    /// <summary>Writes the frame last drawn; call between frames (after EndDrawing).</summary>
    public override void SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, full)) throw new IOException($"The screenshot could not be written to {full}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        Runtime.Log.Write($"Screenshot written to {full}");
    }

    private void DrawFrame()
    {
        Raylib.BeginDrawing();
        renderer.Draw(Runtime, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        overlay.Draw(overlayFont!.Font);
        Raylib.EndDrawing();
        drawnOnce = true;
        if (screenshotAfterDraw is { } path)
        {
            screenshotAfterDraw = null;
            SaveScreenshot(path);
        }
    }

    private void HandleHostKeys()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
        if (Raylib.IsKeyPressed(KeyboardKey.F3)) overlay.Visible = !overlay.Visible;
        if (Raylib.IsKeyPressed(KeyboardKey.F12))
            screenshotAfterDraw = Path.Combine(screenshotFolder, $"dustline-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
    }

    /// <summary>
    /// Holds the frame to the game's target frame rate (none when it is 0 or less). The host paces itself
    /// rather than Raylib, so that the frame log's draw time is drawing alone.
    /// </summary>
    private void WaitForFrameEnd(Stopwatch clock, TimeSpan frameStart)
    {
        var rate = Runtime.TargetFrameRate;
        if (rate <= 0) return;
        var due = frameStart + TimeSpan.FromSeconds(1.0 / rate);
        while (!IsStopping)
        {
            var ahead = due - clock.Elapsed;
            if (ahead <= TimeSpan.Zero) return;
            if (ahead > TimeSpan.FromMilliseconds(2)) Thread.Sleep(ahead - TimeSpan.FromMilliseconds(1));
            else Thread.SpinWait(200);
        }
    }
}
