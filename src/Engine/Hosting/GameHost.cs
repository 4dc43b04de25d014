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
    private IHostDriver[] driverSnapshot = [];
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

    /// <summary>Bytes the game thread allocated in the last frame's runtime frame and in its drawing.</summary>
    public long LastUpdateBytes { get; private set; }
    public long LastDrawBytes { get; private set; }

    /// <summary>What the last frame's drawing submitted; zero for a host that does not draw.</summary>
    public virtual FrameCounters DrawCounters => default;

    /// <summary>Where a row per frame goes, if anywhere. The host disposes it.</summary>
    public FrameLog? FrameLog { get; set; }

    public IReadOnlyList<IHostDriver> Drivers => drivers;

    public void AddDriver(IHostDriver driver)
    {
        drivers.Add(driver ?? throw new ArgumentNullException(nameof(driver)));
        driverSnapshot = drivers.ToArray();
    }

    public bool RemoveDriver(IHostDriver driver)
    {
        var removed = drivers.Remove(driver);
        driverSnapshot = drivers.ToArray();
        return removed;
    }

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
        // A snapshot: a driver may add or remove drivers while they run.
        foreach (var d in driverSnapshot) d.BeforeFrame(this);
        if (IsStopping) return;

        var bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        Runtime.Frame(realSeconds);
        var afterUpdate = Stopwatch.GetTimestamp();
        var bytes1 = GC.GetAllocatedBytesForCurrentThread();
        draw?.Invoke();
        var afterDraw = Stopwatch.GetTimestamp();
        var bytes2 = GC.GetAllocatedBytesForCurrentThread();
        FrameCount++;
        LastUpdateMs = Stopwatch.GetElapsedTime(start, afterUpdate).TotalMilliseconds;
        LastDrawMs = Stopwatch.GetElapsedTime(afterUpdate, afterDraw).TotalMilliseconds;
        LastUpdateBytes = bytes1 - bytes0;
        LastDrawBytes = bytes2 - bytes1;

        foreach (var d in driverSnapshot) d.AfterFrame(this, realSeconds);
        FrameLog?.Record(FrameCount, realSeconds, LastUpdateMs, LastDrawMs, Runtime.SceneManager.CurrentIndex,
            DrawCounters, LastUpdateBytes, LastDrawBytes);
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
