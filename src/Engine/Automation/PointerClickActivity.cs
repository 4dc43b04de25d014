namespace Dustline.Engine.Automation;

/// <summary>
/// Over once the injected pointer has played its press and its release; with a widget named, it then fails
/// the line unless the click reached that widget.
/// </summary>
internal sealed class PointerClickActivity(ScriptedInput input, Selectable? mustLand, string what) : IScriptActivity
{
    private readonly int clicksBefore = mustLand?.Clicks ?? 0;

    public bool AfterFrame(ScriptContext context, float realSeconds)
    {
        if (input.HasPendingPointerSteps) return false;
        if (mustLand is not null && mustLand.Clicks == clicksBefore)
            throw new ScriptFailedException($"the press on {what} did not reach it (it moved, or something covered it by the release)");
        return true;
    }
}
