/*
 * Renders a small yard from above and compares ground pixels in and out of a tower's baked shadow,
 * then recolours the sun and looks again. Booting the scene runs the builder, which fills the
 * captured camera and sun that the rest of the test uses. World points go through the camera to a
 * screen point, and Pixel reads that point from a capture. The captures are native images, so the
 * test unloads both the throwaway ones and the two it keeps.
 */
using System.Numerics;
using Dustline.Engine;
using Raylib_cs;
using EColor = Dustline.Engine.Color;
using EMaterial = Dustline.Engine.Material;
using Image = Raylib_cs.Image;
using RColor = Raylib_cs.Color;

namespace Dustline.Desktop.Tests.Window;

/// <summary>The baked sun's shadow and the wall-foot darkening, as the window draws them.</summary>
public class BakedLightTests
{
    [WindowFact]
    public void A_tower_throws_its_baked_shadow_away_from_the_sun_and_the_light_colour_still_tints_the_scene()
    {
        Camera cam = null!;
        Light sun = null!;
        var scenes = new SceneRegistry().Add(0, "Yard", () =>
        {
            RenderSettings.Fog = false;
            RenderScene.Of(GameRuntime.Current).BakeSettings = new LightBakeSettings { TexelSize = 0.2f };
            var c = new GameObject("cam");
            // The 0.01 offset in z keeps the view from being exactly vertical, where a look-at has
            // no clear up direction.
            c.Transform.Position = new Vector3(0f, 18f, 0.01f);
            c.Transform.LookAt(Vector3.Zero);
            cam = c.AddComponent<Camera>();
            cam.FieldOfView = 60f;
            // Sunlight travelling toward −x, down at 45°: the 4 m tower's shadow reaches 4 m toward −x.
            sun = new GameObject("sun").AddComponent<Light>();
            sun.Transform.Rotation = Mathx.LookRotation(Vector3.Normalize(new Vector3(-1f, -1f, 0f)));
            sun.Intensity = 1.2f;
            var ground = Primitives.Create(PrimitiveType.Box, new EMaterial(new EColor(0.6f, 0.6f, 0.6f)), new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));
            ground.GameObject.AddComponent<BoxCollider>();
            Primitives.Create(PrimitiveType.Box, new EMaterial(new EColor(0.5f, 0.4f, 0.3f)), new Vector3(0f, 2f, 0f), new Vector3(2f, 4f, 2f))
                .GameObject.AddComponent<BoxCollider>();
            // Shiny slabs, lit per pixel: one in the tower's shadow, one in the sun.
            var shiny = new EMaterial(new EColor(0.4f, 0.4f, 0.45f)) { Specular = 0.5f };
            Primitives.Create(PrimitiveType.Box, shiny, new Vector3(-2.5f, 0.05f, -0.5f), new Vector3(0.6f, 0.1f, 0.6f));
            Primitives.Create(PrimitiveType.Box, shiny, new Vector3(3f, 0.05f, -0.5f), new Vector3(0.6f, 0.1f, 0.6f));
        });
        using var rt = new GameRuntime(new RuntimeOptions { Scenes = scenes });
        rt.Boot(0);
        using var window = new WindowSession(640, 360);
        rt.Quality.PixelLights = 4;
        // Three frames are drawn and thrown away before the one that is measured; their images
        // still have to be unloaded.
        for (var i = 0; i < 3; i++) Raylib.UnloadImage(window.Capture(rt));
        var white = window.Capture(rt, "baked-shadow.png");
        // The colour changes after the first measured capture, so the second shows the same yard
        // under a different light colour.
        sun.Color = new EColor(1f, 0.3f, 0.3f);
        for (var i = 0; i < 2; i++) Raylib.UnloadImage(window.Capture(rt));
        var red = window.Capture(rt, "baked-shadow-red.png");
        try
        {
            // Makes sure a bake exists, so that the shadow checks below are about baked light.
            Assert.NotNull(RenderScene.Of(rt).BakedLight);
            RColor At(Image image, float x, float z) => Pixel(image, cam.WorldToScreenPoint(new Vector3(x, 0f, z)));
            // The tower's side is at x = -1 and its top at 4, so the 45° shadow covers x from -1
            // to -5 and z from -1 to 1. That puts (-2.5, 0.3) inside it, (-2.5, 4) beside it and
            // (-7, 0.3) past its end. The samples at z = 0.3 also miss the slabs, which end at z =
            // -0.2.
            var shadow = At(white, -2.5f, 0.3f);
            var sunSide = At(white, 3f, 0.3f);
            var beside = At(white, -2.5f, 4f);
            var beyond = At(white, -7f, 0.3f);
            Assert.True(shadow.R + 40 < sunSide.R, $"the ground behind the tower {shadow} is darker than on the sun's side {sunSide}");
            Assert.True(shadow.R + 40 < beside.R, $"the shadow {shadow} is darker than the ground beside it {beside}");
            Assert.True(Math.Abs(beyond.R - sunSide.R) <= 6, $"past the shadow's end the ground {beyond} is lit like the sun's side {sunSide}");
            var foot = At(white, 0f, 1.2f);
            var open = At(white, 0f, 4f);
            Assert.True(foot.R + 6 < open.R, $"the ground at the tower's foot {foot} is darker than open ground {open}");
            // Samples at y = 0.1, the top face of the slabs, rather than on the ground.
            RColor Slab(float x) => Pixel(white, cam.WorldToScreenPoint(new Vector3(x, 0.1f, -0.5f)));
            Assert.True(Slab(-2.5f).R + 40 < Slab(3f).R, $"a shiny slab in the shadow {Slab(-2.5f)} is darker than in the sun {Slab(3f)}");
            var tinted = At(red, 3f, 0.3f);
            // The ground's own colour is an equal grey, so a gap between red and green comes from
            // the light.
            Assert.True(tinted.R > tinted.G + 30, $"a red sun tints the lit ground red: {tinted}");
        }
        finally
        {
            Raylib.UnloadImage(white);
            Raylib.UnloadImage(red);
        }
    }

    /// <summary>The pixel at a screen point whose y counts from the bottom.</summary>
    private static RColor Pixel(Image image, Vector3 screen) =>
        Raylib.GetImageColor(image, (int)screen.X, image.Height - 1 - (int)screen.Y);
}
