/*
 * Renders scenes in a real window and checks sampled pixels, the renderer's frame counters and the
 * handling of its off-screen target. The first two tests use the fixture yard and find their
 * sample points through its static properties; the third builds its own scene. World points come
 * back from the camera with y counted from the bottom, so Pixel flips them, while HUD bounds and
 * direct image reads count from the top. Captured images are native memory: Read unloads the one
 * it is given, and elsewhere the test does it.
 */
using System.Numerics;
using Dustline.Engine;
using Raylib_cs;
using Image = Raylib_cs.Image;
using RColor = Raylib_cs.Color;

namespace Dustline.Desktop.Tests.Window;

public class SceneWindowTests
{
    [WindowTheory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void Draws_the_lit_red_box_in_front_of_the_sky_under_the_hud(int width, int height)
    {
        using var rt = FixtureScene.Boot(width, height);
        using var window = new WindowSession(width, height);
        // Sample points below are worked out from the requested size, so on a shared display a
        // window of another size fails here with a clear message.
        if (!VirtualDisplay.IsPrivate && (window.Width != width || window.Height != height))
            Assert.Fail($"The display gave a {window.Width} × {window.Height} window for {width} × {height}");
        // 90 frames are 1.5 seconds of game time.
        for (var i = 0; i < 90; i++) rt.Frame(1f / 60f); // let the smoke rise
        var image = window.Capture(rt, $"fixture-{width}x{height}.png");
        try
        {
            // Aims 0.2 above the box's centre. In a 720-pixel-high image a screen y of 200 becomes
            // row 719 - 200 = 519.
            var box = Pixel(image, FixtureScene.Camera.WorldToScreenPoint(FixtureScene.BoxCentre + new Vector3(0, 0.2f, 0)));
            Assert.True(box.R > 120 && box.R > box.G * 2 && box.R > box.B * 2, $"the box centre is red, not {box}");

            var sky = Raylib.GetImageColor(image, width / 2, height / 20);
            Assert.True(sky.B > 150 && sky.B > sky.R, $"the top of the view is sky blue, not {sky}");

            // The face turned to the sun is brighter than the face the light only grazes.
            var rot = FixtureScene.Box.Transform.Rotation;
            // The offsets are in the box's own space and turned by its rotation: 0.69 along -x or
            // +z is just inside the 0.7 half-side, so each point falls on the middle of one face.
            var lit = Pixel(image, FixtureScene.Camera.WorldToScreenPoint(FixtureScene.BoxCentre + Vector3.Transform(new Vector3(-0.69f, 0.1f, 0f), rot)));
            var grazed = Pixel(image, FixtureScene.Camera.WorldToScreenPoint(FixtureScene.BoxCentre + Vector3.Transform(new Vector3(0f, 0.1f, 0.69f), rot)));
            Assert.True(lit.R > grazed.R + 50, $"sunlit face {lit} against grazed face {grazed}");

            var ground = Raylib.GetImageColor(image, width / 8, height * 9 / 10);
            Assert.True(ground.R > 120 && ground.R > ground.B, $"the foreground is sand, not {ground}");

            // The HUD: a dark panel, white title text on it, and a health bar filled half way.
            var hud = rt.GetSystem<UiSystem>()!.BuildDrawList();
            // Finds the first draw item a graphic produced; First throws if it produced none, so a
            // missing graphic fails the test here.
            UiRect BoundsOf(Graphic g) => hud.AllItems.First(i => i.Source == g).Bounds;
            var panel = BoundsOf(FixtureScene.Status);
            // Six pixels in from the left edge is in the margin beside the title and the bar, so
            // panel background is read, not text.
            var edge = Raylib.GetImageColor(image, (int)(panel.X + 6), (int)(panel.Y + panel.Height * 0.5f));
            Assert.True(edge.R < 70 && edge.G < 70 && edge.B < 80, $"the status panel is dark, not {edge}");
            var title = BoundsOf(FixtureScene.Title);
            var brightest = 0;
            for (var y = (int)title.Y; y < (int)title.YMax; y++)
                for (var x = (int)title.X; x < (int)title.XMax; x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    // The smallest channel is high only for near-white pixels: (255, 255, 40)
                    // counts as 40. Taking the largest over the title's box finds the solid part
                    // of a letter among its softer edges.
                    brightest = Math.Max(brightest, Math.Min(c.R, Math.Min(c.G, c.B)));
                }
            Assert.True(brightest > 220, $"the title shows white text (brightest {brightest})");
            var bar = BoundsOf(FixtureScene.HealthBar);
            // The points lie 8% and 92% across, either side of the fill's end at 50%, and 20%
            // down, to keep clear of the text centred on the bar.
            var filled = Raylib.GetImageColor(image, (int)(bar.X + bar.Width * 0.08f), (int)(bar.Y + bar.Height * 0.2f));
            var empty = Raylib.GetImageColor(image, (int)(bar.X + bar.Width * 0.92f), (int)(bar.Y + bar.Height * 0.2f));
            Assert.True(filled.G > filled.R + 80, $"the left half of the bar is green, not {filled}");
            Assert.True(empty.R > empty.G * 2 && empty.G < 60, $"the right half of the bar is its dark red back, not {empty}");
            // The fill is expected to narrow the item's bounds to half the bar; the last argument
            // compares to one decimal place.
            Assert.Equal(bar.Width * 0.5f, BoundsOf(FixtureScene.Health).Width, 1);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        var stats = window.Renderer.LastFrame;
        // The yard has 22 trees and 9 hills besides its props, so one call per object would exceed
        // this limit.
        Assert.True(stats.DrawCalls < 20, $"{stats.DrawCalls} draw calls: the scene should be instanced");
        Assert.True(stats.Shadows >= 5);
        // BuildHud makes eleven panels, images and labels, and the button brings the count to at
        // least twelve.
        Assert.True(stats.UiItems >= 12, $"{stats.UiItems} user-interface items drawn");
    }

    [WindowFact]
    public void Grey_scale_tint_and_resolution_scale_act_on_the_view()
    {
        using var rt = FixtureScene.Boot();
        using var window = new WindowSession(1280, 720);
        rt.Frame(1f / 60f);
        // The camera and box stay still, so this one point serves the captures that follow,
        // including the half-resolution one, whose image keeps the window's size.
        var at = FixtureScene.Camera.WorldToScreenPoint(FixtureScene.BoxCentre + new Vector3(0, 0.2f, 0));
        var effects = FixtureScene.Camera.GetComponent<CameraEffects>()!;

        effects.Grayscale = true;
        var grey = Read(window.Capture(rt, "fixture-grey.png"), at);
        Assert.True(Math.Abs(grey.R - grey.G) < 8 && Math.Abs(grey.R - grey.B) < 8, $"grey-scale leaves {grey}");

        // A partial amount must blend: red still leads green, unlike in the full grey above.
        effects.GrayscaleAmount = 0.5f;
        var half = Read(window.Capture(rt), at);
        Assert.True(half.R > half.G + 20, $"half grey keeps some red: {half}");

        // Grey-scale is switched off first so that the black result is due to the tint alone.
        effects.Grayscale = false;
        effects.Tint = Dustline.Engine.Color.Black.WithAlpha(1f);
        var faded = Read(window.Capture(rt), at);
        Assert.True(faded.R < 5 && faded.G < 5 && faded.B < 5, $"a full black tint fades out: {faded}");

        // The off-screen target goes once it has been idle a while, and comes back when the view greys again.
        effects.Tint = Dustline.Engine.Color.Clear;
        // With grey-scale off and the tint clear nothing needs the target; it must be released
        // within these 130 captures, and each image is unloaded as it comes.
        for (var i = 0; i < 130; i++) Raylib.UnloadImage(window.Capture(rt));
        Assert.False(window.Renderer.HoldsRenderTarget, "the idle render target is freed");
        effects.Grayscale = true;
        // The amount was left at 0.5 above and has to go back to 1 for the channels to match.
        effects.GrayscaleAmount = 1f;
        var again = Read(window.Capture(rt), at);
        // The lower bound on red rules out a black frame, which would pass the equal-channel
        // checks.
        Assert.True(Math.Abs(again.R - again.G) < 8 && Math.Abs(again.R - again.B) < 8 && again.R > 40, $"grey-scale after the target was freed leaves {again}");
        Assert.True(window.Renderer.HoldsRenderTarget);
        effects.Grayscale = false;

        effects.Tint = Dustline.Engine.Color.Clear;
        rt.Quality.ResolutionScale = 0.5f;
        var low = Read(window.Capture(rt, "fixture-half-resolution.png"), at);
        Assert.True(low.R > 120 && low.R > low.G * 2, $"the box is still red at half resolution: {low}");
        // Half of the window's 1280 pixels.
        Assert.Equal(640, window.Renderer.LastFrame.TargetWidth);

        rt.Quality.SetLevel(0); // no shadows, small textures, per-vertex light
        var vertexLit = Read(window.Capture(rt, "fixture-low-quality.png"), at);
        Assert.True(vertexLit.R > 60 && vertexLit.R > vertexLit.G * 3, $"the box is red when lit per vertex: {vertexLit}");
        Assert.Equal(0, window.Renderer.LastFrame.Shadows);
    }

    [WindowFact]
    public void Solid_surfaces_hide_what_is_inside_and_behind_them()
    {
        Camera cam = null!;
        var scenes = new SceneRegistry().Add(0, "Hidden", () =>
        {
            var c = new GameObject("cam");
            c.Transform.Position = new Vector3(2.5f, 1.5f, 6f);
            c.Transform.LookAt(Vector3.Zero);
            cam = c.AddComponent<Camera>();
            new GameObject("sun").AddComponent<Light>().Transform.Rotation = Mathx.LookRotation(new Vector3(-0.3f, -1f, -0.5f));
            Primitives.Create(PrimitiveType.Box, new Dustline.Engine.Material(new Dustline.Engine.Color(0.2f, 0.3f, 0.9f)), Vector3.Zero, new Vector3(2f));
            // This sphere's radius of 0.75 fits inside the box's half-side of 1, and the next one
            // stands on the far side from the camera. Both are unlit, so their red does not vary
            // with the light and a plain threshold can find it.
            Primitives.Create(PrimitiveType.Sphere, new Dustline.Engine.Material(Dustline.Engine.Color.Red) { Unlit = true }, Vector3.Zero, new Vector3(1.5f));
            Primitives.Create(PrimitiveType.Sphere, new Dustline.Engine.Material(Dustline.Engine.Color.Red) { Unlit = true }, new Vector3(0f, 0f, -3f), new Vector3(1.2f));
        });
        using var rt = new GameRuntime(new RuntimeOptions { Scenes = scenes });
        rt.Boot(0);
        using var window = new WindowSession(640, 360);
        var image = window.Capture(rt, "hidden.png");
        try
        {
            var reds = 0;
            // Looks at every second pixel both ways, a quarter of the image, which keeps the scan
            // short.
            for (var y = 0; y < image.Height; y += 2)
                for (var x = 0; x < image.Width; x += 2)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    if (c.R > 200 && c.G < 60 && c.B < 60) reds++;
                }
            Assert.Equal(0, reds);
            var box = Pixel(image, cam.WorldToScreenPoint(Vector3.Zero));
            Assert.True(box.B > box.R, $"the box is in front: {box}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Takes over the image and unloads it even if the read throws, so callers can pass a fresh
    /// capture straight in but must not use it afterwards.
    /// </summary>
    private static RColor Read(Image image, Vector3 screen)
    {
        try { return Pixel(image, screen); }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>The pixel at a screen point whose y counts from the bottom.</summary>
    private static RColor Pixel(Image image, Vector3 screen) =>
        Raylib.GetImageColor(image, (int)screen.X, image.Height - 1 - (int)screen.Y);
}
