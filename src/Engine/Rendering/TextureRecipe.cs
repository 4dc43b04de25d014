namespace Dustline.Engine;

public enum TexturePattern { Checker, Noise, Stripes, Brick }

/// <summary>
/// A texture generated from a pattern and two colours, tileable on every side. Equal specs are the same
/// texture: the renderer generates each once (at its size divided by the quality's texture divisor).
/// </summary>
public sealed record TextureRecipe(TexturePattern Pattern, Color ColorA, Color ColorB)
{
    /// <summary>Pixels along a side at full quality (a power of two works best).</summary>
    public int Size { get; init; } = 256;
    /// <summary>Checker squares, stripes or brick rows along a side.</summary>
    public int Cells { get; init; } = 8;
    /// <summary>Noise features along a side.</summary>
    public int NoiseScale { get; init; } = 8;
    /// <summary>Fine noise over the pattern, 0 to 1: a little keeps flat colours from looking plastic.</summary>
    public float Grain { get; init; } = 0.05f;
    public int Seed { get; init; } = 1;

    public static TextureRecipe Checker(Color a, Color b, int cells = 8) => new(TexturePattern.Checker, a, b) { Cells = cells };
    public static TextureRecipe Noise(Color a, Color b, int scale = 8) => new(TexturePattern.Noise, a, b) { NoiseScale = scale };
    public static TextureRecipe Stripes(Color a, Color b, int stripes = 8) => new(TexturePattern.Stripes, a, b) { Cells = stripes };
    /// <summary>Bricks of <paramref name="brick"/> in <paramref name="mortar"/>, <paramref name="rows"/> rows a side.</summary>
    public static TextureRecipe Brick(Color brick, Color mortar, int rows = 8) => new(TexturePattern.Brick, brick, mortar) { Cells = rows };

    /// <summary>Makes the pixels, <see cref="Size"/> ÷ <paramref name="divisor"/> (at least 4) a side.</summary>
    public TexturePixels Generate(int divisor = 1) => TextureGenerator.Generate(this, Math.Max(1, divisor));
}

/// <summary>RGBA bytes, row 0 at the top.</summary>
public sealed class TexturePixels
{
    public TexturePixels(int width, int height)
    {
        Width = width;
        Height = height;
        Rgba = new byte[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }

    public Color GetPixel(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return Color.FromBytes(Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        var i = (y * Width + x) * 4;
        Rgba[i] = ToByte(c.R);
        Rgba[i + 1] = ToByte(c.G);
        Rgba[i + 2] = ToByte(c.B);
        Rgba[i + 3] = ToByte(c.A);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}

internal static class TextureGenerator
{
    public static TexturePixels Generate(TextureRecipe recipe, int divisor)
    {
        var size = Math.Max(4, recipe.Size / divisor);
        var px = new TexturePixels(size, size);
        var cells = Math.Max(1, recipe.Cells);
        var noiseScale = Math.Max(1, recipe.NoiseScale);
        for (var y = 0; y < size; y++)
        {
            var v = (y + 0.5f) / size;
            for (var x = 0; x < size; x++)
            {
                var u = (x + 0.5f) / size;
                var c = recipe.Pattern switch
                {
                    TexturePattern.Checker => (((int)(u * cells) + (int)(v * cells)) & 1) == 0 ? recipe.ColorA : recipe.ColorB,
                    TexturePattern.Stripes => ((int)(v * cells) & 1) == 0 ? recipe.ColorA : recipe.ColorB,
                    TexturePattern.Noise => Color.Lerp(recipe.ColorA, recipe.ColorB, Fractal(u, v, noiseScale, recipe.Seed)),
                    TexturePattern.Brick => Brick(u, v, cells, recipe),
                    _ => recipe.ColorA,
                };
                if (recipe.Grain > 0f)
                {
                    // Grain on a lattice of the texture's own pixels, so it tiles too.
                    var g = (Hash(x, y, recipe.Seed * 7919 + 17) - 0.5f) * recipe.Grain;
                    c = new Color(c.R + g, c.G + g, c.B + g, c.A);
                }
                px.SetPixel(x, y, c);
            }
        }
        return px;
    }

    private static Color Brick(float u, float v, int rows, TextureRecipe recipe)
    {
        var perRow = Math.Max(1, rows / 2);
        var rowF = v * rows;
        var row = (int)rowF;
        var shifted = u * perRow + ((row & 1) == 0 ? 0f : 0.5f);
        var col = (int)MathF.Floor(shifted);
        var fx = shifted - col;
        var fy = rowF - row;
        const float mortarY = 0.09f;
        var mortarX = mortarY * perRow / rows * 2f;
        if (fy < mortarY || fx < mortarX * 0.5f || fx > 1f - mortarX * 0.5f) return recipe.ColorB;
        var tone = (Hash(((col % perRow) + perRow) % perRow, row, recipe.Seed) - 0.5f) * 0.18f;
        var a = recipe.ColorA;
        return new Color(a.R * (1f + tone), a.G * (1f + tone), a.B * (1f + tone), a.A);
    }

    /// <summary>Tileable value noise, three octaves, 0 to 1.</summary>
    private static float Fractal(float u, float v, int scale, int seed)
    {
        float sum = 0f, amp = 0.5f, norm = 0f;
        var period = scale;
        for (var o = 0; o < 3; o++)
        {
            sum += amp * ValueNoise(u * period, v * period, period, seed + o * 101);
            norm += amp;
            amp *= 0.5f;
            period *= 2;
        }
        return Mathx.Clamp01(sum / norm);
    }

    private static float ValueNoise(float x, float y, int period, int seed)
    {
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        fx = fx * fx * (3f - 2f * fx);
        fy = fy * fy * (3f - 2f * fy);
        int xa = Wrap(x0, period), xb = Wrap(x0 + 1, period), ya = Wrap(y0, period), yb = Wrap(y0 + 1, period);
        var top = Mathx.LerpUnclamped(Hash(xa, ya, seed), Hash(xb, ya, seed), fx);
        var bottom = Mathx.LerpUnclamped(Hash(xa, yb, seed), Hash(xb, yb, seed), fx);
        return Mathx.LerpUnclamped(top, bottom, fy);
    }

    private static int Wrap(int i, int period) => ((i % period) + period) % period;

    /// <summary>A repeatable number in [0, 1) for a lattice point.</summary>
    internal static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            var h = (uint)(x * 374761393 + y * 668265263 + seed * 982451653);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / 16777216f;
        }
    }
}
