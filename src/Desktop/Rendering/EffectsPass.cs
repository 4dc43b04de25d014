/*
 * Turns a draw list's marks, lines and particles into camera-facing or surface-aligned geometry in
 * raylib's batch. Draw sets the culling, blend mode and texture for each stage, and the helpers
 * below only add vertices, apart from DrawLine, which opens its own triangle batch. Lines and
 * particles are gone through twice, once per blend mode, and each pass takes only those whose
 * Additive flag matches. The stages rely on the state Draw sets, so the helpers are not meant to
 * be called outside it.
 */
using System.Numerics;
using Dustline.Engine;
using Raylib_cs;
using ECamera = Dustline.Engine.Camera;
using EColor = Dustline.Engine.Color;

namespace Dustline.Desktop.Rendering;

/// <summary>
/// Surface marks, line tracers and particles as quads through raylib's batch: the marks first, laid on
/// their surfaces, then see-through effects, then the additive ones. Depth is tested but not written (the
/// caller holds the depth mask off).
/// </summary>
internal static class EffectsPass
{
    /// <summary>Alpha-blended first, then additive.</summary>
    private static readonly bool[] BlendOrder = [false, true];

    /// <summary>How much of a line's colour its halo carries.</summary>
    private const float GlowStrength = 0.35f;

    /// <summary>
    /// Returns the number of stages drawn, from 0 to 3 (marks, alpha, additive), not the number of
    /// GPU calls: a full batch may be flushed within a stage.
    /// </summary>
    public static int Draw(DrawList list, ECamera camera, Texture2D soft, Texture2D mark)
    {
        if (list.Lines.Count == 0 && list.Particles.Count == 0 && list.Marks.Count == 0) return 0;
        var t = camera.Transform;
        var eye = t.Position;
        var right = t.Right;
        var up = t.Up;
        var calls = 0;
        // Ribbons face the camera whichever way they were wound.
        Rlgl.DisableBackfaceCulling();
        if (list.Marks.Count > 0)
        {
            Raylib.BeginBlendMode(BlendMode.Alpha);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.SetTexture(mark.Id);
            foreach (var set in list.Marks) DrawMarks(set);
            Rlgl.End();
            Rlgl.SetTexture(0);
            Raylib.EndBlendMode();
            calls++;
        }
        foreach (var additive in BlendOrder)
        {
            var any = false;
            foreach (var line in list.Lines)
                if (line.Additive == additive) { any = true; break; }
            foreach (var ps in list.Particles)
                if (ps.Additive == additive) { any = true; break; }
            // An empty pass changes no blend mode and is not counted.
            if (!any) continue;

            Raylib.BeginBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
            foreach (var line in list.Lines)
                if (line.Additive == additive) DrawLine(line, eye, soft);
            // The texture after the mode: a change of mode resets the batch's texture.
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.SetTexture(soft.Id);
            foreach (var ps in list.Particles)
                if (ps.Additive == additive) DrawParticles(ps, right, up);
            Rlgl.End();
            Rlgl.SetTexture(0);
            Raylib.EndBlendMode();
            calls++;
        }
        // The batch is drawn with the state in force when it is flushed, so what is still queued
        // must go out before culling comes back on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        return calls;
    }

    private static void DrawMarks(SurfaceMarks set)
    {
        for (var i = 0; i < set.Count; i++)
        {
            ref readonly var m = ref set[i];
            var c = set.Color;
            var a = c.A * set.Alpha(m.Age);
            // Skips marks too faint to see: 0.003 is less than one step of an 8-bit channel
            // (1/255, about 0.0039).
            if (a <= 0.003f) continue;
            // Flushes first if four more vertices do not fit, so a quad is not split between
            // batches.
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Color4f(c.R, c.G, c.B, a);
            // Right and Up reach from the centre to the edges, so the quad is twice their length
            // across.
            Rlgl.TexCoord2f(0f, 0f); Vertex(m.Position - m.Right + m.Up);
            Rlgl.TexCoord2f(0f, 1f); Vertex(m.Position - m.Right - m.Up);
            Rlgl.TexCoord2f(1f, 1f); Vertex(m.Position + m.Right - m.Up);
            Rlgl.TexCoord2f(1f, 0f); Vertex(m.Position + m.Right + m.Up);
        }
    }

