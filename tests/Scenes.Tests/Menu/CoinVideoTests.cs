using System.Diagnostics;
using Dustline.Engine;
using Dustline.Game;
using Dustline.Packages.Ads;

namespace Dustline.Scenes.Tests.Menu;

/// <summary>The menu's coin videos, their counter and the timed gift that gives five more.</summary>
public class CoinVideoTests
{
    /// <summary>One press of the main screen's counted coin video, then the run until that video has closed.</summary>
    private static void WatchCountedVideo(MenuRun run)
    {
        var overlay = AdNetwork.Current.Overlay;
        run.Press("MainMenu.WatchVideoToEarn200");
        if (!overlay.IsFullScreenOpen) return;
        run.Game.RunUntil(() => !overlay.IsFullScreenOpen, 10f, "the end of the video");
        run.Game.Frames(2);
    }

    /// <summary>Past the longest load delay of the next rewarded video, which each closed one asks for.</summary>
    private static void NextVideoLoaded(MenuRun run) => run.Seconds(1.6f);

    [Fact]
    public void Five_paid_videos_then_the_sixth_press_starts_the_timed_gift_which_gives_five_more_when_its_countdown_runs_out()
    {
        var clock = new ManualClock(new DateTime(2026, 3, 14, 9, 0, 0));
        using var run = MenuRun.Start(p => p.SetInt("cash", 0), clock: clock, memoryMB: 4096);
        run.Seconds(5f);   // the menu asks for the first rewarded video 4 s after it starts
        for (var i = 1; i <= 5; i++)
        {
            NextVideoLoaded(run);
            WatchCountedVideo(run);
            Assert.Equal((i, 200 * i), (run.Prefs.GetInt("count"), run.Prefs.GetInt("cash")));
        }
        Assert.Equal(0, run.Prefs.GetInt("IsTimeCheck"));
        var countdown = RewardTimeManager.instance!.R_timeDisplayText;
        Assert.Equal("", countdown.Text);

        NextVideoLoaded(run);
        WatchCountedVideo(run);
        Assert.Equal((5, 1000), (run.Prefs.GetInt("count"), run.Prefs.GetInt("cash")));
        Assert.False(AdNetwork.Current.Overlay.IsFullScreenOpen);
        Assert.Equal(1, run.Prefs.GetInt("IsTimeCheck"));
        Assert.Equal("1:59:59", countdown.Text);

        clock.Advance(TimeSpan.FromMinutes(90));
        run.Press("MainMenu.WatchVideoToEarn200");
        Assert.Equal("0:29:59", countdown.Text);
        Assert.Equal(5, run.Menu.counter);

        clock.Advance(TimeSpan.FromMinutes(30));
        run.Game.Frame();
        Assert.Equal((0, 0, ""), (run.Menu.counter, run.Prefs.GetInt("count"), countdown.Text));
        WatchCountedVideo(run);
        Assert.Equal((1, 1200), (run.Prefs.GetInt("count"), run.Prefs.GetInt("cash")));
    }

    [Theory]
    [InlineData(1000)]   // no ads at all on this device
    [InlineData(4096)]   // every request fails to fill
    public void A_coin_video_that_never_plays_pays_nothing_and_uses_up_none_of_the_five(int memoryMB)
    {
        using var run = MenuRun.Start(p => p.SetInt("cash", 0), memoryMB: memoryMB, network: o => o.FillRate = 0);
        run.Seconds(5f);
        for (var i = 0; i < 6; i++) WatchCountedVideo(run);
        Assert.Equal((0, 0, 0), (run.Prefs.GetInt("count"), run.Prefs.GetInt("cash"), run.Prefs.GetInt("IsTimeCheck")));
        Assert.Equal("", RewardTimeManager.instance!.R_timeDisplayText.Text);
    }

    [Fact]
    public void A_wait_that_ended_while_the_game_was_closed_gives_the_videos_back_at_the_next_menu_start()
    {
        var clock = new ManualClock(new DateTime(2026, 3, 14, 9, 0, 0));
        using var run = MenuRun.Start(p =>
        {
            p.SetInt("count", 5);
            p.SetInt("IsTimeCheck", 1);
            p.SetString("lastTime", clock.Now.AddHours(-3).ToString("G", System.Globalization.CultureInfo.CurrentCulture));
        }, clock: clock);
        Assert.Equal(0, run.Menu.counter);
        Assert.Equal(0, run.Prefs.GetInt("IsTimeCheck", -1));
    }

    [Fact]
    public void A_watched_coin_video_pays_200_coins_onto_every_coin_label()
    {
        using var run = MenuRun.Start(p => p.SetInt("cash", 50), memoryMB: 4096);
        var overlay = AdNetwork.Current.Overlay;
        // The gun screen's uncounted video, pressed until the rewarded video has loaded and opens.
        WaitFor(run, () =>
        {
            run.Menu.WatchVideoAdToEarn();
            return overlay.FullScreenFormat == AdFormat.RewardedVideo;
        });
        Assert.Equal(RewardOption.CoinVideo, adsManager.Instance!.Option);
        WaitFor(run, () => run.Prefs.GetInt("cash") == 250);
        run.Game.Frame();
        Assert.All(run.Menu.coins_txt, label => Assert.Equal("250", label.Text));
        Assert.Equal(0, run.Prefs.GetInt("count"));
        WaitFor(run, () => !overlay.IsFullScreenOpen);
        Assert.Equal(250, run.Prefs.GetInt("cash"));
    }

    /// <summary>Steps frames, giving the ad network's worker thread time, until <paramref name="done"/>.</summary>
    private static void WaitFor(MenuRun run, Func<bool> done)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > 20) throw new TimeoutException("The ads did not come in time");
            run.Game.Frame();
            Thread.Sleep(2);
        }
    }
}
