using Dustline.Engine;

namespace Dustline.Packages.Ads;

/// <summary>One load the network was asked for (the request log).</summary>
public sealed record AdLoadRecord(int AdId, AdFormat Format, string AdUnitId, int Frame, bool IsRefresh);

/// <summary>
/// The in-process ad network SDK of one run. It starts up, makes banners, medium rectangles,
/// interstitials and rewarded videos, loads them after a simulated network delay and reports on its own
/// worker thread; the delays pass on the run's real-time clock (the host's). Its behaviour comes from <see cref="AdNetworkOptions"/>; its randomness from a seed.
/// Calls that change an ad must come from the main thread, as on a phone. Everything it shows is in
/// <see cref="Overlay"/>.
/// </summary>
public sealed class AdNetwork : EngineSystem, IPointerOverlay
{
    internal readonly object Gate = new();
    private readonly GameRuntime runtime;
    private readonly MainThreadQueue mainThread;
    private readonly DebugLog log;
    private readonly int seed;
    private readonly Dictionary<AdFormat, int> made = new(); // under Gate: objects made of each kind
    private int startUps;                                    // under Gate
    private readonly List<AdLoadRecord> loads = new();
    private volatile bool faultMode;
    private volatile bool closeEarly;
    private volatile bool initialized;
    private int nextId;

    private AdNetwork(GameRuntime runtime, AdNetworkOptions options)
    {
        this.runtime = runtime;
        mainThread = runtime.MainThread;
        log = runtime.Log;
        Options = options;
        seed = options.Seed ?? runtime.Options.Seed;
        faultMode = options.FaultMode;
        closeEarly = options.CloseEarly;
        Worker = new NetworkWorker(runtime.Time.RealTime, e => log.Write($"Ad network: a listener threw {e.GetType().Name}: {e.Message}"));
        Overlay = new AdOverlay(this);
    }

