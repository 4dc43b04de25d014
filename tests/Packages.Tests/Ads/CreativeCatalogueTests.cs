/*
 * Checks the catalogue that turns an ad's format, creative number and test flag into a creative,
 * and the timing curve of the rewarded video. The first test calls the lookup directly with
 * ordinary and extreme numbers. The second goes through a running network: it loads banners in a
 * NetworkRun, then maps the creative numbers in the overlay's layout back to titles. The third
 * samples the video's curve against the default reward time, so it follows that option if it
 * changes.
 */
using Dustline.Packages.Ads;

namespace Dustline.Packages.Tests.Ads;

public class CreativeCatalogueTests
{
    // Every format the network serves, as a real unit and as one of its test units.
    [Theory]
    [InlineData(AdFormat.Banner, false, CreativeLayout.Strip, "Ad", null)]
    [InlineData(AdFormat.Banner, true, CreativeLayout.Strip, "Test Ad", null)]
    [InlineData(AdFormat.MediumRectangle, false, CreativeLayout.Card, "Ad", null)]
    [InlineData(AdFormat.MediumRectangle, true, CreativeLayout.Card, "Test Ad", null)]
    [InlineData(AdFormat.Interstitial, false, CreativeLayout.Poster, "Ad", null)]
    [InlineData(AdFormat.Interstitial, true, CreativeLayout.Poster, "Test Ad", "Test interstitial")]
    [InlineData(AdFormat.RewardedVideo, false, CreativeLayout.Reel, "Ad", null)]
    [InlineData(AdFormat.RewardedVideo, true, CreativeLayout.Reel, "Test Ad", "Test rewarded video")]
    public void Every_format_has_a_marked_creative_for_every_title(AdFormat format, bool test, CreativeLayout layout, string mark, string? caption)
    {
        var seen = new HashSet<string>();
        // The list reaches both ends of int, so picking a title has to cope with negative numbers
        // and with int.MinValue, which has no positive counterpart. Together the numbers must also
        // reach every title, or the comparison after the loop fails.
        foreach (var n in new[] { 0, 1, 2, 3, 7, 65535, -1, int.MaxValue, int.MinValue })
        {
            var creative = CreativeCatalogue.For(format, n, test);
            Assert.Equal((format, layout, mark, caption), (creative.Format, creative.Layout, creative.Mark, creative.TestCaption));
            Assert.Contains(creative.Title, CreativeCatalogue.Titles);
            Assert.Same(creative, CreativeCatalogue.For(format, n, test)); // one number, one game, and nothing made a frame
            seen.Add(creative.Title.Name);
        }
        // A HashSet has no order of its own, so both sides are sorted by name. Equality then fails
        // on a title that was not reached.
        Assert.Equal(CreativeCatalogue.Titles.Select(t => t.Name).Order(), seen.Order());
        // A format the catalogue does not know must throw, not fall back to some other creative.
        Assert.Throws<ArgumentOutOfRangeException>(() => CreativeCatalogue.For((AdFormat)9, 0, test));
    }

    [Fact]
    public void The_network_serves_every_title()
    {
        using var run = new NetworkRun(seed: 3);
        // ToList is needed because Select is lazy: without it, each pass over views would create
        // another twelve banners.
        var views = Enumerable.Range(0, 12).Select(i => run.Network.CreateBannerView($"dl-app/banner-{i}", AdSize.Banner, AdPosition.Top)).ToList();
        foreach (var v in views) v.LoadAd(new AdRequest());
        run.FramesUntil(() => views.All(v => v.HasAd));

        var served = run.Network.Overlay.Layout(1920, 1080).Banners.Select(b => CreativeCatalogue.For(b.Format, b.Creative, b.IsTestAd).Title).Distinct();
        Assert.Equal(CreativeCatalogue.Titles.Count, served.Count());
    }

    [Fact]
    public void The_video_brings_in_its_title_and_then_its_call_to_action_before_it_pays()
    {
        var pays = new AdNetworkOptions().RewardedVideoSeconds;
        Assert.Equal(new ReelFrame(0f, 0f, 0f), CreativeCatalogue.Reel(-1));
        var last = CreativeCatalogue.Reel(0);
        // The loop runs two seconds past the reward, so the title and the call must also hold
        // their place after it.
        for (var t = 0.1; t <= pays + 2; t += 0.1)
        {
            var f = CreativeCatalogue.Reel(t);
            Assert.True(f.TitleIn >= last.TitleIn && f.CallIn >= last.CallIn, $"nothing goes back out at {t:0.0} s");
            Assert.True(f.CallIn <= f.TitleIn, $"the call to action comes after the title at {t:0.0} s");
            last = f;
        }
        Assert.True(CreativeCatalogue.Reel(1.0) is { TitleIn: 0f, CallIn: 0f }, "the first second is the scene alone");
        // Both parts must be fully in half a second before the reward, not only at the moment it
        // is paid.
        Assert.Equal((1f, 1f), (CreativeCatalogue.Reel(pays - 0.5).TitleIn, CreativeCatalogue.Reel(pays - 0.5).CallIn));
    }
}
