/*
 * Paints the harbour scene from back to front, each layer covering part of the one before: sky,
 * sun, clouds and town, then the sea, and last the pier, lighthouse, buoys and boats. Positions
 * are fractions of the frame and most sizes are fractions of its height, through AdShapes. Motion
 * is computed from t alone and scattered items take their places from Hash, so no state is carried
 * from frame to frame. With still set, drifting and bobbing stop and the lighthouse beam holds one
 * brightness.
 */
using System.Numerics;
using Dustline.Packages.Ads;
using Raylib_cs;
using static Dustline.Desktop.Window.AdShapes;
using EColor = Dustline.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Dustline.Desktop.Window;

/// <summary>Speedboats racing across a harbour at sunset: the sun on the water, a town, a lighthouse with its beam, buoys and waves.</summary>
internal static class AdHarbourArt
{
    /// <summary>
    /// Where sky meets sea, as a fraction of the height. The town, sun, waves, pier and boat sizes
    /// are all placed from it.
    /// </summary>
    private const float Horizon = 0.58f;

    /// <summary>Each boat: depth in the water (v), where it starts (u), its speed in frame widths a second, its hull colour's mix toward white.</summary>
    private static readonly (float v, float u, float speed, float white)[] boats = [(0.7f, 0.55f, 0.16f, 0f), (0.8f, 0.3f, 0.21f, 1f), (0.92f, 0.14f, 0.26f, 0.35f)];

    public static void Draw(AdShapes s, StudioTitle title, float t, bool still)
    {
        var c = title.Colour;
        var sunset = title.Accent;
        s.GradientV(0f, Horizon, Shade(c, 0.55f), Mix(sunset, EColor.White, 0.25f));
        // The sun is centred on the horizon, so the sea painted later hides its lower half. Moving
        // the sea gradient earlier would show the whole disc.
        var sun = s.P(0.32f, Horizon);
        Circle(sun, s.H(0.2f), Fade(EColor.White, 0.12f));
        Circle(sun, s.H(0.13f), new RColor(255, 222, 140, 255));
        Clouds(s, t, still);
        Town(s, c);
        s.GradientV(Horizon, 1f, Mix(c, sunset, 0.35f), Shade(c, 0.45f));
        // Glitter has no still switch. It holds steady in still layouts because their callers pass
        // a constant t of zero.
        Glitter(s, sun, t);
        Waves(s, t, still);
        Pier(s);
        Lighthouse(s, c, t, still);
        for (var i = 0; i < 4; i++)
            Circle(s.P(0.18f + 0.22f * i, 0.76f + 0.04f * (i % 2)), s.H(0.014f), i % 2 == 0 ? new RColor(230, 60, 50, 255) : Grey(245));
        // The table lists boats from far to near (v 0.7, 0.8, 0.92), so drawing in its order lets
        // nearer boats overlap farther ones. Keep it sorted by v.
        for (var i = 0; i < boats.Length; i++) Boat(s, c, sunset, boats[i], t, still);
    }

    private static void Clouds(AdShapes s, float t, bool still)
    {
        for (var i = 0; i < 3; i++)
        {
            // Clouds wrap over 1.2 frame widths, from -0.1 to 1.1, so they turn round outside the
            // frame. A hash of 0.5 for the first cloud at 80 seconds gives 1.3, wrapped to 0.1, so
            // u is 0.
            var u = (Hash(i, 7) + (still ? 0f : t * 0.01f * (i + 1))) % 1.2f - 0.1f;
            var at = s.P(u, 0.12f + 0.12f * Hash(i, 8));
            var r = s.H(0.035f);
            var puff = Fade(EColor.White, 0.35f);
            Circle(at, r, puff);
            Circle(at + new Vector2(r * 1.1f, r * 0.3f), r * 0.8f, puff);
            Circle(at - new Vector2(r * 1.1f, -r * 0.3f), r * 0.7f, puff);
        }
    }

    private static void Town(AdShapes s, EColor c)
    {
        var roofs = Shade(c, 0.35f);
        for (var i = 0; i < 16; i++)
        {
            var h = s.H(0.03f + 0.06f * Hash(i, 4));
            var w = s.Frame.Width / 16f;
            // Each roof is a pixel wider than its sixteenth of the frame, which closes the gaps
            // that fractional positions could leave.
            s.Rect(s.X(i / 16f), s.Y(Horizon) - h, w + 1f, h, roofs);
        }
    }

    private static void Glitter(AdShapes s, Vector2 sun, float t)
    {
        for (var i = 0; i < 7; i++)
        {
            var v = Horizon + 0.02f + i * 0.035f;
            // Bars narrow from 0.16 to 0.07 of the height as they come nearer, each swinging
            // between 60% and 100% of that. Adding i shifts the phase, so the shimmer runs down
            // the water.
            var w = s.H(0.16f - 0.015f * i) * (0.8f + 0.2f * MathF.Sin(t * 4f + i));
            s.Rect(sun.X - w / 2, s.Y(v), w, MathF.Max(1f, s.H(0.008f)), new RColor(255, 226, 160, 150));
        }
    }

