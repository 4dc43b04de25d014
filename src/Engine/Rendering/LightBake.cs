using System.Numerics;

namespace Dustline.Engine;

/// <summary>How the sun's shadow and the ground's occlusion are baked for a scene.</summary>
public sealed record LightBakeSettings
{
    /// <summary>Metres a texel of the map covers.</summary>
    public float TexelSize { get; init; } = 0.35f;
    /// <summary>Texels along a side of the map at most; a larger scene takes larger texels.</summary>
    public int MaxTexels { get; init; } = 768;
    /// <summary>Height of the open ground.</summary>
    public float GroundY { get; init; } = 0f;
    /// <summary>Shapes lower than this above the ground cast nothing (the ground, road paint, rugs).</summary>
    public float MinCasterHeight { get; init; } = 0.15f;
    /// <summary>How much of the sun a shadowed surface still gets (0 none, 1 all).</summary>
    public float ShadowLight { get; init; } = 0.25f;
    /// <summary>How far from the foot of a wall the ground is darkened, in metres.</summary>
    public float OcclusionRadius { get; init; } = 1.2f;
    /// <summary>How dark the ground is right at the foot of a wall (0 not at all, 1 black).</summary>
    public float OcclusionStrength { get; init; } = 0.45f;
    /// <summary>Up to which height above the ground a wall takes the occlusion, fading out.</summary>
    public float OcclusionHeight { get; init; } = 1.5f;
}

/// <summary>A box of the static world as placed: its eight corners.</summary>
public readonly record struct BakeCaster(Vector3[] Corners);

/// <summary>
/// The baked light of a scene, a map over the ground seen from above. Each texel holds in its red byte
/// the shadow height (a point above the texel is in the sun's shadow below that height, in steps of
/// <see cref="HeightStep"/> above the ground), in its green byte the ground's openness (255 open, less
/// near the foot of walls) and in its blue byte how much of the ground there is shadowed (soft-edged). Drawn surfaces read it by their world position, so the light costs a texture
/// read a pixel and nothing else.
/// </summary>
public sealed class BakedLight
{
    public const float HeightStep = 0.1f;

    internal BakedLight(Vector2 origin, float texel, int width, int height, byte[] rgba, LightBakeSettings settings, Vector3 sun)
    {
        Origin = origin;
        TexelSize = texel;
        Width = width;
        Height = height;
        Rgba = rgba;
        Settings = settings;
        SunDirection = sun;
    }

