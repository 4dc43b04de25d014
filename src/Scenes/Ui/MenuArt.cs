/*
 * Draws the menu's pictures in code, pixel by pixel, and registers them under their sprites'
 * texture ids. Register stores only functions, so a picture is painted when its function is
 * called. Those functions go through Paint, which asks a colour function for each pixel at
 * coordinates from 0 to 1, with v growing downwards. Shapes are signed distances that Coverage
 * turns into soft edges: Box is positive inside, while Triangle and StarDistance are negative
 * inside and must be negated first.
 */
using System.Numerics;
using Dustline.Engine;

namespace Dustline.Scenes;

/// <summary>
/// The pictures behind the menu's sprites, drawn from shapes when first used: level tiles, gun panels,
/// stars, icons, soft glows, the loading screen's scenes and the opponents' faces. White art (the icons,
/// the glows) takes its image's colour; the rest carry their own.
/// </summary>
public static class MenuArt
{
    private static int registered;

    /// <summary>Registers every picture of <see cref="MenuSprites"/> with the sprite art; once per process.</summary>
    public static void Register()
    {
        // Exchange sets the flag and returns its old value in one atomic step, so only the first
        // caller sees 0 and goes on, even when threads race.
        if (Interlocked.Exchange(ref registered, 1) == 1) return;
        SpriteArt.Register(MenuSprites.LevelLocked.TextureId, () => Tile(Color.FromHex("#2A3038"), Color.FromHex("#1A1E24"), Color.FromHex("#3C4650"), padlock: true));
        SpriteArt.Register(MenuSprites.LevelOpen.TextureId, () => Tile(Color.FromHex("#3576C2"), Color.FromHex("#1D4477"), Color.FromHex("#7FB2EE"), padlock: false));
        SpriteArt.Register(MenuSprites.LevelChosen.TextureId, () => Tile(Color.FromHex("#F4B04A"), Color.FromHex("#C27420"), Color.FromHex("#FFE1A6"), padlock: false));
        SpriteArt.Register(MenuSprites.GunPanelCurrent.TextureId, () => GunPanel(Color.FromHex("#2A3A52"), Color.FromHex("#121922"), Palette.Accent));
        SpriteArt.Register(MenuSprites.GunPanelPrevious.TextureId, () => GunPanel(Color.FromHex("#1C242E"), Color.FromHex("#0F141A"), Color.FromHex("#3C4A5A")));
        SpriteArt.Register(MenuSprites.GunPanelNext.TextureId, () => GunPanel(Color.FromHex("#1C242E"), Color.FromHex("#0F141A"), Color.FromHex("#3C4A5A")));
        SpriteArt.Register(MenuSprites.StarLit.TextureId, () => Star(Color.FromHex("#FFD24A"), Color.FromHex("#FFF1B8"), filled: true));
        SpriteArt.Register(MenuSprites.StarUnlit.TextureId, () => Star(Color.FromHex("#4A525C"), Color.FromHex("#6A7380"), filled: false));
        // Icon wants a distance that is positive inside, and Triangle gives a negative one there,
        // hence the minus.
        SpriteArt.Register(MenuSprites.PlayIcon.TextureId, () => Icon(p => -Triangle(p, new(0.3f, 0.2f), new(0.3f, 0.8f), new(0.8f, 0.5f))));
        SpriteArt.Register(MenuSprites.CoinIcon.TextureId, Coin);
        // Brightest along the middle row, with the sides ramping up over the outer quarters: u =
        // 0.125 gives half strength, and 0.25 to 0.75 full.
        SpriteArt.Register(MenuSprites.Glow.TextureId, () => Shade(256, 64, (u, v) => Bump(v) * MathF.Min(1f, MathF.Min(u, 1f - u) * 4f)));
        // Clear at the top and opaque at the bottom, with a slow start: halfway down, alpha is
        // 0.25. FadeUp mirrors it.
        SpriteArt.Register(MenuSprites.FadeDown.TextureId, () => Shade(8, 128, (_, v) => v * v));
        SpriteArt.Register(MenuSprites.FadeUp.TextureId, () => Shade(8, 128, (_, v) => (1f - v) * (1f - v)));
        SpriteArt.Register(MenuSprites.Sweep.TextureId, () => Shade(64, 8, (u, _) => Bump(u)));
        for (var i = 0; i < MenuSprites.Loading.Length; i++)
        {
            // The lambda runs after the loop, and a for loop has one shared variable; without this
            // copy each picture would be drawn with i equal to Length. The avatars below need the
            // same copy.
            var scene = i;
            SpriteArt.Register(MenuSprites.Loading[i].TextureId, () => Landscape(scene));
        }
        for (var i = 0; i < MenuSprites.Avatars.Length; i++)
        {
            var face = i;
            SpriteArt.Register(MenuSprites.Avatars[i].TextureId, () => Avatar(face));
        }
    }

