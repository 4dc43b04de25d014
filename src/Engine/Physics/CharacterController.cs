using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Dustline.Engine;

/// <summary>Which sides of a character controller touched something during its last move.</summary>
[Flags]
public enum CollisionFlags
{
    None = 0,
    Sides = 1,
    Above = 2,
    Below = 4,
}

/// <summary>What a character controller ran into during a move.</summary>
public readonly record struct ControllerHit(CharacterController Controller, Collider Collider, Vector3 Point, Vector3 Normal, Vector3 MoveDirection, float MoveLength)
{
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    public GameObject GameObject => Collider.GameObject;
}

/// <summary>
/// An upright capsule that moves its object by <see cref="Move"/>: it slides along what it runs into,
/// climbs steps up to <see cref="StepOffset"/>, treats slopes steeper than <see cref="SlopeLimit"/> as walls,
/// and keeps to the ground when walking down steps and slopes. It applies no gravity itself (except in
/// <see cref="SimpleMove"/>) and pushes nothing; <see cref="ColliderHit"/> reports what it ran into so a
/// script may push it. The capsule does not turn with its object; <see cref="Center"/> is an offset along
/// the world axes, scaled with the object. Colliders on the controller's own object and below it are not
/// obstacles to it.
/// </summary>
public sealed class CharacterController : Collider
{
    private const int MaxSlides = 4;
    private const float NormalEpsilon = 0.05f;

    private Vector3 center;
    private float radius = 0.5f;
    private float height = 2f;
    private float verticalSpeed;
    private Func<Collider, bool> obstacle;

    public CharacterController() => obstacle = IsObstacle;

    public Vector3 Center
    {
        get => center;
        set { if (center != value) { center = value; ShapeChanged(); } }
    }

    public float Radius
    {
        get => radius;
        set { if (radius != value) { radius = value; ShapeChanged(); } }
    }

    /// <summary>Full height, end caps included.</summary>
    public float Height
    {
        get => height;
        set { if (height != value) { height = value; ShapeChanged(); } }
    }

    /// <summary>Steepest slope, in degrees, the controller walks up.</summary>
    public float SlopeLimit = 45f;

    /// <summary>Highest step, in world units, the controller climbs while walking on the ground.</summary>
    public float StepOffset = 0.3f;

    /// <summary>The gap the capsule keeps from what it touches.</summary>
    public float SkinWidth = 0.01f;

    /// <summary>Moves shorter than this are not carried out.</summary>
    public float MinMoveDistance;

    /// <summary>Whether the last move ended touching ground below.</summary>
    public bool IsGrounded { get; private set; }

    public CollisionFlags CollisionFlags { get; private set; }

    /// <summary>The velocity of the last move: how far it went over the frame's (or step's) time, less any push out of an overlap.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>Raised for each collider the capsule runs into during a move.</summary>
    public event Action<ControllerHit>? ColliderHit;