    private static void DrawParticles(ParticleSystem ps, Vector3 right, Vector3 up)
    {
        foreach (ref readonly var p in ps.Particles)
        {
            if (p.Color.A <= 0.003f || p.Size <= 0f) continue;
            Rlgl.CheckRenderBatchLimit(4);
            // Size is the full width: a size of 0.4 puts the edges 0.2 from the centre along the
            // camera's right and up.
            var h = p.Size * 0.5f;
            var r = right * h;
            var u = up * h;
            Color4(p.Color);
            Rlgl.TexCoord2f(0f, 0f); Vertex(p.Position - r + u);
            Rlgl.TexCoord2f(0f, 1f); Vertex(p.Position - r - u);
            Rlgl.TexCoord2f(1f, 1f); Vertex(p.Position + r - u);
            Rlgl.TexCoord2f(1f, 0f); Vertex(p.Position + r + u);
        }
    }

    private static void DrawLine(LineTracer line, Vector3 eye, Texture2D soft)
    {
        var pts = line.Points;
        var n = pts.Count;
        // A single point has no segment, and n - 1 would be zero in the division below.
        if (n < 2) return;
        var alpha = line.Alpha;
        Rlgl.Begin(DrawMode.Triangles);
        // Across the soft spot's middle row: bright along the line, soft at its edges.
        Rlgl.SetTexture(soft.Id);
        for (var i = 0; i + 1 < n; i++)
        {
            // Width and colour follow the point's index, not the distance: with 5 points, the
            // segment at i = 1 runs from 0.25 to 0.5.
            float t0 = (float)i / (n - 1), t1 = (float)(i + 1) / (n - 1);
            Vector3 a = pts[i], b = pts[i + 1];
            var along = b - a;
            if (along.LengthSquared() < 1e-10f) continue;
            // Perpendicular to both the segment and the view from its middle, which turns the
            // band's flat side to the eye. Seen end-on the product is nearly zero and could not be
            // normalized, so the segment is skipped.
            var side = Vector3.Cross(along, eye - (a + b) * 0.5f);
            if (side.LengthSquared() < 1e-10f) continue;
            side = Vector3.Normalize(side);
            var wa = side * (Mathx.LerpUnclamped(line.StartWidth, line.EndWidth, t0) * 0.5f);
            var wb = side * (Mathx.LerpUnclamped(line.StartWidth, line.EndWidth, t1) * 0.5f);
            var ca = Fade(EColor.Lerp(line.StartColor, line.EndColor, t0), alpha);
            var cb = Fade(EColor.Lerp(line.StartColor, line.EndColor, t1), alpha);
            // The halo goes down before the core and spans the whole spot. With a width of 0.1 and
            // a Glow of 3, the core reaches 0.05 to each side and the halo 0.15.
            if (line.Glow > 0f)
                Ribbon(a, b, wa * line.Glow, wb * line.Glow, Fade(ca, GlowStrength), Fade(cb, GlowStrength), 0f, 1f);
            // The core leaves out the outer fifth of the spot on each side, so its edges stay
            // brighter than the halo's.
            Ribbon(a, b, wa, wb, ca, cb, 0.2f, 0.8f);
        }
        Rlgl.End();
    }

    /// <summary>A band from <paramref name="a"/> to <paramref name="b"/>, its sides at ± the half widths, textured from u0 to u1 across.</summary>
    private static void Ribbon(Vector3 a, Vector3 b, Vector3 wa, Vector3 wb, EColor ca, EColor cb, float u0, float u1)
    {
        // Two triangles share the diagonal from a - wa to b + wb. The colour changes along the
        // band and the texture across it.
        Rlgl.CheckRenderBatchLimit(6);
        Color4(ca); Rlgl.TexCoord2f(u0, 0.5f); Vertex(a - wa);
        Color4(cb); Rlgl.TexCoord2f(u0, 0.5f); Vertex(b - wb);
        Color4(cb); Rlgl.TexCoord2f(u1, 0.5f); Vertex(b + wb);
        Color4(ca); Rlgl.TexCoord2f(u0, 0.5f); Vertex(a - wa);
        Color4(cb); Rlgl.TexCoord2f(u1, 0.5f); Vertex(b + wb);
        Color4(ca); Rlgl.TexCoord2f(u1, 0.5f); Vertex(a + wa);
    }

    /// <summary>
    /// Scales only the alpha, so fades multiply: a colour alpha of 0.8 on a line at 0.5 gives 0.4,
    /// and its halo 0.14.
    /// </summary>
    private static EColor Fade(EColor c, float alpha) => c with { A = c.A * alpha };

    private static void Color4(EColor c) => Rlgl.Color4f(c.R, c.G, c.B, c.A);

    private static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);
}
