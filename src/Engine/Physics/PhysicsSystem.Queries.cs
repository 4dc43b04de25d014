/*
 * Answers ray, sweep and overlap questions against the world's dynamic tree. A typical query
 * checks its input, stores its filters in the q fields through BeginQuery, lets the tree call the
 * delegates that read those fields, and clears references in EndQuery. Overlap tests instead
 * gather candidates by bounding box and confirm each with the narrow phase. Because the q fields
 * and the candidate list are shared, queries must not nest or run on several threads. InitQueries
 * has to run before the first ray or sweep.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace Dustline.Engine;

// Ray casts, sweeps and overlap queries. A query never runs script code, so one set of filter delegates
// and one query state serve them all.
public sealed partial class PhysicsSystem
{
    /// <summary>
    /// Replaces an infinite or larger maxDistance, so the tree is given a finite length to search.
    /// </summary>
    private const float UnboundedDistance = 1e7f;

    /// <summary>
    /// InitQueries fills these once, which spares each query a new delegate. A Pre filter decides
    /// whether a shape is tested at all, and a Post filter whether a found hit counts.
    /// </summary>
    private DynamicTree.RayCastFilterPre rayPre = null!;
    private DynamicTree.RayCastFilterPost rayPostFirst = null!;
    private DynamicTree.RayCastFilterPost rayPostAll = null!;
    private DynamicTree.SweepCastFilterPre sweepPre = null!;
    private DynamicTree.SweepCastFilterPost sweepPostFirst = null!;
    private DynamicTree.SweepCastFilterPost sweepPostAhead = null!;

    /// <summary>
    /// State of the running query, read by the delegates during the search, so it must be set
    /// before the tree is called. Only RaycastAll uses qHits and qOrigin.
    /// </summary>
    private int qMask;
    private bool qTriggers;
    private Func<Collider, bool>? qAccept;
    private JVector qOrigin;
    private JVector qDirection;
    private List<RaycastHit>? qHits;
    /// <summary>
    /// Scratch list that Candidates refills for each overlap test.
    /// </summary>
    private readonly List<IDynamicTreeProxy> candidates = new();

    private void InitQueries()
    {
        // Shapes that stand for no collider are turned away here, which is why the code handling a
        // hit can take ColliderOf as non-null.
        rayPre = proxy => ColliderShapes.ColliderOf(proxy) is { } c && Accept(c);
        // A ray that starts inside a collider reports no hit on it (the library gives lambda 0, no normal).
        rayPostFirst = r => !(r.Lambda <= 0f && r.Normal == JVector.Zero);
        // Records the hit and then rejects it. An accepted hit would let the tree drop whatever
        // lies farther along, and the list would be incomplete.
        rayPostAll = r =>
        {
            if (r.Lambda <= 0f && r.Normal == JVector.Zero) return false;
            var c = ColliderShapes.ColliderOf(r.Entity)!;
            qHits!.Add(new RaycastHit(c, qOrigin + r.Lambda * qDirection, r.Normal, r.Lambda));
            return false; // keep searching
        };
        sweepPre = proxy => ColliderShapes.ColliderOf(proxy) is { } c && Accept(c);
        // Drops hits at distance zero, which is how a sphere that already overlaps a collider at
        // its start passes through it.
        sweepPostFirst = r => r.Lambda > 0f;
        // Only what stands in the way: a surface the sweep merely grazes (the floor under a walking
        // capsule) does not stop it, nor does one it starts in.
        sweepPostAhead = r => r.Lambda > 0f && JVector.Dot(r.Normal, qDirection) > 1e-3f;
    }

    /// <summary>
    /// The caller's predicate comes last, so it sees only colliders that passed the layer and
    /// trigger tests. A mask of 1 &lt;&lt; 13 lets through layer 13 alone.
    /// </summary>
    private bool Accept(Collider c) =>
        (qMask & (1 << LayerOf(c))) != 0 &&
        (qTriggers || !c.registeredAsTrigger) &&
        (qAccept is null || qAccept(c));

    /// <summary>
    /// Sets the filters for one query. PrepareQuery comes first so that the search meets the world
    /// in its current state; with prepare false that step is left out and the world is searched as
    /// it stands.
    /// </summary>
    private void BeginQuery(int layerMask, TriggerQuery triggers, Func<Collider, bool>? accept, bool prepare = true)
    {
        if (prepare) PrepareQuery();
        qMask = layerMask;
        // Default, like any value other than Ignore and Collide, follows the QueriesHitTriggers
        // setting.
        qTriggers = triggers switch
        {
            TriggerQuery.Ignore => false,
            TriggerQuery.Collide => true,
            _ => QueriesHitTriggers,
        };
        qAccept = accept;
    }

    /// <summary>
    /// Lets go of the caller's predicate and result list, so they are not kept alive between
    /// queries. Callers run it in a finally block, because a predicate may throw.
    /// </summary>
    private void EndQuery()
    {
        qAccept = null;
        qHits = null;
    }

    /// <summary>
    /// Turns a caller's ray into a unit direction and a finite limit, or returns false when no
    /// search makes sense. Direction (0, 0, 4) with infinite distance gives (0, 0, 1) and 1e7. With
    /// a unit direction, the lambda the tree returns is a distance in world units.
    /// </summary>
    private static bool ValidRay(Vector3 origin, Vector3 direction, float maxDistance, out Vector3 unit, out float limit)
    {
        unit = default;
        limit = MathF.Min(maxDistance, UnboundedDistance);
        if (!float.IsFinite(origin.X) || !float.IsFinite(origin.Y) || !float.IsFinite(origin.Z)) return false;
        if (float.IsNaN(maxDistance) || maxDistance <= 0f) return false;
        var len = direction.Length();
        // Written as a negated comparison so that a NaN length fails too. The second test catches
        // components so large that the length overflows to infinity.
        if (!(len > 1e-12f) || !float.IsFinite(len)) return false;
        unit = direction / len;
        return true;
    }

    /// <summary>The nearest hit along a ray, up to <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.Everything, TriggerQuery triggers = TriggerQuery.Default) =>
        Raycast(origin, direction, out hit, maxDistance, layerMask, triggers, null);

    /// <summary>
    /// The public overload lands here with a null predicate; internal callers can pass accept to
    /// narrow the colliders further.
    /// </summary>
    internal bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask,
        TriggerQuery triggers, Func<Collider, bool>? accept)
    {
        hit = default;
        if (!ValidRay(origin, direction, maxDistance, out var dir, out var limit)) return false;
        BeginQuery(layerMask, triggers, accept);
        try
        {
            JVector o = origin, d = dir;
            if (!world.DynamicTree.RayCast(o, d, limit, rayPre, rayPostFirst, out var proxy, out var normal, out var lambda)) return false;
            // From origin (0, 1, 0) along +Z, a lambda of 3 puts the hit point at (0, 1, 3).
            hit = new RaycastHit(ColliderShapes.ColliderOf(proxy)!, origin + dir * lambda, normal, lambda);
            return true;
        }
        finally
        {
            EndQuery();
        }
    }

    /// <summary>
    /// Every hit along a ray, added to <paramref name="results"/> in the order the world's search meets them.
    /// That order is not by distance: sort the hits when the nearest matters. Returns how many were added.
    /// </summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.Everything, TriggerQuery triggers = TriggerQuery.Default) =>
        RaycastAll(origin, direction, results, maxDistance, layerMask, triggers, null);

    /// <summary>
    /// Appends to results without clearing it, so a caller that reuses a list must empty it first.
    /// An invalid ray adds nothing and returns 0.
    /// </summary>
    internal int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance, int layerMask,
        TriggerQuery triggers, Func<Collider, bool>? accept, bool prepare = true)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!ValidRay(origin, direction, maxDistance, out var dir, out var limit)) return 0;
        var before = results.Count;
        BeginQuery(layerMask, triggers, accept, prepare);
        try
        {
            // rayPostAll builds each hit from these three fields, so they must be in place before
            // RayCast starts.
            qOrigin = origin;
            qDirection = dir;
            qHits = results;
            JVector o = origin, d = dir;
            world.DynamicTree.RayCast(o, d, limit, rayPre, rayPostAll, out _, out _, out _);
        }
        finally
        {
            EndQuery();
        }
        // Counts only this call's hits: a list that grew from 2 to 5 entries returns 3.
        return results.Count - before;
    }

    /// <summary>The first collider a sphere meets when moved along a ray; colliders it starts in are passed through.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.Everything, TriggerQuery triggers = TriggerQuery.Default)
    {
        hit = default;
        // The negated test also rejects a NaN radius. Unlike OverlapSphere, a zero radius is
        // refused here.
        if (!(radius > 0f) || !ValidRay(origin, direction, maxDistance, out var dir, out var limit)) return false;
        BeginQuery(layerMask, triggers, null);
        try
        {
            JVector o = origin, d = dir;
            if (!world.DynamicTree.SweepCastSphere(radius, in o, in d, limit, sweepPre, sweepPostFirst,
                    out var proxy, out _, out var pointB, out var normal, out var lambda)) return false;
            // The library's normal points along the motion, from the sphere into the collider, so
            // it is flipped to face back towards the sphere. The point is the contact on the
            // collider, while lambda is how far the sphere's centre travelled.
            hit = new RaycastHit(ColliderShapes.ColliderOf(proxy)!, pointB, -(Vector3)normal, lambda);
            return true;
        }
        finally
        {
            EndQuery();
        }
    }

    /// <summary>The colliders that overlap a sphere, added to <paramref name="results"/>; returns how many.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = Layers.Everything,
        TriggerQuery triggers = TriggerQuery.Default)
    {
        ArgumentNullException.ThrowIfNull(results);
        // Zero is allowed and acts as a point test; negative, NaN and infinite radii find nothing.
        if (!(radius >= 0f) || !float.IsFinite(radius)) return 0;
        var before = results.Count;
        BeginQuery(layerMask, triggers, null);
        try
        {
            // The tiny minimum keeps the sphere from shrinking to a bare point in the narrow phase
            // when the radius is zero.
            var sphere = new SphereSupport(MathF.Max(radius, 1e-4f));
            var box = new JBoundingBox(center - new Vector3(radius), center + new Vector3(radius));
            // The box only preselects: its corners reach about 1.73 times the radius from the
            // centre, so Overlaps must confirm each candidate. The tree query takes no filter,
            // hence the call to Accept in the loop.
            foreach (var proxy in Candidates(box))
            {
                if (proxy is not RigidBodyShape shape || ColliderShapes.ColliderOf(proxy) is not { } c || !Accept(c)) continue;
                if (Overlaps(sphere, JQuaternion.Identity, center, shape)) results.Add(c);
            }
        }
        finally
        {
            EndQuery();
        }
        return results.Count - before;
    }

    /// <summary>
    /// Returns the shared list itself, valid only until the next call, so callers must finish with
    /// it before starting another overlap test.
    /// </summary>
    private List<IDynamicTreeProxy> Candidates(in JBoundingBox box)
    {
        candidates.Clear();
        var sink = new ListSink(candidates);
        world.DynamicTree.Query(ref sink, in box);
        return candidates;
    }

    /// <summary>
    /// Exact test of a query shape against a world shape, placed by the pose of the body it is
    /// attached to; a shape without a body cannot be tested. It touches no instance state, which
    /// lets each LevelProbe call it from its own thread.
    /// </summary>
    private static bool Overlaps<T>(in T query, JQuaternion orientation, JVector position, RigidBodyShape shape) where T : ISupportMappable
    {
        var body = shape.RigidBody;
        JQuaternion ori = body.Orientation;
        JVector pos = body.Position;
        return NarrowPhase.Overlap(in query, in shape, in orientation, in ori, in position, in pos);
    }

    // ---- for the navigation bake ---------------------------------------------------------------

    /// <summary>The colliders without a rigid body that are not part of a character: the level.</summary>
    internal List<Collider> LevelColliders()
    {
        // Brings the world up to date before the bindings are read. ProbeLevel does not do this
        // itself, so its probes rely on this step having run.
        PrepareQuery();
        var list = new List<Collider>();
        foreach (var b in bindings)
        {
            if (b.Kind != BodyKind.Static || b.Collider is not { } c || c.registeredAsTrigger) continue;
            if (c.GetComponentInParent<CharacterController>() is not null) continue;
            list.Add(c);
        }
        return list;
    }

    // ---- for character controllers -------------------------------------------------------------

    /// <summary>The first thing an upright capsule meets when moved from <paramref name="center"/>.</summary>
    internal bool SweepCapsule(float radius, float halfLength, Vector3 center, Vector3 direction, float distance,
        Func<Collider, bool> accept, out Collider hitCollider, out Vector3 normal, out Vector3 point, out float hitDistance)
    {
        // Sets the q fields directly instead of calling BeginQuery, so PrepareQuery does not run
        // and the sweep sees the world as it stands. All layers count, triggers never do, and
        // accept makes the remaining choice. On false the outputs hold null and zeros and must not
        // be used.
        hitCollider = null!;
        normal = point = default;
        hitDistance = 0f;
        qMask = Layers.Everything;
        qTriggers = false;
        qAccept = accept;
        // sweepPostAhead compares hit normals with this direction. Moving along (1, 0, 0), a floor
        // with library normal (0, -1, 0) gives 0 and is ignored, while a wall with normal (1, 0,
        // 0) gives 1 and stops the sweep. The direction is not normalised here, so hitDistance is
        // a true distance only if the caller passes a unit vector.
        qDirection = direction;
        try
        {
            JVector pos = center, dir = direction;
            var ori = JQuaternion.Identity;
            // Without a cylinder part the capsule is just a sphere, so the sphere sweep takes
            // over.
            bool hit = halfLength > 0f
                ? world.DynamicTree.SweepCastCapsule(radius, halfLength, in ori, in pos, in dir, distance, sweepPre, sweepPostAhead,
                    out var proxy, out _, out var pointB, out var n, out var lambda)
                : world.DynamicTree.SweepCastSphere(radius, in pos, in dir, distance, sweepPre, sweepPostAhead,
                    out proxy, out _, out pointB, out n, out lambda);
            if (!hit) return false;
            hitCollider = ColliderShapes.ColliderOf(proxy)!;
            normal = -(Vector3)n;
            point = pointB;
            hitDistance = lambda;
            return true;
        }
        finally
        {
            qAccept = null;
        }
    }

    /// <summary>
    /// The deepest overlap of an upright capsule with a collider that <paramref name="accept"/> takes:
    /// the direction to push the capsule out along and how far.
    /// </summary>
    internal bool DeepestPenetration(float radius, float halfLength, Vector3 center, Func<Collider, bool> accept,
        out Vector3 pushDirection, out float depth)
    {
        // Uses its own arguments rather than the q fields, and does not call PrepareQuery. Only
        // one push is returned, so a capsule stuck in several colliders may need further calls
        // after it has moved.
        pushDirection = default;
        depth = 0f;
        var capsule = new CapsuleSupport(radius, halfLength);
        // The caps add the radius above and below the cylinder: radius 0.3 and half length 0.6
        // reach 0.9 up and down.
        var half = new Vector3(radius, radius + halfLength, radius);
        var box = new JBoundingBox(center - half, center + half);
        var ori = JQuaternion.Identity;
        JVector pos = center;
        foreach (var proxy in Candidates(box))
        {
            if (proxy is not RigidBodyShape shape || ColliderShapes.ColliderOf(proxy) is not { } c || c.registeredAsTrigger || !accept(c)) continue;
            var body = shape.RigidBody;
            JQuaternion oriB = body.Orientation;
            JVector posB = body.Position;
            // The yes-or-no test screens out pairs that only share a bounding box, so depth and
            // normal are worked out for real overlaps alone.
            if (!NarrowPhase.Overlap(in capsule, in shape, in ori, in oriB, in pos, in posB)) continue;
            NarrowPhase.Collision(in capsule, in shape, in ori, in oriB, in pos, in posB, out _, out _, out var n, out var pen);
            // A zero normal gives no direction to push along, so it is skipped however deep the
            // overlap. Of depths 0.02 and 0.05 the second wins; on a tie the first one met stays.
            if (pen > depth && n != JVector.Zero)
            {
                depth = pen;
                // The normal points from the capsule into the collider, so its opposite leads out:
                // a floor below, with normal (0, -1, 0), pushes up.
                pushDirection = -(Vector3)n;
            }
        }
        return depth > 0f;
    }

    /// <summary>
    /// Passes the tree's results into a list. The struct holds only a reference, so a copy of it
    /// would still fill the same list.
    /// </summary>
    private struct ListSink(List<IDynamicTreeProxy> list) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => list.Add(item);
    }

    /// <summary>
    /// The support structs describe a shape by its farthest point in a given direction, which is
    /// what the narrow phase asks for. They are centred on the origin in their own frame; position
    /// and orientation are passed separately.
    /// </summary>
    private readonly struct SphereSupport(float radius) : ISupportMappable
    {
        /// <summary>
        /// The direction need not be unit length, so it is normalised first: (0, 3, 4) with radius
        /// 2 gives (0, 1.2, 1.6).
        /// </summary>
        public void SupportMap(in JVector direction, out JVector result) => result = JVector.NormalizeSafe(direction, 1e-12f) * radius;
        public void GetCenter(out JVector point) => point = JVector.Zero;
    }

    /// <summary>A capsule along Y: <paramref name="halfLength"/> is half its cylinder part.</summary>
    private readonly struct CapsuleSupport(float radius, float halfLength) : ISupportMappable
    {
        /// <summary>
        /// Takes the sphere's farthest point and moves it to the cap on the side the direction
        /// faces. Straight up with radius 0.3 and half length 0.6 gives Y 0.9. For a level
        /// direction the sign is 0 and the point stays halfway up the side, which is as far out as
        /// any other point on that line.
        /// </summary>
        public void SupportMap(in JVector direction, out JVector result)
        {
            var n = JVector.NormalizeSafe(direction, 1e-12f);
            result = n * radius;
            result.Y += MathF.Sign(direction.Y) * halfLength;
        }

        public void GetCenter(out JVector point) => point = JVector.Zero;
    }

    /// <summary>A cylinder along Y of half height <paramref name="halfHeight"/>.</summary>
    private readonly struct CylinderSupport(float radius, float halfHeight) : ISupportMappable
    {
        public void SupportMap(in JVector direction, out JVector result)
        {
            // Length of the horizontal part, which picks the point on the rim: direction (3, 5, 4)
            // with radius 1 and half height 2 gives (0.6, 2, 0.8). When it is almost zero, every
            // point of the end face is equally far, so the middle is used and the division
            // avoided.
            var sigma = MathF.Sqrt(direction.X * direction.X + direction.Z * direction.Z);
            if (sigma > 1e-9f)
                result = new JVector(direction.X / sigma * radius, MathF.Sign(direction.Y) * halfHeight, direction.Z / sigma * radius);
            else
                result = new JVector(0f, MathF.Sign(direction.Y) * halfHeight, 0f);
        }

        public void GetCenter(out JVector point) => point = JVector.Zero;
    }
}
