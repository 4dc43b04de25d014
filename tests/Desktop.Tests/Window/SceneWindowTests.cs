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
    public void Draws_the_lit_red_box_in_front_of_the_sky(int width, int height)
    {
        using var rt = FixtureScene.Boot();
        using var window = new WindowSession(width, height);
        if (!VirtualDisplay.IsPrivate && (window.Width != width || window.Height != height))
            Assert.Fail($"The display gave a {window.Width} × {window.Height} window for {width} × {height}");
        for (var i = 0; i < 90; i++) rt.Frame(1f / 60f); // let the smoke rise
        var image = window.Capture(rt, $"fixture-{width}x{height}.png");
        try
        {
            var box = Pixel(image, FixtureScene.Camera.WorldToScreenPoint(FixtureScene.BoxCentre + new Vector3(0, 0.2f, 0)));
            Assert.True(box.R > 120 && box.R > box.G * 2 && box.R > box.B * 2, $"the box centre is red, not {box}");

            var sky = Raylib.GetImageColor(image, width / 2, height / 20);
            Assert.True(sky.B > 150 && sky.B > sky.R, $"the top of the view is sky blue, not {sky}");

            // The face turned to the sun is brighter than the face the light only grazes.
            var rot = FixtureScene.Box.Transform.Rotation;
            var lit = Pixel(image, FixtureScene.Camera.WorldToScreenPoint(FixtureScene.BoxCentre + Vector3.Transform(new Vector3(-0.69f, 0.1f, 0f), rot)));
            var grazed = Pixel(image, FixtureScene.Camera.WorldToScreenPoint(FixtureScene.BoxCentre + Vector3.Transform(new Vector3(0f, 0.1f, 0.69f), rot)));
            Assert.True(lit.R > grazed.R + 50, $"sunlit face {lit} against grazed face {grazed}");

            var ground = Raylib.GetImageColor(image, width / 8, height * 9 / 10);
            Assert.True(ground.R > 120 && ground.R > ground.B, $"the foreground is sand, not {ground}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        var stats = window.Renderer.LastFrame;
        Assert.True(stats.DrawCalls < 20, $"{stats.DrawCalls} draw calls: the scene should be instanced");
        Assert.True(stats.Shadows >= 5);
    }

    [WindowFact]
    public void Grey_scale_tint_and_resolution_scale_act_on_the_view()
    {
        using var rt = FixtureScene.Boot();
        using var window = new WindowSession(1280, 720);
        rt.Frame(1f / 60f);
        var at = FixtureScene.Camera.WorldToScreenPoint(FixtureScene.BoxCentre + new Vector3(0, 0.2f, 0));
        var effects = FixtureScene.Camera.GetComponent<CameraEffects>()!;

        effects.Grayscale = true;
        var grey = Read(window.Capture(rt, "fixture-grey.png"), at);
        Assert.True(Math.Abs(grey.R - grey.G) < 8 && Math.Abs(grey.R - grey.B) < 8, $"grey-scale leaves {grey}");

        effects.GrayscaleAmount = 0.5f;
        var half = Read(window.Capture(rt), at);
        Assert.True(half.R > half.G + 20, $"half grey keeps some red: {half}");

        effects.Grayscale = false;
        effects.Tint = Dustline.Engine.Color.Black.WithAlpha(1f);
        var faded = Read(window.Capture(rt), at);
        Assert.True(faded.R < 5 && faded.G < 5 && faded.B < 5, $"a full black tint fades out: {faded}");

        effects.Tint = Dustline.Engine.Color.Clear;
        rt.Quality.ResolutionScale = 0.5f;
        var low = Read(window.Capture(rt, "fixture-half-resolution.png"), at);
        Assert.True(low.R > 120 && low.R > low.G * 2, $"the box is still red at half resolution: {low}");
        Assert.Equal(640, window.Renderer.LastFrame.TargetWidth);

        rt.Quality.SetLevel(0); // no shadows, small textures, per-vertex light
        Read(window.Capture(rt, "fixture-low-quality.png"), at);
        Assert.Equal(0, window.Renderer.LastFrame.Shadows);
    }

    private static RColor Read(Image image, Vector3 screen)
    {
        try { return Pixel(image, screen); }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>The pixel at a screen point whose y counts from the bottom.</summary>
    private static RColor Pixel(Image image, Vector3 screen) =>
        Raylib.GetImageColor(image, (int)screen.X, image.Height - 1 - (int)screen.Y);
}
