using System.Globalization;

namespace Dustline.Engine.Hosting;

/// <summary>
/// Writes one CSV row per frame: the frame number, its real seconds, the time spent updating and drawing
/// it in milliseconds, the scene's build index, the draw calls, instances and triangles the drawing submitted,
/// and the bytes the game thread allocated while updating and while drawing. A write that fails (a full
/// disk, a device that takes nothing) ends the log with one sentence on the console; the run goes on.
/// </summary>
public sealed class FrameLog : IDisposable
{
    public const string Header = "frame,real_s,update_ms,draw_ms,scene,draw_calls,instances,triangles,update_bytes,draw_bytes";

    private readonly TextWriter console;
    private FileStream? stream;
    private StreamWriter? writer;

    /// <param name="console">Where the sentence about a failing write goes; standard error when null.</param>
    /// <exception cref="IOException">The path is a folder, or the file cannot be made.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be written.</exception>
    public FrameLog(string path, TextWriter? console = null)
    {
        this.console = console ?? Console.Error;
        FilePath = Path.GetFullPath(path);
        if (Directory.Exists(FilePath)) throw new IOException($"{FilePath} is a folder, not a file");
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        stream = new FileStream(FilePath, OwnerOnly.NewFile(FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 0));
        writer = new StreamWriter(stream, bufferSize: 16 * 1024);
        Guarded(w => w.WriteLine(Header));
    }

    public string FilePath { get; }

    /// <summary>False once a write failed.</summary>
    public bool Writing => writer is not null;

    public void Record(long frame, float realSeconds, double updateMs, double drawMs, int scene,
        FrameCounters drawn = default, long updateBytes = 0, long drawBytes = 0)
    {
        if (writer is not { } w) return;
        try
        {
            w.Write(frame.ToString(CultureInfo.InvariantCulture));
            w.Write(',');
            w.Write(realSeconds.ToString("0.######", CultureInfo.InvariantCulture));
            w.Write(',');
            w.Write(updateMs.ToString("0.###", CultureInfo.InvariantCulture));
            w.Write(',');
            w.Write(drawMs.ToString("0.###", CultureInfo.InvariantCulture));
            w.Write(',');
            w.Write(scene.ToString(CultureInfo.InvariantCulture));
            Column(w, drawn.DrawCalls);
            Column(w, drawn.Instances);
            Column(w, drawn.Triangles);
            Column(w, updateBytes);
            Column(w, drawBytes);
            w.WriteLine();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(e);
        }
    }

    private static void Column(StreamWriter w, long value)
    {
        w.Write(',');
        // Formatted into a stack buffer: a row allocates nothing.
        Span<char> digits = stackalloc char[20];
        value.TryFormat(digits, out var n, provider: CultureInfo.InvariantCulture);
        w.Write(digits[..n]);
    }

    public void Dispose()
    {
        Guarded(w => w.Flush());
        Close();
    }

    private void Guarded(Action<StreamWriter> write)
    {
        if (writer is null) return;
        try
        {
            write(writer);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(e);
        }
    }

    private void Fail(Exception e)
    {
        Close();
        try { console.WriteLine($"The frame log {FilePath} is no longer written ({e.Message.TrimEnd('.')}); the run goes on."); }
        catch (IOException) { }
    }

    /// <summary>Lets go of the file without flushing what could not be written.</summary>
    private void Close()
    {
        writer = null; // a writer's own dispose would try its failed flush again
        try { stream?.Dispose(); }
        catch (IOException) { }
        stream = null;
    }
}
