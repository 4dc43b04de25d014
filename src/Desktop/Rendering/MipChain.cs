namespace Dustline.Desktop.Rendering;

/// <summary>
/// An RGBA image with its smaller levels, each half the one before (rounded down, at least 1) down to 1 × 1,
/// one after another in one block: the layout a texture upload with mipmaps takes. Made on the CPU, so that
/// the driver stores each texture once at its final size instead of growing it when asked for mipmaps.
/// </summary>
internal sealed class MipChain
{
    private MipChain(int width, int height, byte[] data, int levels)
    {
        Width = width;
        Height = height;
        Data = data;
        Levels = levels;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Data { get; }
    public int Levels { get; }

    /// <summary>Levels of a <paramref name="width"/> × <paramref name="height"/> image: 1 + floor(log2 of the longer side).</summary>
    public static int LevelCount(int width, int height)
    {
        var levels = 1;
        for (var side = Math.Max(width, height); side > 1; side >>= 1) levels++;
        return levels;
    }

    /// <summary>
    /// <paramref name="rgba"/> and its levels. Each texel of a level is the rounded mean of the 2 × 2 texels
    /// above it (of the 2 × 1 or 1 × 2 where the level above is one texel wide or high).
    /// </summary>
    public static MipChain Build(int width, int height, byte[] rgba)
    {
        if (width < 1 || height < 1 || rgba.Length != width * height * 4)
            throw new ArgumentException($"{rgba.Length} bytes are not a {width} × {height} RGBA image", nameof(rgba));
        var levels = LevelCount(width, height);
        long total = 0;
        for (int l = 0, w = width, h = height; l < levels; l++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) total += (long)w * h * 4;
        var data = new byte[total];
        rgba.AsSpan().CopyTo(data);
        int at = 0, sw = width, sh = height;
        for (var l = 1; l < levels; l++)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            var next = at + sw * sh * 4;
            Halve(data.AsSpan(at, sw * sh * 4), sw, sh, data.AsSpan(next, dw * dh * 4), dw, dh);
            at = next;
            sw = dw;
            sh = dh;
        }
        return new MipChain(width, height, data, levels);
    }

    private static void Halve(ReadOnlySpan<byte> src, int sw, int sh, Span<byte> dst, int dw, int dh)
    {
        var dx = sw > 1 ? 1 : 0;
        var dy = sh > 1 ? 1 : 0;
        var taps = (1 + dx) * (1 + dy);
        for (var y = 0; y < dh; y++)
        {
            var row0 = Math.Min(y * 2, sh - 1) * sw;
            var row1 = Math.Min(y * 2 + dy, sh - 1) * sw;
            for (var x = 0; x < dw; x++)
            {
                var c0 = Math.Min(x * 2, sw - 1);
                var c1 = Math.Min(x * 2 + dx, sw - 1);
                int a = (row0 + c0) * 4, b = (row0 + c1) * 4, c = (row1 + c0) * 4, d = (row1 + c1) * 4;
                var o = (y * dw + x) * 4;
                for (var k = 0; k < 4; k++)
                {
                    var sum = src[a + k] + dx * src[b + k] + dy * src[c + k] + dx * dy * src[d + k];
                    dst[o + k] = (byte)((sum + taps / 2) / taps);
                }
            }
        }
    }
}
