using System.Numerics;
using System.Text;
using Dustline.Engine;
using Raylib_cs;
using EColor = Dustline.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Dustline.Desktop.Rendering;

/// <summary>
/// Draws the user interface's draw list: plain and textured rectangles (turned, cut by their fill),
/// radial fills as fans, texts laid out in their rectangles (alignment, word wrap, line spacing, outline,
/// caret), each clipped to its mask. Text uses DejaVu Sans where the system has it, at a large and a small
/// size, and raylib's own font otherwise. Sprites are generated from <see cref="SpriteArt"/> once each.
/// </summary>
internal sealed class UiRenderer : IDisposable
{
    private const int LargeSize = 64;
    private const int SmallSize = 24;
    /// <summary>Text at most this many pixels high uses the small copy of the font (the large one blurs there).</summary>
    private const float SmallBelow = 30f;

    private static readonly string[] FontPaths =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
    ];

    private readonly Font large;
    private readonly Font small;
    private readonly bool ownFonts;
    private readonly Dictionary<string, Texture2D?> sprites = new();
    private readonly Dictionary<string, Task<MipChain?>> pending = new();
    private readonly Texture2D white;
    private readonly List<string> lines = new();
    private readonly List<float> widths = new();   // NaN where not measured yet
    private readonly StringBuilder line = new();
    private UiRect? scissor;

    public UiRenderer(Texture2D white)
    {
        this.white = white;
        var path = FontPaths.FirstOrDefault(File.Exists);
        if (path is not null)
        {
            large = Raylib.LoadFontEx(path, LargeSize, null!, 0);
            small = Raylib.LoadFontEx(path, SmallSize, null!, 0);
            ownFonts = Raylib.IsFontValid(large) && Raylib.IsFontValid(small);
        }
        if (ownFonts)
        {
            Raylib.SetTextureFilter(large.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureFilter(small.Texture, TextureFilter.Bilinear);
        }
        else large = small = Raylib.GetFontDefault();
    }

    /// <summary>Whether a TrueType font was found (else raylib's own is used).</summary>
    public bool HasTrueTypeFont => ownFonts;

    public int Items { get; private set; }

    public void Draw(UiDrawList list)
    {
        Items = 0;
        // Index loops: the lists come as interfaces, whose enumerators would be allocated each frame.
        var canvases = list.Canvases;
        for (var c = 0; c < canvases.Count; c++)
            for (int i = 0, n = canvases[c].Items.Count; i < n; i++)
            {
                var item = canvases[c].Items[i];
                Clip(item.Clip);
                switch (item.Kind)
                {
                    case UiDrawKind.Rect when item.Polygon is null:
                        DrawRect(item);
                        break;
                    case UiDrawKind.Rect or UiDrawKind.Sprite when item.Polygon is not null:
                        DrawFan(item, item.Sprite is null ? white : Sprite(item.Sprite) ?? white);
                        break;
                    case UiDrawKind.Sprite:
                        if (Sprite(item.Sprite!) is { } tex) DrawSprite(item, tex);
                        else DrawRect(item);
                        break;
                    case UiDrawKind.Text:
                        DrawText(item);
                        break;
                }
                Items++;
            }
        Clip(null);
        if (list.FocusRing is { } ring) DrawFocusRing(ring);
    }

    private static readonly Raylib_cs.Color RingInner = new(255, 214, 64, 255), RingOuter = new(16, 16, 16, 220);

    /// <summary>The pad's focus: a bright band just outside the focused widget with a dark edge, readable on light and dark faces.</summary>
    private static void DrawFocusRing(UiRect r)
    {
        const float band = 5f;
        Raylib.DrawRectangleLinesEx(new Rectangle(r.X - band * 2f, r.Y - band * 2f, r.Width + band * 4f, r.Height + band * 4f), 2f, RingOuter);
        Raylib.DrawRectangleLinesEx(new Rectangle(r.X - band - 1f, r.Y - band - 1f, r.Width + band * 2f + 2f, r.Height + band * 2f + 2f), band, RingInner);
    }

    // ---- shapes -------------------------------------------------------------------------------

    private static void DrawRect(UiDrawItem item)
    {
        var c = item.Color.ToRl();
        if (c.A == 0) return;
        if (item.Rotation == 0f)
            Raylib.DrawRectangleRec(new Rectangle(item.Center.X - item.Size.X * 0.5f, item.Center.Y - item.Size.Y * 0.5f, item.Size.X, item.Size.Y), c);
        else
            Raylib.DrawRectanglePro(new Rectangle(item.Center.X, item.Center.Y, item.Size.X, item.Size.Y), item.Size * 0.5f, item.Rotation, c);
    }

    private static void DrawSprite(UiDrawItem item, Texture2D tex)
    {
        var c = item.Color.ToRl();
        if (c.A == 0) return;
        var uv = item.Uv;
        var source = new Rectangle(uv.X * tex.Width, uv.Y * tex.Height, uv.Width * tex.Width, uv.Height * tex.Height);
        var dest = new Rectangle(item.Center.X, item.Center.Y, item.Size.X, item.Size.Y);
        Raylib.DrawTexturePro(tex, source, dest, item.Size * 0.5f, item.Rotation, c);
    }

    private static void DrawFan(UiDrawItem item, Texture2D tex)
    {
        var pts = item.Polygon!;
        var uvs = item.PolygonUv!;
        var c = item.Color.ToRl();
        if (pts.Count < 3 || c.A == 0) return;
        // Into the running batch: each triangle is put the way round that back-face culling keeps, so the
        // fan may wind either way without turning culling off (which would force the batch out twice).
        Rlgl.Begin(DrawMode.Triangles);
        // The texture after the mode: a change of mode resets the batch's texture.
        Rlgl.SetTexture(tex.Id);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (var i = 1; i + 1 < pts.Count; i++)
        {
            Rlgl.CheckRenderBatchLimit(3);
            var (j, k) = FrontFacing(pts[0], pts[i], pts[i + 1]) ? (i, i + 1) : (i + 1, i);
            Vertex(pts[0], uvs[0]);
            Vertex(pts[j], uvs[j]);
            Vertex(pts[k], uvs[k]);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Whether a screen triangle (y down) winds the way raylib's 2D shapes do, which culling keeps.</summary>
    internal static bool FrontFacing(Vector2 a, Vector2 b, Vector2 c) =>
        (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X) <= 0f;

    private static void Vertex(Vector2 p, Vector2 uv)
    {
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    // ---- text ---------------------------------------------------------------------------------

    private void DrawText(UiDrawItem item)
    {
        var size = item.FontSize;
        if (size < 1f || (item.Text.Length == 0 && item.Caret < 0) || item.Color.A <= 0f) return;
        var font = size <= SmallBelow ? small : large;
        var spacing = size / 32f;
        var box = item.Size;
        Layout(font, item.Text, size, spacing, item.Wrap ? box.X : float.PositiveInfinity);
        // Text enlarged by the text size shrinks back toward its own size until it fits its box again.
        while (size > item.UnscaledFontSize + 0.5f && !Fits(font, size, spacing, box, item.LineSpacing))
        {
            size = MathF.Max(item.UnscaledFontSize, size * 0.94f);
            font = size <= SmallBelow ? small : large;
            spacing = size / 32f;
            Layout(font, item.Text, size, spacing, item.Wrap ? box.X : float.PositiveInfinity);
        }

        var lineHeight = size * item.LineSpacing;
        var blockHeight = lineHeight * (lines.Count - 1) + size;
        var col = (int)item.Alignment % 3;
        var row = (int)item.Alignment / 3;
        var top = row switch { 0 => 0f, 1 => (box.Y - blockHeight) * 0.5f, _ => box.Y - blockHeight };
        var colour = item.Color.ToRl();
        var outline = item.OutlineColor.WithAlpha(item.OutlineColor.A * item.Color.A).ToRl();
        var centre = item.Center;
        var halfBox = box * 0.5f;
        var consumed = 0;
        var caretDrawn = item.Caret < 0;
        for (var i = 0; i < lines.Count; i++)
        {
            var text = lines[i];
            var left = 0f;
            if (col != 0)
            {
                var width = text.Length == 0 ? 0f : float.IsNaN(widths[i]) ? Raylib.MeasureTextEx(font, text, size, spacing).X : widths[i];
                left = col == 1 ? (box.X - width) * 0.5f : box.X - width;
            }
            // Position relative to the rectangle's centre, before its rotation.
            var local = new Vector2(left, top + i * lineHeight) - halfBox;
            if (item.OutlineWidth > 0f && text.Length > 0)
                for (var k = 0; k < 8; k++)
                {
                    var a = k * MathF.PI / 4f;
                    var o = new Vector2(MathF.Cos(a), MathF.Sin(a)) * item.OutlineWidth;
                    Raylib.DrawTextPro(font, text, centre, -(local + o), item.Rotation, size, spacing, outline);
                }
            if (text.Length > 0) Raylib.DrawTextPro(font, text, centre, -local, item.Rotation, size, spacing, colour);

            // The caret index counts through the lines; a wrapped line loses the space it broke at.
            if (!caretDrawn && item.Caret <= consumed + text.Length)
            {
                var before = Math.Clamp(item.Caret - consumed, 0, text.Length);
                var x = before == 0 ? 0f : Raylib.MeasureTextEx(font, text[..before], size, spacing).X;
                var caret = new Rectangle(centre.X, centre.Y, MathF.Max(2f, size / 16f), size);
                Raylib.DrawRectanglePro(caret, -(local + new Vector2(x, 0f)), item.Rotation, item.CaretColor.ToRl());
                caretDrawn = true;
            }
            consumed += text.Length + 1;
        }
    }

    /// <summary>Whether the lines laid out last fit the box: their block no taller, no line wider.</summary>
    private bool Fits(Font font, float size, float spacing, Vector2 box, float lineSpacing)
    {
        if (size * lineSpacing * (lines.Count - 1) + size > box.Y + 0.5f) return false;
        for (var i = 0; i < lines.Count; i++)
        {
            var width = float.IsNaN(widths[i]) ? Raylib.MeasureTextEx(font, lines[i], size, spacing).X : widths[i];
            widths[i] = width;
            if (width > box.X + 0.5f) return false;
        }
        return true;
    }

    /// <summary>Splits a text into lines at line breaks and, within <paramref name="maxWidth"/>, at spaces.</summary>
    private void Layout(Font font, string text, float size, float spacing, float maxWidth)
    {
        lines.Clear();
        widths.Clear();
        var start = 0;
        while (true)
        {
            var end = text.IndexOf('\n', start);
            var paragraph = end < 0 ? text[start..] : text[start..end];
            Wrap(font, paragraph, size, spacing, maxWidth);
            if (end < 0) break;
            start = end + 1;
        }
    }

    private void Wrap(Font font, string paragraph, float size, float spacing, float maxWidth)
    {
        if (float.IsPositiveInfinity(maxWidth) || paragraph.Length == 0)
        {
            Add(paragraph, float.NaN);
            return;
        }
        var whole = Raylib.MeasureTextEx(font, paragraph, size, spacing).X;
        if (whole <= maxWidth)
        {
            Add(paragraph, whole);
            return;
        }
        line.Clear();
        foreach (var word in paragraph.Split(' '))
        {
            var candidate = line.Length == 0 ? word : $"{line} {word}";
            if (line.Length > 0 && Raylib.MeasureTextEx(font, candidate, size, spacing).X > maxWidth)
            {
                Add(line.ToString(), float.NaN);
                line.Clear();
                line.Append(word);
            }
            else
            {
                line.Clear();
                line.Append(candidate);
            }
        }
        Add(line.ToString(), float.NaN);
    }

    private void Add(string text, float width)
    {
        lines.Add(text);
        widths.Add(width);
    }

    // ---- state --------------------------------------------------------------------------------

    private void Clip(UiRect? clip)
    {
        if (clip == scissor) return;
        if (scissor is not null) Raylib.EndScissorMode();
        scissor = clip;
        if (clip is { } c)
            Raylib.BeginScissorMode((int)MathF.Floor(c.X), (int)MathF.Floor(c.Y), (int)MathF.Ceiling(c.Width), (int)MathF.Ceiling(c.Height));
    }

    private Texture2D? Sprite(Sprite sprite)
    {
        if (sprites.TryGetValue(sprite.TextureId, out var tex)) return tex;
        MipChain? chain;
        if (pending.Remove(sprite.TextureId, out var made)) chain = made.Result;
        else chain = SpriteArt.Make(sprite.TextureId) is { } px ? MipChain.Build(px.Width, px.Height, px.Rgba) : null;
        tex = chain is null ? null : GpuTextures.Upload(chain);
        if (tex is { } t) Raylib.SetTextureWrap(t, TextureWrap.Clamp);
        sprites[sprite.TextureId] = tex;
        return tex;
    }

    /// <summary>
    /// Starts making the sprites of <paramref name="ids"/> not made yet, their pixels and mipmaps on worker
    /// threads, so that a panel shown later in the scene does not stall the frame it first shows in. A sprite
    /// drawn before its work is done waits for it.
    /// </summary>
    public void Prefetch(IReadOnlyCollection<string> ids)
    {
        foreach (var id in ids)
            if (!sprites.ContainsKey(id) && !pending.ContainsKey(id))
                pending[id] = Task.Run(() => SpriteArt.Make(id) is { } px ? MipChain.Build(px.Width, px.Height, px.Rgba) : null);
    }

    public void Dispose()
    {
        foreach (var t in sprites.Values)
            if (t is { } tex) Raylib.UnloadTexture(tex);
        sprites.Clear();
        if (ownFonts)
        {
            Raylib.UnloadFont(large);
            Raylib.UnloadFont(small);
        }
    }
}
