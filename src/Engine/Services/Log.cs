using System.Collections.Concurrent;
using System.Text;

namespace Dustline.Engine;

/// <summary>
/// The debug log: plain lines with a time stamp, to a file in the data folder and to an in-memory sink.
/// Lines carry no behaviour. The file is owner-only and rotated by size (<c>debug.log</c> becomes
/// <c>debug.log.1</c>, and so on, keeping <see cref="KeptFiles"/> old ones). Writing never throws: when
/// the file cannot be written (a full disk, a removed folder), the log says so once on standard error
/// and goes on in memory; what the file already holds stays.
/// </summary>
public sealed class DebugLog : IDisposable
{
    /// <summary>At most this many lines are kept in memory; older ones are dropped.</summary>
    public const int MemoryLimit = 20_000;

    /// <summary>A file is rotated once it holds this many bytes.</summary>
    public const long DefaultMaxFileBytes = 1024 * 1024;

    /// <summary>Old files kept beside the current one.</summary>
    public const int KeptFiles = 3;

    private readonly ConcurrentQueue<string> lines = new();
    private readonly object fileLock = new();
    private readonly long maxFileBytes;
    private readonly TextWriter? console;
    private FileStream? file;
    private long fileBytes;
    private int count;

    /// <param name="filePath">The log file, created (with its folder) if missing; null for memory only.</param>
    /// <param name="maxFileBytes">The size at which the file is rotated.</param>
    /// <param name="console">Where sentences for the player go; standard error (as it is at the time) when null.</param>
    /// <exception cref="IOException">The file cannot be opened.</exception>
    /// <exception cref="UnauthorizedAccessException">The file or its folder may not be written.</exception>
    public DebugLog(string? filePath = null, bool echoToConsole = false, long maxFileBytes = DefaultMaxFileBytes, TextWriter? console = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxFileBytes, 1);
        EchoToConsole = echoToConsole;
        this.maxFileBytes = maxFileBytes;
        this.console = console;
        if (filePath is null) return;
        FilePath = Path.GetFullPath(filePath);
        OwnerOnly.CreateFolder(Path.GetDirectoryName(FilePath)!);
        if (IsRegularFile(FilePath) && new FileInfo(FilePath).Length >= maxFileBytes) Rotate();
        OpenFile();
    }

    /// <summary>The file being written; null for a log in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>True while lines reach the file.</summary>
    public bool WritesFile
    {
        get { lock (fileLock) return file is not null; }
    }

    public bool EchoToConsole { get; set; }

    public void Write(string message)
    {
        lines.Enqueue(message);
        if (Interlocked.Increment(ref count) > MemoryLimit && lines.TryDequeue(out _)) Interlocked.Decrement(ref count);
        if (file is not null) WriteFile($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {message}\n");
        if (EchoToConsole) Say(message);
    }

    /// <summary>Writes a line that the player should see too: to the log, and once to the console.</summary>
    public void Announce(string sentence)
    {
        Write(sentence);
        if (!EchoToConsole) Say(sentence);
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

    /// <summary>The rotated file <paramref name="n"/> (1 is the newest) of a log at <paramref name="path"/>.</summary>
    public static string OldFile(string path, int n) => $"{path}.{n}";

    public void Dispose()
    {
        lock (fileLock) CloseFile();
    }

    private void WriteFile(string stamped)
    {
        var bytes = Encoding.UTF8.GetBytes(stamped);
        lock (fileLock)
        {
            if (file is null) return;
            try
            {
                if (fileBytes > 0 && fileBytes + bytes.Length > maxFileBytes)
                {
                    CloseFile();
                    Rotate();
                    OpenFile();
                }
                file.Write(bytes);
                fileBytes += bytes.Length;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                CloseFile();
                Say($"The debug log {FilePath} is no longer written ({e.Message.TrimEnd('.')}); the game goes on, and what the file holds is kept.");
            }
        }
    }

    private void OpenFile()
    {
        file = new FileStream(FilePath!, OwnerOnly.NewFile(FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0));
        OwnerOnly.Restrict(FilePath!);
        fileBytes = file.Length;
    }

    /// <summary>debug.log.2 → .3, debug.log.1 → .2, debug.log → .1; the oldest beyond <see cref="KeptFiles"/> goes.</summary>
    private void Rotate()
    {
        var path = FilePath!;
        File.Delete(OldFile(path, KeptFiles));
        for (var n = KeptFiles - 1; n >= 1; n--)
            if (File.Exists(OldFile(path, n))) File.Move(OldFile(path, n), OldFile(path, n + 1), overwrite: true);
        if (File.Exists(path)) File.Move(path, OldFile(path, 1), overwrite: true);
    }

    private void CloseFile()
    {
        try { file?.Dispose(); }
        catch (IOException) { }
        file = null;
    }

    private void Say(string sentence)
    {
        try { (console ?? Console.Error).WriteLine(sentence); }
        catch (IOException) { }
    }

    private static bool IsRegularFile(string path) => File.Exists(path) && new FileInfo(path).LinkTarget is null;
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
