/*
 * Draws two ad views into a real window and checks the pixels that come out. The test loads both
 * ads by stepping the runtime, draws the overlay once, captures the screen, then asks the overlay
 * for its layout at the same window size, so the slot rectangles line up with the capture. Colours
 * turns a rectangle into a histogram keyed by Key, and Dark reads those same packed keys.
 */
using Dustline.Desktop.Window;
using Dustline.Engine;
using Dustline.Packages.Ads;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Dustline.Desktop.Tests.Window;

/// <summary>The banner and the medium rectangle draw as designed art, not one flat colour, and carry their mark.</summary>
public class AdCreativeWindowTests
{
    [WindowFact]
    public void Banners_draw_artwork_and_carry_their_mark()
    {
        using var rt = new GameRuntime(new RuntimeOptions { Scenes = new SceneRegistry().Add(0, "Empty", () => { }), Seed = 2, Headless = false });
        var network = AdNetwork.Install(rt, new AdNetworkOptions { MinDelaySeconds = 0.002, MaxDelaySeconds = 0.01 });
        rt.Boot(0);
        var views = new[]
        {
            network.CreateBannerView("dl-app/banner", AdSize.Banner, AdPosition.Top),
            network.CreateBannerView(TestUnits.Banner, AdSize.MediumRectangle, AdPosition.BottomLeft),
        };
        foreach (var v in views) v.LoadAd(new AdRequest());
        // The ads arrive while frames run, so this polls HasAd for at most 600 frames, which is 10
        // seconds of game time, and stops early once both are in.
        for (var i = 0; i < 600 && !views.All(v => v.HasAd); i++) rt.Frame(1f / 60f);

        using var window = new WindowSession(1280, 720);
        using var font = WindowFont.Load(48);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new RColor(0, 0, 0, 255));
        new AdOverlayDrawer().Draw(rt, font.Font, window.Width, window.Height);
        Raylib.EndDrawing();
        var image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, Path.Combine(WindowSession.ScreenshotFolder, "ad-creatives.png"));
        try
        {
            var frame = network.Overlay.Layout(window.Width, window.Height);
            Assert.Equal(2, frame.Banners.Count);
            foreach (var slot in frame.Banners)
            {
                var creative = CreativeCatalogue.For(slot.Format, slot.Creative, slot.IsTestAd);
                Assert.Equal(slot.IsTestAd ? "Test Ad" : "Ad", creative.Mark);

                var colours = Colours(image, slot.Rect);
                var total = colours.Values.Sum();
                // Near-equal shades share a key, so 20 keys mean real variety; the next check
                // stops a flat fill with a few stray pixels from passing.
                Assert.True(colours.Count >= 20, $"the {slot.Format} shows {colours.Count} colours");
                Assert.True(colours.Values.Max() < total * 0.5, $"one colour fills over half the {slot.Format}");

                var box = CreativeCatalogue.MarkBox(creative, slot.Rect, frame.Scale);
                var mark = Colours(image, new OverlayRect(box.X + box.Width * 0.15f, box.Y + box.Height * 0.2f, box.Width * 0.7f, box.Height * 0.6f)); // inside the rounded corners
                Assert.True(mark.GetValueOrDefault(Key(AdCreativeDrawer.MarkFill)) > 0, $"the {slot.Format}'s badge is there");
                Assert.True(mark.Keys.Count(k => Dark(k)) > 0, $"the {slot.Format}'s badge carries its mark's text");
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Packs the top five bits of each channel: (255, 128, 0) gives 31 &lt;&lt; 10 | 16 &lt;&lt; 5
    /// | 0 = 32256.
    /// </summary>
    private static int Key(RColor c) => (c.R >> 3 << 10) | (c.G >> 3 << 5) | (c.B >> 3);

    /// <summary>
    /// Below 8 in five bits means below 64 in the full channel; red needs no mask because it is the
    /// top field.
    /// </summary>
    private static bool Dark(int key) => (key >> 10) < 8 && ((key >> 5) & 31) < 8 && (key & 31) < 8;

    /// <summary>How many pixels of each colour (five bits a channel) lie in a rectangle of the capture.</summary>
    private static Dictionary<int, int> Colours(Raylib_cs.Image image, OverlayRect r)
    {
        var counts = new Dictionary<int, int>();
        // Rounding the start up and the end down keeps partly covered edge pixels out: X 10.4 with
        // width 5.2 reads columns 11 to 14.
        for (var y = (int)MathF.Ceiling(r.Y); y < (int)(r.Y + r.Height); y++)
            for (var x = (int)MathF.Ceiling(r.X); x < (int)(r.X + r.Width); x++)
            {
                var key = Key(Raylib.GetImageColor(image, x, y));
                counts[key] = counts.GetValueOrDefault(key) + 1;
            }
        return counts;
    }
}
