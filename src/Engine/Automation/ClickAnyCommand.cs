using System.Globalization;

namespace Dustline.Engine.Automation;

/// <summary>
/// <c>clickany [SEED]</c> presses one of the buttons and toggles a player could press now, picked at random
/// (from the run's random source, or from its own seeded one), by moving the injected pointer to it and
/// clicking there; it is over after the release frame, and fails when nothing can be pressed. The subject
/// <c>clickable</c> counts what could be pressed.
/// </summary>
public static class ClickAnyCommand
{
    public const string Usage = "clickany [SEED]";

    public static void AddTo(ScriptVocabulary vocabulary)
    {
        ArgumentNullException.ThrowIfNull(vocabulary);
        vocabulary.AddCommand("clickany", Usage, Parse);
        vocabulary.AddSubject("clickable", SubjectArgument.None, "clickable", _ => ctx => Ui(ctx).ListClickable().Count);
    }

    private static ScriptInstruction Parse(ScriptArgs args)
    {
        if (args.Count > 1) throw new ScriptSyntaxException($"expected {Usage}");
        var own = args.Count == 1 ? new Random(args.Int(0, "SEED")) : null;
        return context =>
        {
            var ui = Ui(context);
            var input = context.Runtime.GetSystem<InputSystem>() ?? throw new ScriptFailedException("this run has no input system");
            var choices = ui.ListClickable();
            if (choices.Count == 0) throw new ScriptFailedException("nothing on the screen can be clicked now");
            var index = own?.Next(choices.Count) ?? context.Runtime.Random.Range(0, choices.Count);
            var pick = choices[index];
            context.Runtime.Log.Write(string.Create(CultureInfo.InvariantCulture,
                $"clickany: pressing {pick.Widget.Describe()} at ({pick.Point.X:0}, {pick.Point.Y:0}), {index + 1} of {choices.Count}"));
            input.Injected.ClickAt(pick.Point);
            return new PointerClickActivity(input.Injected, mustLand: null, pick.Widget.Describe());
        };
    }

    private static UiSystem Ui(ScriptContext context) =>
        context.Runtime.GetSystem<UiSystem>() ?? throw new ScriptFailedException("this run has no user interface to click");
}
