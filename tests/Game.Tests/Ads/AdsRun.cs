/*
 * Runs the ad manager in a headless game and records what it asks of the menu, gameplay and
 * weapon-offer scripts. The constructor only registers the scene builders and installs the ad
 * network and analytics SDKs on the runtime; nothing is built until Boot loads the start-up scene.
 * A test then loads further scenes, steps frames until the SDKs' delayed answers arrive, and reads
 * the recorded calls, load records and event counts. The fakes of all scenes write to one Calls
 * list, so the order of calls survives a scene change. Dispose ends the run by disposing the
 * runtime.
 */
using System.Diagnostics;
using Dustline.Engine;
using Dustline.Game;
using Dustline.Packages.Ads;
using Dustline.Packages.Analytics;

namespace Dustline.Game.Tests.Ads;

/// <summary>What the fake menu, gameplay and weapon-offer scripts were asked to do, with the thread of each call.</summary>
internal sealed class Calls
{
    /// <summary>
    /// Guards the list, because a fake may be called from an SDK thread while the test thread
    /// reads.
    /// </summary>
    private readonly object gate = new();
    private readonly List<(string name, int thread)> list = new();

    public void Add(string name)
    {
        // The id is read on the calling thread, so comparing it with AdsRun.MainThreadId shows
        // whether a callback reached the script on the game's thread.
        lock (gate) list.Add((name, Environment.CurrentManagedThreadId));
    }

    public IReadOnlyList<string> Names
    {
        // ToArray must run inside the lock: Select is lazy, and returning it bare would enumerate
        // the list after the lock is released.
        get { lock (gate) return list.Select(c => c.name).ToArray(); }
    }

    public IReadOnlyList<int> Threads
    {
        // Entry i belongs to entry i of Names, but each property takes its own snapshot, so the
        // two match in length only if no call arrives between the reads.
        get { lock (gate) return list.Select(c => c.thread).ToArray(); }
    }

    /// <summary>
    /// Matches the whole recorded text, argument included: "menu.AdLoadingPanel(1)" does not count
    /// a call made with 0.
    /// </summary>
    public int Count(string name) => Names.Count(n => n == name);

    /// <summary>The calls other than the ad-loading panel's.</summary>
    public IReadOnlyList<string> Rewards => Names.Where(n => !n.Contains(".AdLoadingPanel")).ToArray();
}

internal sealed class FakeMenu : Behaviour, IMenuAdTarget
{
    /// <summary>
    /// Set by the scene builder once AddComponent has returned, so it is still null while the
    /// component is being added.
    /// </summary>
    public Calls Calls = null!;
    public void AdLoadingPanel(int alpha) => Calls.Add($"menu.AdLoadingPanel({alpha})");
    public void EarnedCoins() => Calls.Add("menu.EarnedCoins");
}

internal sealed class FakeGameplay : Behaviour, IGameplayAdTarget
{
    public Calls Calls = null!;
    public void AdLoadingPanel(int alpha) => Calls.Add($"gameplay.AdLoadingPanel({alpha})");
    public void AdCompletePanel() => Calls.Add("gameplay.AdCompletePanel");
    public void skip() => Calls.Add("gameplay.skip");
    public void DoubleReward() => Calls.Add("gameplay.DoubleReward");
    public void TryNewGun() => Calls.Add("gameplay.TryNewGun");
    public void GiveFreeCoins() => Calls.Add("gameplay.GiveFreeCoins");
    public void Revive() => Calls.Add("gameplay.Revive");
}

internal sealed class FakeWeaponOffer : Behaviour, IWeaponOfferAdTarget
{
    public Calls Calls = null!;
    public void AwardWepon() => Calls.Add("offer.AwardWepon");
}

/// <summary>
/// A headless game whose start-up scene holds the ad manager, over the two SDK stand-ins with delays of a
/// few milliseconds. Scene 1 holds a fake menu manager, scene 2 fake gameplay and weapon-offer scripts,
/// scene 3 all three.
/// </summary>
internal sealed class AdsRun : IDisposable
{
    public const string BannerUnit = "dl-app-1111/banner";
    public const string RectUnit = "dl-app-1111/rect";
    public const string LevelUnit = "dl-app-1111/level";
    public const string SplashUnit = "dl-app-1111/splash";
    public const string VideoUnit = "dl-app-1111/video";

    /// <summary>
    /// Scene indexes, used both to register the builders and as the argument of LoadScene.
    /// </summary>
    public const int StartUp = 0, Menu = 1, Gameplay = 2, Everything = 3;

