/*
 * Checks the ad manager against simulated ad and analytics SDKs, through the AdsRun helper, which
 * boots the game and records ad requests, log lines, analytics events and calls into the menu and
 * gameplay. The manager requests a splash interstitial first, and its report, good or bad, leads
 * to the banner and then the rectangle; the level interstitial and the rewarded video come with
 * Initialize_MainMenuAds. SDK reports arise on other threads and in real time, and the manager
 * acts on them in a later frame on the main thread. Tests therefore run frames until a condition
 * holds, and where nothing should happen they wait a while before checking counts.
 */
using Dustline.Engine;
using Dustline.Packages.Ads;

namespace Dustline.Game.Tests.Ads;

public class AdsManagerTests
{
    /// <summary>
    /// The manager logs this line when the splash interstitial loads as well as when an
    /// interstitial closes, so tests count it against what has happened so far.
    /// </summary>
    private const string Closed = "HandleAdClosed event received";

    /// <summary>
    /// Two memory limits are at work: at 1000 MB nothing starts, at 1100 MB the SDKs start but no
    /// ad is requested, and at 2000 MB both happen.
    /// </summary>
    [Theory]
    [InlineData(1000, false, false)]
    [InlineData(1100, true, false)]
    [InlineData(2000, true, true)]
    public void Device_memory_gates_the_sdks_and_the_requests(int memoryMB, bool sdksStart, bool adsRequested)
    {
        using var run = new AdsRun(memoryMB).Boot();
        if (sdksStart) run.FramesUntil(() => run.Ads.isAnalyticsReady && run.Network.IsInitialized);
        run.Ads.Initialize_MainMenuAds();
        if (adsRequested)
        {
            run.FramesUntil(() => run.Ads.IsRectInit && run.Ads.rewardedAd?.IsLoaded() == true);
        }
        else
        {
            // There is no event to wait for when nothing should be requested. The game seconds let
            // timers run out, the sleep gives other threads real time, and the last frames would
            // deliver anything they reported.
            run.Seconds(3);
            Thread.Sleep(20);
            run.Frames(5);
        }

        Assert.Equal(sdksStart, run.Network.IsInitialized);
        Assert.Equal(sdksStart ? 1 : 0, run.Log.CountContaining("Adapter: DustlineExchange is initialized."));
        Assert.Equal(sdksStart ? 1 : 0, run.Log.CountContaining("Adapter: BackfillPartner not ready."));
        Assert.Equal(sdksStart, run.Ads.isAnalyticsReady);
        // The requests are sorted by unit id before the comparison, so this list has to be in
        // sorted order and not in the order of the requests.
        var expectedUnits = adsRequested
            ? new[] { AdsRun.BannerUnit, AdsRun.LevelUnit, AdsRun.RectUnit, AdsRun.SplashUnit, AdsRun.VideoUnit }
            : [];
        Assert.Equal(expectedUnits, run.Loads.Select(l => l.AdUnitId).Order());

        run.Ads.LogEvent("mainmenu_panel");
        // The engine's own analytics gets the event in each case; the SDK gets it when it has
        // started.
        Assert.Equal(1, run.EngineEvents("mainmenu_panel"));
        Assert.Equal(sdksStart ? 1 : 0, run.SdkEvents("mainmenu_panel"));
    }