    /// <summary>Puts the network into a run with the given settings. A run has one network.</summary>
    public static AdNetwork Install(GameRuntime runtime, AdNetworkOptions options)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(options);
        if (runtime.GetSystem<AdNetwork>() is not null) throw new InvalidOperationException("This run already has an ad network");
        options.Validate();
        return runtime.AddSystem(new AdNetwork(runtime, options));
    }

    /// <summary>The run's network; installed from <c>ads.json</c> in the run's data folder (or the defaults) on first use.</summary>
    public static AdNetwork For(GameRuntime runtime) =>
        runtime.GetSystem<AdNetwork>() ?? Install(runtime, AdNetworkOptions.FromDataFolder(runtime.Options.DataDir));

    /// <summary>The running game's network.</summary>
    public static AdNetwork Current => For(GameRuntime.Current);

    /// <summary>The settings; read at each use, change them only on the main thread.</summary>
    public AdNetworkOptions Options { get; }

    public AdOverlay Overlay { get; }

    /// <summary>Every call throws while this is on.</summary>
    public bool FaultMode
    {
        get => faultMode;
        set => faultMode = value;
    }

    /// <summary>Runs that close full-screen ads by themselves close rewarded videos before the end.</summary>
    public bool CloseEarly
    {
        get => closeEarly;
        set => closeEarly = value;
    }

    /// <summary>Whether full-screen ads close by themselves: the setting, else whether the run is headless.</summary>
    public bool AutoClose => Options.AutoClose ?? runtime.Options.Headless;

    /// <summary>Whether a start-up has completed.</summary>
    public bool IsInitialized => initialized;

    /// <summary>Every load asked for so far, in order.</summary>
    public IReadOnlyList<AdLoadRecord> Loads
    {
        get { lock (Gate) return loads.ToArray(); }
    }

    /// <summary>The id of the thread the network reports on, or -1 before it first reported.</summary>
    public int WorkerThreadId => Worker.ThreadId;

    /// <summary>Reports still waiting on the worker.</summary>
    public int PendingReports => Worker.Pending;

    // ---- the SDK's calls ----------------------------------------------------------------------

    /// <summary>Starts the network; <paramref name="onComplete"/> gets the mediation adapters' states, on the worker.</summary>
    public void Initialize(Action<StartUpStatus> onComplete)
    {
        Guard("AdNetwork.Initialize");
        ArgumentNullException.ThrowIfNull(onComplete);
        double delay;
        lock (Gate) delay = DrawDelay(new Random(StreamSeed(-1, startUps++)));
        var status = new StartUpStatus(Options.Adapters
            .Select(a => new AdapterStatus(a.Name, a.State, a.State == AdapterState.Ready ? "Ready" : "Not ready", delay))
            .ToArray());
        Worker.Post(delay, () =>
        {
            initialized = true;
            onComplete(status);
        });
    }

    /// <summary>Runs <paramref name="action"/> on the main thread at the start of the next frame; what it throws is logged.</summary>
    public void RunOnMainThread(Action action)
    {
        Guard("AdNetwork.RunOnMainThread");
        ArgumentNullException.ThrowIfNull(action);
        mainThread.Post(() =>
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                log.Write($"Ad network: the main-thread action threw {e.GetType().Name}: {e.Message}");
            }
        });
    }

    public BannerView CreateBannerView(string adUnitId, AdSize size, AdPosition position)
    {
        const string call = "AdNetwork.CreateBannerView";
        Guard(call);
        RequireMainThread(call);
        ArgumentNullException.ThrowIfNull(adUnitId);
        if (size.Width <= 0 || size.Height <= 0) throw new ArgumentOutOfRangeException(nameof(size), size, "A banner needs a positive size");
        if (!Enum.IsDefined(position)) throw new ArgumentOutOfRangeException(nameof(position), (int)position, "An ad position is 0 (Top) to 5 (BottomRight)");
        lock (Gate)
        {
            var view = new BannerView(this, adUnitId, size, position, NextSeed(size == AdSize.MediumRectangle ? AdFormat.MediumRectangle : AdFormat.Banner));
            Overlay.Add(view);
            return view;
        }
    }

    public InterstitialAd CreateInterstitial(string adUnitId)
    {
        const string call = "AdNetwork.CreateInterstitial";
        Guard(call);
        RequireMainThread(call);
        ArgumentNullException.ThrowIfNull(adUnitId);
        lock (Gate) return new InterstitialAd(this, adUnitId, NextSeed(AdFormat.Interstitial));
    }

    public RewardedVideoAd CreateRewardedVideo(string adUnitId)
    {
        const string call = "AdNetwork.CreateRewardedVideo";
        Guard(call);
        RequireMainThread(call);
        ArgumentNullException.ThrowIfNull(adUnitId);
        lock (Gate) return new RewardedVideoAd(this, adUnitId, NextSeed(AdFormat.RewardedVideo));
    }

    // ---- the frame ----------------------------------------------------------------------------

    // The overlay's closes and rewards of this frame are reported in this frame, with the loads now due.
    protected override void FrameStart()
    {
        Overlay.Tick(AutoClose, closeEarly);
        if (!Worker.AdvanceTo(runtime.Time.RealTime))
            log.Write("Ad network: a listener held the network's thread for more than 2 s; its reports may come late");
    }

    bool IPointerOverlay.BlocksInput => Overlay.BlocksGameInput;

    bool IPointerOverlay.TakePress(System.Numerics.Vector2 p, int width, int height) => Overlay.Click(p.X, p.Y, width, height);

    string? IPointerOverlay.Covers(System.Numerics.Vector2 p, int width, int height) => Overlay.Covers(p.X, p.Y, width, height);

    protected override void Shutdown() => Worker.Dispose();

    // ---- for the ad objects -------------------------------------------------------------------

    internal NetworkWorker Worker { get; }

    internal double RealNow => runtime.Time.RealTime;

    internal int NextId() => Interlocked.Increment(ref nextId);

    internal void Guard(string call)
    {
        if (faultMode) throw new AdNetworkException($"{call} failed: the ad network is in fault mode");
    }

    internal void RequireMainThread(string call)
    {
        if (!mainThread.IsMainThread) throw new InvalidOperationException($"{call} must be called on the main thread");
    }

    /// <summary>Under the gate: how a load turns out. Every load draws the same three numbers, so runs repeat.</summary>
    internal LoadOutcome Draw(Random r, string adUnitId)
    {
        var failRoll = r.NextDouble();
        var fillRoll = r.NextDouble();
        var delay = DrawDelay(r);
        var creative = r.Next(0, 1 << 16);
        AdLoadError? error = null;
        if (string.IsNullOrWhiteSpace(adUnitId)) error = new AdLoadError(AdErrorCode.InvalidRequest, "Invalid request: the ad unit id is empty");
        else if (failRoll < Options.FailureRate) error = new AdLoadError(AdErrorCode.NetworkError, "Network error: the request timed out");
        else if (fillRoll >= Options.FillRate) error = new AdLoadError(AdErrorCode.NoFill, "No fill: no ad to show for this request");
        return new LoadOutcome(delay, error, creative);
    }

    /// <summary>
    /// Under the gate: the seed of the n-th object of a kind. Each kind draws from its own stream, so the
    /// outcomes of one kind repeat whatever order the reports of the others arrive in.
    /// </summary>
    private int NextSeed(AdFormat format)
    {
        made.TryGetValue(format, out var n);
        made[format] = n + 1;
        return StreamSeed((int)format, n);
    }

    private int StreamSeed(int stream, int index)
    {
        // SplitMix64 finaliser over the run's seed, the stream and the index.
        var z = unchecked((ulong)(uint)seed * 0x9E3779B97F4A7C15UL + (ulong)(uint)(stream + 2) * 0xBF58476D1CE4E5B9UL + (ulong)(uint)index * 0x94D049BB133111EBUL);
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        z ^= z >> 31;
        return unchecked((int)z);
    }

    private double DrawDelay(Random r) => Options.MinDelaySeconds + (Options.MaxDelaySeconds - Options.MinDelaySeconds) * r.NextDouble();

    /// <summary>Under the gate.</summary>
    internal void RecordLoad(AdObject ad, bool isRefresh) =>
        loads.Add(new AdLoadRecord(ad.Id, ad.Format, ad.AdUnitId, isRefresh ? -1 : runtime.Time.FrameCount, isRefresh));
}