    // ---- pictures ------------------------------------------------------------------------------------

    // A level tile: a gradient with a light top edge and a darker frame; a locked one carries a faint padlock.
    private static TexturePixels Tile(Color top, Color bottom, Color edge, bool padlock) => Paint(128, 128, (u, v) =>
    {
        var c = Color.Lerp(top, bottom, v);
        var border = MathF.Min(MathF.Min(u, 1f - u), MathF.Min(v, 1f - v));
        // On 128 pixels this makes a frame four pixels wide. It is tested before the light band,
        // which is therefore left with rows 4 to 8.
        if (border < 0.035f) c = Color.Lerp(bottom, Palette.Ink, 0.4f);
        else if (v < 0.07f) c = Color.Lerp(c, edge, 0.8f);
        if (padlock)
        {
            var p = new Vector2(u, v);
            var body = Box(p, new(0.5f, 0.62f), new(0.22f, 0.16f));
            // A ring of radius 0.13 and half-width 0.035, positive within the band. The next line
            // cuts it off below v = 0.48, just inside the body, whose top is at 0.46, so the two
            // join without a gap.
            var ring = 0.035f - MathF.Abs(Vector2.Distance(p, new(0.5f, 0.46f)) - 0.13f);
            var shackle = v < 0.48f ? ring : -1f;
            var hole = Box(p, new(0.5f, 0.63f), new(0.03f, 0.06f));
            var lockShape = MathF.Max(body, shackle);
            if (lockShape > 0f && hole <= 0f) c = Color.Lerp(c, edge, Coverage(lockShape, 128) * 0.9f);
        }
        return c;
    });

    // A gun panel: a dark gradient with a coloured frame, brighter at the top.
    private static TexturePixels GunPanel(Color top, Color bottom, Color frame) => Paint(96, 128, (u, v) =>
    {
        var c = Color.Lerp(top, bottom, MathF.Sqrt(v));
        // Measured in pixels, not in u and v, so that the frame is equally thick on all sides of a
        // 96 by 128 picture. It is solid up to 2.5 pixels and then blends out until 6; at 4.25 the
        // mix is half.
        var border = MathF.Min(MathF.Min(u * 96f, (1f - u) * 96f), MathF.Min(v * 128f, (1f - v) * 128f));
        if (border < 2.5f) return frame;
        if (border < 6f) return Color.Lerp(frame, c, (border - 2.5f) / 3.5f);
        return c;
    });

    private static TexturePixels Star(Color fill, Color light, bool filled) => Paint(128, 128, (u, v) =>
    {
        var d = StarDistance(new Vector2(u, v), new Vector2(0.5f, 0.53f), 0.47f, 0.2f);
        var inside = Coverage(-d, 128);
        if (!filled)
        {
            // The outline covers 0.035 to either side of the star's edge; the interior keeps a
            // quarter of the alpha, and the larger of the two wins.
            var ring = Coverage(0.035f - MathF.Abs(d), 128);
            return fill.WithAlpha(MathF.Max(ring, inside * 0.25f));
        }
        // The light colour fades from the top and has become the plain fill at v = 0.625.
        var shine = Color.Lerp(light, fill, Mathx.Clamp01(v * 1.6f));
        return shine.WithAlpha(inside);
    });

    /// <summary>
    /// Red, green and blue are equal here, so the picture holds only shading: 0.72 on the rim, 0.8
    /// on the central mark and 1 elsewhere. The mark ends well inside the rim, so the two factors
    /// never multiply.
    /// </summary>
    private static TexturePixels Coin() => Paint(96, 96, (u, v) =>
    {
        var r = Vector2.Distance(new Vector2(u, v), new Vector2(0.5f, 0.5f));
        var edge = Coverage(0.46f - r, 96);
        var rim = r > 0.36f ? 0.72f : 1f;
        var mark = Box(new Vector2(u, v), new(0.5f, 0.5f), new(0.06f, 0.2f)) > 0f ? 0.8f : 1f;
        return new Color(rim * mark, rim * mark, rim * mark, edge);
    });

    /// <summary>White art of a shape given as a signed distance (positive inside) over 0..1.</summary>
    private static TexturePixels Icon(Func<Vector2, float> inside) => Paint(96, 96, (u, v) => Color.White.WithAlpha(Coverage(inside(new Vector2(u, v)), 96)));

    /// <summary>White art whose alpha is <paramref name="alpha"/>(u, v).</summary>
    private static TexturePixels Shade(int w, int h, Func<float, float, float> alpha) => Paint(w, h, (u, v) => Color.White.WithAlpha(Mathx.Clamp01(alpha(u, v))));

