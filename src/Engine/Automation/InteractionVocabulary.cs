using System.Globalization;

namespace Dustline.Engine.Automation;

/// <summary>
/// The script commands that act as a player would: <c>click HANDLER [ARG]</c> presses the visible,
/// interactable button bound to a handler; <c>key KEY SECONDS</c> holds a key while the script goes on;
/// <c>look YAW PITCH</c> turns the view by degrees.
/// </summary>
public static class InteractionVocabulary
{
    public const string ClickUsage = "click HANDLER [ARG]";
    public const string KeyUsage = "key KEY SECONDS";
    public const string LookUsage = "look YAW PITCH";
    public const string PadUsage = "pad BUTTON SECONDS";

    public static void AddTo(ScriptVocabulary vocabulary)
    {
        ArgumentNullException.ThrowIfNull(vocabulary);
        vocabulary.AddCommand("click", ClickUsage, ParseClick);
        vocabulary.AddCommand("key", KeyUsage, ParseKey);
        vocabulary.AddCommand("look", LookUsage, ParseLook);
        vocabulary.AddCommand("pad", PadUsage, ParsePad);
        vocabulary.AddSubject("point", SubjectArgument.Text, "point HANDLER [ARG]", ParsePoint);
        vocabulary.AddSubject("cursor", SubjectArgument.None, "cursor", _ => ctx =>
            ctx.Runtime.GetSystem<InputSystem>() is { } input ? input.CursorFreedBy is null ? "captured" : "free" : "free");
    }

    /// <summary>
    /// <c>point HANDLER [ARG]</c>: "X Y", the window pixel where a person's press reaches the button now, or
    /// "none" when a person could not press it, so that a driver outside the game can aim the real pointer.
    /// </summary>
    private static Func<ScriptContext, object?> ParsePoint(string text)
    {
        var words = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (words.Length is < 1 or > 2) throw new ScriptSyntaxException("expected point HANDLER [ARG]");
        var handler = words[0];
        var argument = words.Length == 2 ? words[1] : null;
        return ctx =>
        {
            if (ctx.Runtime.GetSystem<UiSystem>() is not { } ui) return "none";
            return ui.Reach(handler, argument, ignoringCapture: true, out _) is { } target
                ? string.Create(CultureInfo.InvariantCulture, $"{target.Point.X:0} {target.Point.Y:0}")
                : "none";
        };
    }

    private static ScriptInstruction ParseClick(ScriptArgs args)
    {
        if (args.Count is < 1 or > 2) throw new ScriptSyntaxException($"expected {ClickUsage}");
        var handler = args[0];
        var argument = args.Count == 2 ? args[1] : null;
        return context =>
        {
            var ui = context.Runtime.GetSystem<UiSystem>()
                     ?? throw new ScriptFailedException("this run has no user interface to click");
            var what = argument is null ? handler : $"{handler} {argument}";
            if (ui.Press(handler, argument, out var whyNot) is not { } pressed)
                throw new ScriptFailedException($"a person could not press {what} now: {whyNot}; {ui.DescribeBindings(handler)}");
            return new PointerClickActivity(ui.Input.Injected, pressed.Widget, what);
        };
    }

    private static ScriptInstruction ParseKey(ScriptArgs args)
    {
        args.Expect(2, KeyUsage);
        if (!Keys.TryParse(args[0], out var key)) throw new ScriptSyntaxException($"unknown key '{args[0]}'");
        return Hold(InputBinding.Of(key), args);
    }

    /// <summary><c>pad BUTTON SECONDS</c>: holds a pad button (South, East, DpadDown, Start…) while the script goes on.</summary>
    private static ScriptInstruction ParsePad(ScriptArgs args)
    {
        args.Expect(2, PadUsage);
        if (!Enum.TryParse<PadButton>(args[0], true, out var button) || !Enum.IsDefined(button) || int.TryParse(args[0], out _))
            throw new ScriptSyntaxException($"unknown pad button '{args[0]}'; the buttons are {string.Join(", ", Enum.GetNames<PadButton>())}");
        return Hold(InputBinding.Of(button), args);
    }

    /// <summary>Holds a control for the SECONDS of the line's second word while the script goes on.</summary>
    private static ScriptInstruction Hold(InputBinding control, ScriptArgs args)
    {
        var seconds = args.Float(1, "SECONDS");
        if (seconds < 0f) throw new ScriptSyntaxException("SECONDS is at least 0");
        return context =>
        {
            var input = context.Runtime.GetSystem<InputSystem>()
                        ?? throw new ScriptFailedException("this run has no input system");
            input.Injected.Hold(control, seconds);
            return null;
        };
    }

    private static ScriptInstruction ParseLook(ScriptArgs args)
    {
        args.Expect(2, LookUsage);
        var yaw = args.Float(0, "YAW");
        var pitch = args.Float(1, "PITCH");
        return _ =>
        {
            var view = Objects.FindOfType<IViewLook>()
                       ?? throw new ScriptFailedException(string.Create(CultureInfo.InvariantCulture,
                           $"nothing in the scene can be turned by look {yaw} {pitch}"));
            view.Turn(yaw, pitch);
            return null;
        };
    }
}
