namespace Dustline.Engine;

/// <summary>
/// The live scene objects of one run and the bookkeeping that decides which hooks run: load, enable,
/// start, the per-frame lists, disable and the end-of-frame destroys.
/// </summary>
public sealed class World
{
    private readonly List<GameObject> objects = new();
    private readonly List<Behaviour> frameList = new();
    private readonly List<Behaviour> physicsList = new();
    private readonly List<Behaviour> lateList = new();
    private readonly List<Behaviour> startQueue = new();
    private readonly List<GameObject> destroyQueue = new();
    private readonly List<Component> componentDestroyQueue = new();
    private readonly List<(GameObject obj, double at)> delayedDestroys = new();
    private readonly List<GameObject> builtDuringLoad = new();
    private bool listsDirty;
    private int building;

    internal World(GameRuntime runtime)
    {
        Runtime = runtime;
        Scheduler = new Scheduler(runtime.Time);
    }

    internal GameRuntime Runtime { get; }
    internal Scheduler Scheduler { get; }

    /// <summary>The world of the running game.</summary>
    public static World Current => GameRuntime.Current.World;

    /// <summary>Every object not yet destroyed, active or not, in creation order.</summary>
    public IReadOnlyList<GameObject> Objects => objects;

    /// <summary>Raised when an engine component joins or leaves the active world (renderers, colliders, lights).</summary>
    public event Action<Component, bool>? EngineComponentActiveChanged;

    internal void Register(GameObject obj)
    {
        objects.Add(obj);
        if (building > 0) builtDuringLoad.Add(obj);
    }

    internal void ComponentAdded(Component c)
    {
        if (c is Behaviour b)
        {
            b.hooks = ScriptMethods.HooksOf(b.GetType());
            if ((b.hooks & HookMask.Frame) != 0) frameList.Add(b);
            if ((b.hooks & HookMask.PhysicsStep) != 0) physicsList.Add(b);
            if ((b.hooks & HookMask.LateFrame) != 0) lateList.Add(b);
        }
        if (building > 0) return;
        if (c.GameObject.ActiveInHierarchy) Activate(c);
    }

    // ---- activation ---------------------------------------------------------------------------

    /// <summary>Objects created inside this scope get their load and enable hooks when it ends, in creation order.</summary>
    internal void BeginBuild() => building++;

    internal void EndBuild()
    {
        if (--building > 0) return;
        var built = builtDuringLoad.ToArray();
        builtDuringLoad.Clear();
        foreach (var obj in built)
        {
            if (!obj.IsAlive || !obj.ActiveInHierarchy) continue;
            foreach (var c in obj.components.ToArray()) Activate(c);
        }
    }

    internal bool IsBuilding => building > 0;

    internal void PropagateActive(GameObject obj, bool nowActive)
    {
        if (building > 0) return;
        foreach (var c in obj.components.ToArray())
        {
            if (obj.ActiveInHierarchy != nowActive) return; // a hook changed it again
            if (nowActive) Activate(c); else Deactivate(c);
        }
        foreach (var child in obj.Transform.children.ToArray())
            if (child.GameObject.ActiveSelf && !child.GameObject.destroyRequested)
                PropagateActive(child.GameObject, nowActive);
    }

    private void Activate(Component c)
    {
        if (c.destroyRequested) return;
        if (c is Behaviour b)
        {
            if (!b.loaded)
            {
                b.loaded = true;
                b.OnLoad();
            }
            RefreshLive(b);
        }
        else if (c is not Transform)
        {
            c.EngineActivated();
            EngineComponentActiveChanged?.Invoke(c, true);
        }
    }

    private void Deactivate(Component c)
    {
        if (c is Behaviour b)
        {
            RefreshLive(b);
            Scheduler.StopAll(b);
        }
        else if (c is not Transform)
        {
            c.EngineDeactivated();
            EngineComponentActiveChanged?.Invoke(c, false);
        }
    }

