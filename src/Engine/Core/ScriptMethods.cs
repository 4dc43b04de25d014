/*
 * Resolves script methods by name through reflection and caches each answer in static
 * dictionaries, a failed search included. Bind and CreateRoutine turn a name into an action or an
 * enumerator, both through FindMethod with a filter on the signature. HooksOf works apart from
 * them: World calls it as a script is added and picks the script's per-frame lists from the mask.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Dustline.Engine;

/// <summary>Finds script methods by name for timed calls and sequences, once per type and name.</summary>
internal static class ScriptMethods
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> actions = new();
    private static readonly ConcurrentDictionary<(Type, string, int), MethodInfo?> routines = new();

    public static Action Bind(Behaviour target, string method)
    {
        var mi = actions.GetOrAdd((target.GetType(), method), static key => FindMethod(key.Item1, key.Item2, m => m.GetParameters().Length == 0));
        if (mi is null) throw new MissingMethodException($"{target.GetType().Name} has no parameterless method '{method}' to call");
        // Only a void method fits Action directly. One that returns a value goes through
        // reflection: its result is dropped and its exceptions arrive wrapped in
        // TargetInvocationException.
        return mi.ReturnType == typeof(void)
            ? (Action)mi.CreateDelegate(typeof(Action), target)
            : () => mi.Invoke(target, null);
    }

    /// <summary>
    /// Calls the iterator method <paramref name="method"/>: with an argument, the overload taking one;
    /// without, the one taking none, else the one taking one (given its type's default).
    /// </summary>
    public static IEnumerator CreateRoutine(Behaviour target, string method, object? argument)
    {
        var type = target.GetType();
        var mi = argument is null
            ? Routine(type, method, 0) ?? Routine(type, method, 1)
            : Routine(type, method, 1);
        if (mi is null)
            throw new MissingMethodException(argument is null
                ? $"{type.Name} has no sequence method '{method}'"
                : $"{type.Name} has no sequence method '{method}' taking one argument");
        // Invoke turns a null argument into the default of a value-type parameter, so an int
        // receives 0.
        var args = mi.GetParameters().Length == 0 ? null : new[] { argument };
        return (IEnumerator)mi.Invoke(target, args)!;
    }

    /// <summary>
    /// The parameter count is part of the key, so overloads with zero and one parameter are cached
    /// apart.
    /// </summary>
    private static MethodInfo? Routine(Type type, string method, int parameters) =>
        routines.GetOrAdd((type, method, parameters), static key => FindMethod(key.Item1, key.Item2,
            m => typeof(IEnumerator).IsAssignableFrom(m.ReturnType) && m.GetParameters().Length == key.Item3));

    private static MethodInfo? FindMethod(Type type, string name, Func<MethodInfo, bool> fits)
    {
        // Goes up one class at a time because reflection on a derived type leaves out the private
        // methods of its bases. The most derived match wins, and the search ends before Behaviour.
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
            foreach (var m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
                if (m.Name == name && fits(m)) return m;
        return null;
    }

    private static readonly ConcurrentDictionary<Type, HookMask> masks = new();

    /// <summary>Which per-frame hooks a script type overrides, so the runtime calls only those.</summary>
    public static HookMask HooksOf(Type type) => masks.GetOrAdd(type, t =>
    {
        var mask = HookMask.None;
        if (Overrides(t, nameof(Behaviour.OnFrame))) mask |= HookMask.Frame;
        if (Overrides(t, nameof(Behaviour.OnPhysicsStep))) mask |= HookMask.PhysicsStep;
        if (Overrides(t, nameof(Behaviour.OnLateFrame))) mask |= HookMask.LateFrame;
        return mask;
    });

    /// <summary>
    /// An override inherited from a script base class counts too, since DeclaringType is then that
    /// class.
    /// </summary>
    private static bool Overrides(Type t, string name) =>
        t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour);
}