    /// <summary>World x, z of the map's first texel's corner.</summary>
    public Vector2 Origin { get; }
    public float TexelSize { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>Four bytes a texel, row by row along z.</summary>
    public byte[] Rgba { get; }
    public LightBakeSettings Settings { get; }
    /// <summary>The direction the sunlight travels, as baked.</summary>
    public Vector3 SunDirection { get; }

    /// <summary>Whether the point is in the baked shadow (nearest texel).</summary>
    public bool InShadow(Vector3 p) => p.Y - Settings.GroundY < ShadowHeightAt(p.X, p.Z) - 0.05f;

    /// <summary>The shadow height above the ground at a world x, z (nearest texel; 0 off the map).</summary>
    public float ShadowHeightAt(float x, float z) => Texel(x, z, 0) * HeightStep;

    /// <summary>How much of the ground at a world x, z lies in shadow, 0 to 1, soft at the edges (nearest texel; 0 off the map).</summary>
    public float GroundShadowAt(float x, float z) => Texel(x, z, 2) / 255f;

    /// <summary>The ground's openness at a world x, z, 0 to 1 (nearest texel; 1 off the map).</summary>
    public float OpennessAt(float x, float z) => Texel(x, z, 1, 255) / 255f;

    private int Texel(float x, float z, int channel, int outside = 0)
    {
        var i = (int)MathF.Floor((x - Origin.X) / TexelSize);
        var j = (int)MathF.Floor((z - Origin.Y) / TexelSize);
        if (i < 0 || j < 0 || i >= Width || j >= Height) return outside;
        return Rgba[(j * Width + i) * 4 + channel];
    }
}

/// <summary>
/// Bakes the sun's shadow of the static world and the occlusion at the foot of its walls into a
/// <see cref="BakedLight"/>. For a point above a texel, the sun is hidden when the ray toward it passes
/// through a caster: with the caster's outline on the ground and its top and bottom, that is a height
/// under which the point lies in shadow, stored per texel (the highest over all casters). Deterministic:
/// the same casters, sun and settings give the same bytes.
/// </summary>
public static class LightBake
{
    public static BakedLight? Bake(IReadOnlyList<BakeCaster> casters, Vector3 sunDirection, LightBakeSettings settings)
    {
        var g = settings.GroundY;
        var shapes = new List<Outline>();
        foreach (var c in casters)
            if (Outline.Of(c, g, settings.MinCasterHeight, settings.TexelSize) is { } o) shapes.Add(o);
        if (shapes.Count == 0) return null;

        var sun = sunDirection.LengthSquared() > 1e-12f ? Vector3.Normalize(sunDirection) : new Vector3(0f, -1f, 0f);
        var horizontal = new Vector2(sun.X, sun.Z);
        var flat = horizontal.Length();
        // A sun nearly overhead throws every shadow straight down.
        var along = flat > 1e-4f ? horizontal / flat : Vector2.UnitX;
        var tanE = flat > 1e-4f ? MathF.Min(-sun.Y / flat, 1e4f) : 1e4f;
        if (tanE <= 0.02f) tanE = 0.02f;  // a sun at or under the horizon: long shadows, not endless ones

        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var o in shapes)
        {
            var (lo, hi) = o.Swept(along, tanE, g);
            min = Vector2.Min(min, lo);
            max = Vector2.Max(max, hi);
        }
        var margin = settings.OcclusionRadius + settings.TexelSize * 2f;
        min -= new Vector2(margin);
        max += new Vector2(margin);
        var span = max - min;
        var texel = MathF.Max(settings.TexelSize, MathF.Max(span.X, span.Y) / Math.Max(8, settings.MaxTexels));
        var w = Math.Clamp((int)MathF.Ceiling(span.X / texel), 1, Math.Max(8, settings.MaxTexels));
        var h = Math.Clamp((int)MathF.Ceiling(span.Y / texel), 1, Math.Max(8, settings.MaxTexels));

        var heights = new byte[w * h];
        var occupied = new byte[w * h];  // 255 under a wall standing on the ground
        // Rows in parallel, each taking the casters that reach it: a texel keeps the highest shadow, whatever the order.
        var reaches = new (int j0, int j1)[shapes.Count];
        for (var k = 0; k < shapes.Count; k++)
        {
            var (lo, hi) = shapes[k].Swept(along, tanE, g);
            reaches[k] = (Math.Clamp((int)MathF.Floor((lo.Y - min.Y) / texel), 0, h - 1), Math.Clamp((int)MathF.Floor((hi.Y - min.Y) / texel), 0, h - 1));
        }
        Parallel.For(0, h, j =>
        {
            for (var k = 0; k < shapes.Count; k++)
            {
                if (j < reaches[k].j0 || j > reaches[k].j1) continue;
                var o = shapes[k];
                ShadowRow(o, heights, w, j, min, texel, along, tanE, g);
                if (o.Bottom - g < settings.MinCasterHeight) FootprintRow(o, occupied, w, j, min, texel);
            }
        });

        var open = Openness(occupied, w, h, Math.Max(1, (int)MathF.Round(settings.OcclusionRadius / texel)), settings.OcclusionStrength);
        var ground = GroundShadow(heights, w, h);
        var rgba = new byte[w * h * 4];
        for (var k = 0; k < w * h; k++)
        {
            rgba[k * 4] = heights[k];
            rgba[k * 4 + 1] = open[k];
            rgba[k * 4 + 2] = ground[k];
            rgba[k * 4 + 3] = 255;
        }
        // The border stays open and unshadowed: a read past the map's edge takes the edge texel.
        for (var i = 0; i < w; i++) { Clear(rgba, i, 0, w); Clear(rgba, i, h - 1, w); }
        for (var j = 0; j < h; j++) { Clear(rgba, 0, j, w); Clear(rgba, w - 1, j, w); }
        return new BakedLight(min, texel, w, h, rgba, settings, sun);
    }

    private static void Clear(byte[] rgba, int i, int j, int w)
    {
        var k = (j * w + i) * 4;
        rgba[k] = 0;
        rgba[k + 1] = 255;
        rgba[k + 2] = 0;
    }

