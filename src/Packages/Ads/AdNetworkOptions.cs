using Dustline.Engine;

namespace Dustline.Packages.Ads;

/// <summary>
/// How the in-process ad network behaves: fill, failures, load delays, the reward and the fault mode.
/// The defaults fill every request. Read from <c>ads.json</c> in the data folder, or given in code.
/// </summary>
public sealed class AdNetworkOptions
{
    public const string FileName = "ads.json";

    /// <summary>Seed of the network's own random source; the run's seed when not given.</summary>
    public int? Seed { get; set; }

    /// <summary>Share of requests that get an ad (0 to 1); the rest fail with no fill.</summary>
    public double FillRate { get; set; } = 1.0;

    /// <summary>Share of requests that fail with a network error (0 to 1), drawn before the fill.</summary>
    public double FailureRate { get; set; }

    /// <summary>Shortest simulated network delay of a load or of the start-up, in real seconds.</summary>
    public double MinDelaySeconds { get; set; } = 0.2;

    /// <summary>Longest simulated network delay, in real seconds.</summary>
    public double MaxDelaySeconds { get; set; } = 1.5;

    public double RewardAmount { get; set; } = 10;
    public string RewardType { get; set; } = "coins";

    /// <summary>Every call into the network throws <see cref="AdNetworkException"/>.</summary>
    public bool FaultMode { get; set; }

    /// <summary>Headless runs close rewarded videos before the end, so they pay nothing.</summary>
    public bool CloseEarly { get; set; }

    /// <summary>Whether full-screen ads close by themselves after their time; headless runs do when not set.</summary>
    public bool? AutoClose { get; set; }

    /// <summary>Real seconds before an interstitial's close button can be pressed.</summary>
    public double InterstitialCloseDelaySeconds { get; set; } = 2.0;

    /// <summary>Real seconds a rewarded video must be watched to pay.</summary>
    public double RewardedVideoSeconds { get; set; } = 5.0;

    /// <summary>Real seconds after which a headless run closes a rewarded video when closing early.</summary>
    public double CloseEarlySeconds { get; set; } = 1.0;

    /// <summary>Real seconds between a banner's refreshes; 0 for none.</summary>
    public double BannerRefreshSeconds { get; set; } = 60.0;

    /// <summary>The mediation adapters the start-up reports.</summary>
    public List<AdapterOption> Adapters { get; set; } =
    [
        new() { Name = "DustlineExchange", State = AdapterState.Ready },
        new() { Name = "BackfillPartner", State = AdapterState.NotReady },
    ];

    public sealed class AdapterOption
    {
        public string Name { get; set; } = "";
        public AdapterState State { get; set; } = AdapterState.Ready;
    }

    /// <summary>Throws <see cref="ArgumentException"/> naming the first value out of range.</summary>
    public void Validate()
    {
        static void Share(double v, string name)
        {
            if (!(v >= 0 && v <= 1)) throw new ArgumentException($"{name} must be between 0 and 1, not {v}");
        }
        static void Seconds(double v, string name)
        {
            if (!(v >= 0 && double.IsFinite(v))) throw new ArgumentException($"{name} must be a finite number of seconds of at least 0, not {v}");
        }
        Share(FillRate, "fillRate");
        Share(FailureRate, "failureRate");
        Seconds(MinDelaySeconds, "minDelaySeconds");
        Seconds(MaxDelaySeconds, "maxDelaySeconds");
        if (MinDelaySeconds > MaxDelaySeconds) throw new ArgumentException($"minDelaySeconds ({MinDelaySeconds}) is above maxDelaySeconds ({MaxDelaySeconds})");
        Seconds(InterstitialCloseDelaySeconds, "interstitialCloseDelaySeconds");
        Seconds(RewardedVideoSeconds, "rewardedVideoSeconds");
        Seconds(CloseEarlySeconds, "closeEarlySeconds");
        Seconds(BannerRefreshSeconds, "bannerRefreshSeconds");
        if (CloseEarlySeconds >= RewardedVideoSeconds)
            throw new ArgumentException($"closeEarlySeconds ({CloseEarlySeconds}) must be below rewardedVideoSeconds ({RewardedVideoSeconds})");
        if (!double.IsFinite(RewardAmount)) throw new ArgumentException("rewardAmount must be a finite number");
        if (string.IsNullOrWhiteSpace(RewardType)) throw new ArgumentException("rewardType must not be empty");
        if (Adapters is null) throw new ArgumentException("adapters must be a list");
        for (var i = 0; i < Adapters.Count; i++)
            if (Adapters[i] is null || string.IsNullOrWhiteSpace(Adapters[i].Name))
                throw new ArgumentException($"adapters[{i}] needs a name");
    }

    /// <summary>Reads a configuration file; a fault names the file and what is wrong.</summary>
    public static AdNetworkOptions Load(string path) =>
        SettingsFile.Load<AdNetworkOptions>(path, o => o.Validate(), (file, why, _) => new AdNetworkConfigException(file, why));

    /// <summary>The settings of <c>ads.json</c> in <paramref name="dataDir"/>, or the defaults when there is none.</summary>
    public static AdNetworkOptions FromDataFolder(string? dataDir)
    {
        if (dataDir is null) return new AdNetworkOptions();
        var path = Path.Combine(dataDir, FileName);
        return File.Exists(path) ? Load(path) : new AdNetworkOptions();
    }
}

/// <summary>An ad network configuration file that cannot be used.</summary>
public sealed class AdNetworkConfigException(string path, string fault)
    : Exception($"Ad network settings in '{path}' cannot be used: {fault}")
{
    public string Path { get; } = path;
    public string Fault { get; } = fault;
}