    /// <summary>
    /// The optional callbacks adjust a run: network and analytics change the SDK options before
    /// installation, designer changes the first ad manager, and copyInMenu, when given, puts a
    /// second ad manager in the menu scene.
    /// </summary>
    public AdsRun(int memoryMB = 2000,
        Action<AdNetworkOptions>? network = null,
        Action<AnalyticsSdkOptions>? analytics = null,
        Action<adsManager>? designer = null,
        Action<adsManager>? copyInMenu = null)
    {
        var scenes = new SceneRegistry()
            .Add(StartUp, "Start-up", () =>
            {
                var ads = new GameObject("AdsManager").AddComponent<adsManager>();
                // The default unit ids go in first, so the designer callback can replace or blank
                // any of them.
                Designer(ads);
                designer?.Invoke(ads);
                First = ads;
            })
            .Add(Menu, "Menu", () =>
            {
                new GameObject("MenuManager").AddComponent<FakeMenu>().Calls = Calls;
                // Without the callback the menu holds no second manager and Copy stays null.
                if (copyInMenu is null) return;
                var copy = new GameObject("AdsManager copy").AddComponent<adsManager>();
                Designer(copy);
                copyInMenu(copy);
                Copy = copy;
            })
            .Add(Gameplay, "Gameplay", () =>
            {
                new GameObject("GameManager").AddComponent<FakeGameplay>().Calls = Calls;
                new GameObject("WeaponOffer").AddComponent<FakeWeaponOffer>().Calls = Calls;
            })
            .Add(Everything, "Everything", () =>
            {
                new GameObject("MenuManager").AddComponent<FakeMenu>().Calls = Calls;
                new GameObject("GameManager").AddComponent<FakeGameplay>().Calls = Calls;
                new GameObject("WeaponOffer").AddComponent<FakeWeaponOffer>().Calls = Calls;
            });
        Runtime = new GameRuntime(new RuntimeOptions
        {
            Scenes = scenes,
            DeviceMemoryMB = memoryMB,
            ClassWideAssemblies = [typeof(adsManager).Assembly],
            Headless = true,
        });
        // Short delays keep tests quick while answers still arrive later than the request; the
        // callback runs after these defaults and can override them.
        var networkOptions = new AdNetworkOptions { MinDelaySeconds = 0.002, MaxDelaySeconds = 0.01 };
        network?.Invoke(networkOptions);
        Network = AdNetwork.Install(Runtime, networkOptions);
        var analyticsOptions = new AnalyticsSdkOptions { CheckDelaySeconds = 0.005 };
        analytics?.Invoke(analyticsOptions);
        Analytics = AnalyticsSdk.Install(Runtime, analyticsOptions);
        // The constructing thread counts as the main thread, so the same thread must also call
        // Boot and step the frames.
        MainThreadId = Environment.CurrentManagedThreadId;
    }

    private static void Designer(adsManager ads)
    {
        ads.AdmobBanner = BannerUnit;
        ads.mediumBanner = RectUnit;
        ads.interstitial_id = LevelUnit;
        ads.splash_interstitial_id = SplashUnit;
        ads.AdmobRewardedVideo = VideoUnit;
    }

    public GameRuntime Runtime { get; }
    public AdNetwork Network { get; }
    public AnalyticsSdk Analytics { get; }
    public Calls Calls { get; } = new();
    public int MainThreadId { get; }
    /// <summary>
    /// Null until Boot has run the start-up builder, despite its non-nullable type.
    /// </summary>
    public adsManager First { get; private set; } = null!;
    public adsManager? Copy { get; private set; }

    /// <summary>
    /// Looks up the current instance on each access, so it can differ from First once a second
    /// manager has been created; use First or Copy to address a particular one.
    /// </summary>
    public adsManager Ads => adsManager.Instance ?? throw new InvalidOperationException("No ad manager");
    public DebugLog Log => Runtime.Log;
    public AdOverlay Overlay => Network.Overlay;

    /// <summary>Builds the start-up scene and runs its first frame (the ad manager's start).</summary>
    public AdsRun Boot()
    {
        Runtime.Boot(StartUp);
        Frames(1);
        return this;
    }

    public void LoadScene(int index)
    {
        // The extra frame lets the new scene's scripts start before the test goes on.
        Runtime.SceneManager.Load(index);
        Frames(1);
    }

    public void Frames(int n)
    {
        // The fixed step of 1/60 s makes game time depend on the frame count alone: Seconds(0.5)
        // is 30 frames.
        for (var i = 0; i < n; i++) Runtime.Frame(1f / 60f);
    }

    /// <summary>Steps frames for <paramref name="seconds"/> of game and real time.</summary>
    public void Seconds(double seconds) => Frames((int)Math.Round(seconds * 60));

    /// <summary>Steps frames until <paramref name="done"/> holds, giving the SDKs' threads a moment between frames; at most a few seconds of real time.</summary>
    public void FramesUntil(Func<bool> done, double timeoutSeconds = 10)
    {
        // The limit is measured in real time, while each pass adds 1/60 s of game time, so game
        // time can run well ahead of the clock. The condition is tested first: if it already
        // holds, no frame is stepped.
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > timeoutSeconds) throw new TimeoutException("The condition did not come true in time");
            Runtime.Frame(1f / 60f);
            Thread.Sleep(1);
        }
    }

    /// <summary>Waits without stepping frames.</summary>
    public static void WaitUntil(Func<bool> done, double timeoutSeconds = 10)
    {
        // For conditions that the SDKs' threads fulfil by themselves; one that needs a game frame
        // would end in the timeout.
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > timeoutSeconds) throw new TimeoutException("The condition did not come true in time");
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Leaves out refresh loads, so counts cover only loads that were requested and do not depend
    /// on how long the test runs.
    /// </summary>
    public IReadOnlyList<AdLoadRecord> Loads => Network.Loads.Where(l => !l.IsRefresh).ToArray();
    public int LoadsOf(string unit) => Loads.Count(l => l.AdUnitId == unit);

    /// <summary>
    /// Engine and SDK events share one log and are told apart by service, so the same event name
    /// can be counted separately for each.
    /// </summary>
    public int EngineEvents(string name) => Runtime.Analytics.Count(AnalyticsLog.EngineService, name);
    public int SdkEvents(string name) => Runtime.Analytics.Count(AnalyticsLog.SdkService, name);

    /// <summary>Runs the menu's request of the level interstitial and the rewarded video, and waits for every ad to load.</summary>
    public void LoadEverything()
    {
        Ads.Initialize_MainMenuAds();
        // Comparing with true makes an ad that does not exist yet count as not loaded, so the wait
        // goes on instead of failing on null. Ads itself must exist, so Boot has to come first.
        FramesUntil(() => Ads.IsRectInit && Ads.interstitial2?.IsLoaded() == true && Ads.rewardedAd?.IsLoaded() == true);
    }

    public void Dispose() => Runtime.Dispose();
}
