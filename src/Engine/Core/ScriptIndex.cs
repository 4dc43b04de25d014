namespace Dustline.Engine;

/// <summary>
/// The scripts of each type that has been looked up by type, so a lookup reads a short list instead of
/// walking every object of the scene. A type's list is made on its first lookup and then kept as scripts
/// are added; scripts that are gone leave it as lookups meet them.
/// </summary>
internal sealed class ScriptIndex
{
    private readonly Dictionary<Type, List<Behaviour>> lists = new();
    private readonly List<(Type type, List<Behaviour> list)> entries = new();

    /// <summary>Whether lookups of <typeparamref name="T"/> go through the index: script classes only.</summary>
    public static bool Serves<T>() => Served<T>.Value;

    private static class Served<T>
    {
        public static readonly bool Value = typeof(T).IsClass && typeof(Behaviour).IsAssignableFrom(typeof(T));
    }

    /// <summary>Lets go of the scripts that are gone.</summary>
    public void Compact()
    {
        for (var i = 0; i < entries.Count; i++) entries[i].list.RemoveAll(static b => b.destroyed);
    }

    public void Added(Behaviour b)
    {
        for (var i = 0; i < entries.Count; i++)
            if (entries[i].type.IsInstanceOfType(b)) entries[i].list.Add(b);
    }

    /// <summary>
    /// The first script of <typeparamref name="T"/> in the order of the scene's objects (and of the
    /// components of one object), as a walk over <paramref name="objects"/> would find it.
    /// </summary>
    public T? First<T>(List<GameObject> objects, bool includeInactive) where T : class
    {
        var list = ListOf(typeof(T), objects);
        Behaviour? best = null;
        for (var i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (b.destroyed)
            {
                list.RemoveAt(i--);
                continue;
            }
            var o = b.owner!;
            if (!o.IsAlive || b.destroyRequested || (!includeInactive && !b.Enabled)) continue;
            if (best is not null && !Before(b, best)) continue;
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            best = b;
        }
        return best as T;
    }

    private static bool Before(Behaviour a, Behaviour b)
    {
        if (a.owner != b.owner) return a.owner!.sequence < b.owner!.sequence;
        var components = a.owner!.components;
        return components.IndexOf(a) < components.IndexOf(b);
    }

    private List<Behaviour> ListOf(Type type, List<GameObject> objects)
    {
        if (lists.TryGetValue(type, out var list)) return list;
        list = new List<Behaviour>();
        foreach (var o in objects)
        {
            if (o.destroyed) continue;
            foreach (var c in o.components)
                if (c is Behaviour b && !b.destroyed && type.IsInstanceOfType(b)) list.Add(b);
        }
        lists[type] = list;
        entries.Add((type, list));
        return list;
    }
}
