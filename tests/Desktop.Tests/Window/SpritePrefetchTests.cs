/*
 * Checks that a sprite on an inactive image is painted ahead of need, and once only. The painter
 * is registered before the scene and image that name it exist, and counts its own calls.
 */
using System.Numerics;
using Dustline.Engine;
using Raylib_cs;
using Color = Dustline.Engine.Color;

namespace Dustline.Desktop.Tests.Window;

public class SpritePrefetchTests
{
    [WindowFact]
    public void A_hidden_sprite_is_painted_once_from_the_scene_load_and_shows_when_its_image_does()
    {
        var painted = 0;
        SpriteArt.Register("test/prefetched-blue", () =>
        {
            Interlocked.Increment(ref painted);
            var px = new TexturePixels(16, 16);
            for (var y = 0; y < 16; y++)
                for (var x = 0; x < 16; x++) px.SetPixel(x, y, new Color(0.1f, 0.2f, 0.95f));
            return px;
        });
        using var rt = FixtureScene.Boot();
        var hud = GameObject.Find("HUD")!.Transform;
        var image = Ui.Image(hud, "Later", new Sprite("test/prefetched-blue"), Color.White, Vector2.Zero, new Vector2(120f, 120f));
        // Hidden before the first capture, so showing the image cannot be what sets off the
        // painting.
        image.GameObject.SetActive(false);
        using var window = new WindowSession(1280, 720);

        Raylib.UnloadImage(window.Capture(rt));
        // Waits up to five seconds for the painter.
        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref painted) == 1, 5000), "the hidden sprite is painted from the scene's load");
        image.GameObject.SetActive(true);
        rt.Frame(1f / 60f);
        var shot = window.Capture(rt, "sprite-prefetched.png");
        var centre = Raylib.GetImageColor(shot, 640, 360);
        Raylib.UnloadImage(shot);

        Assert.True(centre.B > 200 && centre.R < 60, $"the image shows its blue sprite, not {centre}");
        // Still one after the image was shown, so the first painting was reused.
        Assert.Equal(1, painted);
    }
}
