using Raylib_cs;

namespace Dustline.Bench;

/// <summary>Writes what the window shows now to a PNG file (its folder made if missing).</summary>
internal static class ScreenPicture
{
    public static void Save(string path)
    {
        var full = Path.GetFullPath(path);
        var image = Raylib.LoadImageFromScreen();
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
    }
}
