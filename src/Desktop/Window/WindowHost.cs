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
    public const string NoDisplayMessage =
        "No display was found, so no window can open. --headless runs the game without one, as fast as the machine allows (for scripts, tests and servers).";

    /// <summary>How long the "Screenshot saved" notice stays on screen.</summary>
    public const double NoticeSeconds = 2.5;

    private readonly IFrameRenderer renderer;
    private readonly string screenshotFolder;
    private readonly FrameTimeOverlay overlay = new();
    private WindowFont? overlayFont;
    private string? screenshotAfterDraw;
    private string? notice;
    private double noticeUntil;
    private readonly Stopwatch noticeClock = Stopwatch.StartNew();
    private bool drawnOnce;
    private bool sceneLoaded;
    private static bool openedEarly;  // by OpenHidden, not yet taken over by a host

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

    /// <summary>
    /// When set, every frame steps the game by this many seconds whatever the clock says, so that two runs
    /// (two builds) play and draw the same frames; benchmarks compare builds this way.
    /// </summary>
    public float? FixedStepSeconds { get; set; }

    public override bool HasWindow => true;

    public override FrameCounters DrawCounters => renderer.Counters;

    /// <summary>Whether a window can be opened here: on Linux and FreeBSD the X display named by <c>DISPLAY</c> must answer.</summary>
    public static bool DisplayAvailable()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        return X11Display.CanOpen();
    }

    /// <summary>
    /// Opens the window hidden before a host runs, so that start-up work can go on while the display and
    /// the GL driver come up; the next host to run takes it over and shows it. Call on the thread the host
    /// runs on; <see cref="CloseUnused"/> closes it if no host does.
    /// </summary>
    public static void OpenHidden()
    {
        Open(ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow);
        openedEarly = true;
    }

    /// <summary>Closes a window from <see cref="OpenHidden"/> that no host took over (the start ended before its first frame).</summary>
    public static void CloseUnused()
    {
        if (!openedEarly) return;
        openedEarly = false;
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
    }

    private static void Open(ConfigFlags flags)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(Width, Height, Title);
    }

    protected override void RunLoop()
    {
        if (!openedEarly) Open(ConfigFlags.ResizableWindow);
        openedEarly = false;
        if (!Raylib.IsWindowReady())
        {
            RequestStop(HostResult.Usage(NoDisplayMessage));
            return;
        }
        try
        {
            Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game (pause, back)
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
            Raylib.SetWindowMinSize(320, 180);
            Raylib.SetTargetFPS(0);
            renderer.Load(Runtime);
            overlayFont = WindowFont.Load(24);
            Runtime.SceneManager.SceneLoaded += OnSceneLoaded;
            var clock = Stopwatch.StartNew();
            var frameStart = clock.Elapsed;
            while (!IsStopping && !Raylib.WindowShouldClose())
            {
                var now = clock.Elapsed;
                var realSeconds = (float)(now - frameStart).TotalSeconds;
                frameStart = now;
                RaylibKeyQueue.Drain();
                HandleHostKeys();
                Step(FixedStepSeconds ?? realSeconds, DrawFrame);
                if (sceneLoaded) ReleaseLoadGarbage();
                FollowWindowMode();
                overlay.Record(realSeconds, LastUpdateMs, LastDrawMs, renderer.Counters, LastUpdateBytes + LastDrawBytes);
                WaitForFrameEnd(clock, frameStart);
            }
            if (ScreenshotAtEnd is not null && drawnOnce) SaveScreenshotOrSay(ScreenshotAtEnd);
        }
        finally
        {
            Runtime.SceneManager.SceneLoaded -= OnSceneLoaded;
            renderer.Unload();
            overlayFont?.Dispose();
            overlayFont = null;
            Raylib.CloseWindow();
        }
    }

    private void OnSceneLoaded(int buildIndex) => sceneLoaded = true;

    /// <summary>
    /// After a new scene's first frame is drawn: its build data and the copies made for the uploads are dead,
    /// tens of megabytes. One compacting collection then hands that memory back to the system instead of
    /// keeping it committed through the scene (about 15 ms, once a load).
    /// </summary>
    private void ReleaseLoadGarbage()
    {
        sceneLoaded = false;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    /// <summary>Writes the frame last drawn; call between frames (after EndDrawing). F12's folder and files are owner-only.</summary>
    public override void SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full)!;
        var own = folder == Path.GetFullPath(screenshotFolder);
        if (own) OwnerOnly.CreateFolder(folder);
        else Directory.CreateDirectory(folder);
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, full)) throw new IOException($"The screenshot could not be written to {full}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        if (own) OwnerOnly.Restrict(full);
        Runtime.Log.Write($"Screenshot written to {full}");
    }

    /// <summary>A screenshot the player asked for by key or option: a failure is said once, and the run goes on.</summary>
    private void SaveScreenshotOrSay(string path)
    {
        try
        {
            SaveScreenshot(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Runtime.Log.Announce($"The screenshot {path} could not be written ({e.Message.TrimEnd('.')}).");
        }
    }

    private void DrawFrame()
    {
        Raylib.BeginDrawing();
        renderer.Draw(Runtime, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        overlay.Draw(overlayFont!.Font);
        DrawNotice(overlayFont.Font);
        Raylib.EndDrawing();
        drawnOnce = true;
        if (screenshotAfterDraw is { } path)
        {
            screenshotAfterDraw = null;
            try
            {
                SaveScreenshot(path);
                ShowNotice($"Screenshot saved: {Path.GetFileName(path)}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Runtime.Log.Write($"The screenshot could not be written: {e.Message}");
                ShowNotice("The screenshot could not be written");
            }
        }
    }

    /// <summary>Shows a line of text at the bottom centre for a moment (frames after the one it speaks of).</summary>
    private void ShowNotice(string text)
    {
        notice = text;
        noticeUntil = noticeClock.Elapsed.TotalSeconds + NoticeSeconds;
        Runtime.Log.Write(text);
    }

    private void DrawNotice(Font font)
    {
        if (notice is null) return;
        if (noticeClock.Elapsed.TotalSeconds > noticeUntil)
        {
            notice = null;
            return;
        }
        const int size = 24;
        var width = (int)Raylib.MeasureTextEx(font, notice, size, 1).X;
        var x = (Raylib.GetScreenWidth() - width) / 2;
        var y = Raylib.GetScreenHeight() - 150;
        Raylib.DrawRectangle(x - 14, y - 8, width + 28, size + 16, new Raylib_cs.Color(0, 0, 0, 190));
        Raylib.DrawTextEx(font, notice, new System.Numerics.Vector2(x, y), size, 1, Raylib_cs.Color.RayWhite);
    }

    private void HandleHostKeys()
    {
        if (RaylibKeyQueue.WasPressed(KeyboardKey.F11))
            Runtime.WindowMode = Runtime.WindowMode == WindowMode.Windowed ? WindowMode.BorderlessFullScreen : WindowMode.Windowed;
        if (RaylibKeyQueue.WasPressed(KeyboardKey.F3)) overlay.Visible = !overlay.Visible;
        if (RaylibKeyQueue.WasPressed(KeyboardKey.F12))
            screenshotAfterDraw = Path.Combine(screenshotFolder, $"dustline-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
    }

    /// <summary>Shows the window as the game asks (the profile's window mode, F11).</summary>
    private void FollowWindowMode()
    {
        var borderless = Runtime.WindowMode == WindowMode.BorderlessFullScreen;
        if (borderless != Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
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
