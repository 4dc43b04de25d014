namespace Dustline.Packages.Ads;

/// <summary>
/// What every ad object shares: its unit, its loads and the loaded, failed-to-load, opening and closed
/// events. Calls come from the main thread; events are raised on the network's worker thread, never on
/// the main thread, and never after the object was released.
/// </summary>
public abstract class AdObject
{
    private protected readonly AdNetwork network;
    private readonly Random random; // guarded by network.Gate
    private int generation;         // the load whose result still counts
    private bool destroyed;
    private EventHandler? loaded, opening, closed;
    private EventHandler<AdLoadError>? loadFailed;

    private protected AdObject(AdNetwork network, string adUnitId, AdFormat format, int seed)
    {
        this.network = network;
        AdUnitId = adUnitId ?? "";
        Format = format;
        random = new Random(seed);
        Id = network.NextId();
    }

    /// <summary>A number unique within the run, for logs and drawing.</summary>
    public int Id { get; }
    public string AdUnitId { get; }
    public AdFormat Format { get; }
    public bool IsTestAd => TestUnits.IsTestUnit(AdUnitId);

    public bool IsReleased
    {
        get { lock (network.Gate) return destroyed; }
    }

    public event EventHandler? Loaded
    {
        add { Subscribing(nameof(Loaded)); lock (network.Gate) loaded += value; }
        remove { lock (network.Gate) loaded -= value; }
    }

    public event EventHandler<AdLoadError>? LoadFailed
    {
        add { Subscribing(nameof(LoadFailed)); lock (network.Gate) loadFailed += value; }
        remove { lock (network.Gate) loadFailed -= value; }
    }

    public event EventHandler? Opening
    {
        add { Subscribing(nameof(Opening)); lock (network.Gate) opening += value; }
        remove { lock (network.Gate) opening -= value; }
    }

    public event EventHandler? Closed
    {
        add { Subscribing(nameof(Closed)); lock (network.Gate) closed += value; }
        remove { lock (network.Gate) closed -= value; }
    }

    /// <summary>Releases the ad: it leaves the screen, its pending loads are dropped and it raises nothing more.</summary>
    public void Destroy()
    {
        var call = $"{GetType().Name}.Destroy";
        network.Guard(call);
        network.RequireMainThread(call);
        lock (network.Gate)
        {
            if (destroyed) return;
            destroyed = true;
            OnReleased();
        }
    }

    public override string ToString() => $"{Format} #{Id} ({AdUnitId})";

    // ---- for the ad kinds ---------------------------------------------------------------------

    private void Subscribing(string evt) => network.Guard($"{GetType().Name}.{evt}");

    /// <summary>Checks a public call: fault mode, main thread, not released. Call outside the gate.</summary>
    private protected void Enter(string call)
    {
        network.Guard(call);
        network.RequireMainThread(call);
        lock (network.Gate) ThrowIfReleased(call);
    }

    /// <summary>Under the gate.</summary>
    private protected void ThrowIfReleased(string call)
    {
        if (destroyed) throw new ObjectDisposedException(GetType().Name, $"{call}: this ad has been released");
    }

    /// <summary>Under the gate.</summary>
    private protected bool Released => destroyed;

    private protected void BeginLoad(AdRequest request, string call)
    {
        network.Guard(call);
        network.RequireMainThread(call);
        ArgumentNullException.ThrowIfNull(request);
        lock (network.Gate)
        {
            ThrowIfReleased(call);
            BeforeLoad(call);
            StartLoad(isRefresh: false);
        }
    }

    /// <summary>Under the gate: draws the outcome and schedules its report.</summary>
    private protected void StartLoad(bool isRefresh)
    {
        var outcome = network.Draw(random, AdUnitId);
        var gen = ++generation;
        network.RecordLoad(this, isRefresh);
        network.Worker.Post(outcome.DelaySeconds, () => CompleteLoad(gen, outcome));
    }

    /// <summary>On the worker: a refresh that is still wanted starts a new load.</summary>
    private protected void RefreshIfCurrent(int gen)
    {
        lock (network.Gate)
        {
            if (destroyed || gen != generation) return;
            StartLoad(isRefresh: true);
        }
    }

    private void CompleteLoad(int gen, LoadOutcome outcome)
    {
        EventHandler? onLoaded;
        EventHandler<AdLoadError>? onFailed;
        lock (network.Gate)
        {
            if (destroyed || gen != generation) return;
            if (outcome.Error is null) OnFilled(outcome.Creative, gen);
            onLoaded = loaded;
            onFailed = loadFailed;
        }
        if (outcome.Error is null) onLoaded?.Invoke(this, EventArgs.Empty);
        else onFailed?.Invoke(this, outcome.Error);
    }

    private protected virtual void BeforeLoad(string call) { }

    /// <summary>Under the gate, on the worker: a load filled.</summary>
    private protected abstract void OnFilled(int creative, int generation);

    /// <summary>Under the gate, on the main thread.</summary>
    private protected abstract void OnReleased();

    /// <summary>Raises Opening on the worker.</summary>
    internal void PostOpening() => PostRaise(() => opening);

    /// <summary>Raises Closed on the worker.</summary>
    internal void PostClosed() => PostRaise(() => closed);

    private protected void PostRaise(Func<EventHandler?> pick) => network.Worker.Post(0, () =>
    {
        EventHandler? h;
        lock (network.Gate)
        {
            if (destroyed) return;
            h = pick();
        }
        h?.Invoke(this, EventArgs.Empty);
    });
}

internal sealed record LoadOutcome(double DelaySeconds, AdLoadError? Error, int Creative);
