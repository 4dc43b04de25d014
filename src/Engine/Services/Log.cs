using System.Collections.Concurrent;

namespace Dustline.Engine;

/// <summary>
/// The debug log: plain lines with a time stamp, to a file in the data folder and to an in-memory sink.
/// Lines carry no behaviour.
/// </summary>
public sealed class DebugLog : IDisposable
{
    private readonly ConcurrentQueue<string> lines = new();
    private readonly object fileLock = new();
    private StreamWriter? file;
    private int count;

    /// <summary>At most this many lines are kept in memory; older ones are dropped.</summary>
    public const int MemoryLimit = 20_000;

    public DebugLog(string? filePath = null, bool echoToConsole = false)
    {
        EchoToConsole = echoToConsole;
        if (filePath is null) return;
        Directory.CreateDirectory(Path.GetDirectoryName(filePath)!);
        file = new StreamWriter(new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
    }

    public bool EchoToConsole { get; set; }

    public void Write(string message)
    {
        lines.Enqueue(message);
        if (Interlocked.Increment(ref count) > MemoryLimit && lines.TryDequeue(out _)) Interlocked.Decrement(ref count);
        var stamped = $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {message}";
        lock (fileLock) file?.WriteLine(stamped);
        if (EchoToConsole) Console.Error.WriteLine(message);
    }

    /// <summary>The lines written so far (without time stamps), oldest first.</summary>
    public IReadOnlyList<string> Lines => lines.ToArray();

    public int CountContaining(string text)
    {
        var n = 0;
        foreach (var l in lines)
            if (l.Contains(text, StringComparison.Ordinal)) n++;
        return n;
    }

    public void Dispose()
    {
        lock (fileLock)
        {
            file?.Dispose();
            file = null;
        }
    }
}

/// <summary>Writes to the running game's debug log; without a running game, to standard error.</summary>
public static class Log
{
    public static void Write(string message)
    {
        if (GameRuntime.TryGetCurrent(out var rt)) rt.Log.Write(message);
        else Console.Error.WriteLine(message);
    }

    public static void Error(Exception e, string context) => Write($"{context}: {e.GetType().Name}: {e.Message}");
}
