namespace Dustline.Desktop.Rendering;

/// <summary>
/// The pixels of a bullet mark: a black hole, a ring of soot round it and, past that, a ragged halo of
/// chipped, lighter surface, so the mark reads on dark walls and on light sand alike (the mark's colour
/// tints all three).
/// </summary>
internal static class MarkTexture
{
    private const float Hole = 0.2f, Soot = 0.46f;

    public static byte[] Pixels(int size)
    {
        var px = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                var r = MathF.Sqrt(dx * dx + dy * dy);
                var angle = MathF.Atan2(dy, dx);
                // The chipped halo reaches out further along a few spokes.
                var reach = 0.74f + 0.14f * MathF.Sin(angle * 5f + 0.7f) * MathF.Sin(angle * 3f + 2.1f) + 0.07f * MathF.Sin(angle * 11f);
                var hole = Math.Clamp((Hole - r) / 0.05f, 0f, 1f);
                var soot = Math.Clamp((Soot - r) / 0.12f, 0f, 1f);
                var chip = Math.Clamp((reach - r) / 0.1f, 0f, 1f);
                var shade = r < Soot ? 0.12f + 0.28f * (1f - hole) : 1f;
                var a = MathF.Max(hole, MathF.Max(soot * 0.85f, chip * 0.5f));
                var i = (y * size + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = (byte)(Math.Clamp(shade, 0f, 1f) * 255f);
                px[i + 3] = (byte)Math.Clamp((int)(a * 255f), 0, 255);
            }
        return px;
    }
}
