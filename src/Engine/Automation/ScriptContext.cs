using Dustline.Engine.Hosting;

namespace Dustline.Engine.Automation;

/// <summary>What a script's instructions and activities see: the run, its host, the output and the runner's controls.</summary>
public sealed class ScriptContext
{
    private readonly ScriptRunner runner;
    private TypeIndex? types;

    internal ScriptContext(ScriptRunner runner, GameHost host, TextWriter output)
    {
        this.runner = runner;
        Host = host;
        Output = output;
    }

    public GameHost Host { get; }
    public GameRuntime Runtime => Host.Runtime;

    /// <summary>Where <c>print</c> writes.</summary>
    public TextWriter Output { get; }

    /// <summary>The line whose turn it is.</summary>
    public ScriptLine? Line => runner.CurrentLine;

    /// <summary>
    /// The classes CLASS.FIELD can name: those of the run's class-wide assemblies (the game's) and the
    /// engine's.
    /// </summary>
    public TypeIndex Types => types ??= new TypeIndex(Runtime.Options.ClassWideAssemblies.Append(typeof(GameRuntime).Assembly));

    /// <summary>Reads CLASS.FIELD now.</summary>
    public object? Read(MemberPath path) => path.Read(Runtime, Types);

    /// <summary>Runs an activity alongside the script, from the next frame on, until it is over or the script ends.</summary>
    public void RunInBackground(IScriptActivity activity) => runner.AddBackground(activity);

    /// <summary>Ends the script, and with it the run.</summary>
    public void Quit() => runner.RequestQuit();
}
