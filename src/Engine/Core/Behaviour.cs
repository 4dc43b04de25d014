using System.Collections;

namespace Dustline.Engine;

/// <summary>
/// The base of every script. Hooks run in the frame order of the runtime; an object that is destroyed
/// or inactive, or a script that is disabled, gets none of the per-frame hooks.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;
    internal bool loaded;
    internal bool live;      // OnEnable has run and OnDisable has not since
    internal bool started;
    internal bool queuedForStart;
    internal HookMask hooks;
    internal int pendingCalls;       // timed calls of this script not yet run or cancelled
    internal int runningSequences;   // sequences of this script still running

    /// <summary>A disabled script gets no enable, start or per-frame hooks; its object is unaffected.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            owner?.world.RefreshLive(this);
        }
    }

    public bool IsActiveAndEnabled => live && !destroyRequested;

    /// <summary>True while the script gets its per-frame hooks.</summary>
    internal bool Ticking => ticking;

    /// <summary>live, started and no destroy requested: the one flag the per-frame loops read.</summary>
    internal bool ticking;

    /// <summary>Call wherever live, started or the destroy request changes.</summary>
    internal void UpdateTicking() => ticking = live && started && !destroyRequested;

    /// <summary>Once, when the object is first active in the hierarchy (its scene built, or it was copied or shown).</summary>
    protected internal virtual void OnLoad() { }
    protected internal virtual void OnEnable() { }
    /// <summary>Once, before the first frame in which the script is active and enabled.</summary>
    protected internal virtual void OnStart() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnLateFrame() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }

    // ---- timed calls --------------------------------------------------------------------------

    /// <summary>Calls the parameterless method <paramref name="method"/> of this script after <paramref name="seconds"/> of game time.</summary>
    public void Invoke(string method, float seconds) => Scheduler.Invoke(this, method, seconds, -1f);

    /// <summary>Calls <paramref name="method"/> after <paramref name="seconds"/>, then every <paramref name="repeatSeconds"/>.</summary>
    public void InvokeRepeating(string method, float seconds, float repeatSeconds)
    {
        if (repeatSeconds <= 0f) throw new ArgumentOutOfRangeException(nameof(repeatSeconds), "A repeating call needs a positive interval");
        Scheduler.Invoke(this, method, seconds, repeatSeconds);
    }

    public void CancelInvoke() => Scheduler.CancelInvokes(this, null);
    public void CancelInvoke(string method) => Scheduler.CancelInvokes(this, method);
    public bool IsInvoking(string method) => Scheduler.IsInvoking(this, method);
    public bool IsInvoking() => Scheduler.IsInvoking(this, null);

    private Scheduler Scheduler => GameObject.world.Scheduler;

    // ---- sequences ----------------------------------------------------------------------------

    /// <summary>Starts a sequence; it runs to its first wait at once. Fails on an inactive object.</summary>
    public Sequence StartSequence(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return Scheduler.Start(this, routine, null);
    }

    /// <summary>
    /// Starts the iterator method <paramref name="method"/> of this script: the one taking one argument
    /// when <paramref name="argument"/> is given, else the one taking none (or one, given its default).
    /// </summary>
    public Sequence StartSequence(string method, object? argument = null)
    {
        var routine = ScriptMethods.CreateRoutine(this, method, argument);
        return Scheduler.Start(this, routine, method);
    }

    public void StopSequence(Sequence? sequence)
    {
        if (sequence is not null) Scheduler.Stop(sequence);
    }

    /// <summary>Stops every sequence of this script started by the method name <paramref name="method"/>.</summary>
    public void StopSequence(string method) => Scheduler.StopByName(this, method);

    public void StopAllSequences() => Scheduler.StopAll(this);

    // ---- object helpers -----------------------------------------------------------------------

    protected static GameObject Instantiate(GameObject template, Transform? parent = null) => Objects.Instantiate(template, parent);
    protected static GameObject Instantiate(GameObject template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) =>
        Objects.Instantiate(template, position, rotation, parent);
    protected static void Destroy(GameObject? obj, float seconds = 0f) => Objects.Destroy(obj, seconds);
    protected static void Destroy(Component? component) => Objects.Destroy(component);
    protected static T? FindOfType<T>(bool includeInactive = false) where T : class => Objects.FindOfType<T>(includeInactive);

    internal override void ResetCopiedState()
    {
        loaded = false;
        live = false;
        started = false;
        ticking = false;
        queuedForStart = false;
    }
}

[Flags]
internal enum HookMask
{
    None = 0,
    Frame = 1,
    PhysicsStep = 2,
    LateFrame = 4,
}
