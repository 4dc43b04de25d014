using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Dustline.Engine;

/// <summary>Leaves a class-wide field alone when a new run resets the others (on an auto-property: <c>[field: KeepAcrossRuns]</c>).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class KeepAcrossRunsAttribute : Attribute;

/// <summary>
/// Resets every class-wide (static, writable) field of the game's assemblies, auto-properties and events
/// included, to the value it had when first seen, so that each run of the application starts as a fresh
/// process would. Arrays are replaced by copies of their first contents; lists, dictionaries, sets, queues
/// and stacks are refilled with theirs. Objects the fields point to are not reset themselves.
/// </summary>
public static class ClassWideState
{
    private sealed record Snapshot(FieldInfo Field, object? Value, object? Contents);

    private static readonly object gate = new();
    private static readonly Dictionary<Assembly, List<Snapshot>> snapshots = new();

    /// <summary>Takes the first-seen values of an assembly's class-wide fields (once per assembly).</summary>
    public static void Track(Assembly assembly)
    {
        lock (gate)
        {
            if (snapshots.ContainsKey(assembly)) return;
            var list = new List<Snapshot>();
            foreach (var type in assembly.GetTypes())
            {
                // Compiler-made types hold lambda caches and iterator state, not game state.
                if (type.IsGenericTypeDefinition || type.IsInterface || IsCompilerMade(type)) continue;
                var fields = type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                    .Where(f => !f.IsInitOnly && !f.IsLiteral && !f.IsDefined(typeof(KeepAcrossRunsAttribute)))
                    .ToArray();
                if (fields.Length == 0) continue;
                RuntimeHelpers.RunClassConstructor(type.TypeHandle);
                foreach (var f in fields)
                {
                    var value = f.GetValue(null);
                    list.Add(new Snapshot(f, value, ContentsOf(value)));
                }
            }
            snapshots[assembly] = list;
        }
    }

    /// <summary>Puts every tracked field of <paramref name="assemblies"/> back to its first-seen value.</summary>
    public static void Reset(IEnumerable<Assembly> assemblies)
    {
        lock (gate)
        {
            foreach (var a in assemblies)
                if (snapshots.TryGetValue(a, out var list))
                    foreach (var s in list) Restore(s);
        }
    }

    /// <summary>Puts every tracked field of every tracked assembly back to its first-seen value.</summary>
    public static void ResetAll()
    {
        lock (gate)
        {
            foreach (var list in snapshots.Values)
                foreach (var s in list) Restore(s);
        }
    }

    private static bool IsCompilerMade(Type type)
    {
        for (var t = type; t is not null; t = t.DeclaringType)
            if (t.IsDefined(typeof(CompilerGeneratedAttribute), false)) return true;
        return false;
    }

    private static object? ContentsOf(object? value) => value switch
    {
        null or string => null,
        Array arr => arr.Clone(),
        IDictionary dict => Entries(dict),
        IEnumerable e => e.Cast<object?>().ToArray(),
        _ => null,
    };

    private static DictionaryEntry[] Entries(IDictionary dict)
    {
        var list = new List<DictionaryEntry>(dict.Count);
        var e = dict.GetEnumerator();
        while (e.MoveNext()) list.Add(e.Entry);
        return list.ToArray();
    }

    private static void Restore(Snapshot s)
    {
        var value = s.Value;
        switch (value)
        {
            case Array:
                value = ((Array)s.Contents!).Clone();
                break;
            case IDictionary { IsReadOnly: false } dict:
                dict.Clear();
                foreach (var e in (DictionaryEntry[])s.Contents!) dict.Add(e.Key, e.Value);
                break;
            case IList { IsReadOnly: false, IsFixedSize: false } list:
                list.Clear();
                foreach (var item in (object?[])s.Contents!) list.Add(item);
                break;
            case IEnumerable when s.Contents is object?[] items:
                Refill(value, items);
                break;
        }
        s.Field.SetValue(null, value);
    }

    /// <summary>Refills a set, linked list, queue or stack with its first contents (stacks enumerate top first).</summary>
    private static void Refill(object collection, object?[] items)
    {
        var type = collection.GetType();
        var clear = type.GetMethod("Clear", Type.EmptyTypes);
        var add = OneArgument(type, "Add") ?? OneArgument(type, "Enqueue") ?? OneArgument(type, "AddLast");
        var push = OneArgument(type, "Push");
        if (clear is null || (add ?? push) is null) return;
        clear.Invoke(collection, null);
        if (add is not null)
            foreach (var item in items) add.Invoke(collection, [item]);
        else
            for (var i = items.Length - 1; i >= 0; i--) push!.Invoke(collection, [items[i]]);
    }

    /// <summary>The public method of that name taking one argument of the element type, if there is exactly one.</summary>
    private static MethodInfo? OneArgument(Type type, string name)
    {
        var element = type.IsGenericType ? type.GetGenericArguments()[^1] : typeof(object);
        var found = type.GetMethods(BindingFlags.Instance | BindingFlags.Public)
            .Where(m => m.Name == name && m.GetParameters() is [{ } p] && p.ParameterType == element)
            .ToArray();
        return found.Length == 1 ? found[0] : null;
    }
}