    [Fact]
    public void On_a_small_device_show_and_hide_calls_return_at_once_and_no_reward_is_paid()
    {
        using var run = new AdsRun(1000).Boot();
        run.LoadScene(AdsRun.Everything);
        // The calls below must leave the log as long as it is now, which shows that they return
        // before reaching their missing-ad messages.
        var lines = run.Log.Lines.Count;
        var ads = run.Ads;
        ads.ShowBannerAd(0);
        ads.showBannerTopLeft();
        ads.HideBannerAd();
        ads.ShowRectBannerAd(4);
        ads.HideRectBannerAd();
        ads.ShowInterstitialAd2();
        ads.ShowSplashInterstitialAd();
        ads.InitializeBanner();
        ads.RequestRewardedVideoAd();
        Assert.Equal(lines, run.Log.Lines.Count);

        // An option that has a target is chosen, so a reward paid by mistake would show up in
        // run.Calls.
        ads.Option = RewardOption.CoinVideo;
        ads.ShowadmobeReward(); // not gated: its missing video is logged
        run.Seconds(6);
        Assert.Equal(1, run.Log.CountContaining("ShowadmobeReward"));
        Assert.Empty(run.Calls.Names);
        Assert.Empty(run.Loads);
        Assert.Equal(-1, run.Network.WorkerThreadId); // the network never started its thread
    }

    /// <summary>
    /// Follows the chain from the first request to the banners, and checks that loading a banner
    /// does not show it.
    /// </summary>
    [Fact]
    public void The_splash_interstitial_leads_the_chain_and_the_banners_stay_hidden()
    {
        using var run = new AdsRun().Boot();
        var lines = run.Log.Lines.Count;
        run.Ads.ShowBannerAd(0); // before the banner exists: nothing, and nothing logged
        Assert.Equal(lines, run.Log.Lines.Count);
        run.Ads.HideBannerAd();  // this one logs its missing banner
        Assert.Equal(lines + 1, run.Log.Lines.Count);
        Assert.Empty(run.Loads);

        run.Frames(1); // the frame after the start
        var splash = Assert.Single(run.Loads);
        // The request is made on frame 2, one frame after the boot frame, and not during start-up.
        Assert.Equal((AdFormat.Interstitial, AdsRun.SplashUnit, 2), (splash.Format, splash.AdUnitId, splash.Frame));

        run.FramesUntil(() => run.Ads.IsRectInit);
        Assert.True(run.Ads.IsBannerInit);
        Assert.Equal(
            [(AdFormat.Interstitial, AdsRun.SplashUnit), (AdFormat.Banner, AdsRun.BannerUnit), (AdFormat.MediumRectangle, AdsRun.RectUnit)],
            run.Loads.Select(l => (l.Format, l.AdUnitId)));
        // No ad has been shown or closed yet; this one line comes from the splash load.
        Assert.Equal(1, run.Log.CountContaining(Closed));
        Assert.Empty(run.Overlay.Layout(1920, 1080).Banners);

        run.Ads.ShowBannerAd(0);
        run.Ads.ShowRectBannerAd(4);
        // Position 0 puts the banner at the top and position 4 puts the rectangle at the bottom
        // left.
        Assert.Equal([(AdFormat.Banner, AdPosition.Top), (AdFormat.MediumRectangle, AdPosition.BottomLeft)],
            run.Overlay.Layout(1920, 1080).Banners.Select(b => (b.Format, b.Position)));
        run.Ads.HideBannerAd();
        run.Ads.HideRectBannerAd();
        Assert.Empty(run.Overlay.Layout(1920, 1080).Banners);
    }

    [Theory]
    [InlineData("", 1.0, true)]              // the splash unit is missing: an invalid request
    [InlineData(AdsRun.SplashUnit, 0.0, false)] // nothing fills: each failure still requests the next kind
    public void A_failed_splash_interstitial_still_requests_the_banner(string splashUnit, double fillRate, bool bannersLoad)
    {
        using var run = new AdsRun(network: o => o.FillRate = fillRate, designer: a => a.splash_interstitial_id = splashUnit).Boot();
        // A request counts in Loads even when it fails, so three are expected in both cases. Where
        // the banners can load, the wait also covers the rectangle's report.
        run.FramesUntil(() => run.Loads.Count == 3 && (!bannersLoad || run.Ads.IsRectInit));
        // Gives late reports and surplus requests a chance to arrive, so that the exact list below
        // means something.
        Thread.Sleep(30);
        run.Frames(10);

        Assert.Equal([AdFormat.Interstitial, AdFormat.Banner, AdFormat.MediumRectangle], run.Loads.Select(l => l.Format));
        Assert.Equal(bannersLoad, run.Ads.IsBannerInit);
        Assert.Equal(bannersLoad, run.Ads.IsRectInit);
        // The line that goes with a splash load must be missing when the load failed.
        Assert.Equal(0, run.Log.CountContaining(Closed));
        Assert.Equal(1, run.Log.CountContaining("Splash interstitial failed to load"));
    }

