using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Dustline.Engine;

/// <summary>
/// Copies an object tree. Each component is copied field by field; references to objects or components
/// inside the copied tree are redirected to their copies, references outside it are kept, and arrays and
/// lists are copied so that copies never share them.
/// </summary>
internal static class TemplateCopier
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldCache = new();

    public static GameObject Copy(GameObject template, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        if (!template.IsAlive) throw new InvalidOperationException($"Cannot copy '{template.Name}': it has been destroyed");
        var world = World.Current;
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copies = new List<GameObject>();
        world.BeginBuild();
        try
        {
            var root = CopyTree(world, template, parent, map, copies);
            if (position is { } p) root.Transform.Position = p;
            if (rotation is { } r) root.Transform.Rotation = r;
            foreach (var obj in copies)
                foreach (var c in obj.components)
                    if (c is not Transform) Remap(c, map);
            foreach (var obj in copies)
                foreach (var c in obj.components)
                    c.OnCopied();
            return root;
        }
        finally
        {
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
        if (parent is not null) dt.AttachCopy(parent);
        map[src] = dst;
        map[st] = dt;
        copies.Add(dst);
        foreach (var c in src.components)
        {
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
            if (!ReferenceEquals(mapped, value)) f.SetValue(c, mapped);
        }
    }

    private static object MapValue(object value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case GameObject or Component:
                return map.TryGetValue(value, out var m) ? m : value;
            case Array arr when arr.Rank == 1 && !arr.GetType().GetElementType()!.IsPrimitive:
            {
                var copy = (Array)arr.Clone();
                for (var i = 0; i < copy.Length; i++)
                {
                    var e = copy.GetValue(i);
                    if (e is GameObject or Component) copy.SetValue(map.TryGetValue(e, out var me) ? me : e, i);
                }
                return copy;
            }
            case Array arr:
                return arr.Clone();
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var e in list)
                    copy.Add(e is GameObject or Component && map.TryGetValue(e, out var me) ? me : e);
                return copy;
            }
            default:
                return value;
        }
    }

    private static FieldInfo[] FieldsOf(Type type) => fieldCache.GetOrAdd(type, t =>
    {
        var list = new List<FieldInfo>();
        for (var x = t; x is not null && x != typeof(Component) && x != typeof(Behaviour); x = x.BaseType)
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.IsInitOnly && !f.FieldType.IsPrimitive && !f.FieldType.IsEnum && f.FieldType != typeof(string)) list.Add(f);
        return list.ToArray();
    });
}
