using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;

namespace Dustline.Engine;

/// <summary>
/// A widget's event bound by name to a method of a script class ("MainMenu.LevelToPlay"), with an
/// optional fixed argument. The class and method are checked when the binding is made; the script that
/// receives the call is found when the event fires: the component of that class on <see cref="Target"/>
/// when one is given, else the first live (active and enabled) instance in the scene, else any instance.
/// A method with no fixed argument may take the widget's value (a toggle's bool, a slider's float, a text
/// field's string, a list's panel index). An iterator method is started as a sequence of its script.
/// </summary>
public sealed class UiHandler
{
    private const BindingFlags MethodFlags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    private readonly bool passesValue;

    private UiHandler(Type classType, MethodInfo method, object? argument, bool hasArgument, bool passesValue, GameObject? target)
    {
        ClassType = classType;
        Method = method;
        Argument = argument;
        HasArgument = hasArgument;
        this.passesValue = passesValue;
        Target = target;
    }

    public Type ClassType { get; }
    public MethodInfo Method { get; }
    /// <summary>The fixed argument, converted to the method's parameter type.</summary>
    public object? Argument { get; }
    public bool HasArgument { get; }
    public GameObject? Target { get; }

    /// <summary>"Class.Method".</summary>
    public string Name => $"{ClassType.Name}.{Method.Name}";

    /// <summary>The fixed argument as the automation writes it ("3", "0.5", "true", "text"); null when there is none.</summary>
    public string? ArgumentText => HasArgument ? FormatArgument(Argument) : null;

    public override string ToString() => HasArgument ? $"{Name}({ArgumentText})" : Name;

    /// <summary>Whether this is the handler <paramref name="handler"/> ("Class.Method" or with the namespace) with that argument (null: none).</summary>
    public bool Matches(string handler, string? argument)
    {
        if (!NameMatches(handler)) return false;
        if (argument is null) return !HasArgument;
        return HasArgument && ArgumentEquals(ArgumentText, argument);
    }

    public bool NameMatches(string handler)
    {
        if (handler == Name) return true;
        var full = (ClassType.FullName ?? ClassType.Name).Replace('+', '.') + "." + Method.Name;
        return handler == full;
    }

    private static bool ArgumentEquals(string? bound, string asked)
    {
        if (bound is null) return false;
        if (double.TryParse(bound, NumberStyles.Float, CultureInfo.InvariantCulture, out var a) &&
            double.TryParse(asked, NumberStyles.Float, CultureInfo.InvariantCulture, out var b))
            return a == b || Math.Abs(a - b) <= 1e-6 * Math.Max(1.0, Math.Abs(a));
        if (bool.TryParse(bound, out var x) && bool.TryParse(asked, out var y)) return x == y;
        return string.Equals(bound, asked, StringComparison.Ordinal);
    }

    internal static string? FormatArgument(object? value) => value switch
    {
        null => null,
        bool b => b ? "true" : "false",
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        GameObject g => g.Name,
        Component c => c.Name,
        _ => value.ToString(),
    };

    // ---- binding ------------------------------------------------------------------------------

