using System.Numerics;

namespace Dustline.Engine;

/// <summary>
/// The running game's physics, for scripts: ray casts, sweeps, overlaps, collision rules and gravity.
/// Queries see every collider that is active now, those added this frame included. Distances are world
/// units; a direction need not be unit length. The runtime needs a <see cref="PhysicsSystem"/>.
/// </summary>
public static class Physics
{
    private static PhysicsSystem System => PhysicsSystem.Current;

    public static Vector3 Gravity
    {
        get => System.Gravity;
        set => System.Gravity = value;
    }

    /// <summary>Whether queries that do not say otherwise hit trigger colliders (true at the start of a run).</summary>
    public static bool QueriesHitTriggers
    {
        get => System.QueriesHitTriggers;
        set => System.QueriesHitTriggers = value;
    }

    /// <summary>Whether anything lies along the ray within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.Everything, TriggerQuery triggers = TriggerQuery.Default) =>
        System.Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    /// <summary>
    /// The nearest hit along the ray within <paramref name="maxDistance"/>. A ray that starts inside a
    /// collider does not hit that collider.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.Everything, TriggerQuery triggers = TriggerQuery.Default) =>
        System.Raycast(origin, direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>The nearest hit on the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = Layers.Everything,
        TriggerQuery triggers = TriggerQuery.Default)
    {
        var d = end - start;
        var len = d.Length();
        hit = default;
        return len > 0f && System.Raycast(start, d, out hit, len, layerMask, triggers);
    }

    /// <summary>
    /// Every hit along the ray, in the order the world's search meets them. That order is not by distance
    /// and changes with how the colliders were added and moved: a caller that needs the nearest must
    /// sort (<see cref="SortByDistance"/>).
    /// </summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.Everything, TriggerQuery triggers = TriggerQuery.Default)
    {
        var list = new List<RaycastHit>();
        System.RaycastAll(origin, direction, list, maxDistance, layerMask, triggers);
        return list.ToArray();
    }

    /// <summary>As <see cref="RaycastAll(Vector3, Vector3, float, int, TriggerQuery)"/>, adding to <paramref name="results"/>; returns how many were added.</summary>
    public static int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.Everything, TriggerQuery triggers = TriggerQuery.Default) =>
        System.RaycastAll(origin, direction, results, maxDistance, layerMask, triggers);

    /// <summary>
    /// Whether the nearest collider along the ray, leaving out <paramref name="self"/> and what is below it,
    /// belongs to <paramref name="target"/> (an unbroken line of sight). <paramref name="buffer"/> is reused
    /// for the hits so that a caller checking every frame allocates nothing; triggers are ignored.
    /// </summary>
    public static bool LineOfSight(Vector3 eye, Vector3 direction, float distance, int layerMask, Transform self, Transform target,
        List<RaycastHit> buffer)
    {
        buffer.Clear();
        System.RaycastAll(eye, direction, buffer, distance, layerMask, TriggerQuery.Ignore);
        RaycastHit? nearest = null;
        for (var i = 0; i < buffer.Count; i++)
        {
            var h = buffer[i];
            if (h.Transform.IsChildOf(self)) continue;
            if (nearest is null || h.Distance < nearest.Value.Distance) nearest = h;
        }
        return nearest is { } n && n.Transform.IsChildOf(target);
    }

    /// <summary>Orders hits nearest first.</summary>
    public static void SortByDistance(RaycastHit[] hits) => Array.Sort(hits, (a, b) => a.Distance.CompareTo(b.Distance));

    public static void SortByDistance(List<RaycastHit> hits) => hits.Sort((a, b) => a.Distance.CompareTo(b.Distance));

    /// <summary>The first collider a sphere meets moving along the ray; colliders it starts in are passed through.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.Everything, TriggerQuery triggers = TriggerQuery.Default) =>
        System.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>The colliders touching or inside the sphere, in the order the world's search meets them.</summary>
    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = Layers.Everything,
        TriggerQuery triggers = TriggerQuery.Default)
    {
        var list = new List<Collider>();
        System.OverlapSphere(center, radius, list, layerMask, triggers);
        return list.ToArray();
    }

    public static bool CheckSphere(Vector3 center, float radius, int layerMask = Layers.Everything,
        TriggerQuery triggers = TriggerQuery.Default)
    {
        var list = new List<Collider>(1);
        return System.OverlapSphere(center, radius, list, layerMask, triggers) > 0;
    }

    /// <summary>Two colliders pass through each other and raise no trigger events while the pair is ignored.</summary>
    public static void IgnoreCollision(Collider a, Collider b, bool ignore = true) => System.IgnoreCollision(a, b, ignore);

    public static bool GetIgnoreCollision(Collider a, Collider b) => System.GetIgnoreCollision(a, b);

    /// <summary>Objects on the two layers pass through each other and raise no trigger events. Every pair collides at the start of a run.</summary>
    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => System.IgnoreLayerCollision(layerA, layerB, ignore);

    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => System.GetIgnoreLayerCollision(layerA, layerB);

    /// <summary>The mask of layers that collide with <paramref name="layer"/>.</summary>
    public static int GetLayerCollisionMask(int layer) => System.GetLayerCollisionMask(layer);

    /// <summary>Places every body where its transform is now.</summary>
    public static void SyncTransforms() => System.SyncTransforms();
}
