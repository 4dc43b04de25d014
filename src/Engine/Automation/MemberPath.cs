using System.Reflection;

namespace Dustline.Engine.Automation;

/// <summary>
/// <c>CLASS.FIELD</c>, optionally followed by more members (<c>MainMenu.cashText.ShownText</c>). CLASS is
/// a type's simple name (or its full name when simple names clash). The first member is a field or
/// property of the class: a class-wide (static) one is read as it stands; an instance one is read on the
/// class's live instance in the scene (the first on an active object, else the first at all). Each
/// further member is read on the value before it.
/// </summary>
public sealed class MemberPath
{
    private const BindingFlags AnyMember = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static |
                                           BindingFlags.Instance | BindingFlags.DeclaredOnly;

    private readonly string[] segments;

    private MemberPath(string text, string[] segments)
    {
        Text = text;
        this.segments = segments;
    }

    public string Text { get; }

    /// <summary>Checks the form (dot-separated names, at least two); the names are resolved when read.</summary>
    public static MemberPath Parse(string text)
    {
        var parts = text.Split('.');
        if (parts.Length < 2 || parts.Any(p => p.Length == 0 || !IsName(p)))
            throw new ScriptSyntaxException($"'{text}' is not CLASS.FIELD");
        return new MemberPath(text, parts);
    }

    /// <summary>Reads the value now; throws <see cref="ScriptFailedException"/> saying what is missing.</summary>
    public object? Read(GameRuntime runtime, TypeIndex types)
    {
        var (type, used) = ResolveType(types);
        var first = FindMember(type, segments[used])
            ?? throw new ScriptFailedException($"{type.Name} has no field or property '{segments[used]}'");
        object? target = null;
        if (!IsStatic(first))
        {
            if (!typeof(Component).IsAssignableFrom(type) && !type.IsInterface)
                throw new ScriptFailedException($"{type.Name}.{segments[used]} is not class-wide, and {type.Name} is not a scene component");
            target = runtime.World.FindOfType(type, includeInactive: false) ?? runtime.World.FindOfType(type, includeInactive: true)
                ?? throw new ScriptFailedException($"there is no live {type.Name} in scene {runtime.SceneManager.CurrentIndex} ({runtime.SceneManager.CurrentName})");
        }
        var value = Get(first, target, type.Name + "." + segments[used]);
        var path = type.Name + "." + segments[used];
        for (var i = used + 1; i < segments.Length; i++)
        {
            if (value is null) throw new ScriptFailedException($"{path} is null, so it has no '{segments[i]}'");
            var member = FindMember(value.GetType(), segments[i])
                ?? throw new ScriptFailedException($"{path} is a {value.GetType().Name}, which has no field or property '{segments[i]}'");
            path += "." + segments[i];
            value = Get(member, IsStatic(member) ? null : value, path);
        }
        return value;
    }

    /// <summary>The class named by the longest leading part that names one; returns it and the segments used.</summary>
    private (Type type, int used) ResolveType(TypeIndex types)
    {
        for (var used = segments.Length - 1; used >= 1; used--)
        {
            var name = string.Join('.', segments, 0, used);
            var found = types.Find(name);
            if (found.Count == 1) return (found[0], used);
            if (found.Count > 1)
                throw new ScriptFailedException($"'{name}' names several classes ({string.Join(", ", found.Select(t => t.FullName))}); write the full name");
        }
        throw new ScriptFailedException($"there is no class '{segments[0]}' in the game's assemblies");
    }

    private static MemberInfo? FindMember(Type type, string name)
    {
        for (var t = type; t is not null; t = t.BaseType)
        {
            if (t.GetField(name, AnyMember) is { } f) return f;
            if (t.GetProperty(name, AnyMember) is { } p && p.GetIndexParameters().Length == 0 && p.GetMethod is not null) return p;
        }
        if (type.IsInterface)
            foreach (var i in type.GetInterfaces())
                if (FindMember(i, name) is { } m) return m;
        return null;
    }

    private static bool IsStatic(MemberInfo m) => m switch
    {
        FieldInfo f => f.IsStatic,
        PropertyInfo p => p.GetMethod!.IsStatic,
        _ => false,
    };

    private static object? Get(MemberInfo member, object? target, string path)
    {
        try
        {
            return member switch
            {
                FieldInfo f => f.GetValue(target),
                PropertyInfo p => p.GetValue(target),
                _ => null,
            };
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            throw new ScriptFailedException($"reading {path} failed: {e.InnerException.GetType().Name}: {e.InnerException.Message}");
        }
    }

    private static bool IsName(string s) => (char.IsLetter(s[0]) || s[0] == '_') && s.All(c => char.IsLetterOrDigit(c) || c == '_');
}

/// <summary>The classes of a set of assemblies by simple name and by full name (nested types with dots).</summary>
public sealed class TypeIndex
{
    private readonly Dictionary<string, List<Type>> byName = new(StringComparer.Ordinal);

    public TypeIndex(IEnumerable<Assembly> assemblies)
    {
        foreach (var assembly in assemblies.Distinct())
        {
            Type?[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                types = e.Types;
            }
            foreach (var t in types)
            {
                if (t is null || t.IsGenericTypeDefinition || t.Name.Contains('<')) continue;
                Add(t.Name, t);
                if (t.FullName is { } full)
                {
                    var dotted = full.Replace('+', '.');
                    if (dotted != t.Name) Add(dotted, t);
                }
            }
        }
    }

    public IReadOnlyList<Type> Find(string name) => byName.TryGetValue(name, out var list) ? list : [];

    private void Add(string name, Type t)
    {
        if (!byName.TryGetValue(name, out var list)) byName[name] = list = new List<Type>();
        if (!list.Contains(t)) list.Add(t);
    }
}
