using System.Globalization;

namespace Dustline.Engine.Automation;

/// <summary>
/// The words of one script line after its command, with their places in the line so that a command can
/// take "the rest of the line" as it was written. The parsing helpers throw
/// <see cref="ScriptSyntaxException"/> with a message naming what was expected.
/// </summary>
public sealed class ScriptArgs
{
    private readonly string text;
    private readonly (int start, int end)[] words;

    internal ScriptArgs(string command, string text, (int start, int end)[] words)
    {
        Command = command;
        this.text = text;
        this.words = words;
    }

    public string Command { get; }

    public int Count => words.Length;

    public string this[int index] => index < words.Length
        ? text[words[index].start..words[index].end]
        : throw new ScriptSyntaxException($"{Command} needs more arguments");

    /// <summary>The line from word <paramref name="index"/> to its end, inner spacing kept, trimmed.</summary>
    public string RestFrom(int index) => index < words.Length ? text[words[index].start..].Trim() : "";

    /// <summary>The text between words <paramref name="from"/> (included) and <paramref name="to"/> (excluded).</summary>
    public string Span(int from, int to) => from >= to ? "" : text[words[from].start..words[to - 1].end];

    /// <summary>Fails unless there are exactly <paramref name="count"/> words; <paramref name="usage"/> goes into the message.</summary>
    public void Expect(int count, string usage)
    {
        if (words.Length != count) throw new ScriptSyntaxException($"expected {usage}");
    }

    public int Int(int index, string what)
    {
        var s = this[index];
        return int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)
            ? v
            : throw new ScriptSyntaxException($"{what} must be a whole number, not '{s}'");
    }

    public float Float(int index, string what)
    {
        var s = this[index];
        return float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)
            ? v
            : throw new ScriptSyntaxException($"{what} must be a number, not '{s}'");
    }

    /// <summary>A text value taken from word <paramref name="index"/> to the end; <c>""</c> stands for the empty text.</summary>
    public string TextValue(int index, string what)
    {
        var rest = RestFrom(index);
        if (rest.Length == 0) throw new ScriptSyntaxException($"{Command} needs {what} (write \"\" for the empty text)");
        return rest == "\"\"" ? "" : rest;
    }

    /// <summary>Splits a line (already without its comment) into its command and arguments.</summary>
    internal static ScriptArgs Split(string line, out string command)
    {
        var list = new List<(int, int)>();
        var i = 0;
        while (i < line.Length)
        {
            while (i < line.Length && char.IsWhiteSpace(line[i])) i++;
            if (i >= line.Length) break;
            var start = i;
            while (i < line.Length && !char.IsWhiteSpace(line[i])) i++;
            list.Add((start, i));
        }
        command = list.Count == 0 ? "" : line[list[0].Item1..list[0].Item2];
        return new ScriptArgs(command, line, list.Skip(1).ToArray());
    }
}