    /// <summary>Resolves "Class.Method" now; fails with a message naming what is missing.</summary>
    /// <param name="valueType">The type of value the widget's event carries, or null for none.</param>
    internal static UiHandler Create(string handler, object? argument, bool hasArgument, GameObject? target, Type? valueType)
    {
        if (string.IsNullOrWhiteSpace(handler)) throw new ArgumentException("A handler is named Class.Method", nameof(handler));
        var dot = handler.LastIndexOf('.');
        if (dot <= 0 || dot == handler.Length - 1)
            throw new ArgumentException($"Handler '{handler}' is not of the form Class.Method", nameof(handler));
        var className = handler[..dot];
        var methodName = handler[(dot + 1)..];
        var type = ScriptTypes.Find(className);
        var methods = AllMethods(type, methodName);
        if (methods.Count == 0)
            throw new MissingMethodException($"Handler '{handler}': {type.Name} has no method named {methodName}");

        if (hasArgument)
        {
            foreach (var m in methods)
            {
                var ps = m.GetParameters();
                if (ps.Length == 1 && TryConvert(argument, ps[0].ParameterType, out var converted))
                    return new UiHandler(type, m, converted, true, false, target);
            }
            throw new MissingMethodException(
                $"Handler '{handler}': no {type.Name}.{methodName} takes the argument {FormatArgument(argument) ?? "null"} ({argument?.GetType().Name ?? "null"}); found {Signatures(methods)}");
        }

        foreach (var m in methods)
            if (m.GetParameters().Length == 0) return new UiHandler(type, m, null, false, false, target);
        if (valueType is not null)
            foreach (var m in methods)
            {
                var ps = m.GetParameters();
                if (ps.Length == 1 && ps[0].ParameterType.IsAssignableFrom(valueType)) return new UiHandler(type, m, null, false, true, target);
            }
        throw new MissingMethodException(
            $"Handler '{handler}': {type.Name}.{methodName} needs an argument; found {Signatures(methods)}{(valueType is null ? "" : $", none taking the widget's {valueType.Name}")}");
    }

    private static List<MethodInfo> AllMethods(Type type, string name)
    {
        var list = new List<MethodInfo>();
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
            foreach (var m in t.GetMethods(MethodFlags | BindingFlags.DeclaredOnly))
                if (m.Name == name && !m.IsGenericMethodDefinition && !list.Exists(x => x.GetBaseDefinition() == m.GetBaseDefinition()))
                    list.Add(m);
        return list;
    }

    private static string Signatures(List<MethodInfo> methods) =>
        string.Join(", ", methods.Select(m => $"{m.Name}({string.Join(", ", m.GetParameters().Select(p => p.ParameterType.Name))})"));

    private static bool TryConvert(object? value, Type to, out object? result)
    {
        result = null;
        if (value is null) return !to.IsValueType || Nullable.GetUnderlyingType(to) is not null;
        if (to.IsInstanceOfType(value))
        {
            result = value;
            return true;
        }
        try
        {
            if (to.IsEnum)
            {
                result = value is string s ? Enum.Parse(to, s, ignoreCase: true) : Enum.ToObject(to, Convert.ToInt64(value, CultureInfo.InvariantCulture));
                return Enum.IsDefined(to, result);
            }
            if (value is IConvertible && (to.IsPrimitive || to == typeof(string) || to == typeof(decimal)))
            {
                if (value is float or double && to != typeof(float) && to != typeof(double) && to != typeof(string) &&
                    Convert.ToDouble(value, CultureInfo.InvariantCulture) % 1.0 != 0.0)
                    return false; // 2.5 never becomes 2
                result = Convert.ChangeType(value, to, CultureInfo.InvariantCulture);
                return true;
            }
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException or ArgumentException)
        {
        }
        return false;
    }

    // ---- calling ------------------------------------------------------------------------------

    /// <summary>The script that receives the call now, or null when there is none.</summary>
    public Component? FindInstance()
    {
        if (Target is not null)
        {
            if (!Target.IsAlive) return null;
            foreach (var c in Target.Components)
                if (ClassType.IsInstanceOfType(c) && c.IsAlive) return c;
            return null;
        }
        Component? fallback = null;
        foreach (var obj in World.Current.Objects)
        {
            if (!obj.IsAlive) continue;
            foreach (var c in obj.Components)
            {
                if (!ClassType.IsInstanceOfType(c) || !c.IsAlive) continue;
                if (obj.ActiveInHierarchy && c is not Behaviour { Enabled: false }) return c;
                fallback ??= c;
            }
        }
        return fallback;
    }

    /// <summary>Calls the method; <paramref name="value"/> is the widget's value, passed when the method takes it.</summary>
    internal void Invoke(object? value, string source)
    {
        var instance = FindInstance() ?? throw new InvalidOperationException(Target is null
            ? $"{source} is bound to {Name}, but no {ClassType.Name} is in the scene"
            : $"{source} is bound to {Name} on '{Target.Name}', which has no live {ClassType.Name}");
        object?[]? args = HasArgument ? [Argument] : passesValue ? [value] : null;
        var result = Method.Invoke(instance, BindingFlags.DoNotWrapExceptions, null, args, CultureInfo.InvariantCulture);
        if (result is IEnumerator routine && instance is Behaviour script) script.StartSequence(routine);
    }
}

/// <summary>Finds script and component classes by name across the loaded assemblies.</summary>
internal static class ScriptTypes
{
    private static readonly ConcurrentDictionary<string, Type> found = new(StringComparer.Ordinal);
    // Component classes by assembly, listed once: only the engine and assemblies that reference it can hold one.
    private static readonly ConcurrentDictionary<Assembly, Type[]> components = new();
    private static readonly string EngineName = typeof(Component).Assembly.GetName().Name!;

    public static Type Find(string name)
    {
        if (found.TryGetValue(name, out var hit)) return hit;
        var matches = new List<Type>();
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (asm.IsDynamic) continue;
            foreach (var t in components.GetOrAdd(asm, ComponentsOf))
                if (t.Name == name || t.FullName == name || t.FullName?.Replace('+', '.') == name) matches.Add(t);
        }
        if (matches.Count == 0) throw new TypeLoadException($"No script or component class is named '{name}'");
        if (matches.Count > 1)
            throw new AmbiguousMatchException($"Several classes are named '{name}' ({string.Join(", ", matches.Select(t => t.FullName))}); name one with its namespace");
        found[name] = matches[0];
        return matches[0];
    }

    private static Type[] ComponentsOf(Assembly asm)
    {
        if (asm != typeof(Component).Assembly && !asm.GetReferencedAssemblies().Any(r => r.Name == EngineName)) return [];
        Type?[] types;
        try { types = asm.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types; }
        return types.Where(t => t is not null && typeof(Component).IsAssignableFrom(t) && !t.IsGenericTypeDefinition).ToArray()!;
    }
}
