using System.Numerics;
using EColor = Dustline.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Dustline.Desktop.Rendering;

/// <summary>Conversions between the engine's values and raylib's.</summary>
internal static class RlConvert
{
    public static RColor ToRl(this EColor c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    public static Vector3 Rgb(this EColor c) => new(c.R, c.G, c.B);

    public static Vector4 Rgba(this EColor c) => new(c.R, c.G, c.B, c.A);

    /// <summary>
    /// A System.Numerics matrix (row vectors, translation in the last row) as raylib expects it
    /// (column vectors, translation in the last column): the transpose.
    /// </summary>
    public static Matrix4x4 ToRl(in Matrix4x4 m) => Matrix4x4.Transpose(m);

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
