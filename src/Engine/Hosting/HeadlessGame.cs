using System.Reflection;
using System.Runtime.ExceptionServices;
using Dustline.Engine.Automation;

namespace Dustline.Engine.Hosting;

/// <summary>
/// A fresh run of the game on the headless host, for tests of every layer. A test reads like a short play
/// session: start, act, step, check.
/// <code>
/// using var game = HeadlessGame.Start(scenes, seed: 7);
/// game.Seconds(3);
/// Assert.Equal(1, game.Scene);
/// </code>
/// Frames run on the calling thread, 1/60 s of real time each. An exception thrown in a frame reaches the
/// caller unchanged; the game is then faulted and every later step throws again, with the first error
/// inside. Input is injected before a frame (<see cref="BeforeNextFrame"/>, <see cref="BeforeEachFrame"/>):
/// that is where a test sets the input model's device state, which the frame's input step then reads.
/// </summary>
public sealed class HeadlessGame : IDisposable
{
    private readonly List<Action<GameRuntime>> nextFrame = new();
    private readonly List<Action<GameRuntime>> everyFrame = new();
    private ExceptionDispatchInfo? failure;
    private TypeIndex? types;
    private bool disposed;

    private HeadlessGame(GameRuntime runtime)
    {
        Runtime = runtime;
        Host = new HeadlessHost(runtime);
        Host.AddDriver(new DelegateDriver(RunInjected));
    }

    /// <summary>Starts a run with the given options and builds scene <paramref name="bootScene"/>.</summary>
    public static HeadlessGame Start(RuntimeOptions options, int bootScene = 0) => Start(options, rt => rt.Boot(bootScene));

