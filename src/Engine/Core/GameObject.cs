namespace Dustline.Engine;

/// <summary>A scene object: a name, tag, layer, active flag, transform and components.</summary>
public sealed class GameObject
{
    internal readonly World world;
    internal readonly List<Component> components = new();
    private bool activeSelf = true;
    internal bool destroyRequested;
    internal bool destroyed;
    /// <summary>The place of the object in its world's creation order.</summary>
    internal long sequence;
    internal bool persistent;
    internal bool buildPending;   // created while a build runs: its hooks wait until the build ends

    public string Name;
    public string Tag = "Untagged";
    public int Layer;
    public Transform Transform { get; }

    /// <summary>Creates an object in the running game's current scene.</summary>
    public GameObject(string name = "GameObject", Transform? parent = null) : this(World.Current, name, parent) { }

    internal GameObject(World world, string name, Transform? parent)
    {
        this.world = world;
        Name = name;
        Transform = new Transform { owner = this };
        components.Add(Transform);
        world.Register(this);
        if (parent is not null) Transform.SetParent(parent, keepWorldPose: false);
    }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
                if (!t.GameObject.activeSelf) return false;
            return !destroyRequested;
        }
    }

    /// <summary>False once destroyed, or once a destroy was requested this frame.</summary>
    public bool IsAlive => !destroyed && !destroyRequested;

    public IReadOnlyList<Component> Components => components;

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Shows or hides the object and, through the hierarchy, its children.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value || destroyed) return;
        var was = ActiveInHierarchy;
        activeSelf = value;
        HierarchyActiveChanged(was);
    }

    internal void HierarchyActiveChanged(bool wasActive)
    {
        var now = ActiveInHierarchy;
        if (now != wasActive) world.PropagateActive(this, now);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    internal Component AddComponent(Component c)
    {
        if (c is Transform) throw new InvalidOperationException("An object has exactly one transform");
        if (destroyed) throw new InvalidOperationException($"'{Name}' has been destroyed");
        c.owner = this;
        components.Add(c);
        world.ComponentAdded(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyRequested) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.destroyRequested) list.Add(t);
        return list;
    }

    /// <summary>The first component of type T on this object or a descendant, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>As <see cref="GetComponentsInChildren{T}(bool)"/>, added to <paramref name="into"/> (a list kept between frames allocates nothing).</summary>
    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class => CollectInChildren(into, includeInactive);

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in components)
            if (c is T t && !c.destroyRequested) list.Add(t);
        foreach (var child in Transform.children)
            child.GameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>The first active object with this name, or a slash-separated path from a root.</summary>
    public static GameObject? Find(string nameOrPath) => World.Current.Find(nameOrPath);

    /// <summary>The first active object with this tag.</summary>
    public static GameObject? FindWithTag(string tag) => World.Current.FindWithTag(tag);

    /// <summary>Every active object with this tag.</summary>
    public static List<GameObject> FindAllWithTag(string tag) => World.Current.FindAllWithTag(tag);

    public override string ToString() => Name;
}