    /// <summary>
    /// Options 1 to 7 have one target each, while 0 and 8 have none. For those two the network
    /// still reports the reward and the manager logs it, but no game method is called.
    /// </summary>
    [Theory]
    [InlineData(1, "gameplay.skip")]
    [InlineData(2, "gameplay.DoubleReward")]
    [InlineData(3, "menu.EarnedCoins")]
    [InlineData(4, "gameplay.TryNewGun")]
    [InlineData(5, "gameplay.GiveFreeCoins")]
    [InlineData(6, "offer.AwardWepon")]
    [InlineData(7, "gameplay.Revive")]
    [InlineData(0, null)]
    [InlineData(8, null)]
    public void A_watched_video_pays_the_target_of_its_option_once(int option, string? target)
    {
        using var run = new AdsRun().Boot();
        run.LoadScene(AdsRun.Everything);
        run.LoadEverything();

        // C# lets any integer be cast to an enum, so the values outside the table reach the
        // manager unchanged.
        run.Ads.Option = (RewardOption)option;
        run.Ads.ShowadmobeReward();
        Assert.Equal(AdFormat.RewardedVideo, run.Overlay.FullScreenFormat);
        // The manager requests a new video when the old one closes, so the second request for the
        // unit marks the end of the showing.
        run.FramesUntil(() => run.LoadsOf(AdsRun.VideoUnit) == 2); // closed, and the next one requested

        // The whole list is compared, so a second payment or one to another target fails as well.
        Assert.Equal(target is null ? [] : new[] { target }, run.Calls.Rewards);
        Assert.Equal(1, run.Log.CountContaining("HandleRewardedAdRewarded event received for 10 coins"));
        // Paying does not reset the option.
        Assert.Equal((RewardOption)option, run.Ads.Option);
        // The calls into the game have to come on the main thread even though the ad reports start
        // elsewhere.
        Assert.All(run.Calls.Threads, t => Assert.Equal(run.MainThreadId, t));
    }

    [Fact]
    public void A_video_closed_early_pays_nothing_and_the_next_one_pays_after_it_loads()
    {
        // The load delay of at least 0.05 s leaves a stretch in which the replacement video is
        // requested but not ready, which the second attempt below depends on.
        using var run = new AdsRun(network: o => { o.CloseEarly = true; o.MinDelaySeconds = 0.05; o.MaxDelaySeconds = 0.06; }).Boot();
        run.LoadScene(AdsRun.Menu);
        run.LoadEverything();
        run.Ads.Option = RewardOption.CoinVideo;

        run.Ads.ShowadmobeReward();
        run.FramesUntil(() => run.LoadsOf(AdsRun.VideoUnit) == 2);
        Assert.Empty(run.Calls.Rewards);
        Assert.Equal(0, run.Log.CountContaining("HandleRewardedAdRewarded"));

        run.Ads.ShowadmobeReward(); // the new video has not loaded yet
        Assert.False(run.Overlay.IsFullScreenOpen);
        Assert.Equal(1, run.Log.CountContaining("the rewarded video has not loaded"));

        // The setting is changed on the running network, so the video already being loaded plays
        // to its end and pays.
        run.Network.CloseEarly = false;
        run.FramesUntil(() => run.Ads.rewardedAd!.IsLoaded());
        run.Ads.ShowadmobeReward();
        run.FramesUntil(() => run.LoadsOf(AdsRun.VideoUnit) == 3);
        // One payment after two showings: the early close paid nothing, then or later.
        Assert.Equal(["menu.EarnedCoins"], run.Calls.Rewards);
    }

