/*
 * Paints one frame of an advertisement scene from back to front, each layer covering the ones
 * before it: sky, hills, ground, castle, catapult, boulder, troops. No state is kept between
 * frames; movement comes from the time t, and scattered positions from Hash of a fixed index.
 * Catapult and Boulder each derive the same shot phase from t, which keeps arm and boulder in
 * step.
 */
using System.Numerics;
using Dustline.Packages.Ads;
using Raylib_cs;
using static Dustline.Desktop.Window.AdShapes;
using EColor = Dustline.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Dustline.Desktop.Window;

/// <summary>A castle under siege at dusk: walls and towers, a waving flag, a catapult whose boulders fly at the wall, troops on the march.</summary>
internal static class AdCastleArt
{
    private const float Horizon = 0.74f;
    private const float ShotSeconds = 1.8f;    // one boulder from the throw to the hit
    /// <summary>
    /// Must stay below 0.85, where Boulder switches from flight to burst. At 0.55 the boulder is
    /// about 65% along its path.
    /// </summary>
    private const float StillShot = 0.55f;     // where the boulder hangs in a still frame

    /// <summary>
    /// The still flag freezes only the shot and the march. Stars and flag go on following t, so a
    /// caller wanting an unchanging picture has to hold t as well.
    /// </summary>
    public static void Draw(AdShapes s, StudioTitle title, float t, bool still)
    {
        var c = title.Colour;
        var gold = title.Accent;
        s.GradientV(0f, Horizon, Shade(c, 0.32f), Mix(c, gold, 0.6f));
        Stars(s, t);
        var moon = s.P(0.9f, 0.14f);
        Circle(moon, s.H(0.11f), new RColor(255, 240, 210, 40));
        Circle(moon, s.H(0.07f), new RColor(252, 238, 205, 255));

        // Far hills, then the ground.
        var hill = Shade(c, 0.45f);
        // Centres lie 0.3 apart and each hill is 0.5 wide, so neighbours overlap, and the outer
        // two run past the picture's edges.
        for (var i = 0; i < 5; i++)
        {
            var u = -0.1f + i * 0.3f;
            var peak = 0.5f + 0.1f * Hash(i, 3);
            Tri(s.P(u - 0.25f, Horizon), s.P(u, peak), s.P(u + 0.25f, Horizon), hill);
        }
        // Starts slightly above the horizon to overlap the sky, so rounding cannot open a seam
        // between the two.
        s.GradientV(Horizon - 0.005f, 1f, Mix(c, new EColor(0.36f, 0.3f, 0.2f), 0.6f), Shade(c, 0.2f));

        Castle(s, c, gold, t);
        // The first value is the pivot the arm turns on, from which Boulder measures its launch
        // point.
        var (arm, tip) = Catapult(s, t, still);
        Boulder(s, gold, arm, tip, t, still);
        Troops(s, c, gold, t, still);
    }

    private static void Stars(AdShapes s, float t)
    {
        for (var i = 0; i < 14; i++)
        {
            // Swings between 0.2 and 1, giving an alpha of 0.12 to 0.6; adding i puts the stars
            // out of step.
            var twinkle = 0.6f + 0.4f * MathF.Sin(t * 3f + i);
            Circle(s.P(Hash(i, 1), 0.05f + 0.35f * Hash(i, 2)), s.H(0.006f), Fade(EColor.White, 0.6f * twinkle));
        }
    }

    private static void Castle(AdShapes s, EColor c, EColor gold, float t)
    {
        var stone = Mix(new EColor(0.62f, 0.6f, 0.64f), c, 0.22f);
        var shadow = Mix(new EColor(0.36f, 0.34f, 0.4f), c, 0.3f);
        var cx = s.X(0.6f);
        var ground = s.Y(Horizon + 0.04f);
        var wallTop = s.Y(0.46f);
        var half = s.H(0.46f);
        var merlon = s.H(0.045f);

        // Curtain wall with its battlements and a gate.
        s.Rect(cx - half, wallTop, 2 * half, ground - wallTop, stone);
        s.Rect(cx - half, ground - s.H(0.06f), 2 * half, s.H(0.06f), shadow);
        // Merlon and gap are equally wide. The half pixel lets a last merlon stand that rounding
        // has pushed just past the wall's end.
        for (var x = cx - half; x + merlon <= cx + half + 0.5f; x += 2 * merlon) s.Rect(x, wallTop - merlon, merlon, merlon, stone);
        var gateW = s.H(0.12f);
        s.Rect(cx - gateW / 2, ground - s.H(0.14f), gateW, s.H(0.14f), new RColor(34, 24, 30, 255));
        Circle(new Vector2(cx, ground - s.H(0.14f)), gateW / 2, new RColor(34, 24, 30, 255));

        // Two corner towers and the keep, each with a roof in the title's colour and a lit window.
        Tower(s, cx - half, s.H(0.17f), s.Y(0.32f), ground, stone, shadow, Rl(c), Rl(gold));
        Tower(s, cx + half, s.H(0.17f), s.Y(0.32f), ground, stone, shadow, Rl(c), Rl(gold));
        // The keep's foot ends one merlon below the wall top, so that, though drawn after the
        // wall, it leaves the gate uncovered.
        Tower(s, cx, s.H(0.24f), s.Y(0.24f), wallTop + merlon, stone, shadow, Rl(c), Rl(gold));

        // The flag on the keep waves.
        var poleTop = s.Y(0.03f);
        var poleFoot = s.Y(0.1f);
        Raylib.DrawLineEx(new Vector2(cx, poleTop), new Vector2(cx, poleFoot), MathF.Max(1f, s.H(0.008f)), new RColor(60, 50, 50, 255));
        var wave = MathF.Sin(t * 5f) * s.H(0.015f);
        // Only the free corner takes the wave; the two corners at the pole stay put.
        Tri(new Vector2(cx, poleTop), new Vector2(cx + s.H(0.13f), poleTop + s.H(0.03f) + wave), new Vector2(cx, poleTop + s.H(0.065f)), Rl(gold));
    }

