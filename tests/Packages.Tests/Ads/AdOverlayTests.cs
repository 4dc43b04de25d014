/*
 * Checks what the ad overlay puts on screen and how it handles closing, rewards and clicks.
 * Helpers load a banner or a full-screen ad first; the tests then show it, step frames at 60 to
 * the second, and read Overlay.Layout for a given window size. Full-screen tests that act as the
 * player use headless: false, because a headless run closes such an ad by itself. Recorders are
 * attached after loading, so their lists begin with "opening" rather than "loaded".
 */
using Dustline.Packages.Ads;

namespace Dustline.Packages.Tests.Ads;

public class AdOverlayTests
{
    /// <summary>
    /// Steps frames until the view has an ad, since a layout leaves out views that are still
    /// loading. Callers need no Show call, because a new view is shown unless it has been hidden.
    /// </summary>
    private static BannerView LoadedBanner(NetworkRun run, AdSize size, AdPosition position)
    {
        var view = run.Network.CreateBannerView("dl-app/banner", size, position);
        view.LoadAd(new AdRequest());
        run.FramesUntil(() => view.HasAd);
        return view;
    }

    // At the 1920 x 1080 reference a unit is two pixels: the banner is 640 x 100, the rectangle 600 x 500.
    [Theory]
    [InlineData(AdPosition.Top, false, 640, 0)]
    [InlineData(AdPosition.Bottom, false, 640, 980)]
    [InlineData(AdPosition.TopLeft, false, 0, 0)]
    [InlineData(AdPosition.TopRight, false, 1280, 0)]
    [InlineData(AdPosition.BottomLeft, false, 0, 980)]
    [InlineData(AdPosition.BottomRight, false, 1280, 980)]
    [InlineData(AdPosition.Top, true, 660, 0)]
    [InlineData(AdPosition.BottomLeft, true, 0, 580)]
    [InlineData(AdPosition.TopRight, true, 1320, 0)]
    [InlineData(AdPosition.BottomRight, true, 1320, 580)]
    public void A_shown_view_sits_at_its_position(AdPosition position, bool medium, float x, float y)
    {
        using var run = new NetworkRun();
        var size = medium ? AdSize.MediumRectangle : AdSize.Banner;
        // The view is loaded at the top and moved afterwards, so the expected places also prove
        // that SetPosition works on a loaded view. Centred views use half the spare width, (1920 -
        // 640) / 2 = 640 or (1920 - 600) / 2 = 660. Right and bottom edges subtract the size, as
        // in 1920 - 640 = 1280 and 1080 - 100 = 980.
        var view = LoadedBanner(run, size, AdPosition.Top);
        view.SetPosition(position);

        var slot = Assert.Single(run.Network.Overlay.Layout(1920, 1080).Banners);
        Assert.Equal(new OverlayRect(x, y, size.Width * 2, size.Height * 2), slot.Rect);
        Assert.Equal(medium ? AdFormat.MediumRectangle : AdFormat.Banner, slot.Format);
        Assert.Equal(position, slot.Position);
    }

    /// <summary>
    /// The scale is the smaller of width / 1920 and height / 1080. A 1920 x 540 window gives min(1,
    /// 0.5) = 0.5, so the 320 x 50 unit banner takes one pixel per unit and its left edge is 1920 -
    /// 320 = 1600.
    /// </summary>
    [Theory]
    [InlineData(960, 540, 640, 0, 320, 50)]      // half size
    [InlineData(3840, 2160, 2560, 0, 1280, 200)] // double size
    [InlineData(1920, 540, 1600, 0, 320, 50)]    // a wide window scales by its height
    [InlineData(960, 1080, 640, 0, 320, 50)]     // a tall window scales by its width
    public void Views_scale_with_the_window(float w, float h, float x, float y, float bw, float bh)
    {
        using var run = new NetworkRun();
        var view = LoadedBanner(run, AdSize.Banner, AdPosition.TopRight);
        Assert.Equal(new OverlayRect(x, y, bw, bh), Assert.Single(run.Network.Overlay.Layout(w, h).Banners).Rect);
        Assert.Equal(AdPosition.TopRight, view.Position);
    }

