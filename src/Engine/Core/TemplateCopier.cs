/*
 * Clones a template's object tree inside a World build scope, in passes whose order matters.
 * CopyTree first creates the objects and components and records each original with its copy in a
 * map keyed by reference. Remap then rewrites the copies' fields through that map, and OnCopied
 * runs once the whole tree is consistent. Closing the build scope comes last, so load and enable
 * hooks see finished fields.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Dustline.Engine;

/// <summary>
/// Copies an object tree. Each component is copied field by field; references to objects or components
/// inside the copied tree are redirected to their copies, references outside it are kept. Arrays, lists,
/// dictionaries and sets are copied (their elements remapped the same way) so that copies never share
/// them, and a handler bound to a script of the tree is bound to that script's copy. References held
/// inside structs or other objects are copied as they are.
/// </summary>
internal static class TemplateCopier
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldCache = new();

    public static GameObject Copy(GameObject template, Transform? parent, Vector3? position, Quaternion? rotation) =>
        Copy(template, parent, position, rotation, out _);

    /// <summary>Copies <paramref name="template"/>; <paramref name="copies"/> maps each object and component of the tree to its copy.</summary>
    public static GameObject Copy(GameObject template, Transform? parent, Vector3? position, Quaternion? rotation,
        out IReadOnlyDictionary<object, object> copies)
    {
        if (!template.IsAlive) throw new InvalidOperationException($"Cannot copy '{template.Name}': it has been destroyed");
        var world = World.Current;
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var made = new List<GameObject>();
        copies = map;
        world.BeginBuild();
        try
        {
            var root = CopyTree(world, template, parent, map, made);
            // Position and rotation are world values, so they are set after the root is attached
            // and converted through the parent. Under an unrotated, unscaled parent at x = 10, a
            // position of x = 12 is stored as local x = 2.
            if (position is { } p) root.Transform.Position = p;
            if (rotation is { } r) root.Transform.Rotation = r;
            // Waits for the complete map, as a field may refer to an object copied later than its
            // holder. Transforms are skipped because CopyTree has already linked them.
            foreach (var obj in made)
                foreach (var c in obj.components)
                    if (c is not Transform) Remap(c, map);
            foreach (var obj in made)
                foreach (var c in obj.components)
                    c.OnCopied();
            return root;
        }
        finally
        {
            // Runs on failure too, to keep the world's build count balanced. If this is the
            // outermost build, the pending hooks run here, before Copy returns; inside another
            // build they wait for that one to end.
            world.EndBuild();
        }
    }

    private static GameObject CopyTree(World world, GameObject src, Transform? parent, Dictionary<object, object> map, List<GameObject> copies)
    {
        var dst = new GameObject(world, src.Name, null) { Tag = src.Tag, Layer = src.Layer };
        if (!src.ActiveSelf) dst.SetActive(false);
        var st = src.Transform;
        var dt = dst.Transform;
        dt.LocalPosition = st.LocalPosition;
        dt.LocalRotation = st.LocalRotation;
        dt.LocalScale = st.LocalScale;
        // Links without converting the pose, unlike SetParent, so the local values copied above
        // now apply relative to the new parent.
        if (parent is not null) dt.AttachCopy(parent);
        map[src] = dst;
        map[st] = dt;
        copies.Add(dst);
        foreach (var c in src.components)
        {
            // The new object has its own transform, and Transform.CloneFor throws. Components
            // already due for destruction are left out and get no map entry.
            if (c is Transform || c.destroyRequested) continue;
            var cc = c.CloneFor(dst);
            map[c] = cc;
            dst.AddComponent(cc);
        }
        foreach (var child in st.children.ToArray())
            if (child.GameObject.IsAlive) CopyTree(world, child.GameObject, dt, map, copies);
        return dst;
    }

    private static void Remap(Component c, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(c.GetType()))
        {
            var value = f.GetValue(c);
            if (value is null) continue;
            var mapped = MapValue(value, map);
            // Collections come back as new instances and so are always written; a plain reference
            // is written only if it was redirected.
            if (!ReferenceEquals(mapped, value)) f.SetValue(c, mapped);
        }
    }

    /// <summary>
    /// Works one level deep: a list inside a list is passed on as the same instance.
    /// </summary>
    private static object? MapElement(object? e, Dictionary<object, object> map) =>
        e is GameObject or Component && map.TryGetValue(e, out var m) ? m : e;

    /// <summary>
    /// Chooses by the value's runtime type, not the field's declared type, so a list held in an
    /// object field is copied too. The generic tests match exact types; a class derived from List
    /// is returned unchanged.
    /// </summary>
    private static object MapValue(object value, Dictionary<object, object> map)
    {
        var type = value.GetType();
        switch (value)
        {
            case GameObject or Component:
                return map.TryGetValue(value, out var m) ? m : value;
            case Array arr when arr.Rank == 1 && !type.GetElementType()!.IsValueType:
            {
                var copy = (Array)arr.Clone();
                for (var i = 0; i < copy.Length; i++)
                {
                    var e = copy.GetValue(i);
                    var me = MapElement(e, map);
                    if (!ReferenceEquals(e, me)) copy.SetValue(me, i);
                }
                return copy;
            }
            // Arrays of value types and multidimensional arrays are cloned with their elements as
            // they are.
            case Array arr:
                return arr.Clone();
            case Delegate d:
                return MapDelegate(d, map);
        }
        if (!type.IsGenericType) return value;
        var generic = type.GetGenericTypeDefinition();
        if (generic == typeof(List<>))
        {
            var list = (IList)value;
            var copy = (IList)Activator.CreateInstance(type, list.Count)!;
            foreach (var e in list) copy.Add(MapElement(e, map));
            return copy;
        }
        if (generic == typeof(Dictionary<,>))
        {
            // Passing the comparer on keeps key equality the same in the copy, for instance when
            // it ignores case.
            var copy = (IDictionary)Activator.CreateInstance(type, type.GetProperty("Comparer")!.GetValue(value))!;
            foreach (DictionaryEntry e in (IDictionary)value) copy.Add(MapElement(e.Key, map)!, MapElement(e.Value, map));
            return copy;
        }
        if (generic == typeof(HashSet<>))
        {
            var copy = Activator.CreateInstance(type, type.GetProperty("Comparer")!.GetValue(value))!;
            // HashSet has no non-generic interface with an Add method, hence the call through
            // reflection.
            var add = type.GetMethod("Add")!;
            foreach (var e in (IEnumerable)value) add.Invoke(copy, [MapElement(e, map)]);
            return copy;
        }
        return value;
    }

    /// <summary>A handler whose target is an object or component of the tree calls the copy instead.</summary>
    private static Delegate MapDelegate(Delegate d, Dictionary<object, object> map)
    {
        var parts = d.GetInvocationList();
        var changed = false;
        for (var i = 0; i < parts.Length; i++)
        {
            // Static handlers have no target, and a lambda that captured locals has a closure
            // object the map does not hold; both are kept as they are.
            if (parts[i].Target is not { } target || !map.TryGetValue(target, out var mapped)) continue;
            parts[i] = Delegate.CreateDelegate(parts[i].GetType(), mapped, parts[i].Method);
            changed = true;
        }
        // Combine keeps the call order: of three handlers with one bound to the tree, the result
        // has three, with only that one redirected.
        return changed ? Delegate.Combine(parts)! : d;
    }

    private static FieldInfo[] FieldsOf(Type type) => fieldCache.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        // Private fields of base classes show up only when each class is asked for its own.
        // Stopping at Component and Behaviour leaves engine state such as the owner untouched.
        for (var x = t; x is not null && x != typeof(Component) && x != typeof(Behaviour); x = x.BaseType)
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.FieldType.IsValueType && f.FieldType != typeof(string)) list.Add(f);
        return list.ToArray();
    });
}
