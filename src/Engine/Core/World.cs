using System.Buffers;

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

    /// <summary>Counts every change of a transform's pose or parent in this world (see <see cref="Transform"/>).</summary>
    internal long TransformChanges;
    private readonly List<GameObject> destroyQueue = new();
    private readonly List<Component> componentDestroyQueue = new();
    private readonly List<(GameObject obj, double at)> delayedDestroys = new();
    private readonly List<object> builtDuringLoad = new();   // objects created, and components added to others, in a build
    private bool listsDirty;
    private int building;
    private long objectsMade;
    private readonly ScriptIndex scripts = new();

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
        obj.sequence = ++objectsMade;
        objects.Add(obj);
        if (building == 0) return;
        obj.buildPending = true;
        builtDuringLoad.Add(obj);
    }

    internal void ComponentAdded(Component c)
    {
        if (c is Behaviour b)
        {
            scripts.Added(b);
            b.hooks = ScriptMethods.HooksOf(b.GetType());
            if ((b.hooks & HookMask.Frame) != 0) frameList.Add(b);
            if ((b.hooks & HookMask.PhysicsStep) != 0) physicsList.Add(b);
            if ((b.hooks & HookMask.LateFrame) != 0) lateList.Add(b);
        }
        var owner = c.owner!;
        if (owner.buildPending) return; // activated with its object when the build ends
        if (building > 0)
        {
            c.buildPending = true;
            builtDuringLoad.Add(c);
            return;
        }
        if (owner.ActiveInHierarchy) Activate(c);
    }

    // ---- activation ---------------------------------------------------------------------------

    /// <summary>
    /// Objects created (and components added) inside this scope get their load and enable hooks when it
    /// ends, in creation order, so that every field the builder sets is in place before any hook runs.
    /// Objects that existed before the scope keep getting their hooks at once.
    /// </summary>
    internal void BeginBuild() => building++;

    internal void EndBuild()
    {
        if (--building > 0) return;
        var built = builtDuringLoad.ToArray();
        builtDuringLoad.Clear();
        var next = 0;
        try
        {
            // Each item leaves the pending state only when its turn comes, so the hooks of an earlier object
            // may show, hide or destroy a later one and it is still activated exactly once.
            while (next < built.Length)
            {
                var item = built[next++];
                if (item is GameObject obj)
                {
                    obj.buildPending = false;
                    if (!obj.IsAlive || !obj.ActiveInHierarchy) continue;
                    foreach (var c in obj.components.ToArray())
                        if (!c.buildPending && obj.ActiveInHierarchy) Activate(c);
                }
                else if (item is Component c)
                {
                    c.buildPending = false;
                    if (c.owner is { } owner && !owner.buildPending && owner.ActiveInHierarchy) Activate(c);
                }
            }
        }
        finally
        {
            // A hook threw: what was not reached takes part in the world from now on without its hooks.
            for (; next < built.Length; next++)
            {
                if (built[next] is GameObject o) o.buildPending = false;
                else ((Component)built[next]).buildPending = false;
            }
        }
    }

    internal bool IsBuilding => building > 0;

    internal void PropagateActive(GameObject obj, bool nowActive)
    {
        if (obj.buildPending) return; // its build activates it
        // Snapshots (hooks may add or remove components and children) in pooled arrays, so that showing
        // and hiding objects in play allocates nothing.
        var components = obj.components;
        var n = components.Count;
        var parts = ArrayPool<Component>.Shared.Rent(n);
        try
        {
            components.CopyTo(parts);
            for (var i = 0; i < n; i++)
            {
                if (obj.ActiveInHierarchy != nowActive) return; // a hook changed it again
                var c = parts[i];
                if (c.buildPending) continue;
                if (nowActive) Activate(c); else Deactivate(c);
            }
        }
        finally
        {
            Array.Clear(parts, 0, n);
            ArrayPool<Component>.Shared.Return(parts);
        }
        var children = obj.Transform.children;
        var m = children.Count;
        if (m == 0) return;
        var below = ArrayPool<Transform>.Shared.Rent(m);
        try
        {
            children.CopyTo(below);
            for (var i = 0; i < m; i++)
            {
                var child = below[i].GameObject;
                if (child.ActiveSelf && !child.destroyRequested) PropagateActive(child, nowActive);
            }
        }
        finally
        {
            Array.Clear(below, 0, m);
            ArrayPool<Transform>.Shared.Return(below);
        }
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
        else if (c is not Transform && !c.engineActive)
        {
            c.engineActive = true;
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
        else if (c is not Transform) DeactivateEngine(c);
    }

    private void DeactivateEngine(Component c)
    {
        if (!c.engineActive) return;
        c.engineActive = false;
        c.EngineDeactivated();
        EngineComponentActiveChanged?.Invoke(c, false);
    }

    /// <summary>Brings a script's enable state in line with its own flag and its object.</summary>
    internal void RefreshLive(Behaviour b)
    {
        if (b.owner is null || b.buildPending || b.owner.buildPending) return;
        var want = b.Enabled && !b.destroyRequested && b.owner.ActiveInHierarchy;
        if (want && !b.live)
        {
            if (!b.loaded)
            {
                b.loaded = true;
                b.OnLoad();
                if (!b.Enabled || b.destroyRequested || !b.owner.ActiveInHierarchy) return; // its load changed that
            }
            b.live = true;
            b.UpdateTicking();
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
            b.UpdateTicking();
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
            if (b.started || !b.live || b.destroyRequested) continue;
            b.started = true;
            b.UpdateTicking();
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
            if (b.Ticking) b.OnFrame();
        }
    }

    internal void RunPhysicsHooks()
    {
        var n = physicsList.Count;
        for (var i = 0; i < n; i++)
        {
            var b = physicsList[i];
            if (b.Ticking) b.OnPhysicsStep();
        }
    }

    internal void RunLateHooks()
    {
        var n = lateList.Count;
        for (var i = 0; i < n; i++)
        {
            var b = lateList[i];
            if (b.Ticking) b.OnLateFrame();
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
        foreach (var c in obj.components)
        {
            c.destroyRequested = true;
            if (c is Behaviour b) b.ticking = false;
        }
        foreach (var child in obj.Transform.children) MarkForDestroy(child.GameObject);
    }

    internal void RequestDestroy(Component c)
    {
        if (c is Transform) throw new InvalidOperationException("A transform goes with its object; destroy the object instead");
        if (c.destroyRequested) return;
        c.destroyRequested = true; // no further hooks; disabled and destroyed at the end of the frame
        if (c is Behaviour b) b.ticking = false;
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
            if (b.live)
            {
                b.live = false;
                b.ticking = false;
                b.OnDisable();
            }
            Scheduler.Forget(b);
            if (b.loaded) b.OnDestroy();
        }
        else if (c is not Transform) DeactivateEngine(c);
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
        scripts.Compact();
    }

    internal void KeepAcrossScenes(GameObject obj) => obj.Transform.Root.GameObject.persistent = true;

    // ---- queries ------------------------------------------------------------------------------

    internal GameObject? Find(string nameOrPath)
    {
        var rooted = nameOrPath.StartsWith('/');
        var path = rooted ? nameOrPath[1..] : nameOrPath;
        var slash = path.IndexOf('/');
        if (slash < 0 && !rooted)
        {
            foreach (var o in objects)
                if (o.Name == path && o.ActiveInHierarchy) return o;
            return null;
        }
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var o in objects)
        {
            if (o.Transform.Parent is not null || o.Name != rootName || !o.ActiveInHierarchy) continue;
            if (slash < 0) return o;
            var t = o.Transform.Find(path[(slash + 1)..]);
            if (t is not null && t.GameObject.ActiveInHierarchy) return t.GameObject;
        }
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
        if (ScriptIndex.Serves<T>()) return scripts.First<T>(objects, includeInactive);
        // The object's activity last: walking its parents costs more than looking through its components,
        // and most objects have no component of the type.
        for (var i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.IsAlive) continue;
            var components = o.components;
            for (var k = 0; k < components.Count; k++)
            {
                var c = components[k];
                if (c is not T t || c.destroyRequested || (!includeInactive && c is Behaviour { Enabled: false })) continue;
                if (includeInactive || o.ActiveInHierarchy) return t;
                break;
            }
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
                if (type.IsInstanceOfType(c) && !c.destroyRequested && (includeInactive || c is not Behaviour { Enabled: false })) return c;
        }
        return null;
    }
}