    /// <summary>Brings a script's enable state in line with its own flag and its object.</summary>
    internal void RefreshLive(Behaviour b)
    {
        if (building > 0 || b.owner is null) return;
        var want = b.Enabled && !b.destroyRequested && b.owner.ActiveInHierarchy;
        if (want && !b.live)
        {
            if (!b.loaded) { b.loaded = true; b.OnLoad(); if (!(b.Enabled && b.owner.ActiveInHierarchy)) return; }
            b.live = true;
            if (!b.started && !b.queuedForStart)
            {
                b.queuedForStart = true;
                startQueue.Add(b);
            }
            b.OnEnable();
        }
        else if (!want && b.live)
        {
            b.live = false;
            b.OnDisable();
        }
    }

    // ---- per-frame hooks ----------------------------------------------------------------------

    internal void RunStarts()
    {
        // Starts may enable further scripts; those join the queue and start in this pass too.
        for (var i = 0; i < startQueue.Count; i++)
        {
            var b = startQueue[i];
            b.queuedForStart = false;
            if (b.started || !b.live) continue;
            b.started = true;
            b.OnStart();
        }
        startQueue.Clear();
    }

    internal void RunFrameHooks()
    {
        var n = frameList.Count;
        for (var i = 0; i < n; i++)
        {
            var b = frameList[i];
            if (b.live && b.started) b.OnFrame();
        }
    }

    internal void RunPhysicsHooks()
    {
        var n = physicsList.Count;
        for (var i = 0; i < n; i++)
        {
            var b = physicsList[i];
            if (b.live && b.started) b.OnPhysicsStep();
        }
    }

    internal void RunLateHooks()
    {
        var n = lateList.Count;
        for (var i = 0; i < n; i++)
        {
            var b = lateList[i];
            if (b.live && b.started) b.OnLateFrame();
        }
    }

    // ---- destroy ------------------------------------------------------------------------------

    internal void RequestDestroy(GameObject obj, float seconds)
    {
        if (!obj.IsAlive) return;
        if (seconds > 0f)
        {
            delayedDestroys.Add((obj, Runtime.Time.GameTime + seconds));
            return;
        }
        MarkForDestroy(obj);
        destroyQueue.Add(obj);
    }

    private static void MarkForDestroy(GameObject obj)
    {
        obj.destroyRequested = true;
        foreach (var c in obj.components) c.destroyRequested = true;
        foreach (var child in obj.Transform.children) MarkForDestroy(child.GameObject);
    }

    internal void RequestDestroy(Component c)
    {
        if (c is Transform) throw new InvalidOperationException("A transform goes with its object; destroy the object instead");
        if (c.destroyRequested) return;
        c.destroyRequested = true;
        if (c is Behaviour b) b.live = false; // gets no further hooks this frame
        componentDestroyQueue.Add(c);
    }

    internal void DueDelayedDestroys()
    {
        for (var i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (obj, at) = delayedDestroys[i];
            if (!obj.IsAlive) { delayedDestroys.RemoveAt(i); continue; }
            if (Runtime.Time.GameTime >= at)
            {
                delayedDestroys.RemoveAt(i);
                RequestDestroy(obj, 0f);
            }
        }
    }

    /// <summary>Carries out the destroys requested this frame.</summary>
    internal void FlushDestroys()
    {
        while (destroyQueue.Count > 0 || componentDestroyQueue.Count > 0)
        {
            if (componentDestroyQueue.Count > 0)
            {
                var comps = componentDestroyQueue.ToArray();
                componentDestroyQueue.Clear();
                foreach (var c in comps) TearDown(c);
            }
            if (destroyQueue.Count > 0)
            {
                var objs = destroyQueue.ToArray();
                destroyQueue.Clear();
                foreach (var o in objs) TearDown(o);
            }
        }
        if (listsDirty) Compact();
    }