    /// <summary>
    /// How much of the ground's own texel lies in shadow, 0 to 255: the texels shadowed at the ground blurred
    /// twice over three texels, so that the ground's shadow edges fade over about a metre instead of
    /// stepping from texel to texel where they run across the grid.
    /// </summary>
    private static byte[] GroundShadow(byte[] heights, int w, int h)
    {
        var mask = new byte[w * h];
        var least = (int)MathF.Floor(GroundShadowHeight / BakedLight.HeightStep);
        for (var k = 0; k < mask.Length; k++) mask[k] = heights[k] > least ? (byte)255 : (byte)0;
        return BoxBlur(BoxBlur(mask, w, h, 1), w, h, 1);
    }

    /// <summary>The height a shadow must reach over a texel for its ground to count as shadowed.</summary>
    private const float GroundShadowHeight = 0.2f;

    /// <summary>The shadow heights of one caster along row <paramref name="j"/>: for each texel, where its ray toward the sun enters and leaves the outline.</summary>
    private static void ShadowRow(Outline o, byte[] heights, int w, int j, Vector2 origin, float texel, Vector2 along, float tanE, float g)
    {
        var (lo, hi) = o.Swept(along, tanE, g);
        var i0 = Math.Clamp((int)MathF.Floor((lo.X - origin.X) / texel), 0, w - 1);
        var i1 = Math.Clamp((int)MathF.Floor((hi.X - origin.X) / texel), 0, w - 1);
        var z = origin.Y + (j + 0.5f) * texel;
        for (var i = i0; i <= i1; i++)
        {
            var p = new Vector2(origin.X + (i + 0.5f) * texel, z);
            // The sun lies back along the light: the ray from p toward it runs p − d·along.
            if (!o.Crossing(p, -along, out var enter, out var exit) || exit < 0f) continue;
            enter = MathF.Max(enter, 0f);
            // The ground under p is shadowed only if the caster's underside comes down to it along the ray.
            if (o.Bottom - tanE * exit > g + 0.05f) continue;
            var top = o.Top - g - tanE * enter;
            if (top <= 0f) continue;
            var step = (byte)Math.Min(255, (int)MathF.Ceiling(top / BakedLight.HeightStep));
            ref var cell = ref heights[j * w + i];
            if (step > cell) cell = step;
        }
    }

    private static void FootprintRow(Outline o, byte[] occupied, int w, int j, Vector2 origin, float texel)
    {
        var i0 = Math.Clamp((int)MathF.Floor((o.Min.X - origin.X) / texel), 0, w - 1);
        var i1 = Math.Clamp((int)MathF.Floor((o.Max.X - origin.X) / texel), 0, w - 1);
        var z = origin.Y + (j + 0.5f) * texel;
        for (var i = i0; i <= i1; i++)
            if (o.Contains(new Vector2(origin.X + (i + 0.5f) * texel, z))) occupied[j * w + i] = 255;
    }

    /// <summary>How open the ground is: one less the strength times the share of nearby texels under walls (a box blur), 0 to 255.</summary>
    private static byte[] Openness(byte[] occupied, int w, int h, int radius, float strength)
    {
        var near = BoxBlur(occupied, w, h, radius);
        var open = new byte[w * h];
        for (var k = 0; k < open.Length; k++)
        {
            // Under a wall the ground is never seen: only the ring round it darkens.
            var dark = occupied[k] > 0 ? 0f : MathF.Min(1f, near[k] / 255f * 2f);
            open[k] = (byte)MathF.Round(255f * (1f - Mathx.Clamp01(strength) * dark));
        }
        return open;
    }

    /// <summary>The mean of each texel's (2 × radius + 1)² neighbours, edges repeated (running sums along rows, then columns), in bytes.</summary>
    private static byte[] BoxBlur(byte[] values, int w, int h, int radius)
    {
        var rows = new byte[w * h];
        var window = 2 * radius + 1;
        for (var j = 0; j < h; j++)
        {
            var sum = 0;
            for (var i = -radius; i <= radius; i++) sum += values[j * w + Math.Clamp(i, 0, w - 1)];
            for (var i = 0; i < w; i++)
            {
                rows[j * w + i] = (byte)((sum + window / 2) / window);
                sum += values[j * w + Math.Min(i + radius + 1, w - 1)] - values[j * w + Math.Max(i - radius, 0)];
            }
        }
        var result = new byte[w * h];
        for (var i = 0; i < w; i++)
        {
            var sum = 0;
            for (var j = -radius; j <= radius; j++) sum += rows[Math.Clamp(j, 0, h - 1) * w + i];
            for (var j = 0; j < h; j++)
            {
                result[j * w + i] = (byte)((sum + window / 2) / window);
                sum += rows[Math.Min(j + radius + 1, h - 1) * w + i] - rows[Math.Max(j - radius, 0) * w + i];
            }
        }
        return result;
    }

