using System.Diagnostics;

namespace Dustline.Engine.Hosting;

/// <summary>
/// Runs one <see cref="GameRuntime"/> frame after frame until the run ends. Two faces: the headless host,
/// whose clock steps 1/60 s a frame as fast as the machine allows, and the desktop's window host, which
/// steps by real time and draws. The game never asks which; automation asks only <see cref="HasWindow"/>.
/// A frame is: the drivers' <see cref="IHostDriver.BeforeFrame"/>, the runtime's frame, the host's drawing,
/// the drivers' <see cref="IHostDriver.AfterFrame"/>, a frame-log row.
/// </summary>
public abstract class GameHost : IDisposable
{
    private readonly List<IHostDriver> drivers = new();
    private readonly object stopGate = new();
    private HostResult? stopResult;

    protected GameHost(GameRuntime runtime) => Runtime = runtime;

    public GameRuntime Runtime { get; }

    /// <summary>Whether frames are drawn to a window (screenshots are possible).</summary>
    public abstract bool HasWindow { get; }

    /// <summary>Frames this host has run.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Milliseconds the last frame spent in the runtime's frame and in drawing.</summary>
    public double LastUpdateMs { get; private set; }
    public double LastDrawMs { get; private set; }

    /// <summary>Where a row per frame goes, if anywhere. The host disposes it.</summary>
    public FrameLog? FrameLog { get; set; }

    public IReadOnlyList<IHostDriver> Drivers => drivers;

    public void AddDriver(IHostDriver driver) => drivers.Add(driver ?? throw new ArgumentNullException(nameof(driver)));

    public bool RemoveDriver(IHostDriver driver) => drivers.Remove(driver);

    /// <summary>True once a stop was requested or the game asked to quit.</summary>
    public bool IsStopping
    {
        get
        {
            lock (stopGate) return stopResult is not null || Runtime.QuitRequested;
        }
    }

    /// <summary>The result a stop was requested with, if any.</summary>
    public HostResult? StopResult
    {
        get
        {
            lock (stopGate) return stopResult;
        }
    }

    /// <summary>
    /// Ends the run after the current frame. Safe from any thread (signal handlers). The first request
    /// wins, except that a failure replaces an earlier success.
    /// </summary>
    public void RequestStop(HostResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        lock (stopGate)
        {
            if (stopResult is null || (stopResult.IsSuccess && !result.IsSuccess)) stopResult = result;
        }
    }

    /// <summary>
    /// Boots the game with <paramref name="boot"/> and runs frames until the run ends. An exception from
    /// the game or a driver ends the run: it is written in full to the debug log and returned as a
    /// crash whose message names where the drivers were.
    /// </summary>
    public HostResult Run(Action<GameRuntime> boot)
    {
        try
        {
            boot(Runtime);
            RunLoop();
            return StopResult ?? HostResult.Success;
        }
        catch (Exception e)
        {
            return Crash(e);
        }
    }

    /// <summary>The host's own loop: calls <see cref="Step"/> until <see cref="IsStopping"/>.</summary>
    protected abstract void RunLoop();

    /// <summary>
    /// Runs one frame of <paramref name="realSeconds"/>: drivers before, the runtime's frame, then
    /// <paramref name="draw"/>, then drivers after. Exceptions pass to the caller unchanged. A stop
    /// requested by a driver before the frame skips the frame.
    /// </summary>
    public void Step(float realSeconds, Action? draw = null)
    {
        foreach (var d in drivers.ToArray()) d.BeforeFrame(this);
        if (IsStopping) return;

        var start = Stopwatch.GetTimestamp();
        Runtime.Frame(realSeconds);
        var afterUpdate = Stopwatch.GetTimestamp();
        draw?.Invoke();
        var afterDraw = Stopwatch.GetTimestamp();
        FrameCount++;
        LastUpdateMs = Stopwatch.GetElapsedTime(start, afterUpdate).TotalMilliseconds;
        LastDrawMs = Stopwatch.GetElapsedTime(afterUpdate, afterDraw).TotalMilliseconds;

        foreach (var d in drivers.ToArray()) d.AfterFrame(this, realSeconds);
        FrameLog?.Record(FrameCount, realSeconds, LastUpdateMs, LastDrawMs, Runtime.SceneManager.CurrentIndex);
    }

    /// <summary>Writes the frame last drawn to a PNG file. Only a host with a window can.</summary>
    public virtual void SaveScreenshot(string path) =>
        throw new InvalidOperationException("A screenshot needs the window; this run is headless");

    /// <summary>Where the drivers are (the script line), joined; null when none says.</summary>
    public string? DescribeLocation()
    {
        var parts = drivers.Select(d => d.Location).Where(l => !string.IsNullOrEmpty(l)).ToArray();
        return parts.Length == 0 ? null : string.Join("; ", parts);
    }

    private HostResult Crash(Exception e)
    {
        var location = DescribeLocation();
        var message = $"{e.GetType().Name}: {e.Message}";
        if (location is not null) message = $"{location}: {message}";
        try
        {
            Runtime.Log.Write($"Unhandled error{(location is null ? "" : " at " + location)}: {e}");
        }
        catch (Exception logFailure)
        {
            Console.Error.WriteLine($"The debug log could not be written: {logFailure.Message}");
        }
        var result = HostResult.Crashed(message, e);
        RequestStop(result);
        return result;
    }

    public virtual void Dispose()
    {
        FrameLog?.Dispose();
        FrameLog = null;
        GC.SuppressFinalize(this);
    }
}