    /// <summary>Destroys every object not marked to survive scene changes, at once.</summary>
    internal void UnloadSceneObjects()
    {
        foreach (var obj in objects.ToArray())
            if (obj.Transform.Parent is null && !obj.persistent && obj.IsAlive)
            {
                MarkForDestroy(obj);
                destroyQueue.Add(obj);
            }
        FlushDestroys();
        delayedDestroys.RemoveAll(d => !d.obj.IsAlive);
    }

    private void TearDown(GameObject obj)
    {
        if (obj.destroyed) return;
        foreach (var child in obj.Transform.children.ToArray()) TearDown(child.GameObject);
        foreach (var c in obj.components.ToArray()) TearDown(c);
        obj.destroyed = true;
        obj.Transform.destroyed = true;
        obj.Transform.DetachForDestroy();
        listsDirty = true;
    }

    private void TearDown(Component c)
    {
        if (c.destroyed) return;
        if (c is Behaviour b)
        {
            if (b.live) { b.live = false; b.OnDisable(); }
            Scheduler.Forget(b);
            if (b.loaded) b.OnDestroy();
        }
        else if (c is not Transform)
        {
            c.EngineDeactivated();
            EngineComponentActiveChanged?.Invoke(c, false);
        }
        c.destroyed = true;
        if (c is not Transform) c.owner?.components.Remove(c);
        listsDirty = true;
    }

    private void Compact()
    {
        listsDirty = false;
        objects.RemoveAll(o => o.destroyed);
        frameList.RemoveAll(b => b.destroyed);
        physicsList.RemoveAll(b => b.destroyed);
        lateList.RemoveAll(b => b.destroyed);
    }

    internal void KeepAcrossScenes(GameObject obj) => obj.Transform.Root.GameObject.persistent = true;

    // ---- queries ------------------------------------------------------------------------------

    internal GameObject? Find(string nameOrPath)
    {
        var slash = nameOrPath.IndexOf('/');
        if (slash >= 0)
        {
            var rootName = nameOrPath[..slash];
            foreach (var o in objects)
                if (o.Transform.Parent is null && o.Name == rootName && o.ActiveInHierarchy)
                {
                    var t = o.Transform.Find(nameOrPath[(slash + 1)..]);
                    if (t is not null && t.GameObject.ActiveInHierarchy) return t.GameObject;
                }
            return null;
        }
        foreach (var o in objects)
            if (o.Name == nameOrPath && o.ActiveInHierarchy) return o;
        return null;
    }

    internal GameObject? FindWithTag(string tag)
    {
        foreach (var o in objects)
            if (o.Tag == tag && o.ActiveInHierarchy) return o;
        return null;
    }

    internal List<GameObject> FindAllWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var o in objects)
            if (o.Tag == tag && o.ActiveInHierarchy) list.Add(o);
        return list;
    }

    internal T? FindOfType<T>(bool includeInactive) where T : class
    {
        foreach (var o in objects)
        {
            if (!o.IsAlive || (!includeInactive && !o.ActiveInHierarchy)) continue;
            foreach (var c in o.components)
                if (c is T t && !c.destroyRequested && (includeInactive || c is not Behaviour { Enabled: false })) return t;
        }
        return null;
    }

    internal List<T> FindAllOfType<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var o in objects)
        {
            if (!o.IsAlive || (!includeInactive && !o.ActiveInHierarchy)) continue;
            foreach (var c in o.components)
                if (c is T t && !c.destroyRequested && (includeInactive || c is not Behaviour { Enabled: false })) list.Add(t);
        }
        return list;
    }

    internal object? FindOfType(Type type, bool includeInactive)
    {
        foreach (var o in objects)
        {
            if (!o.IsAlive || (!includeInactive && !o.ActiveInHierarchy)) continue;
            foreach (var c in o.components)
                if (type.IsInstanceOfType(c) && !c.destroyRequested) return c;
        }
        return null;
    }
}
