namespace Dustline.Engine.Automation;

/// <summary>
/// What a parsed script line does when its turn comes. It returns null when it is done at once, or an
/// activity that the script waits on, frame by frame, until the activity says it is over.
/// </summary>
public delegate IScriptActivity? ScriptInstruction(ScriptContext context);

/// <summary>Turns a command's arguments into its instruction, or throws <see cref="ScriptSyntaxException"/>.</summary>
public delegate ScriptInstruction CommandParser(ScriptArgs args);

/// <summary>Binds a subject's argument (checked when the script loads) to a reader of its current value.</summary>
public delegate Func<ScriptContext, object?> SubjectBinder(string argument);

/// <summary>What follows a subject's name in <c>expect</c> and <c>print</c>.</summary>
public enum SubjectArgument
{
    /// <summary>Nothing (<c>scene</c>, <c>timescale</c>).</summary>
    None,
    /// <summary>One word (<c>pref KEY</c>, <c>value CLASS.FIELD</c>).</summary>
    Word,
    /// <summary>Words up to the operator in <c>expect</c>, up to the end in <c>print</c> (<c>log TEXT</c>).</summary>
    Text,
}

/// <summary>A subject with its argument, bound when the script loaded.</summary>
public sealed class BoundSubject(string text, Func<ScriptContext, object?> read)
{
    /// <summary>The subject as written (<c>pref cash</c>); <c>print</c> writes it before the value.</summary>
    public string Text { get; } = text;
    public object? Read(ScriptContext context) => read(context);
}

/// <summary>
/// The commands and the subjects (the WHAT of <c>expect</c> and <c>print</c>) a script may use.
/// <para>
/// Extending it: a layer adds its commands with <see cref="AddCommand"/>, giving the command's name, a
/// one-line usage and a parser. The parser runs when the script loads; it checks the arguments (the
/// <see cref="ScriptArgs"/> helpers throw <see cref="ScriptSyntaxException"/>) and returns the
/// <see cref="ScriptInstruction"/> that runs when the line's turn comes. An instruction that is done at
/// once returns null; one that takes time returns an <see cref="IScriptActivity"/> (held for frames, with a
/// hook before and after each frame); one that should go on while the script moves on (a held key) hands
/// an activity to <see cref="ScriptContext.RunInBackground"/> and returns null. To fail the run, throw
/// <see cref="ScriptFailedException"/> with what was found; the runner names the line.
/// </para>
/// <para>
/// A layer adds subjects with <see cref="AddSubject"/>: the name, what argument follows it, and a binder
/// that checks the argument at load time and returns the reader of the value. Values are compared and
/// printed by <see cref="ValueText"/>: numbers as numbers, anything else as text.
/// </para>
/// </summary>
public sealed class ScriptVocabulary
{
    private readonly Dictionary<string, (string usage, CommandParser parse)> commands = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (SubjectArgument argument, string usage, SubjectBinder bind)> subjects = new(StringComparer.Ordinal);

    /// <summary>The engine's commands and subjects: wait, frames, pref, expect, print, screenshot, quit.</summary>
    public static ScriptVocabulary CreateStandard()
    {
        var v = new ScriptVocabulary();
        StandardVocabulary.AddTo(v);
        return v;
    }

    public void AddCommand(string name, string usage, CommandParser parse)
    {
        CheckName(name);
        ArgumentNullException.ThrowIfNull(parse);
        if (!commands.TryAdd(name, (usage, parse))) throw new InvalidOperationException($"The script command '{name}' is defined twice");
    }

    public void AddSubject(string name, SubjectArgument argument, string usage, SubjectBinder bind)
    {
        CheckName(name);
        ArgumentNullException.ThrowIfNull(bind);
        if (!subjects.TryAdd(name, (argument, usage, bind))) throw new InvalidOperationException($"The script subject '{name}' is defined twice");
    }

    public bool HasCommand(string name) => commands.ContainsKey(name);
    public bool HasSubject(string name) => subjects.ContainsKey(name);

    /// <summary>Each command's usage line, in the order they were added.</summary>
    public IEnumerable<string> CommandUsages => commands.Values.Select(c => c.usage);
    public IEnumerable<string> SubjectUsages => subjects.Values.Select(s => s.usage);

    internal ScriptInstruction Parse(ScriptArgs args)
    {
        if (!commands.TryGetValue(args.Command, out var c))
            throw new ScriptSyntaxException($"unknown command '{args.Command}' (commands: {string.Join(", ", commands.Keys)})");
        return c.parse(args);
    }

    /// <summary>
    /// Reads a subject starting at word <paramref name="from"/>. With <paramref name="untilOperator"/> a
    /// text argument ends before the first comparison operator; otherwise it runs to the end of the line.
    /// Returns the index of the first word after the subject.
    /// </summary>
    public BoundSubject ParseSubject(ScriptArgs args, int from, bool untilOperator, out int next)
    {
        if (from >= args.Count) throw new ScriptSyntaxException($"{args.Command} needs a subject ({SubjectList()})");
        var name = args[from];
        if (!subjects.TryGetValue(name, out var s))
            throw new ScriptSyntaxException($"unknown subject '{name}' ({SubjectList()})");
        string argument;
        switch (s.argument)
        {
            case SubjectArgument.None:
                argument = "";
                next = from + 1;
                break;
            case SubjectArgument.Word:
                if (from + 1 >= args.Count || (untilOperator && ValueText.IsOperator(args[from + 1])))
                    throw new ScriptSyntaxException($"expected {s.usage}");
                argument = args[from + 1];
                next = from + 2;
                break;
            default:
                var end = from + 1;
                while (end < args.Count && !(untilOperator && ValueText.IsOperator(args[end]))) end++;
                if (end == from + 1) throw new ScriptSyntaxException($"expected {s.usage}");
                argument = args.Span(from + 1, end);
                next = end;
                break;
        }
        return new BoundSubject(args.Span(from, next), s.bind(argument));
    }

    private string SubjectList() => string.Join(" · ", subjects.Values.Select(s => s.usage));

    private static void CheckName(string name)
    {
        if (string.IsNullOrEmpty(name) || name.Any(char.IsWhiteSpace) || name.StartsWith('#'))
            throw new ArgumentException($"'{name}' cannot name a script command or subject", nameof(name));
    }
}
