using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Dustline.Engine;

/// <summary>Leaves a class-wide field alone when a new run resets the others.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class KeepAcrossRunsAttribute : Attribute;

/// <summary>
/// Resets every class-wide (static, writable) field of the game's assemblies to the value it had when
/// first seen, so that each run of the application starts as a fresh process would. Lists, dictionaries
/// and arrays are refilled with their first contents rather than shared.
/// </summary>
public static class ClassWideState
{
    private sealed record Snapshot(FieldInfo Field, object? Value, object[]? Items);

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
                if (type.IsGenericTypeDefinition || type.IsInterface) continue;
                var fields = type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                    .Where(f => !f.IsInitOnly && !f.IsLiteral && !f.IsDefined(typeof(KeepAcrossRunsAttribute))
                                && !f.IsDefined(typeof(CompilerGeneratedAttribute)) && !f.Name.Contains('<'))
                    .ToArray();
                if (fields.Length == 0) continue;
                RuntimeHelpers.RunClassConstructor(type.TypeHandle);
                foreach (var f in fields)
                {
                    var value = f.GetValue(null);
                    list.Add(new Snapshot(f, value, value is IEnumerable e and not string ? e.Cast<object>().ToArray() : null));
                }
            }
            snapshots[assembly] = list;
        }
    }

    /// <summary>Puts every tracked field back to its first-seen value.</summary>
    public static void ResetAll()
    {
        lock (gate)
        {
            foreach (var list in snapshots.Values)
                foreach (var s in list) Restore(s);
        }
    }

    private static void Restore(Snapshot s)
    {
        switch (s.Value)
        {
            case Array arr:
                var fresh = Array.CreateInstance(arr.GetType().GetElementType()!, s.Items!.Length);
                for (var i = 0; i < s.Items.Length; i++) fresh.SetValue(s.Items[i], i);
                s.Field.SetValue(null, fresh);
                break;
            case IDictionary dict:
                dict.Clear();
                foreach (var item in s.Items!)
                {
                    var t = item.GetType();
                    dict.Add(t.GetProperty("Key")!.GetValue(item)!, t.GetProperty("Value")!.GetValue(item));
                }
                s.Field.SetValue(null, dict);
                break;
            case IList list:
                list.Clear();
                foreach (var item in s.Items!) list.Add(item);
                s.Field.SetValue(null, list);
                break;
            default:
                s.Field.SetValue(null, s.Value);
                break;
        }
    }
}