    [Fact]
    public void Only_shown_views_with_an_ad_are_on_screen()
    {
        using var run = new NetworkRun(o => { o.MinDelaySeconds = 0.03; o.MaxDelaySeconds = 0.03; });
        var view = run.Network.CreateBannerView("dl-app/banner", AdSize.Banner, AdPosition.Top);
        view.LoadAd(new AdRequest());
        // Hiding comes before the load finishes, and the wait below still ends, so a hidden view
        // goes on loading.
        view.Hide();
        Assert.Empty(run.Network.Overlay.Layout(1920, 1080).Banners); // not loaded
        run.FramesUntil(() => view.HasAd);
        Assert.Empty(run.Network.Overlay.Layout(1920, 1080).Banners); // hidden
        view.Show();
        Assert.Single(run.Network.Overlay.Layout(1920, 1080).Banners);
        view.Destroy();
        Assert.Empty(run.Network.Overlay.Layout(1920, 1080).Banners);
        // The position is checked at creation, so a number cast to an undefined position never
        // reaches a layout.
        Assert.Throws<ArgumentOutOfRangeException>(() => run.Network.CreateBannerView("x", AdSize.Banner, (AdPosition)6));
    }

    /// <summary>
    /// Generic so that callers get back the ad's own type, ready to show. The wait never ends in
    /// success if the load fails, so it relies on the run's settings filling the request.
    /// </summary>
    private static T Loaded<T>(NetworkRun run, T ad) where T : FullScreenAd
    {
        ad.LoadAd(new AdRequest());
        run.FramesUntil(ad.IsLoaded);
        return ad;
    }

    [Fact]
    public void An_interstitial_covers_the_game_and_can_be_closed_after_two_seconds()
    {
        using var run = new NetworkRun(headless: false);
        var ad = Loaded(run, run.Network.CreateInterstitial("dl-app/level"));
        var reports = new Reports();
        reports.Watch(ad);
        var overlay = run.Network.Overlay;

        ad.Show();
        // Showing uses up the loaded ad. While it is open it can be neither shown again nor
        // reloaded.
        Assert.False(ad.IsLoaded());
        Assert.True(overlay.BlocksGameInput);
        Assert.Throws<InvalidOperationException>(ad.Show);
        Assert.Throws<InvalidOperationException>(() => ad.LoadAd(new AdRequest()));

        run.Frames(60); // 1 s of real time
        var fs = overlay.Layout(1920, 1080).FullScreen!;
        Assert.False(fs.CloseButtonAvailable);
        // One second has passed of the two before the close button works, so one is left. An
        // interstitial has no progress bar.
        Assert.Equal(1.0, fs.SecondsUntilCloseButton, 3);
        Assert.Null(fs.ProgressBar);
        Assert.False(overlay.PressClose());
        // Taken from a 1920 x 1080 layout, so the clicks must pass the same window size to land on
        // the button.
        var centre = (x: fs.CloseButton.X + fs.CloseButton.Width / 2, y: fs.CloseButton.Y + fs.CloseButton.Height / 2);
        Assert.True(overlay.Click(centre.x, centre.y, 1920, 1080)); // taken, but not yet a close
        Assert.True(overlay.IsFullScreenOpen);

        // That makes 121 frames, about 2.02 s, one frame beyond the two seconds.
        run.Frames(61);
        Assert.True(overlay.Layout(1920, 1080).FullScreen!.CloseButtonAvailable);
        Assert.True(overlay.IsFullScreenOpen); // a window run waits for the player
        Assert.True(overlay.Click(centre.x, centre.y, 1920, 1080));
        Assert.False(overlay.BlocksGameInput);
        run.FramesUntil(() => reports.Count == 2);
        Assert.Equal(["opening", "closed"], reports.Names);
        Assert.DoesNotContain(run.MainThreadId, reports.Threads);
    }

