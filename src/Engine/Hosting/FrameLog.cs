using System.Globalization;

namespace Dustline.Engine.Hosting;

/// <summary>
/// Writes one CSV row per frame: the frame number, its real seconds, the time spent updating and drawing
/// it in milliseconds, the scene's build index, the draw calls, instances and triangles the drawing submitted,
/// and the bytes the game thread allocated while updating and while drawing.
/// </summary>
public sealed class FrameLog : IDisposable
{
    public const string Header = "frame,real_s,update_ms,draw_ms,scene,draw_calls,instances,triangles,update_bytes,draw_bytes";

    private readonly StreamWriter writer;

    public FrameLog(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        writer = new StreamWriter(full, append: false);
        writer.WriteLine(Header);
    }

    public void Record(long frame, float realSeconds, double updateMs, double drawMs, int scene,
        FrameCounters drawn = default, long updateBytes = 0, long drawBytes = 0)
    {
        writer.Write(frame.ToString(CultureInfo.InvariantCulture));
        writer.Write(',');
        writer.Write(realSeconds.ToString("0.######", CultureInfo.InvariantCulture));
        writer.Write(',');
        writer.Write(updateMs.ToString("0.###", CultureInfo.InvariantCulture));
        writer.Write(',');
        writer.Write(drawMs.ToString("0.###", CultureInfo.InvariantCulture));
        writer.Write(',');
        writer.Write(scene.ToString(CultureInfo.InvariantCulture));
        Column(drawn.DrawCalls);
        Column(drawn.Instances);
        Column(drawn.Triangles);
        Column(updateBytes);
        Column(drawBytes);
        writer.WriteLine();
    }

    private void Column(long value)
    {
        writer.Write(',');
        // Formatted into a stack buffer: a row allocates nothing.
        Span<char> digits = stackalloc char[20];
        value.TryFormat(digits, out var n, provider: CultureInfo.InvariantCulture);
        writer.Write(digits[..n]);
    }

    public void Dispose() => writer.Dispose();
}