    /// <summary>The world centre of the capsule.</summary>
    public Vector3 WorldCenter
    {
        get
        {
            PhysicsSystem.WorldPose(Transform, out var pos, out _, out var scale);
            return pos + center * scale;
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale, out Vector3 offset, out Quaternion rotation)
    {
        offset = center * scale;
        rotation = Quaternion.Identity;
        Dimensions(scale, out var r, out var h);
        return ColliderShapes.CapsuleOrSphere(this, r, 2f * (r + h));
    }

    private void Dimensions(Vector3 scale, out float r, out float halfLength)
    {
        var a = Vector3.Abs(scale);
        r = MathF.Max(radius * MathF.Max(a.X, a.Z), PhysicsSystem.MinExtent);
        var h = height * a.Y;
        halfLength = MathF.Max(0f, h * 0.5f - r);
    }

    private void Dimensions(Vector3 scale, out float r, out float halfLength, out float fullHeight)
    {
        Dimensions(scale, out r, out halfLength);
        fullHeight = 2f * (r + halfLength);
    }

    private bool IsObstacle(Collider c)
    {
        if (c == this || c.registeredAsTrigger) return false;
        if (c.owner == owner || c.Transform.IsChildOf(Transform)) return false;
        return system!.MayCollide(this, c);
    }

    /// <summary>Moves at <paramref name="speed"/> (units per second) across the ground with gravity; the vertical part is ignored.</summary>
    public bool SimpleMove(Vector3 speed)
    {
        var dt = Time.Delta;
        verticalSpeed = IsGrounded ? 0f : verticalSpeed;
        verticalSpeed += (system?.Gravity.Y ?? -9.81f) * dt;
        var motion = new Vector3(speed.X * dt, verticalSpeed * dt, speed.Z * dt);
        Move(motion);
        if (IsGrounded) verticalSpeed = 0f;
        return IsGrounded;
    }

    /// <summary>Moves by <paramref name="motion"/> (world units), colliding on the way.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!float.IsFinite(motion.X) || !float.IsFinite(motion.Y) || !float.IsFinite(motion.Z)) return CollisionFlags;
        if (motion.Length() < MinMoveDistance) return CollisionFlags;
        var physics = system;
        physics?.PrepareQuery();
        if (binding is null) physics = null;
        if (physics is null)
        {
            // Not in a physics world (hidden, disabled, or no physics running): nothing to collide with.
            if (Enabled && IsAlive && GameObject.ActiveInHierarchy) Transform.Position += motion;
            return CollisionFlags;
        }
        PhysicsSystem.WorldPose(Transform, out var origin, out _, out var scale);
        Dimensions(scale, out var r, out var halfLength, out _);
        var start = origin + center * scale;
        var p = start;
        var flags = CollisionFlags.None;
        var wasGrounded = IsGrounded;
        var mover = new Mover(this, physics, r, halfLength);

        mover.Depenetrate(ref p);
        // Being pushed out of an overlap is a correction of the pose, not motion: it stays out of Velocity,
        // which a walker keeps as its momentum.
        var pushedOut = p - start;

        var horizontal = new Vector3(motion.X, 0f, motion.Z);
        if (motion.Y > 0f) p = mover.Slide(p, new Vector3(0f, motion.Y, 0f), false, ref flags);

        if (horizontal.LengthSquared() > 1e-12f)
        {
            var plainFlags = CollisionFlags.None;
            var plain = mover.Slide(p, horizontal, true, ref plainFlags);
            var chosen = plain;
            var chosenFlags = plainFlags;
            var wanted = horizontal.Length();
            var plainProgress = HorizontalProgress(p, plain, horizontal);
            if (wasGrounded && motion.Y <= 0f && StepOffset > 0f && plainProgress < wanted - 1e-4f)
            {
                // Blocked on the ground: try again lifted by the step offset, then come down on the step.
                var stepFlags = CollisionFlags.None;
                var raised = mover.Slide(p, new Vector3(0f, StepOffset, 0f), false, ref stepFlags);
                var rise = raised.Y - p.Y;
                if (rise > SkinWidth)
                {
                    var across = mover.Slide(raised, horizontal, true, ref stepFlags);
                    var feet = p.Y - mover.HalfHeight;
                    if (HorizontalProgress(p, across, horizontal) > plainProgress + 1e-4f &&
                        mover.Land(across, rise + SkinWidth, out var landed, out var walkable, out var contactY) &&
                        walkable && contactY - feet <= StepOffset + SkinWidth)
                    {
                        chosen = landed;
                        chosenFlags = (stepFlags & ~CollisionFlags.Above) | CollisionFlags.Below;
                    }
                }
            }
            p = chosen;
            flags |= chosenFlags;
        }

        if (motion.Y < 0f) p = mover.Slide(p, new Vector3(0f, motion.Y, 0f), false, ref flags);

        // Keep to the ground over step edges and down slopes.
        if (wasGrounded && motion.Y <= 0f && (flags & CollisionFlags.Below) == 0 && StepOffset > 0f &&
            mover.Land(p, StepOffset + SkinWidth, out var snapped, out var ground, out _) && ground)
        {
            p = snapped;
            flags |= CollisionFlags.Below;
        }

        var moved = p - start;
        if (moved != Vector3.Zero)
        {
            if (Transform.Parent is null) Transform.LocalPosition = origin + moved;
            else Transform.Position = origin + moved;
        }
        physics.ControllerMoved(this);
        var dt = Time.Delta;
        Velocity = dt > 0f ? (moved - pushedOut) / dt : Vector3.Zero;
        CollisionFlags = flags;
        IsGrounded = (flags & CollisionFlags.Below) != 0;
        mover.Report();
        return flags;
    }

    private static float HorizontalProgress(Vector3 from, Vector3 to, Vector3 wanted)
    {
        var len = wanted.Length();
        return len > 0f ? Vector3.Dot(to - from, wanted / len) : 0f;
    }