    /// <summary>
    /// Repeats the menu start both at once and after three seconds, so that a start still under way
    /// and a finished one are covered. One request per unit must remain.
    /// </summary>
    [Fact]
    public void A_second_menu_start_requests_nothing()
    {
        using var run = new AdsRun().Boot();
        run.LoadScene(AdsRun.Menu);
        run.Ads.Initialize_MainMenuAds();
        run.Ads.Initialize_MainMenuAds();
        run.Seconds(3);
        run.Ads.Initialize_MainMenuAds();
        run.Seconds(3);
        Assert.True(run.Ads.once);
        Assert.Equal(1, run.LoadsOf(AdsRun.LevelUnit));
        Assert.Equal(1, run.LoadsOf(AdsRun.VideoUnit));
    }

    /// <summary>
    /// The flag IsBannerAndRectToShow is used up by whichever comes first, the close of the ad or
    /// the timed hide of the loading panel. Here the pause holds the timer back so that the close
    /// wins; the next test covers the other order.
    /// </summary>
    [Theory]
    [InlineData(AdsRun.Gameplay, true)]
    [InlineData(AdsRun.Menu, false)]
    public void Closing_the_level_interstitial_in_play_shows_the_complete_panel_once(int scene, bool inPlay)
    {
        using var run = new AdsRun().Boot();
        run.LoadScene(scene);
        run.LoadEverything();
        var panel = inPlay ? "gameplay" : "menu";

        // Paused: the game-time hide of the loading panel stands still, so the close comes first.
        run.Ads.IsBannerAndRectToShow = true;
        run.Ads.ShowInterstitialAd2();
        Assert.Equal([$"{panel}.AdLoadingPanel(1)"], run.Calls.Names);
        // Scale 0 stops timers that run on game time, while the ad itself still closes.
        run.Runtime.Time.Scale = 0f;
        // The second request for the level unit shows that the ad has closed and its close report
        // has been handled.
        run.FramesUntil(() => run.LoadsOf(AdsRun.LevelUnit) == 2);
        Assert.Equal(inPlay ? 1 : 0, run.Calls.Count("gameplay.AdCompletePanel"));
        // In play the close shows the complete panel and clears the flag. In the menu there is no
        // such panel to show and the flag stays set.
        Assert.Equal(!inPlay, run.Ads.IsBannerAndRectToShow);
        Assert.Equal(1, run.Calls.Count($"{panel}.AdLoadingPanel(0)"));
        Assert.Equal(2, run.Log.CountContaining(Closed)); // the splash load's line and this close's
        if (!inPlay) return;

        run.Runtime.Time.Scale = 1f;
        run.Seconds(2); // the timed hide runs now, with the flag already clear
        // The loading panel is hidden a second time, once by the close and once by the timer. With
        // the flag clear, the timer brings up no banners.
        Assert.Equal(2, run.Calls.Count("gameplay.AdLoadingPanel(0)"));
        Assert.Empty(run.Overlay.Layout(1920, 1080).Banners);

        // A second ad is shown without setting the flag again, so its close must not add another
        // complete panel.
        run.FramesUntil(() => run.Ads.interstitial2!.IsLoaded());
        run.Ads.ShowInterstitialAd2();
        run.Runtime.Time.Scale = 0f;
        run.FramesUntil(() => run.LoadsOf(AdsRun.LevelUnit) == 3);
        Assert.Equal(1, run.Calls.Count("gameplay.AdCompletePanel"));
        Assert.All(run.Calls.Threads, t => Assert.Equal(run.MainThreadId, t));
    }

