namespace Dustline.Packages.Ads;

/// <summary>
/// An interstitial or a rewarded video: loaded once, shown once over the whole window, then closed.
/// A shown ad is no longer loaded; another showing needs a new object.
/// </summary>
public abstract class FullScreenAd : AdObject
{
    private bool loaded;
    private bool shown;
    private int creative;

    private protected FullScreenAd(AdNetwork network, string adUnitId, AdFormat format, int seed)
        : base(network, adUnitId, format, seed) { }

    public void LoadAd(AdRequest request) => BeginLoad(request, $"{GetType().Name}.LoadAd");

    public bool IsLoaded()
    {
        network.Guard($"{GetType().Name}.IsLoaded");
        lock (network.Gate) return loaded && !Released;
    }

    /// <summary>Opens the ad over the window. Fails when it has not loaded or another full-screen ad is open.</summary>
    public void Show()
    {
        var call = $"{GetType().Name}.Show";
        Enter(call);
        lock (network.Gate)
        {
            ThrowIfReleased(call);
            if (!loaded) throw new InvalidOperationException($"{call}: the ad has not loaded{(shown ? " (it was already shown)" : "")}");
            network.Overlay.Open(this);
            loaded = false;
            shown = true;
        }
        PostOpening();
    }

    internal int Creative => creative;

    private protected override void BeforeLoad(string call)
    {
        if (shown) throw new InvalidOperationException($"{call}: a full-screen ad is shown once; create a new one");
    }

    private protected override void OnFilled(int newCreative, int generation)
    {
        loaded = true;
        creative = newCreative;
    }

    private protected override void OnReleased()
    {
        loaded = false;
        network.Overlay.Discard(this);
    }
}

public sealed class InterstitialAd : FullScreenAd
{
    internal InterstitialAd(AdNetwork network, string adUnitId, int seed) : base(network, adUnitId, AdFormat.Interstitial, seed) { }
}

/// <summary>A rewarded video: pays its reward when watched to the end, then closes.</summary>
public sealed class RewardedVideoAd : FullScreenAd
{
    private EventHandler<Reward>? earnedReward;

    internal RewardedVideoAd(AdNetwork network, string adUnitId, int seed) : base(network, adUnitId, AdFormat.RewardedVideo, seed) { }

    /// <summary>Raised on the worker when the video has been watched to the end.</summary>
    public event EventHandler<Reward>? EarnedReward
    {
        add { network.Guard("RewardedVideoAd.EarnedReward"); lock (network.Gate) earnedReward += value; }
        remove { lock (network.Gate) earnedReward -= value; }
    }

    internal void PostReward(Reward reward) => network.Worker.Post(0, () =>
    {
        EventHandler<Reward>? h;
        lock (network.Gate)
        {
            if (Released) return;
            h = earnedReward;
        }
        h?.Invoke(this, reward);
    });
}