    /// <summary>The sweeps of one move.</summary>
    private struct Mover(CharacterController cc, PhysicsSystem physics, float radius, float halfLength)
    {
        private List<ControllerHit>? hits;
        public readonly float MinGroundY = MathF.Cos(Mathx.Clamp(cc.SlopeLimit, 0f, 90f) * Mathx.Deg2Rad) - 1e-4f;
        public readonly float HalfHeight = radius + halfLength;

        /// <summary>
        /// Whether a contact below is ground one can stand on. A round capsule touches a step's edge at a
        /// slant; the surface under that edge tells a walkable edge from a steep slope.
        /// </summary>
        public readonly bool Walkable(Collider col, Vector3 n, Vector3 point)
        {
            if (n.Y >= MinGroundY) return true;
            if (n.Y <= NormalEpsilon || col.shape is not { } shape) return false;
            var inward = new Vector3(-n.X, 0f, -n.Z);
            var len = inward.Length();
            if (len < 1e-5f) return false;
            JVector origin = point + inward / len * 0.02f + new Vector3(0f, 0.05f, 0f);
            var down = -JVector.UnitY;
            if (!shape.RayCast(in origin, in down, out var surface, out var lambda) || lambda > 0.1f) return false;
            return surface.Y >= MinGroundY;
        }

        public void Depenetrate(ref Vector3 p)
        {
            for (var i = 0; i < 4; i++)
            {
                if (!physics.DeepestPenetration(radius, halfLength, p, cc.obstacle, out var dir, out var depth)) return;
                p += dir * (depth + cc.SkinWidth);
            }
        }

        /// <summary>Collide-and-slide along <paramref name="delta"/>. A walking move treats steep slopes and overhangs as upright walls.</summary>
        public Vector3 Slide(Vector3 p, Vector3 delta, bool walking, ref CollisionFlags flags)
        {
            var skin = cc.SkinWidth;
            var remaining = delta;
            for (var i = 0; i < MaxSlides; i++)
            {
                var len = remaining.Length();
                if (len < 1e-6f) break;
                var dir = remaining / len;
                if (!physics.SweepCapsule(radius, halfLength, p, dir, len + skin, cc.obstacle, out var col, out var n, out var point, out var dist))
                {
                    p += remaining;
                    break;
                }
                var travel = MathF.Max(0f, dist - skin);
                if (travel > len) travel = len;
                p += dir * travel;
                flags |= n.Y > NormalEpsilon ? CollisionFlags.Below : n.Y < -NormalEpsilon ? CollisionFlags.Above : CollisionFlags.Sides;
                if (cc.ColliderHit is not null) (hits ??= new()).Add(new ControllerHit(cc, col, point, n, dir, len));
                remaining = dir * (len - travel);
                if (!walking && dir.Y < 0f && n.Y > NormalEpsilon && Walkable(col, n, point)) break; // standing on it
                var plane = n;
                if (walking && (n.Y < MinGroundY))
                {
                    // Too steep to walk up, or overhead: slide as along an upright wall.
                    plane = new Vector3(n.X, 0f, n.Z);
                    var pl = plane.Length();
                    if (pl < 1e-4f) break;
                    plane /= pl;
                }
                remaining -= plane * Vector3.Dot(remaining, plane);
                if (Vector3.Dot(remaining, delta) <= 0f) break;
            }
            return p;
        }

        /// <summary>Drops straight down at most <paramref name="distance"/> onto what lies below.</summary>
        public bool Land(Vector3 p, float distance, out Vector3 landed, out bool walkable, out float contactY)
        {
            landed = p;
            walkable = false;
            contactY = 0f;
            if (!physics.SweepCapsule(radius, halfLength, p, -Vector3.UnitY, distance + cc.SkinWidth, cc.obstacle, out var col, out var n, out var point, out var dist))
                return false;
            landed = p - Vector3.UnitY * MathF.Max(0f, dist - cc.SkinWidth);
            walkable = Walkable(col, n, point);
            contactY = point.Y;
            if (cc.ColliderHit is not null) (hits ??= new()).Add(new ControllerHit(cc, col, point, n, -Vector3.UnitY, distance));
            return true;
        }

        public readonly void Report()
        {
            if (hits is null || cc.ColliderHit is not { } handler) return;
            foreach (var h in hits) handler(h);
        }
    }

    internal override void ResetCopiedState()
    {
        base.ResetCopiedState();
        IsGrounded = false;
        CollisionFlags = CollisionFlags.None;
        Velocity = Vector3.Zero;
        ColliderHit = null;
        obstacle = IsObstacle;
    }
}
