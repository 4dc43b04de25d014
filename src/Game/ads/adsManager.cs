using System.Globalization;
using System.Runtime.CompilerServices;
using Dustline.Engine;
using Dustline.Packages.Ads;
using Dustline.Packages.Analytics;

[assembly: InternalsVisibleTo("Dustline.Game.Tests")]

namespace Dustline.Game;

/// <summary>
/// The long-lived ad and analytics manager. It starts the ad network and the analytics SDK, requests each
/// ad kind in a fixed chain (splash interstitial, then the banner, then the medium rectangle; the level
/// interstitial and the rewarded video from the menu), shows and hides them, requests the full-screen ads
/// again after they close, and pays rewards by <see cref="Option"/>. Both SDKs report on their own threads;
/// every report is moved to the main thread before anything here acts on it. Every call into the ad SDK
/// catches its error, writes it to the debug log and returns.
/// </summary>
public class adsManager : Behaviour
{
    /// <summary>Above this much device memory the SDKs start and show and hide calls act.</summary>
    public const int SdkMemoryMB = 1000;
    /// <summary>Above this much device memory ads are requested.</summary>
    public const int RequestMemoryMB = 1200;
    /// <summary>The coins a coin video pays, in the menu and during play.</summary>
    public const int VideoCoins = 200;
    private const float LevelPanelSeconds = 1.5f;
    private const float SplashPanelSeconds = 1f;
    private const float GameplayAdsDelaySeconds = 2f;

    private static adsManager? _instance;

    /// <summary>The single ad manager, or null when none exists.</summary>
    public static adsManager? Instance => _instance is { IsAlive: true } ? _instance : null;

    // ---- designer-set ------------------------------------------------------------------------
    public string AdmobBanner = "";
    public string mediumBanner = "";
    public string interstitial_id = "";
    public string splash_interstitial_id = "";
    public string AdmobRewardedVideo = "";
    public bool Test_Ads;
    public bool isDebugLog;

    // ---- state -------------------------------------------------------------------------------
    /// <summary>What the next earned reward pays. Set by the caller before <see cref="ShowadmobeReward"/>.</summary>
    public RewardOption Option;
    public bool IsBannerAndRectToShow;
    public bool once;
    public bool IsBannerInit;
    public bool IsRectInit;
    public bool isAnalyticsReady;
    public DependencyStatus dependencyStatus = DependencyStatus.UnavailableOther;

    internal BannerView? bannerView;
    internal BannerView? bannerViewMedium;
    internal InterstitialAd? interstitial2;
    internal InterstitialAd? splash_interstitial;
    internal RewardedVideoAd? rewardedAd;

    private MainThreadQueue? mainThread;
    private AdNetwork? network;
    private AnalyticsSdk? analytics;

    private static int MemoryMB => Device.MemoryMB;

    private AdNetwork Ads => network ?? throw new InvalidOperationException("The ad network SDK is not available");

    // ---- lifecycle ---------------------------------------------------------------------------

    protected override void OnLoad()
    {
        if (Instance is null)
        {
            _instance = this;
            Objects.KeepAcrossScenes(GameObject);
        }
        else if (_instance != this)
        {
            Destroy(GameObject);
            return;
        }
        mainThread = GameRuntime.Current.MainThread;
        try
        {
            network = AdNetwork.Current;
        }
        catch (Exception e)
        {
            Log.Error(e, "Ad network SDK unavailable");
        }
        UseTestUnits();
    }

    protected override void OnStart()
    {
        try
        {
            if (MemoryMB > SdkMemoryMB)
            {
                UseTestUnits();
                Ads.Initialize(status => Report("ad network start-up", () => OnAdNetworkStarted(status)));
            }
            Ads.RunOnMainThread(() =>
            {
                if (MemoryMB > RequestMemoryMB) splash_AdmobInterstitial();
            });
        }
        catch (Exception e)
        {
            Log.Error(e, "adsManager start-up");
        }
        if (MemoryMB > SdkMemoryMB) StartAnalytics();
    }