    /// <summary>
    /// Game time runs here, so the timer fires at 1.5 s, before the close at 2 s. It shows the
    /// banners and clears the flag, and the close then finds nothing left to do for the complete
    /// panel.
    /// </summary>
    [Fact]
    public void The_timed_hide_of_the_loading_panel_shows_the_banner_and_rectangle_once()
    {
        using var run = new AdsRun().Boot();
        run.LoadScene(AdsRun.Gameplay);
        run.LoadEverything();
        run.Ads.IsBannerAndRectToShow = true;

        run.Ads.ShowInterstitialAd2();
        run.Frames(88); // just under 1.5 s
        Assert.Equal(0, run.Calls.Count("gameplay.AdLoadingPanel(0)"));
        // These two frames bring the total to 90, which is 1.5 s at 60 frames a second.
        run.Frames(2);
        Assert.Equal(1, run.Calls.Count("gameplay.AdLoadingPanel(0)"));
        Assert.False(run.Ads.IsBannerAndRectToShow);
        // The timed hide puts the banner at the top left, not at the top as ShowBannerAd(0) does.
        Assert.Equal([(AdFormat.Banner, AdPosition.TopLeft), (AdFormat.MediumRectangle, AdPosition.BottomLeft)],
            run.Overlay.Layout(1920, 1080).Banners.Select(b => (b.Format, b.Position)));

        run.FramesUntil(() => run.LoadsOf(AdsRun.LevelUnit) == 2); // closed at 2 s
        Assert.Equal(0, run.Calls.Count("gameplay.AdCompletePanel"));
    }

    /// <summary>
    /// The loading panel stays for 90 frames (1.5 s) with the level interstitial and for 60 frames
    /// (1 s) with the splash one.
    /// </summary>
    [Theory]
    [InlineData(false, 90, AdsRun.LevelUnit)]
    [InlineData(true, 60, AdsRun.SplashUnit)]
    public void A_shown_interstitial_covers_the_panel_and_is_requested_again_after_it_closes(bool splash, int panelFrames, string unit)
    {
        using var run = new AdsRun().Boot();
        run.LoadScene(AdsRun.Everything);
        run.LoadEverything();
        run.FramesUntil(() => run.Ads.splash_interstitial!.IsLoaded());
        // Loading has already written this line at least once, so the check after the close
        // compares with this count.
        var closedLines = run.Log.CountContaining(Closed);

        if (splash) run.Ads.ShowSplashInterstitialAd();
        else run.Ads.ShowInterstitialAd2();
        Assert.True(run.Overlay.BlocksGameInput);
        Assert.Equal(["menu.AdLoadingPanel(1)"], run.Calls.Names); // the menu's panel before the gameplay one
        // Stops two frames short to show the panel is still up, then runs the last two to see it
        // go.
        run.Frames(panelFrames - 2);
        Assert.Single(run.Calls.Names);
        run.Frames(2);
        Assert.Equal(["menu.AdLoadingPanel(1)", "menu.AdLoadingPanel(0)"], run.Calls.Names);

        run.FramesUntil(() => run.LoadsOf(unit) == 2);
        Assert.False(run.Overlay.BlocksGameInput);
        Assert.Equal(closedLines + 1, run.Log.CountContaining(Closed));
        // The close hides the panel again after the timer has done so; hiding it twice has to be
        // harmless.
        Assert.Equal(2, run.Calls.Count("menu.AdLoadingPanel(0)"));
        run.FramesUntil(() => (splash ? run.Ads.splash_interstitial! : run.Ads.interstitial2!).IsLoaded());
    }

    [Fact]
    public void An_interstitial_that_has_not_loaded_shows_nothing()
    {
        // The fixed 0.2 s delay keeps the ad loading when the second call comes in the same frame
        // as its request.
        using var run = new AdsRun(network: o => { o.MinDelaySeconds = 0.2; o.MaxDelaySeconds = 0.2; }).Boot();
        run.LoadScene(AdsRun.Menu);
        run.Ads.ShowInterstitialAd2(); // not requested yet: the error is logged
        Assert.Equal(1, run.Log.CountContaining("ShowInterstitialAd2"));
        run.Ads.Initialize_MainMenuAds();
        run.Ads.ShowInterstitialAd2(); // requested, still loading
        Assert.False(run.Overlay.IsFullScreenOpen);
        Assert.Empty(run.Calls.Names);
        // Still one line: an ad that was not requested is logged, while one that is still loading
        // is passed over in silence.
        Assert.Equal(1, run.Log.CountContaining("ShowInterstitialAd2"));
    }

