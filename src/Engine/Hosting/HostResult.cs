namespace Dustline.Engine.Hosting;

/// <summary>The exit codes of a run of the program.</summary>
public static class ExitCodes
{
    public const int Success = 0;
    /// <summary>A failed <c>expect</c>, an unknown command or a malformed script line.</summary>
    public const int ScriptFailed = 1;
    /// <summary>Unknown or malformed options, or a run that cannot start here (no display).</summary>
    public const int Usage = 2;
    /// <summary>An unhandled error in the game or the host.</summary>
    public const int Crashed = 3;
    /// <summary>Stopped by Ctrl+C or a termination signal.</summary>
    public const int Interrupted = 130;
}

/// <summary>How a run ended: its exit code and, unless it succeeded, a message naming what went wrong.</summary>
public sealed record HostResult(int ExitCode, string? Message = null, Exception? Error = null)
{
    public static readonly HostResult Success = new(ExitCodes.Success);

    public bool IsSuccess => ExitCode == ExitCodes.Success;

    public static HostResult ScriptFailed(string message) => new(ExitCodes.ScriptFailed, message);
    public static HostResult Crashed(string message, Exception error) => new(ExitCodes.Crashed, message, error);
    public static HostResult Interrupted(string message) => new(ExitCodes.Interrupted, message);
    public static HostResult Usage(string message) => new(ExitCodes.Usage, message);
}
