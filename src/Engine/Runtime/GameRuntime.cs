namespace Dustline.Engine;

/// <summary>
/// One run of the application: its world, clocks, scenes, services and engine systems, stepped one
/// frame at a time by a host. One frame runs, in this order: the clocks advance; posted main-thread
/// actions; input; starts; zero or more 0.02 s physics steps (physics, triggers, physics-step hooks);
/// every-frame hooks; sequences; timed calls; tweens; after-frame hooks; destroys and scene changes.
/// The host draws after that.
/// </summary>
public sealed class GameRuntime : IDisposable
{
    private static GameRuntime? current;
    private readonly List<EngineSystem> systems = new();
    private bool disposed;

    public GameRuntime(RuntimeOptions options)
    {
        Options = options;
        foreach (var a in options.ClassWideAssemblies) ClassWideState.Track(a);
        ClassWideState.Reset(options.ClassWideAssemblies);

        Time = new TimeState();
        Clock = options.Clock;
        Random = new RandomSource(options.Seed);
        Prefs = options.Prefs ?? new MemoryPreferenceStore();
        Log = options.Log ?? new DebugLog(options.DataDir is null ? null : Path.Combine(options.DataDir, "logs", "debug.log"));
        Analytics = new AnalyticsLog(options.AnalyticsSink, Clock);
        Quality = new QualitySettings();
        MainThread = new MainThreadQueue();
        Scenes = options.Scenes;
        current = this;
        World = new World(this);
        SceneManager = new SceneManager(this);
        SceneManager.SceneUnloading += _ => { foreach (var s in systems) s.SceneUnloading(); };
    }

    /// <summary>The run in progress on this process.</summary>
    public static GameRuntime Current => current ?? throw new InvalidOperationException("No game is running");

    public static bool TryGetCurrent(out GameRuntime runtime)
    {
        runtime = current!;
        return current is not null;
    }

    public RuntimeOptions Options { get; }
    public TimeState Time { get; }
    public IClock Clock { get; }
    public RandomSource Random { get; }
    public IPreferenceStore Prefs { get; }
    public DebugLog Log { get; }
    public AnalyticsLog Analytics { get; }
    public QualitySettings Quality { get; }
    public MainThreadQueue MainThread { get; }
    public SceneRegistry Scenes { get; }
    public World World { get; }
    public SceneManager SceneManager { get; }

    public int TargetFrameRate { get; set; } = 60;
    /// <summary>How a window host shows the game; a headless host has no window and ignores it.</summary>
    public WindowMode WindowMode { get; set; } = WindowMode.Windowed;
    public int SleepTimeout { get; set; }
    public bool QuitRequested { get; set; }
    public bool InPhysicsStep { get; private set; }

    /// <summary>Timed calls waiting to run (for diagnostics and benchmarks).</summary>
    public int PendingTimedCalls => World.Scheduler.PendingCalls;
    public int RunningSequences => World.Scheduler.RunningSequences;

    public T AddSystem<T>(T system) where T : EngineSystem
    {
        system.Runtime = this;
        systems.Add(system);
        return system;
    }

    /// <summary>The run's engine systems, in the order they were added (and run each frame).</summary>
    public IReadOnlyList<EngineSystem> Systems => systems;

    public T? GetSystem<T>() where T : EngineSystem
    {
        foreach (var s in systems)
            if (s is T t) return t;
        return null;
    }

    /// <summary>Builds the first scene.</summary>
    public void Boot(int sceneIndex)
    {
        MainThread.BindToCurrentThread();
        SceneManager.LoadNow(sceneIndex);
    }

    /// <summary>Runs one frame that took <paramref name="realSeconds"/> of real time.</summary>
    public void Frame(float realSeconds)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        current = this;
        var gameDelta = Time.Advance(realSeconds);
        MainThread.Drain();
        foreach (var s in systems) s.FrameStart();
        World.RunStarts();

        Time.physicsAccumulator += gameDelta;
        while (Time.physicsAccumulator >= TimeState.PhysicsStep - 1e-6f)
        {
            Time.physicsAccumulator -= TimeState.PhysicsStep;
            InPhysicsStep = true;
            try
            {
                foreach (var s in systems) s.PhysicsStep(TimeState.PhysicsStep);
                World.RunPhysicsHooks();
            }
            finally
            {
                InPhysicsStep = false;
            }
            Time.PhysicsTime += TimeState.PhysicsStep;
        }
        if (Time.physicsAccumulator < 0f) Time.physicsAccumulator = 0f;

        World.RunStarts();
        World.RunFrameHooks();
        World.Scheduler.ResumeSequences();
        World.Scheduler.RunDueCalls();
        World.DueDelayedDestroys();
        foreach (var s in systems) s.AfterTimedCalls();
        World.RunLateHooks();

        SceneManager.AdvanceBackgroundLoad();
        World.FlushDestroys();
        SceneManager.ApplyPending();
        foreach (var s in systems) s.FrameEnd();
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var s in systems)
        {
            try { s.Shutdown(); }
            catch (Exception e) { Log.Write($"Shutting down {s.GetType().Name} failed: {e.Message}"); }
        }
        Analytics.Dispose();
        Prefs.Dispose();
        if (Options.Log is null) Log.Dispose();
        if (current == this) current = null;
    }
}