    /// <summary>Starts a run with the given options and boots it as the program does (<paramref name="boot"/>).</summary>
    public static HeadlessGame Start(RuntimeOptions options, Action<GameRuntime> boot)
    {
        var runtime = new GameRuntime(options);
        try
        {
            boot(runtime);
            return new HeadlessGame(runtime);
        }
        catch
        {
            runtime.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Starts a run of <paramref name="scenes"/> with a seed, a profile (a fresh in-memory one unless
    /// given) and the assemblies whose class-wide fields start fresh.
    /// </summary>
    public static HeadlessGame Start(SceneRegistry scenes, int seed = 1, IPreferenceStore? prefs = null, int bootScene = 0,
        IReadOnlyList<Assembly>? classWideAssemblies = null) =>
        Start(new RuntimeOptions
        {
            Scenes = scenes,
            Seed = seed,
            Prefs = prefs ?? new MemoryPreferenceStore(),
            ClassWideAssemblies = classWideAssemblies ?? [],
        }, bootScene);

    public GameRuntime Runtime { get; }
    public HeadlessHost Host { get; }
    public IPreferenceStore Prefs => Runtime.Prefs;
    public DebugLog Log => Runtime.Log;
    public AnalyticsLog Analytics => Runtime.Analytics;

    /// <summary>The current scene's build index.</summary>
    public int Scene => Runtime.SceneManager.CurrentIndex;
    public string SceneName => Runtime.SceneManager.CurrentName;
    public double GameTime => Runtime.Time.GameTime;
    public double RealTime => Runtime.Time.RealTime;
    public long FrameCount => Host.FrameCount;
    public bool QuitRequested => Runtime.QuitRequested;

    // ---- stepping ----------------------------------------------------------------------------------

    /// <summary>Runs one frame.</summary>
    public void Frame()
    {
        ThrowIfUnusable();
        try
        {
            Host.Step(HeadlessHost.FrameSeconds);
        }
        catch (Exception e)
        {
            failure = ExceptionDispatchInfo.Capture(e);
            throw;
        }
    }

    public void Frames(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        for (var i = 0; i < count; i++) Frame();
    }

    /// <summary>Runs the frames of <paramref name="realSeconds"/> of real time (60 a second); game time follows the time scale.</summary>
    public void Seconds(float realSeconds)
    {
        if (!float.IsFinite(realSeconds) || realSeconds < 0) throw new ArgumentOutOfRangeException(nameof(realSeconds));
        Frames((int)Math.Round(realSeconds / HeadlessHost.FrameSeconds));
    }

    /// <summary>
    /// Presses the button bound to <paramref name="handler"/> (and <paramref name="argument"/>) as a person
    /// would, through the injected pointer, and runs frames until the release has landed. Throws, naming why,
    /// when a person could not press it now or the click did not reach it.
    /// </summary>
    public void Click(string handler, object? argument = null)
    {
        var ui = Runtime.GetSystem<UiSystem>() ?? throw new InvalidOperationException("This run has no user interface");
        var arg = UiHandler.FormatArgument(argument);
        if (ui.Press(handler, arg, out var whyNot) is not { } target)
            throw new InvalidOperationException($"A person could not press {handler} {arg} now: {whyNot}\n{ui.DescribeBindings(handler)}");
        var before = target.Widget.Clicks;   // the press lands in the frames to come
        var input = ui.Input.Injected;
        var frames = 0;
        do
        {
            Frame();
            if (++frames > 10) throw new InvalidOperationException($"The pointer's press on {handler} {arg} was not played");
        } while (input.HasPendingPointerSteps);
        if (target.Widget.Clicks == before)
            throw new InvalidOperationException($"The press on {handler} {arg} at {target.Point} did not reach {target.Widget.Name}"
                + $" (cursor: {ui.Input.CursorFreedBy ?? "captured"}; now {ui.DescribeBindings(handler)})");
    }

    /// <summary>
    /// As <see cref="Click"/>, the way a person presses a button of the HUD in play: while play claims the
    /// cursor, Alt is held for the press to free it, and let go after.
    /// </summary>
    public void ClickHoldingAlt(string handler, object? argument = null)
    {
        var input = Runtime.GetSystem<InputSystem>() ?? throw new InvalidOperationException("This run has no input system");
        if (!input.PlayClaimsCursor)
        {
            Click(handler, argument);
            return;
        }
        input.Injected.SetKey(Key.LeftAlt, true);
        try
        {
            Frame();
            Click(handler, argument);
        }
        finally
        {
            input.Injected.SetKey(Key.LeftAlt, false);
        }
    }

    /// <summary>Whether a person could press a button bound to the handler (and argument) now.</summary>
    public bool CanClick(string handler, object? argument = null)
    {
        var ui = Runtime.GetSystem<UiSystem>();
        return ui?.Reach(handler, UiHandler.FormatArgument(argument), ignoringCapture: false, out _) is not null;
    }

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds (checked before each frame); returns the
    /// frames run. Throws <see cref="TimeoutException"/> after <paramref name="timeoutSeconds"/> of real time.
    /// </summary>
    public int RunUntil(Func<bool> condition, float timeoutSeconds = 60f, string? what = null)
    {
        var limit = (int)Math.Ceiling(timeoutSeconds / HeadlessHost.FrameSeconds);
        for (var n = 0; ; n++)
        {
            if (condition()) return n;
            if (n >= limit)
                throw new TimeoutException($"{what ?? "The condition"} did not come true within {timeoutSeconds} s (scene {Scene} {SceneName}, game time {GameTime:0.##} s)");
            Frame();
        }
    }

    // ---- input seam ---------------------------------------------------------------------------------

    /// <summary>Runs <paramref name="inject"/> once, just before the next frame.</summary>
    public void BeforeNextFrame(Action<GameRuntime> inject) => nextFrame.Add(inject ?? throw new ArgumentNullException(nameof(inject)));

    /// <summary>Runs <paramref name="inject"/> before every frame until the returned handle is disposed.</summary>
    public IDisposable BeforeEachFrame(Action<GameRuntime> inject)
    {
        ArgumentNullException.ThrowIfNull(inject);
        everyFrame.Add(inject);
        return new Unsubscribe(() => everyFrame.Remove(inject));
    }

    private void RunInjected(GameRuntime runtime)
    {
        foreach (var a in everyFrame.ToArray()) a(runtime);
        var once = nextFrame.ToArray();
        nextFrame.Clear();
        foreach (var a in once) a(runtime);
    }

    // ---- reading the game -------------------------------------------------------------------------

    /// <summary>The first live component of type T (on an active object, or any with <paramref name="includeInactive"/>).</summary>
    public T? Find<T>(bool includeInactive = false) where T : class => Runtime.World.FindOfType<T>(includeInactive);

    /// <summary>Like <see cref="Find{T}"/>, but a missing one is an error naming the scene.</summary>
    public T Get<T>(bool includeInactive = false) where T : class =>
        Find<T>(includeInactive) ?? throw new InvalidOperationException($"There is no live {typeof(T).Name} in scene {Scene} ({SceneName})");

    public List<T> FindAll<T>(bool includeInactive = false) where T : class => Runtime.World.FindAllOfType<T>(includeInactive);

    /// <summary>The first active object with this name or slash-separated path.</summary>
    public GameObject? Object(string nameOrPath) => Runtime.World.Find(nameOrPath);

    /// <summary>Reads <c>CLASS.FIELD</c> as automation does (live instance, or class-wide field).</summary>
    public object? Read(string classDotField)
    {
        types ??= new TypeIndex(Runtime.Options.ClassWideAssemblies.Append(typeof(GameRuntime).Assembly));
        try
        {
            return MemberPath.Parse(classDotField).Read(Runtime, types);
        }
        catch (Exception e) when (e is ScriptFailedException or ScriptSyntaxException)
        {
            throw new InvalidOperationException($"Cannot read {classDotField}: {e.Message}", e);
        }
    }

    // ---- scripts ------------------------------------------------------------------------------------

    /// <summary>
    /// Runs an automation script on this game until it ends. A failed line throws
    /// <see cref="ScriptFailedException"/> with the line named; an error in the game is rethrown as is.
    /// </summary>
    public void RunScript(string text, string name = "script", TextWriter? output = null, ScriptVocabulary? vocabulary = null)
    {
        ThrowIfUnusable();
        var script = Script.Parse(text, name, vocabulary ?? ScriptVocabulary.CreateStandard());
        var runner = new ScriptRunner(script, new ScriptRunnerOptions { Output = output ?? TextWriter.Null, ControlsRun = false });
        Host.AddDriver(runner);
        try
        {
            runner.Begin(Host);
            while (!runner.Finished) Frame();
        }
        finally
        {
            Host.RemoveDriver(runner);
        }
        var outcome = runner.Outcome!;
        if (outcome.Error is { } error) ExceptionDispatchInfo.Throw(error);
        if (!outcome.IsSuccess) throw new ScriptFailedException(outcome.Message ?? "The script failed");
    }

    private void ThrowIfUnusable()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (failure is not null) throw new InvalidOperationException("The game failed in an earlier frame", failure.SourceException);
        if (Runtime.QuitRequested) throw new InvalidOperationException("The game has quit; it runs no more frames");
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Host.Dispose();
        Runtime.Dispose();
    }

    private sealed class Unsubscribe(Action action) : IDisposable
    {
        private Action? pending = action;

        public void Dispose()
        {
            pending?.Invoke();
            pending = null;
        }
    }
}