    [Fact]
    public void Test_mode_uses_the_network_test_units_except_for_the_rewarded_video()
    {
        using var run = new AdsRun(designer: a => a.Test_Ads = true).Boot();
        run.LoadEverything();
        // The banner and the rectangle share one test unit, and the two interstitials are the
        // splash and level ones. Both sides are ordered by format and then unit, so the order of
        // the requests plays no part.
        Assert.Equal(
            [
                (AdFormat.Banner, TestUnits.Banner),
                (AdFormat.MediumRectangle, TestUnits.Banner),
                (AdFormat.Interstitial, TestUnits.Interstitial),
                (AdFormat.Interstitial, TestUnits.Interstitial),
                (AdFormat.RewardedVideo, AdsRun.VideoUnit),
            ],
            run.Loads.Select(l => (l.Format, l.AdUnitId)).Order());
    }

    [Fact]
    public void A_second_ad_manager_removes_itself_and_the_first_keeps_running()
    {
        // The copy is put in test mode so that a request made by it would carry a test unit and
        // stand out in the last check.
        using var run = new AdsRun(copyInMenu: c => c.Test_Ads = true).Boot();
        var first = run.First;
        run.FramesUntil(() => first.IsRectInit && run.Network.IsInitialized);
        // Taken once the start-up chain is done, so that any later request must come from the
        // scene change.
        var loads = run.Loads.Count;

        run.LoadScene(AdsRun.Menu);
        // Gives the copy a few frames in which to remove itself and to request something if it
        // were going to.
        run.Frames(5);
        Assert.Same(first, adsManager.Instance);
        Assert.True(first.IsAlive);
        Assert.False(run.Copy!.IsAlive);
        Assert.Null(GameObject.Find("AdsManager copy"));
        Assert.NotNull(GameObject.Find("AdsManager")); // survived the scene change
        Assert.Equal(loads, run.Loads.Count);
        Assert.Equal(1, run.Log.CountContaining("Adapter: DustlineExchange is initialized."));

        // The first manager must still be able to request and load ads after the copy is gone.
        first.Initialize_MainMenuAds();
        run.FramesUntil(() => first.rewardedAd?.IsLoaded() == true);
        Assert.Equal(1, run.LoadsOf(AdsRun.LevelUnit));
        Assert.DoesNotContain(run.Loads, l => TestUnits.IsTestUnit(l.AdUnitId));
    }

    [Fact]
    public void An_ad_report_is_acted_on_only_on_the_main_thread()
    {
        using var run = new AdsRun(network: o => { o.MinDelaySeconds = 0.05; o.MaxDelaySeconds = 0.05; }).Boot();
        run.Frames(1);
        var splash = run.Ads.splash_interstitial!;
        var reported = 0;
        // Stores the id of the thread that raised the event; zero means not yet, since managed
        // thread ids are positive. Handlers run in the order they were added, so once this is set
        // the manager's own listener has run too.
        splash.Loaded += (_, _) => Interlocked.Exchange(ref reported, Environment.CurrentManagedThreadId); // after the manager's listener

        // The report comes on the network's thread in one frame; the manager acts on it at the start of the next.
        run.FramesUntil(() => Volatile.Read(ref reported) != 0);
        Assert.NotEqual(run.MainThreadId, reported);
        // The manager has received the report but must not have acted on it before the next frame.
        Assert.False(run.Ads.IsBannerInit);
        Assert.DoesNotContain(run.Loads, l => l.Format == AdFormat.Banner);
        Assert.Equal(0, run.Log.CountContaining(Closed));

        run.Frames(1);
        var banner = Assert.Single(run.Loads, l => l.Format == AdFormat.Banner);
        // The banner is requested in the very frame that follows the report.
        Assert.Equal(run.Runtime.Time.FrameCount, banner.Frame);
        Assert.Equal(1, run.Log.CountContaining(Closed));
        Assert.Equal(0, run.Log.CountContaining("main thread"));
    }

