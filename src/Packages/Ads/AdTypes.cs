namespace Dustline.Packages.Ads;

/// <summary>Where a banner or medium rectangle sits on the screen. The values are the ones the game passes.</summary>
public enum AdPosition
{
    Top = 0,
    Bottom = 1,
    TopLeft = 2,
    TopRight = 3,
    BottomLeft = 4,
    BottomRight = 5,
}

/// <summary>A banner size in density-independent units.</summary>
public readonly record struct AdSize(int Width, int Height)
{
    /// <summary>The standard banner.</summary>
    public static readonly AdSize Banner = new(320, 50);

    /// <summary>The medium rectangle.</summary>
    public static readonly AdSize MediumRectangle = new(300, 250);

    public override string ToString() => $"{Width}x{Height}";
}

/// <summary>The kinds of ad the network serves.</summary>
public enum AdFormat
{
    Banner,
    MediumRectangle,
    Interstitial,
    RewardedVideo,
}

/// <summary>A request for an ad. The network needs nothing in it; the empty request is the usual one.</summary>
public sealed class AdRequest
{
    /// <summary>Free-form keywords, kept for the request log.</summary>
    public IReadOnlyList<string> Keywords { get; init; } = [];
}

/// <summary>What a rewarded video pays when it has been watched to the end.</summary>
public readonly record struct Reward(double Amount, string Type);

/// <summary>Why a load failed.</summary>
public enum AdErrorCode
{
    InternalError = 0,
    InvalidRequest = 1,
    NetworkError = 2,
    NoFill = 3,
}

/// <summary>The error a failed load reports.</summary>
public sealed record AdLoadError(AdErrorCode Code, string Message)
{
    public const string NetworkDomain = "dustline.ads";

    public string Domain => NetworkDomain;

    public override string ToString() => $"{Domain} error {(int)Code} ({Code}): {Message}";
}

/// <summary>Thrown by every call while the network is in fault mode, and for calls the network refuses.</summary>
public sealed class AdNetworkException(string message) : Exception(message);

/// <summary>The start-up state of one mediation adapter.</summary>
public enum AdapterState
{
    NotReady,
    Ready,
    /// <summary>Neither: the adapter is still starting or was left out.</summary>
    Unknown,
}

public sealed record AdapterStatus(string Name, AdapterState State, string Description, double LatencySeconds);

/// <summary>What the network hands to the start-up completion callback.</summary>
public sealed class StartUpStatus
{
    internal StartUpStatus(IReadOnlyList<AdapterStatus> adapters) => Adapters = adapters;

    /// <summary>Every mediation adapter with its state, in the configured order.</summary>
    public IReadOnlyList<AdapterStatus> Adapters { get; }
}

/// <summary>
/// The network's own test ad units. Requests on them always name the network's test creatives; they fill
/// like any other unit under the configured rates.
/// </summary>
public static class TestUnits
{
    public const string Banner = "dl-test-0000000000000000/banner-0001";
    public const string Interstitial = "dl-test-0000000000000000/interstitial-0001";
    public const string RewardedVideo = "dl-test-0000000000000000/rewarded-0001";

    public static bool IsTestUnit(string? adUnitId) => adUnitId is Banner or Interstitial or RewardedVideo;
}
