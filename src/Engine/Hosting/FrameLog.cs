using System.Globalization;

namespace Dustline.Engine.Hosting;

/// <summary>
/// Writes one CSV row per frame: the frame number, its real seconds, the time spent updating and drawing
/// it in milliseconds, and the scene's build index.
/// </summary>
public sealed class FrameLog : IDisposable
{
    public const string Header = "frame,real_s,update_ms,draw_ms,scene";

    private readonly StreamWriter writer;

    public FrameLog(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        writer = new StreamWriter(full, append: false);
        writer.WriteLine(Header);
    }

    public void Record(long frame, float realSeconds, double updateMs, double drawMs, int scene)
    {
        writer.Write(frame.ToString(CultureInfo.InvariantCulture));
        writer.Write(',');
        writer.Write(realSeconds.ToString("0.######", CultureInfo.InvariantCulture));
        writer.Write(',');
        writer.Write(updateMs.ToString("0.###", CultureInfo.InvariantCulture));
        writer.Write(',');
        writer.Write(drawMs.ToString("0.###", CultureInfo.InvariantCulture));
        writer.Write(',');
        writer.WriteLine(scene.ToString(CultureInfo.InvariantCulture));
    }

    public void Dispose() => writer.Dispose();
}