    // No full-screen ad runs over live play: while one is open over it, the game's clock waits (from the next
    // frame). Over a panel (the briefing, pause, a result) the game runs on as that panel has it.
    protected override void OnFrame()
    {
        if (network is null || _instance != this) return;
        GameRuntime.Current.Time.GameClockHeld = network.Overlay.IsFullScreenOpen
            && GameRuntime.Current.GetSystem<InputSystem>() is { PlayIsLive: true };
    }

    protected override void OnDestroy()
    {
        if (_instance == this)
        {
            _instance = null;
            GameRuntime.Current.Time.GameClockHeld = false;
        }
    }

    private void UseTestUnits()
    {
        if (!Test_Ads) return;
        interstitial_id = TestUnits.Interstitial;
        AdmobBanner = TestUnits.Banner;
        mediumBanner = TestUnits.Banner;
    }

    private void OnAdNetworkStarted(StartUpStatus status)
    {
        foreach (var adapter in status.Adapters)
        {
            if (adapter.State == AdapterState.NotReady) Log.Write("Adapter: " + adapter.Name + " not ready.");
            else if (adapter.State == AdapterState.Ready) Log.Write("Adapter: " + adapter.Name + " is initialized.");
        }
    }

    private void StartAnalytics()
    {
        try
        {
            analytics = AnalyticsSdk.Current;
            analytics.CheckDependenciesAsync().ContinueWith(
                check => Report("analytics dependency check", () => OnDependencyCheck(check)),
                CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        }
        catch (Exception e)
        {
            Log.Error(e, "Analytics SDK start-up");
        }
    }

    private void OnDependencyCheck(Task<DependencyStatus> check)
    {
        if (!check.IsCompletedSuccessfully)
        {
            Log.Write($"Analytics SDK dependency check failed: {check.Exception?.GetBaseException().Message ?? "cancelled"}");
            return;
        }
        dependencyStatus = check.Result;
        if (dependencyStatus == DependencyStatus.Available)
        {
            try
            {
                analytics!.SetCollectionEnabled(true);
                isAnalyticsReady = true;
            }
            catch (Exception e)
            {
                Log.Error(e, "Analytics SDK collection");
            }
        }
        else if (isDebugLog)
        {
            Log.Write($"Could not resolve all analytics SDK dependencies: {dependencyStatus}");
        }
    }

    /// <summary>Hands an SDK report (from any thread) to the main thread; it is dropped if this manager is gone by then.</summary>
    private void Report(string what, Action handle)
    {
        var queue = mainThread;
        if (queue is null) return;
        queue.Post(() =>
        {
            if (!IsAlive) return;
            try
            {
                handle();
            }
            catch (Exception e)
            {
                Log.Error(e, $"adsManager: handling the {what} report");
            }
        });
    }

    // ---- requests ----------------------------------------------------------------------------

    /// <summary>Requests the level interstitial (above 1200 MB) and, 2 s later, the rewarded video. Once per run.</summary>
    public void Initialize_MainMenuAds()
    {
        if (once) return;
        if (MemoryMB > RequestMemoryMB) AdmobInterstitial();
        Invoke(nameof(Initialize_GameplayAds), GameplayAdsDelaySeconds);
        once = true;
    }

    public void Initialize_GameplayAds()
    {
        if (MemoryMB > RequestMemoryMB) RequestRewardedVideoAd();
    }

    /// <summary>Requests a new level interstitial.</summary>
    public void AdmobInterstitial()
    {
        if (MemoryMB <= SdkMemoryMB) return;
        try
        {
            Release(ref interstitial2);
            var ad = Ads.CreateInterstitial(Test_Ads ? TestUnits.Interstitial : interstitial_id);
            interstitial2 = ad;
            ad.Closed += (_, _) => Report("level interstitial closed", () => OnLevelInterstitialClosed(ad));
            ad.LoadAd(new AdRequest());
        }
        catch (Exception e)
        {
            Log.Error(e, "AdmobInterstitial");
        }
    }

    /// <summary>Requests a new splash interstitial.</summary>
    public void splash_AdmobInterstitial()
    {
        if (MemoryMB <= SdkMemoryMB) return;
        try
        {
            Release(ref splash_interstitial);
            var ad = Ads.CreateInterstitial(Test_Ads ? TestUnits.Interstitial : splash_interstitial_id);
            splash_interstitial = ad;
            ad.Closed += (_, _) => Report("splash interstitial closed", () => OnSplashClosed(ad));
            ad.Loaded += (_, _) => Report("splash interstitial loaded", () => OnSplashLoaded(ad));
            ad.LoadFailed += (_, error) => Report("splash interstitial failed", () => OnSplashFailed(ad, error));
            ad.LoadAd(new AdRequest());
        }
        catch (Exception e)
        {
            Log.Error(e, "splash_AdmobInterstitial");
        }
    }

    /// <summary>Requests a new standard banner at Top, hidden until a show call.</summary>
    public void InitializeBanner()
    {
        if (MemoryMB <= SdkMemoryMB) return;
        try
        {
            Release(ref bannerView);
            var view = Ads.CreateBannerView(AdmobBanner, AdSize.Banner, AdPosition.Top);
            bannerView = view;
            view.Loaded += (_, _) => Report("banner loaded", () => OnBannerLoaded(view));
            view.LoadFailed += (_, error) => Report("banner failed", () => OnBannerFailed(view, error));
            view.LoadAd(new AdRequest());
            view.Hide();
        }
        catch (Exception e)
        {
            Log.Error(e, "InitializeBanner");
        }
    }

    /// <summary>Requests a new medium rectangle at TopRight, hidden until a show call.</summary>
    public void InitializeBannerMedium()
    {
        if (MemoryMB <= SdkMemoryMB) return;
        try
        {
            Release(ref bannerViewMedium);
            var view = Ads.CreateBannerView(mediumBanner, AdSize.MediumRectangle, AdPosition.TopRight);
            bannerViewMedium = view;
            view.Loaded += (_, _) => Report("medium rectangle loaded", () => OnRectLoaded(view));
            view.LoadAd(new AdRequest());
            view.Hide();
        }
        catch (Exception e)
        {
            Log.Error(e, "InitializeBannerMedium");
        }
    }

    /// <summary>Requests a new rewarded video.</summary>
    public void RequestRewardedVideoAd()
    {
        if (MemoryMB <= SdkMemoryMB) return;
        try
        {
            Release(ref rewardedAd);
            var ad = Ads.CreateRewardedVideo(AdmobRewardedVideo);
            rewardedAd = ad;
            ad.LoadAd(new AdRequest());
            ad.EarnedReward += (_, reward) => Report("reward", () => OnRewardEarned(ad, reward));
            ad.Closed += (_, _) => Report("rewarded video closed", () => OnRewardedClosed(ad));
        }
        catch (Exception e)
        {
            Log.Error(e, "RequestRewardedVideoAd");
        }
    }

    /// <summary>Releases the previous object of a kind; it is forgotten even when the release fails.</summary>
    private static void Release<T>(ref T? ad) where T : AdObject
    {
        var old = ad;
        ad = null;
        old?.Destroy();
    }

    // ---- reports (main thread) ---------------------------------------------------------------

    private void OnSplashLoaded(InterstitialAd ad)
    {
        if (ad != splash_interstitial) return;
        Log.Write("HandleAdClosed event received");
        if (!IsBannerInit) InitializeBanner();
    }

    private void OnSplashFailed(InterstitialAd ad, AdLoadError error)
    {
        if (ad != splash_interstitial) return;
        Log.Write($"Splash interstitial failed to load: {error}");
        if (!IsBannerInit) InitializeBanner();
    }

    private void OnSplashClosed(InterstitialAd ad)
    {
        if (ad != splash_interstitial) return;
        Log.Write("HandleAdClosed event received");
        SetAdLoadingPanel(0);
        splash_AdmobInterstitial();
    }

    private void OnBannerLoaded(BannerView view)
    {
        if (view != bannerView) return;
        IsBannerInit = true;
        if (!IsRectInit) InitializeBannerMedium();
    }

    private void OnBannerFailed(BannerView view, AdLoadError error)
    {
        if (view != bannerView) return;
        Log.Write($"Banner failed to load: {error}");
        if (!IsRectInit) InitializeBannerMedium();
    }

    private void OnRectLoaded(BannerView view)
    {
        if (view != bannerViewMedium) return;
        IsRectInit = true;
    }

    private void OnLevelInterstitialClosed(InterstitialAd ad)
    {
        if (ad != interstitial2) return;
        Log.Write("HandleAdClosed event received");
        SetAdLoadingPanel(0);
        var gameplay = Find<IGameplayAdTarget>();
        if (gameplay is not null && IsBannerAndRectToShow)
        {
            gameplay.AdCompletePanel();
            IsBannerAndRectToShow = false;
        }
        AdmobInterstitial();
    }

    private void OnRewardEarned(RewardedVideoAd ad, Reward reward)
    {
        if (ad != rewardedAd) return;
        Log.Write("HandleRewardedAdRewarded event received for " + reward.Amount.ToString(CultureInfo.InvariantCulture) + " " + reward.Type);
        PayReward();
    }

    private void OnRewardedClosed(RewardedVideoAd ad)
    {
        if (ad != rewardedAd) return;
        RequestRewardedVideoAd();
    }

    /// <summary>Pays the earned reward to the one target of the current <see cref="Option"/>.</summary>
    private void PayReward()
    {
        var option = Option;
        switch (option)
        {
            case RewardOption.Skip: Pay(Find<IGameplayAdTarget>(), g => g.skip(), option); break;
            case RewardOption.DoubleReward: Pay(Find<IGameplayAdTarget>(), g => g.DoubleReward(), option); break;
            case RewardOption.CoinVideo: Pay(Find<IMenuAdTarget>(), m => m.EarnedCoins(), option); break;
            case RewardOption.TryNewGun: Pay(Find<IGameplayAdTarget>(), g => g.TryNewGun(), option); break;
            case RewardOption.FreeCoins: Pay(Find<IGameplayAdTarget>(), g => g.GiveFreeCoins(), option); break;
            case RewardOption.WeaponOffer: Pay(Find<IWeaponOfferAdTarget>(), w => w.AwardWepon(), option); break;
            case RewardOption.Revive: Pay(Find<IGameplayAdTarget>(), g => g.Revive(), option); break;
        }
    }

    private static void Pay<T>(T? target, Action<T> pay, RewardOption option) where T : class
    {
        if (target is null)
        {
            Log.Write($"Reward option {(int)option} has no one to pay in this scene");
            return;
        }
        pay(target);
    }

    // ---- the ad-loading panel ----------------------------------------------------------------

    /// <summary>The menu's panel when the menu manager exists, else the gameplay manager's, else none.</summary>
    private void SetAdLoadingPanel(int alpha)
    {
        IAdLoadingPanel? owner = Find<IMenuAdTarget>();
        owner ??= Find<IGameplayAdTarget>();
        owner?.AdLoadingPanel(alpha);
    }

    /// <summary>Makes the ad-loading panel transparent; shows the banner and rectangle once if <see cref="IsBannerAndRectToShow"/>.</summary>
    public void HideAdLoadingPanel()
    {
        SetAdLoadingPanel(0);
        if (IsBannerAndRectToShow)
        {
            ShowBannerAd((int)AdPosition.TopLeft);
            ShowRectBannerAd((int)AdPosition.BottomLeft);
            IsBannerAndRectToShow = false;
        }
    }

    private static T? Find<T>() where T : class => Objects.FindOfType<T>(includeInactive: true);

    // ---- banners -----------------------------------------------------------------------------

    /// <summary>Moves the standard banner to <paramref name="position"/> and shows it; nothing before it exists.</summary>
    public void ShowBannerAd(int position)
    {
        if (MemoryMB <= SdkMemoryMB || bannerView is null) return;
        try
        {
            bannerView.SetPosition((AdPosition)position);
            bannerView.Show();
        }
        catch (Exception e)
        {
            Log.Error(e, "ShowBannerAd");
        }
    }

    public void showBannerBottom() => ShowBannerAd((int)AdPosition.Bottom);

    public void showBannerTopRight() => ShowBannerAd((int)AdPosition.TopRight);

    public void showBannerTopLeft()
    {
        if (MemoryMB <= SdkMemoryMB) return;
        try
        {
            var view = Require(bannerView, "standard banner");
            view.SetPosition(AdPosition.TopLeft);
            view.Show();
        }
        catch (Exception e)
        {
            Log.Error(e, "showBannerTopLeft");
        }
    }

    public void HideBannerAd()
    {
        if (MemoryMB <= SdkMemoryMB) return;
        try
        {
            Require(bannerView, "standard banner").Hide();
        }
        catch (Exception e)
        {
            Log.Error(e, "HideBannerAd");
        }
    }

    /// <summary>Moves the medium rectangle to <paramref name="position"/> and shows it.</summary>
    public void ShowRectBannerAd(int position)
    {
        if (MemoryMB <= SdkMemoryMB) return;
        try
        {
            var view = Require(bannerViewMedium, "medium rectangle");
            view.SetPosition((AdPosition)position);
            view.Show();
        }
        catch (Exception e)
        {
            Log.Error(e, "ShowRectBannerAd");
        }
    }

    public void showBanner_Medium_TopRight() => ShowRectBannerAd((int)AdPosition.TopRight);

    public void showBanner_Medium_TopLeft() => ShowRectBannerAd((int)AdPosition.TopLeft);

    public void HideRectBannerAd()
    {
        if (MemoryMB <= SdkMemoryMB) return;
        try
        {
            Require(bannerViewMedium, "medium rectangle").Hide();
        }
        catch (Exception e)
        {
            Log.Error(e, "HideRectBannerAd");
        }
    }

    // ---- full-screen ads ---------------------------------------------------------------------

    /// <summary>Shows the level interstitial when it has loaded, with the ad-loading panel for 1.5 s.</summary>
    public void ShowInterstitialAd2()
    {
        if (MemoryMB <= SdkMemoryMB) return;
        try
        {
            var ad = Require(interstitial2, "level interstitial");
            if (!ad.IsLoaded()) return;
            ad.Show();
            SetAdLoadingPanel(1);
            Invoke(nameof(HideAdLoadingPanel), LevelPanelSeconds);
        }
        catch (Exception e)
        {
            Log.Error(e, "ShowInterstitialAd2");
        }
    }

    /// <summary>Shows the splash interstitial when it has loaded, with the ad-loading panel for 1 s.</summary>
    public void ShowSplashInterstitialAd()
    {
        if (MemoryMB <= SdkMemoryMB) return;
        try
        {
            var ad = Require(splash_interstitial, "splash interstitial");
            if (!ad.IsLoaded()) return;
            ad.Show();
            SetAdLoadingPanel(1);
            Invoke(nameof(HideAdLoadingPanel), SplashPanelSeconds);
        }
        catch (Exception e)
        {
            Log.Error(e, "ShowSplashInterstitialAd");
        }
    }

    /// <summary>Shows the rewarded video if one has loaded. Set <see cref="Option"/> first.</summary>
    public void ShowadmobeReward()
    {
        try
        {
            var ad = Require(rewardedAd, "rewarded video");
            if (ad.IsLoaded()) ad.Show();
            else Log.Write("ShowadmobeReward: the rewarded video has not loaded");
        }
        catch (Exception e)
        {
            Log.Error(e, "ShowadmobeReward");
        }
    }

    private static T Require<T>(T? ad, string what) where T : AdObject =>
        ad ?? throw new InvalidOperationException($"The {what} has not been requested");

    // ---- analytics ---------------------------------------------------------------------------

    /// <summary>Sends one event to the engine's analytics and, once it has started, to the analytics SDK.</summary>
    public void LogEvent(string name)
    {
        try
        {
            EngineAnalytics.CustomEvent(name);
        }
        catch (Exception e)
        {
            Log.Error(e, $"Engine analytics refused the event '{name}'");
        }
        if (MemoryMB <= SdkMemoryMB || !isAnalyticsReady) return;
        try
        {
            analytics!.LogEvent(name);
        }
        catch (Exception e)
        {
            if (isDebugLog) Log.Write("Exception Generated" + e.Message);
        }
    }
}
