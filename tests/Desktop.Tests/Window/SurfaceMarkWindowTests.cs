/*
 * Reads one screen pixel three times: on bare sand, under a fresh mark and after that mark has
 * expired. Only the runtime's frames move time on; each reading then draws the state they left and
 * compares it with the first.
 */
using System.Numerics;
using Dustline.Engine;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Dustline.Desktop.Tests.Window;

/// <summary>Surface marks drawn over the world: dark on the sand where they were laid, gone once they have faded.</summary>
public class SurfaceMarkWindowTests
{
    [WindowFact]
    public void A_mark_on_the_ground_darkens_the_sand_there_until_it_has_faded()
    {
        using var rt = FixtureScene.Boot();
        using var window = new WindowSession(1280, 720);
        var spot = new Vector3(1.2f, 0f, 3f);
        var marks = new GameObject("Marks").AddComponent<SurfaceMarks>();
        marks.Lifetime = 1f;
        marks.FadeTime = 0.5f;
        for (var i = 0; i < 5; i++) rt.Frame(1f / 60f);
        var screen = FixtureScene.Camera.WorldToScreenPoint(spot);
        int Brightness()
        {
            var image = window.Capture(rt);
            try
            {
                // The screen point counts y from the bottom and the image from the top, so y = 0
                // becomes row Height - 1.
                var c = Raylib.GetImageColor(image, (int)screen.X, image.Height - 1 - (int)screen.Y);
                return c.R + c.G + c.B;
            }
            finally { Raylib.UnloadImage(image); }
        }

        var sand = Brightness();
        marks.Add(spot, Vector3.UnitY, 0.5f);
        rt.Frame(1f / 60f);
        var marked = Brightness();
        Assert.True(marked < sand * 0.5f, $"the sand under the mark is {marked} bright, the bare sand {sand}");
        // Seventy frames of 1/60 s are about 1.17 s, past the one second lifetime.
        for (var i = 0; i < 70; i++) rt.Frame(1f / 60f);
        Assert.Equal(0, marks.Count);
        Assert.InRange(Brightness(), sand - 6, sand + 6);
    }
}
