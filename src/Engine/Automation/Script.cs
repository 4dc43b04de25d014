namespace Dustline.Engine.Automation;

/// <summary>One command line of a script, parsed.</summary>
public sealed class ScriptLine(string file, int number, string text, ScriptInstruction instruction)
{
    public string File { get; } = file;
    public int Number { get; } = number;
    /// <summary>The line as written, without its comment, trimmed.</summary>
    public string Text { get; } = text;
    public ScriptInstruction Instruction { get; } = instruction;

    /// <summary><c>file:line: "text"</c>, the prefix of every message about this line (a long line cut short).</summary>
    public string Where => $"{File}:{Number}: \"{Script.Cut(Text, Script.ShownLineLength)}\"";

    public override string ToString() => Where;
}

/// <summary>
/// An automation script: one command a line, blank lines ignored, <c>#</c> at the start of a line or after
/// a space starts a comment that runs to the end of the line. Every line is parsed when the script
/// loads, so a malformed one stops the run before the game starts. A script holds at most
/// <see cref="MaxBytes"/>; messages show at most <see cref="ShownLineLength"/> characters of a line, and a
/// load names the first <see cref="ShownFaults"/> malformed lines and counts the rest.
/// </summary>
public sealed class Script
{
    public const int MaxBytes = 1024 * 1024;
    public const int ShownLineLength = 120;
    public const int ShownFaults = 30;

    /// <summary>How long a fault's own text may run in a message.</summary>
    public const int ShownMessageLength = 400;

    private Script(string name, IReadOnlyList<ScriptLine> lines)
    {
        Name = name;
        Lines = lines;
    }

    public string Name { get; }
    public IReadOnlyList<ScriptLine> Lines { get; }

    /// <summary>
    /// Reads and parses a script file; its name in messages is the path as given. Reads no more than
    /// <see cref="MaxBytes"/> and one byte, so that a device without end (<c>/dev/zero</c>) is refused too.
    /// </summary>
    public static Script Load(string path, ScriptVocabulary vocabulary)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 1);
        var buffer = new byte[MaxBytes + 1];
        var length = 0;
        while (length < buffer.Length)
        {
            var n = stream.Read(buffer, length, buffer.Length - length);
            if (n == 0) break;
            length += n;
        }
        if (length > MaxBytes)
            throw new ScriptLoadException([$"{path}: a script holds at most {MaxBytes / 1024 / 1024} MB, and this one is longer"]);
        return Parse(new System.Text.UTF8Encoding(false).GetString(buffer, 0, length), path, vocabulary);
    }

    /// <summary>The text cut to <paramref name="max"/> characters, an ellipsis and the count of the rest standing for what is left out.</summary>
    public static string Cut(string text, int max) =>
        text.Length <= max ? text : $"{text[..max]}… ({text.Length - max:N0} more characters)";

    /// <summary>Parses a script; throws <see cref="ScriptLoadException"/> naming every malformed line.</summary>
    public static Script Parse(string text, string name, ScriptVocabulary vocabulary)
    {
        var lines = new List<ScriptLine>();
        var errors = new List<string>();
        var faulty = 0;
        var raw = text.Split('\n');
        for (var i = 0; i < raw.Length; i++)
        {
            var line = StripComment(raw[i].TrimEnd('\r')).Trim();
            if (line.Length == 0) continue;
            var args = ScriptArgs.Split(line, out _);
            try
            {
                lines.Add(new ScriptLine(name, i + 1, line, vocabulary.Parse(args)));
            }
            catch (ScriptSyntaxException e)
            {
                if (++faulty <= ShownFaults) errors.Add($"{name}:{i + 1}: \"{Cut(line, ShownLineLength)}\": {Cut(e.Message, ShownMessageLength)}");
            }
        }
        if (faulty > ShownFaults) errors.Add($"{name}: and {faulty - ShownFaults:N0} more malformed lines");
        if (errors.Count > 0) throw new ScriptLoadException(errors);
        return new Script(name, lines);
    }

    private static string StripComment(string line)
    {
        for (var i = 0; i < line.Length; i++)
            if (line[i] == '#' && (i == 0 || char.IsWhiteSpace(line[i - 1]))) return line[..i];
        return line;
    }
}
