namespace Dustline.Engine.Automation;

/// <summary>One command line of a script, parsed.</summary>
public sealed class ScriptLine(string file, int number, string text, ScriptInstruction instruction)
{
    public string File { get; } = file;
    public int Number { get; } = number;
    /// <summary>The line as written, without its comment, trimmed.</summary>
    public string Text { get; } = text;
    public ScriptInstruction Instruction { get; } = instruction;

    /// <summary><c>file:line: "text"</c>, the prefix of every message about this line.</summary>
    public string Where => $"{File}:{Number}: \"{Text}\"";

    public override string ToString() => Where;
}

/// <summary>
/// An automation script: one command a line, blank lines ignored, <c>#</c> at the start of a line or after
/// a space starts a comment that runs to the end of the line. Every line is parsed when the script
/// loads, so a malformed one stops the run before the game starts.
/// </summary>
public sealed class Script
{
    private Script(string name, IReadOnlyList<ScriptLine> lines)
    {
        Name = name;
        Lines = lines;
    }

    public string Name { get; }
    public IReadOnlyList<ScriptLine> Lines { get; }

    /// <summary>Reads and parses a script file; its name in messages is the path as given.</summary>
    public static Script Load(string path, ScriptVocabulary vocabulary) => Parse(File.ReadAllText(path), path, vocabulary);

    /// <summary>Parses a script; throws <see cref="ScriptLoadException"/> naming every malformed line.</summary>
    public static Script Parse(string text, string name, ScriptVocabulary vocabulary)
    {
        var lines = new List<ScriptLine>();
        var errors = new List<string>();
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
                errors.Add($"{name}:{i + 1}: \"{line}\": {e.Message}");
            }
        }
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
