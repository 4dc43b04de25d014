using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Dustline.Engine;

public sealed partial class PhysicsSystem
{
    /// <summary>
    /// Ray and overlap tests against chosen solid colliders that several threads may run at once (the
    /// navigation bake): each probe keeps its own query state, and nothing may change the world while they
    /// run. The same tests as <see cref="RaycastAll(Vector3, Vector3, List{RaycastHit}, float, int, TriggerQuery)"/>
    /// ignoring triggers and <see cref="OverlapCylinder"/>.
    /// </summary>
    internal sealed class LevelProbe
    {
        private readonly DynamicTree tree;
        private readonly Func<Collider, bool> accept;
        private readonly DynamicTree.RayCastFilterPre pre;
        private readonly DynamicTree.RayCastFilterPost post;
        private readonly List<IDynamicTreeProxy> candidates = new();
        private List<RaycastHit> hits = null!;
        private JVector origin;
        private JVector direction;

        internal LevelProbe(DynamicTree tree, Func<Collider, bool> accept)
        {
            this.tree = tree;
            this.accept = accept;
            pre = proxy => ColliderShapes.ColliderOf(proxy) is { registeredAsTrigger: false } c && accept(c);
            post = r =>
            {
                if (r.Lambda <= 0f && r.Normal == JVector.Zero) return false;
                hits.Add(new RaycastHit(ColliderShapes.ColliderOf(r.Entity)!, origin + r.Lambda * direction, r.Normal, r.Lambda));
                return false; // keep searching
            };
        }

        /// <summary>Every hit along a ray of unit <paramref name="unit"/> direction, added to <paramref name="results"/>.</summary>
        public void RaycastAll(Vector3 from, Vector3 unit, float length, List<RaycastHit> results)
        {
            hits = results;
            origin = from;
            direction = unit;
            tree.RayCast(origin, direction, length, pre, post, out _, out _, out _);
        }

        /// <summary>Whether an upright cylinder overlaps one of the chosen colliders.</summary>
        public bool OverlapCylinder(Vector3 center, float radius, float height)
        {
            var cylinder = new CylinderSupport(radius, height * 0.5f);
            var half = new Vector3(radius, height * 0.5f, radius);
            var box = new JBoundingBox(center - half, center + half);
            candidates.Clear();
            var sink = new ListSink(candidates);
            tree.Query(ref sink, in box);
            foreach (var proxy in candidates)
                if (proxy is RigidBodyShape shape && ColliderShapes.ColliderOf(proxy) is { } c && accept(c) &&
                    Overlaps(cylinder, JQuaternion.Identity, center, shape))
                    return true;
            return false;
        }
    }

    /// <summary>A probe over the colliders <paramref name="accept"/> takes, placed as the last query left them (<see cref="LevelColliders"/> places them).</summary>
    internal LevelProbe ProbeLevel(Func<Collider, bool> accept) => new(world.DynamicTree, accept);
}