    /// <summary>
    /// A full video closes after 300 frames, or 5 s, and pays first. With CloseEarly it closes
    /// after 60 frames, or 1 s, and pays nothing.
    /// </summary>
    [Theory]
    [InlineData(false, 300, new[] { "opening", "reward:25:gems", "closed" })]
    [InlineData(true, 60, new[] { "opening", "closed" })]
    public void A_headless_run_closes_a_rewarded_video_by_itself(bool closeEarly, int framesToClose, string[] expected)
    {
        using var run = new NetworkRun(o => { o.RewardAmount = 25; o.RewardType = "gems"; o.CloseEarly = closeEarly; });
        var ad = Loaded(run, run.Network.CreateRewardedVideo("dl-app/video"));
        var reports = new Reports();
        reports.Watch(ad);
        ad.Show();
        // Brackets the close: still open two frames before the expected one (298 or 58) and closed
        // one frame after it (301 or 61).
        run.Frames(framesToClose - 2);
        Assert.True(run.Network.Overlay.IsFullScreenOpen);
        run.Frames(3);
        Assert.False(run.Network.Overlay.IsFullScreenOpen);
        run.FramesUntil(() => reports.Count == expected.Length);
        // The extra frames would bring in any surplus report, such as a second reward, before the
        // lists are compared.
        run.Frames(2);
        Assert.Equal(expected, reports.Names);
    }

    [Fact]
    public void A_rewarded_video_pays_only_when_watched_to_the_end()
    {
        using var run = new NetworkRun(headless: false);
        var overlay = run.Network.Overlay;

        var early = Loaded(run, run.Network.CreateRewardedVideo("dl-app/video"));
        var earlyReports = new Reports();
        earlyReports.Watch(early);
        early.Show();
        run.Frames(120);
        var fs = overlay.Layout(1280, 720).FullScreen!;
        Assert.True(fs.CloseButtonAvailable);
        // 120 frames are 2 s of a 5 s video, so 0.4. The close button is already available, but
        // closing now gives up the reward.
        Assert.Equal(0.4f, fs.Progress, 2);
        Assert.NotNull(fs.ProgressBar);
        Assert.True(overlay.PressClose());
        run.FramesUntil(() => earlyReports.Count == 2);

        var full = Loaded(run, run.Network.CreateRewardedVideo("dl-app/video"));
        var fullReports = new Reports();
        fullReports.Watch(full);
        full.Show();
        // One frame past the 5 s length, so the video has reached its end.
        run.Frames(301);
        Assert.True(overlay.Layout(1280, 720).FullScreen!.RewardEarned);
        run.FramesUntil(() => fullReports.Count == 2);
        Assert.Equal(["opening", "reward:10:coins"], fullReports.Names); // paid before the close
        // Ten more seconds show that a finished video stays open until the player closes it.
        run.Frames(600);
        Assert.True(overlay.IsFullScreenOpen);
        Assert.True(overlay.PressClose());
        run.FramesUntil(() => fullReports.Count == 3);

        run.Frames(2);
        // Checked last, so that a reward wrongly sent for the abandoned video has had the whole
        // second video to appear.
        Assert.Equal(["opening", "closed"], earlyReports.Names);
        Assert.Equal("closed", fullReports.Names[2]);
    }

    [Fact]
    public void One_full_screen_ad_at_a_time()
    {
        using var run = new NetworkRun(headless: false);
        var first = Loaded(run, run.Network.CreateInterstitial("dl-app/level"));
        var second = Loaded(run, run.Network.CreateRewardedVideo("dl-app/video"));
        first.Show();
        Assert.Throws<InvalidOperationException>(second.Show);
        // The refused Show must not use up the second ad, which is shown below without another
        // load.
        Assert.True(second.IsLoaded());
        first.Destroy(); // a released ad leaves the screen
        Assert.False(run.Network.Overlay.IsFullScreenOpen);
        second.Show();
        Assert.Equal(AdFormat.RewardedVideo, run.Network.Overlay.FullScreenFormat);
    }

    [Fact]
    public void A_click_on_a_banner_opens_and_closes_it_and_other_clicks_pass()
    {
        using var run = new NetworkRun();
        var view = LoadedBanner(run, AdSize.Banner, AdPosition.BottomLeft);
        var reports = new Reports();
        reports.Watch(view);
        // The banner covers x 0 to 640 and y 980 to 1080. The middle of the window is outside it,
        // so the click is not taken and the game can use it; (10, 1070) is inside.
        Assert.False(run.Network.Overlay.Click(960, 540, 1920, 1080));
        Assert.True(run.Network.Overlay.Click(10, 1070, 1920, 1080));
        run.FramesUntil(() => reports.Count == 2);
        Assert.Equal(["opening", "closed"], reports.Names);
    }
}
