namespace Dustline.Desktop.Rendering;

/// <summary>The pixels of a bullet mark: a dark hole in a ragged, fading ring of scorch and chipped dust.</summary>
internal static class MarkTexture
{
    public static byte[] Pixels(int size)
    {
        var px = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                var r = MathF.Sqrt(dx * dx + dy * dy);
                var angle = MathF.Atan2(dy, dx);
                // A ragged edge: the ring reaches out further along a few chipped spokes.
                var reach = 0.72f + 0.16f * MathF.Sin(angle * 5f + 0.7f) * MathF.Sin(angle * 3f + 2.1f) + 0.08f * MathF.Sin(angle * 11f);
                var ring = Math.Clamp(1f - r / reach, 0f, 1f);
                var hole = Math.Clamp((0.26f - r) / 0.06f, 0f, 1f);
                var a = MathF.Max(hole, ring * ring * 0.75f);
                // The hole darker than the scorch around it (the vertex colour tints both).
                var shade = 1f - 0.65f * hole;
                var i = (y * size + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = (byte)(shade * 255f);
                px[i + 3] = (byte)Math.Clamp((int)(a * 255f), 0, 255);
            }
        return px;
    }
}
