/*
 * Builds four boxes that differ only in material, captures them once with pixel lights on and once
 * with none, and compares the pixels. The scene builder runs inside Boot and hands its camera out
 * through a captured variable, which later turns box positions into screen points. Both captures
 * come from one runtime and one window, so the lighting mode is the only setting changed between
 * them. Colours are compared with tolerances, not exactly.
 */
using System.Numerics;
using Dustline.Engine;
using Raylib_cs;
using EColor = Dustline.Engine.Color;
using EMaterial = Dustline.Engine.Material;
using Image = Raylib_cs.Image;
using RColor = Raylib_cs.Color;

namespace Dustline.Desktop.Tests.Window;

/// <summary>
/// Each surface switch (unlit, highlight, world-mapped texture) drawn with both lighting modes: every
/// switch has its own program, so each must still act, and a flat face must look the same lit per pixel
/// as per vertex.
/// </summary>
public class SurfaceProgramTests
{
    private static readonly EColor Grey = new(0.3f, 0.3f, 0.3f);
    /// <summary>
    /// Centres lie 1.8 apart across and 1.6 up, so boxes 1.2 wide leave gaps and a sample on one
    /// cannot land on its neighbour.
    /// </summary>
    private static readonly Vector3 Plain = new(-0.9f, 0.8f, 0f), Unlit = new(0.9f, 0.8f, 0f), Shiny = new(0.9f, -0.8f, 0f), Mapped = new(-0.9f, -0.8f, 0f);

    [WindowFact]
    public void Every_surface_switch_acts_and_flat_faces_light_alike_per_pixel_and_per_vertex()
    {
        // Assigned by the scene builder, so it may be used only after Boot has run.
        Camera cam = null!;
        var scenes = new SceneRegistry().Add(0, "Surfaces", () =>
        {
            RenderSettings.Fog = false;
            var c = new GameObject("cam");
            c.Transform.Position = new Vector3(0f, 0f, 7f);
            c.Transform.LookAt(Vector3.Zero);
            cam = c.AddComponent<Camera>();
            cam.FieldOfView = 50f;
            // The light travels away from the eye: the front faces are lit full on, their highlight in the middle.
            var sun = new GameObject("sun").AddComponent<Light>();
            sun.Transform.Rotation = Mathx.LookRotation(new Vector3(0f, 0f, -1f));
            sun.Intensity = 1.5f;
            Box(Plain, new EMaterial(Grey));
            Box(Unlit, new EMaterial(Grey) { Unlit = true });
            Box(Shiny, new EMaterial(Grey) { Specular = 0.6f });
            Box(Mapped, new EMaterial(EColor.White, TextureRecipe.Checker(EColor.White, new EColor(0.2f, 0.4f, 0.8f), 4)) { WorldMapped = true, Tiling = new Vector2(0.5f) });
        });
        using var rt = new GameRuntime(new RuntimeOptions { Scenes = scenes });
        rt.Boot(0);
        using var window = new WindowSession(640, 360);

        Image Frame(int pixelLights, string name)
        {
            rt.Quality.PixelLights = pixelLights;
            // Three frames are drawn and thrown away after the mode changes, and the fourth is
            // kept. Each capture is native memory that has to be unloaded by hand.
            for (var i = 0; i < 3; i++) Raylib.UnloadImage(window.Capture(rt));
            return window.Capture(rt, name);
        }
        var perPixel = Frame(4, "surfaces-per-pixel.png");
        var perVertex = Frame(0, "surfaces-per-vertex.png");
        try
        {
            // Half of the 1.2 edge is 0.6, so this point is the centre of the face turned to the
            // camera.
            RColor At(Image image, Vector3 box) => Pixel(image, cam.WorldToScreenPoint(box + new Vector3(0f, 0f, 0.6f)));
            foreach (var (mode, image) in new[] { ("per pixel", perPixel), ("per vertex", perVertex) })
            {
                var unlit = At(image, Unlit);
                // The grey is 0.3 in each channel: 0.3 × 255 = 76.5, which rounds to 77.
                Assert.True(Near(unlit, new RColor(77, 77, 77, 255), 3), $"{mode}: an unlit surface shows its own colour, not {unlit}");
                var plain = At(image, Plain);
                Assert.True(plain.R > unlit.R + 40, $"{mode}: the lit face {plain} is brighter than the unlit one {unlit}");
            }
            Assert.True(Near(At(perPixel, Plain), At(perVertex, Plain), 3), $"a flat face lit per pixel {At(perPixel, Plain)} and per vertex {At(perVertex, Plain)}");
            Assert.True(At(perPixel, Shiny).R > At(perPixel, Plain).R + 30, $"the highlight shows per pixel: {At(perPixel, Shiny)} against {At(perPixel, Plain)}");

            // The world-mapped checker: the same squares in the same places in both modes, and both colours present.
            var left = cam.WorldToScreenPoint(Mapped + new Vector3(-0.5f, 0.1f, 0.6f));
            // The scan runs from 0.5 left to 0.5 right of the centre, inside the face's half width
            // of 0.6, so no background pixel is counted.
            var right = cam.WorldToScreenPoint(Mapped + new Vector3(0.5f, 0.1f, 0.6f));
            int samples = 0, apart = 0, bluish = 0, whitish = 0;
            for (var x = (int)left.X; x <= (int)right.X; x++)
            {
                var p = Pixel(perPixel, new Vector3(x, left.Y, 0f));
                var v = Pixel(perVertex, new Vector3(x, left.Y, 0f));
                samples++;
                if (!Near(p, v, 8)) apart++;
                // The blue squares have far more blue than red in their base colour and the white
                // ones have equal amounts, so the gap between the two channels tells them apart. A
                // blended pixel may count as neither.
                if (p.B > p.R + 40) bluish++;
                else if (p.R > 150 && Math.Abs(p.R - p.B) < 20) whitish++;
            }
            // At most one pixel in twenty may differ, which leaves room for square edges: 100
            // samples allow 5.
            Assert.True(apart * 20 <= samples, $"{apart} of {samples} texels differ between the modes");
            Assert.True(bluish > samples / 5 && whitish > samples / 5, $"the checker shows both colours ({bluish} blue, {whitish} white of {samples})");
        }
        finally
        {
            Raylib.UnloadImage(perPixel);
            Raylib.UnloadImage(perVertex);
        }
    }

    private static void Box(Vector3 at, EMaterial material) => Primitives.Create(PrimitiveType.Box, material, at, new Vector3(1.2f));

    /// <summary>
    /// The limit holds for each colour channel separately, and alpha is ignored.
    /// </summary>
    private static bool Near(RColor a, RColor b, int by) =>
        Math.Abs(a.R - b.R) <= by && Math.Abs(a.G - b.G) <= by && Math.Abs(a.B - b.B) <= by;

    /// <summary>The pixel at a screen point whose y counts from the bottom.</summary>
    private static RColor Pixel(Image image, Vector3 screen) =>
        Raylib.GetImageColor(image, (int)screen.X, image.Height - 1 - (int)screen.Y);
}
