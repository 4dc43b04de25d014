using System.Numerics;

namespace Dustline.Engine;

/// <summary>Creating, copying, finding and destroying scene objects in the running game.</summary>
public static class Objects
{
    /// <summary>Copies a template's object tree with its components and field values.</summary>
    public static GameObject Instantiate(GameObject template, Transform? parent = null) =>
        TemplateCopier.Copy(template, parent, null, null);

    public static GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        TemplateCopier.Copy(template, parent, position, rotation);

    /// <summary>Copies the object of <paramref name="component"/> and returns the matching component of the copy.</summary>
    public static T Instantiate<T>(T component, Transform? parent = null) where T : Component
    {
        TemplateCopier.Copy(component.GameObject, parent, null, null, out var copies);
        return (T)copies[component];
    }

    /// <summary>Destroys an object and its children at the end of the frame, or after <paramref name="seconds"/> of game time.</summary>
    public static void Destroy(GameObject? obj, float seconds = 0f)
    {
        if (obj is null) return;
        obj.world.RequestDestroy(obj, seconds);
    }

    /// <summary>Removes one component at the end of the frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component?.owner is null) return;
        component.owner.world.RequestDestroy(component);
    }

    /// <summary>Marks the root of <paramref name="obj"/> to survive scene changes.</summary>
    public static void KeepAcrossScenes(GameObject obj) => obj.world.KeepAcrossScenes(obj);

    /// <summary>The first enabled component of type T on an active object (or any, with <paramref name="includeInactive"/>).</summary>
    public static T? FindOfType<T>(bool includeInactive = false) where T : class => World.Current.FindOfType<T>(includeInactive);

    public static List<T> FindAllOfType<T>(bool includeInactive = false) where T : class => World.Current.FindAllOfType<T>(includeInactive);
}