    [Fact]
    public void The_analytics_check_is_acted_on_only_on_the_main_thread()
    {
        // At 1100 MB the analytics SDK starts without any ad requests that could disturb the test.
        using var run = new AdsRun(1100, analytics: o => o.CheckDelaySeconds = 0.02).Boot();
        var check = run.Analytics.CheckDependenciesAsync();
        AdsRun.WaitUntil(() => check.IsCompleted);
        // No frame runs during the wait, and 30 ms is longer than the 20 ms check. The manager's
        // own check can therefore finish while its fields must still hold their starting values.
        Thread.Sleep(30);
        Assert.False(run.Ads.isAnalyticsReady);
        Assert.Equal(Packages.Analytics.DependencyStatus.UnavailableOther, run.Ads.dependencyStatus);

        run.FramesUntil(() => run.Ads.isAnalyticsReady);
        Assert.Equal(Packages.Analytics.DependencyStatus.Available, run.Ads.dependencyStatus);
        Assert.True(run.Analytics.CollectionEnabled);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_analytics_sdk_found_unavailable_stays_off(bool debugLog)
    {
        using var run = new AdsRun(2000, analytics: o => o.Status = Packages.Analytics.DependencyStatus.UnavailableMissing,
            designer: a => a.isDebugLog = debugLog).Boot();
        // UnavailableOther is the value before the check is handled, so leaving it means the
        // result has arrived.
        run.FramesUntil(() => run.Ads.dependencyStatus != Packages.Analytics.DependencyStatus.UnavailableOther);
        Assert.Equal(Packages.Analytics.DependencyStatus.UnavailableMissing, run.Ads.dependencyStatus);
        Assert.False(run.Ads.isAnalyticsReady);
        Assert.Equal(debugLog ? 1 : 0, run.Log.CountContaining("UnavailableMissing"));
        run.Ads.LogEvent("mainmenu_panel");
        // The event still reaches the engine's analytics when the SDK is unavailable.
        Assert.Equal((1, 0), (run.EngineEvents("mainmenu_panel"), run.SdkEvents("mainmenu_panel")));
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void An_event_the_analytics_sdk_refuses_is_logged_only_with_the_debug_flag(bool debugLog, int lines)
    {
        using var run = new AdsRun(designer: a => a.isDebugLog = debugLog).Boot();
        run.FramesUntil(() => run.Ads.isAnalyticsReady);
        // The spaces make this name invalid for the SDK, while the engine's service accepts it.
        run.Ads.LogEvent("Game Pause 3");
        Assert.Equal(1, run.EngineEvents("Game Pause 3"));
        Assert.Equal(0, run.SdkEvents("Game Pause 3"));
        Assert.Equal(lines, run.Log.Lines.Count(l => l.StartsWith("Exception Generated'Game Pause 3' is not a valid event name", StringComparison.Ordinal)));

        run.Ads.LogEvent(""); // the engine's service refuses an empty name; play goes on
        // This refusal is logged with or without the debug flag, unlike the SDK's.
        Assert.Equal(1, run.Log.CountContaining("Engine analytics refused the event ''"));
    }

    /// <summary>
    /// Calls the manager's public operations while both SDKs throw. In one case the fault is there
    /// from the start; in the other it begins when ads are loaded and one is open, so the show and
    /// hide calls have real ads to fail on.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_the_ad_sdk_in_fault_mode_nothing_escapes_and_play_goes_on(bool fromTheStart)
    {
        using var run = new AdsRun(network: o => o.FaultMode = fromTheStart, analytics: o => o.FaultMode = fromTheStart).Boot();
        run.LoadScene(AdsRun.Everything);
        if (!fromTheStart)
        {
            run.LoadEverything();
            run.FramesUntil(() => run.Ads.isAnalyticsReady && run.Ads.splash_interstitial!.IsLoaded());
            run.Ads.ShowInterstitialAd2(); // open when the fault starts: its close report meets the fault
            run.Network.FaultMode = true;
            run.Analytics.FaultMode = true;
            // The ad's close leads to a new request, and that request is the first to fail, so
            // this one line shows that the close report was handled under the fault.
            run.FramesUntil(() => Failed(run, "AdmobInterstitial") == 1); // the close report's new request met the fault
        }
        var frame = run.Runtime.Time.FrameCount;
        var ads = run.Ads;
        ads.Initialize_MainMenuAds();
        run.Seconds(2.5);
        for (var p = 0; p <= 6; p++) ads.ShowBannerAd(p);
        ads.showBannerBottom();
        ads.showBannerTopRight();
        ads.showBannerTopLeft();
        ads.HideBannerAd();
        for (var p = 0; p <= 6; p++) ads.ShowRectBannerAd(p);
        ads.showBanner_Medium_TopRight();
        ads.showBanner_Medium_TopLeft();
        ads.HideRectBannerAd();
        ads.ShowInterstitialAd2();
        ads.ShowSplashInterstitialAd();
        ads.IsBannerAndRectToShow = true;
        ads.HideAdLoadingPanel();
        // A valid option is set so that a reward paid despite the fault would be recorded.
        ads.Option = RewardOption.CoinVideo;
        ads.ShowadmobeReward();
        ads.splash_AdmobInterstitial();
        ads.AdmobInterstitial();
        ads.InitializeBanner();
        ads.InitializeBannerMedium();
        ads.RequestRewardedVideoAd();
        ads.Initialize_GameplayAds();
        ads.LogEvent("Game_Pause_3");
        run.Seconds(6);

        // The two waits add up to 8.5 s, about 510 frames, so the game must have kept running
        // through nearly all of them.
        Assert.True(run.Runtime.Time.FrameCount > frame + 500);
        Assert.Same(ads, adsManager.Instance);
        Assert.Empty(run.Calls.Rewards);
        Assert.False(run.Overlay.IsFullScreenOpen);
        Assert.Equal(1, run.EngineEvents("Game_Pause_3"));
        Assert.Equal(0, run.SdkEvents("Game_Pause_3"));
        // With the fault present from the start no ad is ever created, so the show and hide calls
        // have nothing to fail on and are not listed. In the later case the start-up has already
        // succeeded, so its steps are missing instead.
        string[] failed = fromTheStart
            ? ["adsManager start-up", "Analytics SDK start-up", "splash_AdmobInterstitial", "AdmobInterstitial", "InitializeBanner", "InitializeBannerMedium", "RequestRewardedVideoAd"]
            : ["ShowBannerAd", "showBannerTopLeft", "HideBannerAd", "ShowRectBannerAd", "HideRectBannerAd", "ShowSplashInterstitialAd", "ShowadmobeReward",
               "splash_AdmobInterstitial", "AdmobInterstitial", "InitializeBanner", "InitializeBannerMedium", "RequestRewardedVideoAd"];
        Assert.All(failed, op => Assert.True(Failed(run, op) > 0, $"{op} logged no fault"));
        if (fromTheStart) Assert.Empty(run.Loads);
    }

    /// <summary>
    /// Counts log lines that begin with the operation's name, a colon and the exception's name.
    /// Matching from the start of the line keeps "AdmobInterstitial" from also counting
    /// "splash_AdmobInterstitial". The analytics exception is named in plain text, so renaming that
    /// type means changing it here too.
    /// </summary>
    private static int Failed(AdsRun run, string operation) =>
        run.Log.Lines.Count(l => l.StartsWith(operation + ": " + nameof(AdNetworkException), StringComparison.Ordinal)
                                 || l.StartsWith(operation + ": AnalyticsSdkException", StringComparison.Ordinal));
}