    // A dusk landscape for the loading screen: a sky gradient, a low sun, two ridges of hills and, by scene, a convoy or a tower.
    private static TexturePixels Landscape(int scene) => Paint(480, 270, (u, v) =>
    {
        var skyTop = scene switch { 1 => Color.FromHex("#1E2A48"), 2 => Color.FromHex("#2A1E3A"), _ => Color.FromHex("#23305A") };
        var sky = Color.Lerp(skyTop, Color.FromHex("#E8955C"), MathF.Pow(v / 0.7f, 1.6f));
        var sunAt = new Vector2(0.3f + scene * 0.18f, 0.58f);
        // The factor 0.5625 is 270 / 480; it puts v on the same scale as u, so the sun comes out
        // round. The glow falls from 1 at the centre to 0 at 1/18 of the width, about 27 pixels.
        var sun = Mathx.Clamp01(1f - Vector2.Distance(new Vector2(u, v * 0.5625f), sunAt with { Y = sunAt.Y * 0.5625f }) * 18f);
        var c = Color.Lerp(sky, Color.FromHex("#FFE0A8"), sun);
        // The far ridge stays between v = 0.52 and 0.68 and the near one between 0.64 and 0.80.
        // The near one is painted second so that it hides the far one where they overlap.
        var far = 0.6f + 0.05f * MathF.Sin(u * 9f + scene) + 0.03f * MathF.Sin(u * 23f + scene * 2f);
        var near = 0.72f + 0.06f * MathF.Sin(u * 5f + 1.7f + scene) + 0.02f * MathF.Sin(u * 31f);
        if (v > far) c = Color.Lerp(c, Color.FromHex("#5A3E34"), 0.75f);
        if (v > near) c = Color.FromHex("#2E2220");
        var p = new Vector2(u, v);
        // Max joins boxes into one silhouette. A scene other than 1 or 2 falls to the last case,
        // so further loading pictures would reuse its shape.
        var shape = scene switch
        {
            1 => MathF.Max(Box(p, new(0.62f, 0.7f), new(0.07f, 0.03f)), MathF.Max(Box(p, new(0.7f, 0.69f), new(0.025f, 0.04f)), Box(p, new(0.45f, 0.71f), new(0.06f, 0.025f)))),
            2 => MathF.Max(Box(p, new(0.78f, 0.55f), new(0.012f, 0.17f)), Box(p, new(0.78f, 0.4f), new(0.04f, 0.025f))),
            _ => MathF.Max(Box(p, new(0.7f, 0.66f), new(0.05f, 0.04f)), Box(p, new(0.76f, 0.62f), new(0.01f, 0.08f))),
        };
        if (shape > 0f) c = Color.FromHex("#1A1414");
        return c;
    });

    /// <summary>
    /// Indexed with a remainder, as are the skins, so any face number from 0 up works. With nine
    /// grounds, four skins and three kinds of headgear, a combination first repeats after 36 faces;
    /// face 5 gets ground 5, skin 1 and headgear 2.
    /// </summary>
    private static readonly Color[] AvatarGrounds =
    [
        Color.FromHex("#8C3B2E"), Color.FromHex("#2E5E8C"), Color.FromHex("#5E7A2E"), Color.FromHex("#7A2E6E"), Color.FromHex("#8C6A2E"),
        Color.FromHex("#2E7A72"), Color.FromHex("#4A4A8C"), Color.FromHex("#8C2E4A"), Color.FromHex("#3A3A3A"),
    ];
    private static readonly Color[] AvatarSkins = [Color.FromHex("#C89A78"), Color.FromHex("#8A5E42"), Color.FromHex("#E0B898"), Color.FromHex("#A8785A")];
    private static readonly Color AvatarShirt = Color.FromHex("#2C3024"), AvatarHelmet = Color.FromHex("#111111"), AvatarCap = Color.FromHex("#4A5236");

    // An opponent's face: a coloured ground, shoulders, a head and headgear that differs by face.
    // The colours are read once, not per pixel: the faces are painted while the intro shows them.
    private static TexturePixels Avatar(int face) => Paint(128, 128, (u, v) =>
    {
        var p = new Vector2(u, v);
        var c = Color.Lerp(AvatarGrounds[face % AvatarGrounds.Length], Palette.Ink, v * 0.5f);
        // The box runs past the bottom edge, to v = 1.11, so the shoulders are cut off by the
        // picture. Shoulders, head and headgear are painted in that order, each over the last.
        var shoulders = Box(p, new(0.5f, 0.95f), new(0.36f, 0.16f));
        if (shoulders > 0f) c = AvatarShirt;
        var head = 0.2f - Vector2.Distance(p, new Vector2(0.5f, 0.5f));
        if (head > 0f) c = AvatarSkins[face % AvatarSkins.Length];
        // Min keeps only what lies in both shapes: the first case is a disc cut off below v =
        // 0.38, which leaves a dome. The second is a flat bar over the brow, the third a dark
        // strip across the face.
        var hat = (face % 3) switch
        {
            0 => MathF.Min(0.22f - Vector2.Distance(p, new Vector2(0.5f, 0.42f)), 0.38f - v),
            1 => Box(p, new(0.5f, 0.32f), new(0.2f, 0.05f)),
            _ => MathF.Max(Box(p, new(0.5f, 0.47f), new(0.19f, 0.035f)), -1f),
        };
        if (hat > 0f) c = face % 3 == 2 ? AvatarHelmet : AvatarCap;
        return c;
    });

