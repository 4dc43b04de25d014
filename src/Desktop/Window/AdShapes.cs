using System.Numerics;
using Dustline.Desktop.Rendering;
using Raylib_cs;
using EColor = Dustline.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Dustline.Desktop.Window;

/// <summary>
/// Drawing in an ad's art frame: points given as fractions of the frame's width (u) and height (v), sizes in
/// frame heights (h), so a scene keeps its proportions in a strip, a card or a full screen.
/// </summary>
internal readonly struct AdShapes(Rectangle frame)
{
    public readonly Rectangle Frame = frame;

    public float X(float u) => Frame.X + u * Frame.Width;
    public float Y(float v) => Frame.Y + v * Frame.Height;
    public float H(float k) => k * Frame.Height;
    public Vector2 P(float u, float v) => new(X(u), Y(v));

    /// <summary>Width of the frame in frame heights.</summary>
    public float Aspect => Frame.Width / MathF.Max(1f, Frame.Height);

    public void Rect(float x, float y, float w, float h, RColor c) => Raylib.DrawRectangleRec(new Rectangle(x, y, w, h), c);

    public void GradientV(float v0, float v1, RColor top, RColor bottom) =>
        Raylib.DrawRectangleGradientV((int)Frame.X, (int)Y(v0), (int)MathF.Ceiling(Frame.Width), (int)MathF.Ceiling(Y(v1) - Y(v0)), top, bottom);

    public static void Circle(Vector2 centre, float radius, RColor c) => Raylib.DrawCircleV(centre, MathF.Max(0.75f, radius), c);

    /// <summary>A filled triangle in any winding.</summary>
    public static void Tri(Vector2 a, Vector2 b, Vector2 c, RColor colour)
    {
        var cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0) Raylib.DrawTriangle(a, c, b, colour); // raylib wants them counter-clockwise on screen
        else Raylib.DrawTriangle(a, b, c, colour);
    }

    /// <summary>A filled convex quadrilateral a, b, c, d in order round its edge.</summary>
    public static void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, RColor colour)
    {
        Tri(a, b, c, colour);
        Tri(a, c, d, colour);
    }

    public static RColor Rl(EColor c) => c.ToRl();
    public static RColor Fade(EColor c, float alpha) => c.WithAlpha(Math.Clamp(alpha, 0f, 1f)).ToRl();
    public static RColor Mix(EColor a, EColor b, float t, float alpha = 1f) => EColor.Lerp(a, b, t).WithAlpha(alpha).ToRl();
    public static RColor Shade(EColor c, float k, float alpha = 1f) => new EColor(c.R * k, c.G * k, c.B * k, alpha).ToRl();
    public static RColor Grey(byte v, byte alpha = 255) => new(v, v, v, alpha);

    /// <summary>A fixed pseudo-random fraction for item <paramref name="i"/> of a scene, the same every frame.</summary>
    public static float Hash(int i, int salt)
    {
        var x = (uint)(i * 73856093) ^ (uint)(salt * 19349663);
        x ^= x >> 13;
        x *= 0x5bd1e995;
        x ^= x >> 15;
        return (x & 0xFFFF) / 65535f;
    }
}