    private static void Tower(AdShapes s, float cx, float width, float top, float foot, RColor stone, RColor shadow, RColor roof, RColor light)
    {
        var half = width / 2;
        s.Rect(cx - half, top, width, foot - top, stone);
        s.Rect(cx + half * 0.45f, top, half * 0.55f, foot - top, shadow);
        Tri(new Vector2(cx - half * 1.2f, top), new Vector2(cx, top - width * 0.9f), new Vector2(cx + half * 1.2f, top), roof);
        var win = width * 0.18f;
        s.Rect(cx - win / 2, top + width * 0.35f, win, win * 1.8f, light);
    }

    private static (Vector2 pivot, Vector2 tip) Catapult(AdShapes s, float t, bool still)
    {
        var wood = new RColor(92, 60, 38, 255);
        var baseX = s.X(0.13f) - s.H(0.1f);
        var foot = s.Y(0.9f);
        var w = s.H(0.2f);
        s.Rect(baseX, foot - s.H(0.04f), w, s.H(0.04f), wood);
        Circle(new Vector2(baseX + w * 0.2f, foot), s.H(0.03f), new RColor(60, 40, 26, 255));
        Circle(new Vector2(baseX + w * 0.8f, foot), s.H(0.03f), new RColor(60, 40, 26, 255));
        var pivot = new Vector2(baseX + w * 0.55f, foot - s.H(0.09f));
        Tri(new Vector2(baseX + w * 0.35f, foot - s.H(0.04f)), pivot, new Vector2(baseX + w * 0.75f, foot - s.H(0.04f)), wood);
        // The arm swings up in the first tenth of each shot and settles back.
        var phase = still ? StillShot : t / ShotSeconds % 1f;
        // Rises from 0 to 1 by phase 0.1, falls back to 0 by 0.6 and rests there until the next
        // shot; phase 0.35 gives 0.5.
        var swing = phase < 0.1f ? phase / 0.1f : MathF.Max(0f, 1f - (phase - 0.1f) / 0.5f);
        // At rest the arm points left at 171 degrees, at full swing almost upright at 81. The sine
        // is negated below because screen y grows downward.
        var angle = MathF.PI * (0.95f - 0.5f * swing);
        var tip = pivot + new Vector2(MathF.Cos(angle), -MathF.Sin(angle)) * s.H(0.16f);
        Raylib.DrawLineEx(pivot, tip, MathF.Max(1.5f, s.H(0.018f)), wood);
        return (pivot, tip);
    }

    private static void Boulder(AdShapes s, EColor gold, Vector2 pivot, Vector2 tip, float t, bool still)
    {
        // Keep this formula the same as in Catapult, or the throw and the flight drift apart.
        var phase = still ? StillShot : t / ShotSeconds % 1f;
        // Close to where the arm's tip is at full swing.
        var from = pivot + new Vector2(s.H(0.05f), -s.H(0.16f));
        var to = new Vector2(s.X(0.6f) - s.H(0.3f), s.Y(0.5f));
        // A straight line lifted by a sine arch: no lift at either end, the most halfway.
        Vector2 At(float p) => Vector2.Lerp(from, to, p) - new Vector2(0, MathF.Sin(p * MathF.PI) * s.H(0.3f));
        if (phase < 0.85f)
        {
            var p = phase / 0.85f;
            // Runs from the farthest ghost to the nearest, so the larger, stronger ones lie on
            // top. Clamping at 0 gathers the trail at the launch point early in the flight.
            for (var k = 3; k >= 1; k--) Circle(At(MathF.Max(0, p - k * 0.04f)), s.H(0.02f) * (1f - k * 0.2f), Fade(gold, 0.35f - k * 0.08f));
            Circle(At(p), s.H(0.024f), new RColor(70, 64, 70, 255));
        }
        else
        {
            // Goes from 0 to 1 over the last 15% of the shot, about 0.27 seconds, while the flash
            // triples its radius and fades out.
            var burst = (phase - 0.85f) / 0.15f;
            Circle(to, s.H(0.04f + 0.08f * burst), Fade(gold, 0.8f * (1f - burst)));
        }
    }

    private static void Troops(AdShapes s, EColor c, EColor gold, float t, bool still)
    {
        var march = still ? 0f : t * 0.04f;
        var body = Mix(new EColor(0.45f, 0.4f, 0.42f), c, 0.3f);
        for (var i = 0; i < 7; i++)
        {
            // The remainder keeps the shift below one spacing of 0.055. When it wraps, about every
            // 1.4 seconds, each figure drops back to where the one behind it had come, so the
            // column seems to march on without leaving its stretch.
            var u = 0.22f + i * 0.055f + march % 0.055f;
            var foot = s.Y(0.97f - 0.02f * (i % 2));
            var x = s.X(u);
            s.Rect(x - s.H(0.012f), foot - s.H(0.07f), s.H(0.024f), s.H(0.07f), body);
            Circle(new Vector2(x, foot - s.H(0.08f)), s.H(0.014f), body);
            Circle(new Vector2(x - s.H(0.008f), foot - s.H(0.045f)), s.H(0.016f), Rl(gold)); // the shield
            Raylib.DrawLineEx(new Vector2(x + s.H(0.015f), foot - s.H(0.02f)), new Vector2(x + s.H(0.015f), foot - s.H(0.14f)), MathF.Max(1f, s.H(0.005f)), Rl(gold));
        }
    }
}
