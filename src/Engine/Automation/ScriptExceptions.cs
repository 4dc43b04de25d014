namespace Dustline.Engine.Automation;

/// <summary>A command's arguments are malformed; thrown while a script is loaded.</summary>
public sealed class ScriptSyntaxException(string message) : Exception(message);

/// <summary>
/// A command did not hold or could not be carried out (a failed <c>expect</c>, a missing instance);
/// thrown while a script runs. The runner adds the script line to the message.
/// </summary>
public sealed class ScriptFailedException(string message) : Exception(message);

/// <summary>A script could not be loaded: every malformed line, each named by file, line and text.</summary>
public sealed class ScriptLoadException(IReadOnlyList<string> errors)
    : Exception(string.Join(Environment.NewLine, errors))
{
    public IReadOnlyList<string> Errors { get; } = errors;
}
