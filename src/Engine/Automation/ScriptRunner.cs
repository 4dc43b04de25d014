using Dustline.Engine.Hosting;

namespace Dustline.Engine.Automation;

/// <summary>How a script runner ends its run.</summary>
public sealed class ScriptRunnerOptions
{
    /// <summary>Where <c>print</c> writes; standard output when null.</summary>
    public TextWriter? Output { get; init; }

    /// <summary>
    /// Whether the script's end ends the host's run (headless runs). A <c>quit</c> or a failure always
    /// ends it while <see cref="ControlsRun"/> holds.
    /// </summary>
    public bool EndRunAtEnd { get; init; } = true;

    /// <summary>When false the runner never stops the host; <see cref="ScriptRunner.Outcome"/> tells the result.</summary>
    public bool ControlsRun { get; init; } = true;
}

/// <summary>
/// Runs a script as its host runs frames, so that one script works in a window in real time and headless
/// as fast as possible. Lines run one after another between frames; a line that takes time (a wait) holds
/// the script for the frames it needs. Before the first frame the runner runs the lines up to the first
/// one that takes time. A failed line ends the run with a message naming the line and what was found.
/// </summary>
public sealed class ScriptRunner : IHostDriver
{
    private readonly ScriptRunnerOptions options;
    private readonly List<(IScriptActivity activity, ScriptLine? line)> background = new();
    private readonly List<(IScriptActivity activity, ScriptLine? line)> backgroundAdded = new();
    private ScriptLine? failingLine;
    private ScriptContext? context;
    private IScriptActivity? current;
    private int next;
    private bool quitRequested;

    public ScriptRunner(Script script, ScriptRunnerOptions? options = null)
    {
        Script = script;
        this.options = options ?? new ScriptRunnerOptions();
    }

    public Script Script { get; }

    /// <summary>The line running now (or the last one run).</summary>
    public ScriptLine? CurrentLine { get; private set; }

    public bool Started => context is not null;
    public bool Finished => Outcome is not null;

    /// <summary>How the script ended; null while it runs.</summary>
    public HostResult? Outcome { get; private set; }

    string? IHostDriver.Location => Finished ? null : CurrentLine?.Where;

    /// <summary>Runs the lines up to the first that takes time. Called by the first frame if not before.</summary>
    public void Begin(GameHost host)
    {
        if (context is not null) return;
        context = new ScriptContext(this, host, options.Output ?? Console.Out);
        Pump();
    }

    void IHostDriver.BeforeFrame(GameHost host)
    {
        if (context is null)
        {
            Begin(host);
            return;
        }
        if (Finished) return;
        background.AddRange(backgroundAdded);
        backgroundAdded.Clear();
        Guard(() =>
        {
            foreach (var (a, line) in background)
            {
                failingLine = line;
                a.BeforeFrame(context);
            }
            failingLine = null;
            current?.BeforeFrame(context);
        });
    }

    void IHostDriver.AfterFrame(GameHost host, float realSeconds)
    {
        if (context is null || Finished) return;
        Guard(() =>
        {
            background.RemoveAll(b =>
            {
                failingLine = b.line;
                return b.activity.AfterFrame(context, realSeconds);
            });
            failingLine = null;
            if (current is not null && current.AfterFrame(context, realSeconds)) current = null;
        });
        Pump();
    }

    internal void AddBackground(IScriptActivity activity) =>
        backgroundAdded.Add((activity ?? throw new ArgumentNullException(nameof(activity)), CurrentLine));

    internal void RequestQuit() => quitRequested = true;

    private void Pump()
    {
        while (!Finished && current is null)
        {
            if (quitRequested)
            {
                End(HostResult.Success, stopHost: true);
                return;
            }
            if (next >= Script.Lines.Count)
            {
                End(HostResult.Success, stopHost: options.EndRunAtEnd);
                return;
            }
            CurrentLine = Script.Lines[next++];
            Guard(() => current = CurrentLine.Instruction(context!));
        }
    }

    /// <summary>Runs script code; a failure ends the script with the line named.</summary>
    private void Guard(Action action)
    {
        try
        {
            action();
        }
        catch (ScriptFailedException e)
        {
            End(HostResult.ScriptFailed($"{(failingLine ?? CurrentLine)?.Where}: {Script.Cut(e.Message, Script.ShownMessageLength)}"), stopHost: true);
        }
        catch (Exception e)
        {
            var where = (failingLine ?? CurrentLine)?.Where;
            context!.Runtime.Log.Write($"Script line {where} failed: {e}");
            End(HostResult.Crashed($"{where}: {e.GetType().Name}: {e.Message}", e), stopHost: true);
        }
        finally
        {
            failingLine = null;
        }
    }

    private void End(HostResult result, bool stopHost)
    {
        if (Finished) return;
        Outcome = result;
        current = null;
        background.Clear();
        backgroundAdded.Clear();
        if (!result.IsSuccess) context?.Runtime.Log.Write($"Script {Script.Name} failed: {result.Message}");
        if (stopHost && options.ControlsRun) context?.Host.RequestStop(result);
    }
}