    // ---- drawing -------------------------------------------------------------------------------------

    private static TexturePixels Paint(int w, int h, Func<float, float, Color> colour)
    {
        var px = new TexturePixels(w, h);
        // Samples at pixel centres, so u and v never reach 0 or 1 exactly; at width 128 the first
        // u is about 0.004. The function runs once per pixel, 129,600 times for a landscape, so
        // costly work in it adds up.
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
                px.SetPixel(x, y, colour((x + 0.5f) / w, (y + 0.5f) / h));
        return px;
    }

    /// <summary>
    /// Turns a distance into alpha over a ramp two pixels wide: 0.5 on the edge, 1 from one pixel
    /// inside and 0 from one pixel outside. The distance must be in 0 to 1 units and size the
    /// picture's side in pixels.
    /// </summary>
    private static float Coverage(float inside, int size) => Mathx.Clamp01(inside * size * 0.5f + 0.5f);

    /// <summary>
    /// Half a sine wave: 0 at both ends, 1 at t = 0.5 and about 0.71 at 0.25.
    /// </summary>
    private static float Bump(float t) => MathF.Sin(Mathx.Clamp01(t) * MathF.PI);

    /// <summary>How far inside an axis-aligned box a point is (negative outside).</summary>
    private static float Box(Vector2 p, Vector2 centre, Vector2 half)
    {
        // q holds how far the point lies beyond the sides on each axis. With half sizes 0.2 and
        // 0.1, the centre gives q = (-0.2, -0.1) and a result of 0.1, the way to the nearest side;
        // 0.05 past the right side gives -0.05.
        var q = new Vector2(MathF.Abs(p.X - centre.X), MathF.Abs(p.Y - centre.Y)) - half;
        return -(Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f));
    }

    /// <summary>Signed distance to a triangle (negative inside).</summary>
    private static float Triangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        var d = MathF.Min(Segment(p, a, b), MathF.Min(Segment(p, b, c), Segment(p, c, a)));
        var s1 = Cross(b - a, p - a);
        var s2 = Cross(c - b, p - b);
        var s3 = Cross(a - c, p - c);
        // Accepts all three signs either way, so the corners may be given in either turning order;
        // a point on an edge counts as inside.
        var inside = (s1 >= 0f && s2 >= 0f && s3 >= 0f) || (s1 <= 0f && s2 <= 0f && s3 <= 0f);
        return inside ? -d : d;
    }

    /// <summary>Signed distance to a five-pointed star (negative inside), point up.</summary>
    private static float StarDistance(Vector2 p, Vector2 centre, float outer, float inner)
    {
        var points = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            // Starts at -90 degrees, which is up because y grows downwards, and steps by 36
            // degrees; even corners lie on the outer radius and odd ones on the inner.
            var a = -MathF.PI / 2f + i * MathF.PI / 5f;
            var r = i % 2 == 0 ? outer : inner;
            points[i] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        var d = float.MaxValue;
        var inside = false;
        // j trails i by one and starts at 9, so the first edge closes the outline from the last
        // corner to the first.
        for (int i = 0, j = 9; i < 10; j = i++)
        {
            d = MathF.Min(d, Segment(p, points[j], points[i]));
            // Even-odd test: each edge crossed by a ray to the right flips the answer, and an odd
            // count means inside. The first condition also skips level edges, for which the
            // division below would be by zero.
            if ((points[i].Y > p.Y) != (points[j].Y > p.Y) &&
                p.X < (points[j].X - points[i].X) * (p.Y - points[i].Y) / (points[j].Y - points[i].Y) + points[i].X)
                inside = !inside;
        }
        return inside ? -d : d;
    }

    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        // Clamping keeps the nearest point on the segment: for a = (0, 0), b = (2, 0) and p = (3,
        // 1), t is 1.5 cut to 1, so the distance is taken to b. The two ends must differ, or this
        // divides zero by zero.
        var t = Mathx.Clamp01(Vector2.Dot(p - a, ab) / ab.LengthSquared());
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>
    /// The sign tells on which side of a the vector b lies, and 0 means they are parallel; Triangle
    /// needs only the sign.
    /// </summary>
    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