    /// <summary>A caster seen from above: its convex outline on the ground, counter-clockwise, with its top and bottom.</summary>
    private sealed class Outline
    {
        private readonly Vector2[] points;

        private Outline(Vector2[] points, float top, float bottom)
        {
            this.points = points;
            Top = top;
            Bottom = bottom;
            Min = new Vector2(float.MaxValue);
            Max = new Vector2(float.MinValue);
            foreach (var p in points)
            {
                Min = Vector2.Min(Min, p);
                Max = Vector2.Max(Max, p);
            }
        }

        public float Top { get; }
        public float Bottom { get; }
        public Vector2 Min { get; }
        public Vector2 Max { get; }

        /// <summary>The box on the ground that holds the outline and its shadow.</summary>
        public (Vector2 lo, Vector2 hi) Swept(Vector2 along, float tanE, float ground)
        {
            var reach = along * ((Top - ground) / tanE);
            return (Vector2.Min(Min, Min + reach), Vector2.Max(Max, Max + reach));
        }

        /// <summary>The outline of a caster tall enough and, across its narrower side, at least a texel wide (a thinner one would cast a dotted line).</summary>
        public static Outline? Of(BakeCaster c, float ground, float minHeight, float minWidth)
        {
            var top = float.MinValue;
            var bottom = float.MaxValue;
            var flat = new Vector2[c.Corners.Length];
            for (var k = 0; k < flat.Length; k++)
            {
                var p = c.Corners[k];
                top = MathF.Max(top, p.Y);
                bottom = MathF.Min(bottom, p.Y);
                flat[k] = new Vector2(p.X, p.Z);
            }
            if (top - ground < minHeight || top - bottom < 0.01f) return null;
            var hull = Hull(flat);
            if (hull.Length < 3) return null;
            var o = new Outline(hull, top, bottom);
            var size = o.Max - o.Min;
            return MathF.Min(size.X, size.Y) < minWidth ? null : o;
        }

        public bool Contains(Vector2 p)
        {
            for (var k = 0; k < points.Length; k++)
            {
                var a = points[k];
                var b = points[(k + 1) % points.Length];
                if (Cross(b - a, p - a) < 0f) return false;
            }
            return true;
        }

        /// <summary>Where the line p + t·dir enters and leaves the outline (t may be negative); false when it misses.</summary>
        public bool Crossing(Vector2 p, Vector2 dir, out float enter, out float exit)
        {
            enter = float.MinValue;
            exit = float.MaxValue;
            for (var k = 0; k < points.Length; k++)
            {
                var a = points[k];
                var edge = points[(k + 1) % points.Length] - a;
                // Inside is left of each edge: cross(edge, q − a) ≥ 0 along the line.
                var at = Cross(edge, p - a);
                var rate = Cross(edge, dir);
                if (MathF.Abs(rate) < 1e-9f)
                {
                    if (at < 0f) return false;
                    continue;
                }
                var t = -at / rate;
                if (rate > 0f) enter = MathF.Max(enter, t);
                else exit = MathF.Min(exit, t);
                if (enter > exit) return false;
            }
            return true;
        }

        private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

        /// <summary>The convex hull, counter-clockwise (monotone chain).</summary>
        private static Vector2[] Hull(Vector2[] pts)
        {
            var sorted = pts.Distinct().OrderBy(p => p.X).ThenBy(p => p.Y).ToArray();
            if (sorted.Length < 3) return sorted;
            var hull = new Vector2[sorted.Length * 2];
            var n = 0;
            foreach (var p in sorted)
            {
                while (n >= 2 && Cross(hull[n - 1] - hull[n - 2], p - hull[n - 2]) <= 1e-9f) n--;
                hull[n++] = p;
            }
            var lower = n + 1;
            for (var k = sorted.Length - 2; k >= 0; k--)
            {
                var p = sorted[k];
                while (n >= lower && Cross(hull[n - 1] - hull[n - 2], p - hull[n - 2]) <= 1e-9f) n--;
                hull[n++] = p;
            }
            return hull[..(n - 1)];
        }
    }
}
