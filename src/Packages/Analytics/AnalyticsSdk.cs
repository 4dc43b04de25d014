using Dustline.Engine;

namespace Dustline.Packages.Analytics;

/// <summary>What the analytics SDK's dependency check found.</summary>
public enum DependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailableUpdateRequired,
    UnavailableOther,
}

/// <summary>How the in-process analytics SDK behaves. Read from <c>analytics.json</c> in the data folder, or given in code.</summary>
public sealed class AnalyticsSdkOptions
{
    public const string FileName = "analytics.json";

    /// <summary>What the dependency check yields.</summary>
    public DependencyStatus Status { get; set; } = DependencyStatus.Available;

    /// <summary>Real seconds the dependency check takes.</summary>
    public double CheckDelaySeconds { get; set; } = 0.25;

    /// <summary>Every call throws <see cref="AnalyticsSdkException"/>.</summary>
    public bool FaultMode { get; set; }

    public void Validate()
    {
        if (!(CheckDelaySeconds >= 0 && double.IsFinite(CheckDelaySeconds)))
            throw new ArgumentException($"checkDelaySeconds must be a finite number of seconds of at least 0, not {CheckDelaySeconds}");
        if (!Enum.IsDefined(Status)) throw new ArgumentException($"status {(int)Status} is not a dependency status");
    }

    public static AnalyticsSdkOptions Load(string path) =>
        SettingsFile.Load<AnalyticsSdkOptions>(path, o => o.Validate(),
            (file, why, e) => new InvalidDataException($"Analytics settings in '{file}' cannot be used: {why}", e));

    public static AnalyticsSdkOptions FromDataFolder(string? dataDir)
    {
        if (dataDir is null) return new AnalyticsSdkOptions();
        var path = Path.Combine(dataDir, FileName);
        return File.Exists(path) ? Load(path) : new AnalyticsSdkOptions();
    }
}

public sealed class AnalyticsSdkException(string message) : Exception(message);

/// <summary>
/// The in-process analytics SDK of one run: an asynchronous dependency check, collection on or off, and
/// events by name, recorded in the run's analytics log under the service "sdk". The log is taken when
/// the SDK is made, so events may be logged from any thread.
/// </summary>
public sealed class AnalyticsSdk : EngineSystem
{
    /// <summary>Longest event name the SDK takes.</summary>
    public const int MaxEventNameLength = 40;

    private readonly AnalyticsLog analyticsLog;
    private readonly CancellationTokenSource stopping = new();
    private volatile bool faultMode;
    private volatile bool collectionEnabled;
    private volatile bool available;
    private Task<DependencyStatus>? check;

    private AnalyticsSdk(GameRuntime runtime, AnalyticsSdkOptions options)
    {
        analyticsLog = runtime.Analytics;
        Options = options;
        faultMode = options.FaultMode;
    }

    public static AnalyticsSdk Install(GameRuntime runtime, AnalyticsSdkOptions options)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(options);
        if (runtime.GetSystem<AnalyticsSdk>() is not null) throw new InvalidOperationException("This run already has an analytics SDK");
        options.Validate();
        return runtime.AddSystem(new AnalyticsSdk(runtime, options));
    }

    public static AnalyticsSdk For(GameRuntime runtime) =>
        runtime.GetSystem<AnalyticsSdk>() ?? Install(runtime, AnalyticsSdkOptions.FromDataFolder(runtime.Options.DataDir));

    public static AnalyticsSdk Current => For(GameRuntime.Current);

    public AnalyticsSdkOptions Options { get; }

    public bool FaultMode
    {
        get => faultMode;
        set => faultMode = value;
    }

    public bool CollectionEnabled => collectionEnabled;

    /// <summary>
    /// Checks the SDK's dependencies. The task completes on a worker thread after the configured delay with
    /// the configured status; later calls return the same check.
    /// </summary>
    public Task<DependencyStatus> CheckDependenciesAsync()
    {
        Guard("CheckDependenciesAsync");
        lock (stopping)
        {
            return check ??= Task.Run(Run);
        }

        async Task<DependencyStatus> Run()
        {
            await Task.Delay(TimeSpan.FromSeconds(Options.CheckDelaySeconds), stopping.Token).ConfigureAwait(false);
            var status = Options.Status;
            available = status == DependencyStatus.Available;
            return status;
        }
    }

    /// <summary>Turns collection on or off; events logged while it is off are dropped.</summary>
    public void SetCollectionEnabled(bool enabled)
    {
        Guard("SetCollectionEnabled");
        collectionEnabled = enabled;
    }

    /// <summary>
    /// Logs an event with no parameters. The name is 1 to 40 letters, digits and underscores, starting
    /// with a letter. Fails before the dependency check has found the SDK available.
    /// </summary>
    public void LogEvent(string name)
    {
        Guard("LogEvent");
        if (!IsValidEventName(name))
            throw new ArgumentException($"'{name}' is not a valid event name: use 1 to {MaxEventNameLength} letters, digits and underscores, starting with a letter", nameof(name));
        if (!available) throw new AnalyticsSdkException("LogEvent: the analytics SDK's dependencies are not available");
        if (!collectionEnabled) return;
        analyticsLog.Record(AnalyticsLog.SdkService, name);
    }

    public static bool IsValidEventName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > MaxEventNameLength || !char.IsAsciiLetter(name[0])) return false;
        foreach (var c in name)
            if (!char.IsAsciiLetterOrDigit(c) && c != '_') return false;
        return true;
    }

    protected override void Shutdown() => stopping.Cancel();

    private void Guard(string call)
    {
        if (faultMode) throw new AnalyticsSdkException($"{call} failed: the analytics SDK is in fault mode");
    }
}
