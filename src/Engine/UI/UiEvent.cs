namespace Dustline.Engine;

/// <summary>
/// A widget's event: handlers bound by name (made by the scene, copied with the widget) and listeners
/// added in code (not copied). Bound handlers run first, in the order bound.
/// </summary>
public abstract class UiEventBase
{
    private protected readonly List<UiHandler> handlers = new();

    public IReadOnlyList<UiHandler> Handlers => handlers;

    private protected abstract Type? ValueType { get; }

    /// <summary>Binds "Class.Method" (without an argument; the method may take the event's value).</summary>
    public void Bind(string handler) => handlers.Add(UiHandler.Create(handler, null, false, null, ValueType));

    /// <summary>Binds "Class.Method" with a fixed argument (an int, float, string, bool, object...).</summary>
    public void Bind(string handler, object? argument) => handlers.Add(UiHandler.Create(handler, argument, true, null, ValueType));

    /// <summary>Binds the method of the script of that class on <paramref name="target"/>, not the scene's first instance.</summary>
    public void BindOn(GameObject target, string handler) => handlers.Add(UiHandler.Create(handler, null, false, target, ValueType));

    public void BindOn(GameObject target, string handler, object? argument) =>
        handlers.Add(UiHandler.Create(handler, argument, true, target, ValueType));

    public void Unbind(string handler) => handlers.RemoveAll(h => h.NameMatches(handler));

    public bool IsBoundTo(string handler, string? argument) => handlers.Exists(h => h.Matches(handler, argument));

    public bool IsBoundTo(string handler) => handlers.Exists(h => h.NameMatches(handler));

    private protected void InvokeHandlers(object? value, string source)
    {
        foreach (var h in handlers.ToArray()) h.Invoke(value, source);
    }

    private protected void CopyHandlersTo(UiEventBase other) => other.handlers.AddRange(handlers);
}

/// <summary>An event without a value (a click).</summary>
public sealed class UiEvent : UiEventBase
{
    private readonly List<Action> listeners = new();

    private protected override Type? ValueType => null;

    public void AddListener(Action listener) => listeners.Add(listener);
    public void RemoveListener(Action listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();
    public int ListenerCount => listeners.Count;

    internal void Invoke(string source)
    {
        InvokeHandlers(null, source);
        foreach (var l in listeners.ToArray()) l();
    }

    /// <summary>A copy for a copied widget: the bound handlers, no listeners.</summary>
    internal UiEvent CopyBindings()
    {
        var copy = new UiEvent();
        CopyHandlersTo(copy);
        return copy;
    }
}

/// <summary>An event that carries the widget's new value.</summary>
public sealed class UiEvent<T> : UiEventBase
{
    private readonly List<Action<T>> listeners = new();

    private protected override Type? ValueType => typeof(T);

    public void AddListener(Action<T> listener) => listeners.Add(listener);
    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();
    public int ListenerCount => listeners.Count;

    internal void Invoke(T value, string source)
    {
        InvokeHandlers(value, source);
        foreach (var l in listeners.ToArray()) l(value);
    }

    internal UiEvent<T> CopyBindings()
    {
        var copy = new UiEvent<T>();
        CopyHandlersTo(copy);
        return copy;
    }
}