    private static void Waves(AdShapes s, float t, bool still)
    {
        var crest = Fade(EColor.White, 0.28f);
        for (var row = 0; row < 5; row++)
        {
            var v = Horizon + 0.06f + row * 0.085f;
            // Nearer rows drift faster, from 0.02 to 0.06 frame widths a second, which gives
            // depth.
            var drift = still ? 0f : t * (0.02f + 0.01f * row);
            for (var i = 0; i < 6; i++)
            {
                var u = (Hash(i, row) + drift) % 1f;
                s.Rect(s.X(u), s.Y(v), s.H(0.05f + 0.02f * row), MathF.Max(1f, s.H(0.006f)), crest);
            }
        }
    }

    private static void Pier(AdShapes s)
    {
        var wood = new RColor(70, 48, 36, 255);
        var top = s.Y(Horizon + 0.08f);
        s.Rect(s.Frame.X, top, s.H(0.4f), s.H(0.025f), wood);
        for (var i = 0; i < 4; i++) s.Rect(s.Frame.X + s.H(0.03f + 0.11f * i), top, s.H(0.018f), s.H(0.09f), wood);
    }

    private static void Lighthouse(AdShapes s, EColor c, float t, bool still)
    {
        var cx = s.X(0.9f);
        var foot = s.Y(Horizon + 0.06f);
        var top = s.Y(0.2f);
        var bottomHalf = s.H(0.055f);
        var topHalf = s.H(0.035f);
        s.Rect(cx - s.H(0.09f), foot - s.H(0.01f), s.H(0.18f), s.H(0.04f), Shade(c, 0.3f)); // the rock
        const int bands = 4;
        for (var i = 0; i < bands; i++)
        {
            // Half the tower's width at height k, 0 at the foot and 1 at the top. Neighbouring
            // bands share an edge: in a frame 1000 high, the first narrows from 55 to 50 and the
            // second starts at 50.
            float Half(float k) => bottomHalf + (topHalf - bottomHalf) * k;
            var y0 = foot + (top - foot) * i / bands;
            var y1 = foot + (top - foot) * (i + 1) / bands;
            Quad(new Vector2(cx - Half(i / (float)bands), y0), new Vector2(cx + Half(i / (float)bands), y0),
                new Vector2(cx + Half((i + 1) / (float)bands), y1), new Vector2(cx - Half((i + 1) / (float)bands), y1),
                i % 2 == 0 ? Grey(240) : new RColor(205, 52, 46, 255));
        }
        var lamp = new Vector2(cx, top - s.H(0.035f));
        // The beam keeps its direction and only its brightness swings, with alpha from 0.08 to
        // 0.24. It is drawn before the lamp room, which then covers its starting point.
        var sweep = still ? 0.7f : 0.5f + 0.5f * MathF.Sin(t * 2.2f);
        Tri(lamp, new Vector2(lamp.X - s.H(0.9f), lamp.Y - s.H(0.08f)), new Vector2(lamp.X - s.H(0.9f), lamp.Y + s.H(0.1f)), Fade(new EColor(1f, 0.94f, 0.7f), 0.08f + 0.16f * sweep));
        s.Rect(cx - topHalf, top - s.H(0.06f), 2 * topHalf, s.H(0.06f), new RColor(255, 230, 150, 255));
        Tri(new Vector2(cx - topHalf * 1.3f, top - s.H(0.06f)), new Vector2(cx, top - s.H(0.11f)), new Vector2(cx + topHalf * 1.3f, top - s.H(0.06f)), Shade(c, 0.4f));
    }

    private static void Boat(AdShapes s, EColor c, EColor sunset, (float v, float u, float speed, float white) b, float t, bool still)
    {
        var k = 0.6f + 0.5f * (b.v - Horizon) / (1f - Horizon); // nearer boats are larger
        var len = s.H(0.26f) * k;
        // The stern runs from one boat length left of the frame to one length right of it. The
        // wake trails 0.9 of a length, so it too has left before the boat jumps back. The start is
        // therefore b.u less one length.
        var span = 1f + 2 * len / s.Frame.Width; // a boat leaves at the right and comes back at the left
        var u = (b.u + (still ? 0f : t * b.speed)) % span - len / s.Frame.Width;
        var stern = s.X(u);
        // The starting place also sets the phase, so the boats do not bob in step.
        var water = s.Y(b.v) + MathF.Sin(t * 6f + b.u * 10f) * s.H(0.004f) * (still ? 0f : 1f);
        var depth = len * 0.16f;

        // The wake first, then the hull with its stripe, the windscreen and the driver.
        var foam = Fade(EColor.White, 0.55f);
        Tri(new Vector2(stern, water - depth * 0.3f), new Vector2(stern - len * 0.9f, water + depth * 0.2f), new Vector2(stern - len * 0.9f, water - depth * 0.9f), Fade(EColor.White, 0.25f));
        Circle(new Vector2(stern - len * 0.05f, water - depth * 0.4f), depth * 0.6f, foam);
        var hull = Mix(sunset, EColor.White, b.white);
        Quad(new Vector2(stern, water - depth), new Vector2(stern + len, water - depth), new Vector2(stern + len * 0.78f, water), new Vector2(stern + len * 0.06f, water), hull);
        s.Rect(stern + len * 0.05f, water - depth * 0.55f, len * 0.8f, MathF.Max(1f, depth * 0.22f), Rl(c));
        Tri(new Vector2(stern + len * 0.42f, water - depth), new Vector2(stern + len * 0.58f, water - depth * 1.9f), new Vector2(stern + len * 0.7f, water - depth), new RColor(40, 60, 80, 230));
        Circle(new Vector2(stern + len * 0.38f, water - depth * 1.45f), depth * 0.4f, Shade(c, 0.3f));
    }
}
