namespace Dustline.Engine.Automation;

/// <summary>
/// A command that takes time: the script (or, in the background, the runner) gives it a turn before and
/// after every frame until it reports that it is over.
/// </summary>
public interface IScriptActivity
{
    /// <summary>Before each frame while it runs: set input, press a button.</summary>
    void BeforeFrame(ScriptContext context) { }

    /// <summary>After each frame of <paramref name="realSeconds"/>; true once it is over.</summary>
    bool AfterFrame(ScriptContext context, float realSeconds);
}
