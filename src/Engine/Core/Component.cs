namespace Dustline.Engine;

/// <summary>A part attached to a scene object. Engine components and scripts derive from it.</summary>
public abstract class Component
{
    internal GameObject? owner;
    internal bool destroyRequested;
    internal bool destroyed;
    internal bool engineActive;   // an engine component's EngineActivated ran and EngineDeactivated has not since
    internal bool buildPending;   // added to an existing object while a build runs: activated when it ends

    public GameObject GameObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object");
    public Transform Transform => GameObject.Transform;
    public string Name => GameObject.Name;
    public string Tag => GameObject.Tag;

    /// <summary>False once the component or its object has been destroyed (or is about to be at the end of this frame).</summary>
    public bool IsAlive => !destroyed && !destroyRequested && owner is { IsAlive: true };

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();
    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    /// <summary>Called on the copy after a template was copied and references were remapped.</summary>
    protected internal virtual void OnCopied() { }

    /// <summary>Called when the owning object becomes active in the hierarchy (engine components).</summary>
    internal virtual void EngineActivated() { }

    /// <summary>Called when the owning object stops being active in the hierarchy, or is destroyed (engine components).</summary>
    internal virtual void EngineDeactivated() { }

    internal virtual Component CloneFor(GameObject newOwner)
    {
        var copy = (Component)MemberwiseClone();
        copy.owner = newOwner;
        copy.destroyRequested = false;
        copy.destroyed = false;
        copy.engineActive = false;
        copy.buildPending = false;
        copy.ResetCopiedState();
        return copy;
    }

    internal virtual void ResetCopiedState() { }

    public override string ToString() => owner is null ? GetType().Name : $"{owner.Name} ({GetType().Name})";
}

/// <summary>Null-safe liveness checks for references that may point at destroyed objects.</summary>
public static class LivenessExtensions
{
    public static bool Alive(this Component? c) => c is not null && c.IsAlive;
    public static bool Alive(this GameObject? g) => g is not null && g.IsAlive;
}
