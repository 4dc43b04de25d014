using Raylib_cs;

namespace Dustline.Desktop.Window;

/// <summary>The window's text font: DejaVu Sans when the system has it, else Raylib's own.</summary>
public sealed class WindowFont : IDisposable
{
    public static readonly string[] Candidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
    ];

    private readonly bool owned;

    private WindowFont(Font font, bool owned)
    {
        Font = font;
        this.owned = owned;
    }

    public Font Font { get; }

    /// <summary>Loads the font at <paramref name="size"/> pixels; needs the window.</summary>
    public static WindowFont Load(int size)
    {
        foreach (var path in Candidates)
        {
            if (!File.Exists(path)) continue;
            var font = Raylib.LoadFontEx(path, size, null!, 0);
            if (!Raylib.IsFontValid(font)) continue;
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            return new WindowFont(font, owned: true);
        }
        return new WindowFont(Raylib.GetFontDefault(), owned: false);
    }

    public void Dispose()
    {
        if (owned) Raylib.UnloadFont(Font);
    }
}
