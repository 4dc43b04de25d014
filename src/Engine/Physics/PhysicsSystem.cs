using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Dustline.Engine;

/// <summary>
/// The physics world of one run: colliders, rigid bodies and character controllers of the active scene
/// objects, stepped in the runtime's fixed physics steps in the library's deterministic mode on one thread.
/// Colliders join when their objects are shown (or when the system first runs) and leave when they are
/// hidden, disabled or destroyed. Before each step every body that follows a transform is placed where its
/// transform is; after it, dynamic bodies write their pose back. Triggers are found by overlap queries after
/// each step and reach the scripts of both objects.
/// </summary>
public sealed partial class PhysicsSystem : EngineSystem
{
    internal const float MinExtent = 1e-3f;

    /// <summary>
    /// Metres a moving free collider's leaf of the broad phase reaches past its shape: about a stride, so a
    /// walking character's hit boxes rebuild their leaves every few steps rather than every frame.
    /// </summary>
    private const float FreeLeafMargin = 1f;

    /// <summary>Steps for which a collider that moved is kept up to date before every query.</summary>
    private const int HotSteps = 50;

    private readonly JWorld world;
    private readonly List<BodyBinding> bindings = new();
    private readonly List<BodyBinding> hot = new();
    private readonly List<Collider> pendingColliders = new();
    private readonly List<Rigidbody> pendingBodies = new();
    private readonly List<Collider> dirtyShapes = new();
    private readonly List<Rigidbody> pushed = new();
    private readonly uint[] layerMasks = new uint[32];
    private bool attached;
    private int nextColliderId;
    private int stepCount;
    /// <summary>The world's count of transform changes when the moving bodies were last placed.</summary>
    private long syncedAt = -1;

    public PhysicsSystem()
    {
        world = new JWorld
        {
            SolveMode = SolveMode.Deterministic,
        };
        Array.Fill(layerMasks, uint.MaxValue);
        world.DynamicTree.Filter = MayTouch;
        world.BroadPhaseFilter = new PairFilter(this);
        world.NarrowPhaseFilter = new PairFilter(this);
        InitQueries();
    }

    /// <summary>The physics system of the run that owns <paramref name="c"/>, if it has one.</summary>
    internal static PhysicsSystem? Of(Component c)
    {
        var s = c.owner?.world.Runtime.GetSystem<PhysicsSystem>();
        s?.EnsureAttached();
        return s;
    }

    /// <summary>The physics system of the running game.</summary>
    public static PhysicsSystem Current =>
        GameRuntime.Current.GetSystem<PhysicsSystem>() ?? throw new InvalidOperationException("Physics is not running: add a PhysicsSystem to the runtime");

    public Vector3 Gravity
    {
        get => world.Gravity;
        set => world.Gravity = value;
    }

    /// <summary>Whether queries that do not say otherwise hit trigger colliders.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Physics steps run so far.</summary>
    public int StepCount => stepCount;

    /// <summary>Bodies in the physics world (one per rigid body, controller or free collider).</summary>
    public int BodyCount => bindings.Count;

    // ---- collision rules ----------------------------------------------------------------------

    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        if (ignore)
        {
            layerMasks[layerA] &= ~(1u << layerB);
            layerMasks[layerB] &= ~(1u << layerA);
        }
        else
        {
            layerMasks[layerA] |= 1u << layerB;
            layerMasks[layerB] |= 1u << layerA;
        }
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        return (layerMasks[layerA] & (1u << layerB)) == 0;
    }

    /// <summary>The layers that collide with <paramref name="layer"/>, as a mask.</summary>
    public int GetLayerCollisionMask(int layer)
    {
        CheckLayer(layer);
        return unchecked((int)layerMasks[layer]);
    }

    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (a == b) return;
        if (ignore)
        {
            if (GetIgnoreCollision(a, b)) return;
            (a.ignored ??= new()).Add(b);
            (b.ignored ??= new()).Add(a);
            a.system ??= this;
            b.system ??= this;
        }
        else
        {
            a.ignored?.Remove(b);
            b.ignored?.Remove(a);
        }
    }

    public bool GetIgnoreCollision(Collider a, Collider b) => a.ignored is { } list && list.Contains(b);

    private static void CheckLayer(int layer)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are numbered 0 to 31");
    }

    internal static int LayerOf(Collider c)
    {
        var l = c.owner!.Layer;
        return (uint)l <= 31 ? l : 0;
    }

    internal bool LayersCollide(int a, int b) => (layerMasks[a] & (1u << b)) != 0;

    /// <summary>Whether two colliders may touch: their layers collide and the pair is not ignored.</summary>
    internal bool MayCollide(Collider a, Collider b) =>
        LayersCollide(LayerOf(a), LayerOf(b)) && !(a.ignored is { } list && list.Contains(b));

    /// <summary>
    /// Which pairs of the broad phase's tree are kept as possible contacts: two bodies of which at least one
    /// is dynamic. The others never touch, so the step does not walk them (moving hit boxes and capsules
    /// overlap the level all the time).
    /// </summary>
    private static bool MayTouch(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is not RigidBodyShape sa || b is not RigidBodyShape sb) return true;
        var ba = sa.RigidBody;
        var bb = sb.RigidBody;
        return ba != bb && (ba.MotionType == MotionType.Dynamic || bb.MotionType == MotionType.Dynamic);
    }

    private sealed class PairFilter(PhysicsSystem system) : IBroadPhaseFilter, INarrowPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb) return false;
            if (sa.RigidBody == sb.RigidBody) return false;
            if (sa.RigidBody.MotionType != MotionType.Dynamic && sb.RigidBody.MotionType != MotionType.Dynamic) return false;
            return Allowed(sa, sb);
        }

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration) =>
            Allowed(shapeA, shapeB);

        private bool Allowed(RigidBodyShape sa, RigidBodyShape sb)
        {
            var a = ColliderShapes.ColliderOf(sa);
            var b = ColliderShapes.ColliderOf(sb);
            if (a is null || b is null) return false;
            if (a.registeredAsTrigger || b.registeredAsTrigger) return false;
            return system.MayCollide(a, b);
        }
    }

    // ---- joining and leaving ------------------------------------------------------------------

    /// <summary>Takes in the colliders and bodies that were active before the system first ran.</summary>
    private void EnsureAttached()
    {
        if (attached || Runtime is null) return;
        attached = true;
        foreach (var obj in Runtime.World.Objects)
        {
            if (!obj.IsAlive || !obj.ActiveInHierarchy) continue;
            foreach (var c in obj.components)
            {
                if (c is Rigidbody rb) RigidbodyActivated(rb);
                else if (c is Collider col && col.WantsWorld) ColliderActivated(col);
            }
        }
    }

    internal void ColliderActivated(Collider c)
    {
        c.system = this;
        if (c.pending || c.binding is not null || !c.WantsWorld) return;
        c.pending = true;
        pendingColliders.Add(c);
    }

    internal void ColliderDeactivated(Collider c)
    {
        if (c.pending)
        {
            c.pending = false;
            pendingColliders.Remove(c);
        }
        if (c.binding is not null) Unregister(c);
        if (!c.IsAlive) ForgetIgnores(c);
    }

    internal void ColliderEnabledChanged(Collider c)
    {
        if (c.WantsWorld) ColliderActivated(c);
        else ColliderDeactivated(c);
    }

    /// <summary>A collider's trigger flag or dimensions changed.</summary>
    internal void ColliderChanged(Collider c)
    {
        if (c.binding is null) return;
        if (c.registeredAsTrigger != (c.IsTrigger && c is not CharacterController))
        {
            Unregister(c);
            ColliderActivated(c);
        }
        else if (!dirtyShapes.Contains(c))
        {
            c.shapeDirty = true;
            dirtyShapes.Add(c);
        }
    }

    private static void ForgetIgnores(Collider c)
    {
        if (c.ignored is null) return;
        foreach (var other in c.ignored) other.ignored?.Remove(c);
        c.ignored = null;
    }

    internal void RigidbodyActivated(Rigidbody rb)
    {
        rb.system = this;
        if (rb.pending || rb.binding is not null || !rb.IsAlive) return;
        rb.pending = true;
        pendingBodies.Add(rb);
    }

    internal void RigidbodyDeactivated(Rigidbody rb)
    {
        if (rb.pending)
        {
            rb.pending = false;
            pendingBodies.Remove(rb);
        }
        if (rb.binding is not { } b) return;
        var members = b.Colliders.ToArray();
        foreach (var c in members) Unregister(c);
        RemoveBinding(b);
        world.Remove(b.Body);
        rb.binding = null;
        // Colliders that stay in the world go on without this body.
        foreach (var c in members)
            if (c.WantsWorld) ColliderActivated(c);
    }

    internal void RigidbodyChanged(Rigidbody rb)
    {
        if (rb.binding is { } b) ApplySettings(rb, b);
    }

    internal void Teleported(Rigidbody rb)
    {
        if (rb.binding is { } b) SyncBinding(b, step: false);
    }

    internal void ControllerMoved(CharacterController cc)
    {
        if (cc.binding is { } b) SyncBinding(b, step: false);
    }

    internal void Pushed(Rigidbody rb)
    {
        if (rb.queuedPush) return;
        rb.queuedPush = true;
        pushed.Add(rb);
    }

    /// <summary>Builds the bodies of what joined since the last flush: rigid bodies first, then their colliders.</summary>
    private void FlushPending()
    {
        if (pendingBodies.Count > 0)
        {
            var bodies = pendingBodies.ToArray();
            pendingBodies.Clear();
            foreach (var rb in bodies)
            {
                rb.pending = false;
                if (!rb.IsAlive || !rb.GameObject.ActiveInHierarchy || rb.binding is not null) continue;
                CreateBody(rb);
                // Free colliders below it now belong to it.
                foreach (var c in rb.GameObject.GetComponentsInChildren<Collider>())
                    if (c.binding is not null && !c.registeredAsTrigger && c is not CharacterController && c.FindRigidbody() == rb)
                    {
                        Unregister(c);
                        ColliderActivated(c);
                    }
            }
        }
        if (pendingColliders.Count > 0)
        {
            var colliders = pendingColliders.ToArray();
            pendingColliders.Clear();
            foreach (var c in colliders)
            {
                c.pending = false;
                if (c.WantsWorld && c.binding is null) Register(c);
            }
        }
        if (dirtyShapes.Count > 0)
        {
            var dirty = dirtyShapes.ToArray();
            dirtyShapes.Clear();
            foreach (var c in dirty)
            {
                if (!c.shapeDirty || c.binding is null) continue;
                Unregister(c, keepTriggerPairs: true);
                Register(c);
            }
        }
    }

    private void CreateBody(Rigidbody rb)
    {
        WorldPose(rb.Transform, out var pos, out var rot, out var scale);
        var body = world.CreateRigidBody();
        var b = new BodyBinding(body, rb.IsKinematic ? BodyKind.Kinematic : BodyKind.Dynamic, rb.Transform)
        {
            Rigidbody = rb, Position = pos, Rotation = rot, Scale = scale, LastMovedStep = stepCount,
        };
        body.Position = pos;
        body.Orientation = rot;
        b.StepPosition = pos;
        b.StepRotation = rot;
        rb.binding = b;
        AddBinding(b);
        ApplySettings(rb, b);
        if (!rb.IsKinematic)
        {
            body.Velocity = rb.StoredVelocity;
            body.AngularVelocity = rb.StoredAngularVelocity;
        }
    }

    private void ApplySettings(Rigidbody rb, BodyBinding b)
    {
        var body = b.Body;
        b.Kind = rb.IsKinematic ? BodyKind.Kinematic : BodyKind.Dynamic;
        var motion = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (body.MotionType != motion)
        {
            body.MotionType = motion;
            // The tree pairs by motion type (MayTouch): pair the shapes afresh.
            foreach (var shape in body.Shapes) world.DynamicTree.Update(shape);
        }
        body.AffectedByGravity = rb.UseGravity && !rb.IsKinematic;
        body.Damping = (DampingPerStep(rb.Drag), DampingPerStep(rb.AngularDrag));
        body.AllowedMotion = rb.AllowedMotion;
        SetMass(rb, b);
        if (rb.IsKinematic)
        {
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            b.StepPosition = body.Position;
            b.StepRotation = body.Orientation;
        }
        else body.SetActivationState(true);
    }

    private static void SetMass(Rigidbody rb, BodyBinding b)
    {
        if (b.Body.Shapes.Count > 0) b.Body.SetMassInertia(rb.Mass);
        else
        {
            // No shape: the inertia of a solid ball of radius 0.5.
            var i = 0.1f * rb.Mass;
            var inertia = JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, i);
            b.Body.SetMassInertia(in inertia, rb.Mass);
        }
    }

    private static float DampingPerStep(float drag)
    {
        var d = drag * TimeState.PhysicsStep;
        return Mathx.Clamp(d / (1f + d), 0f, 1f);
    }

    private void Register(Collider c)
    {
        c.shapeDirty = false;
        if (c.id == 0) c.id = ++nextColliderId;
        c.system = this;
        var isTrigger = c.IsTrigger && c is not CharacterController;
        c.registeredAsTrigger = isTrigger;
        c.registeredParent = c.Transform.Parent;
        var rb = isTrigger ? null : c.FindRigidbody();
        if (rb is not null && rb.binding is null) rb = null; // its body is not in the world (not active)
        c.attachedTo = isTrigger ? c.FindRigidbody() : rb;

        WorldPose(c.Transform, out var pos, out var rot, out var scale);
        c.registeredScale = scale;
        var primitive = c.CreateShape(scale, out var offset, out var localRot);

        if (rb is not null)
        {
            var b = rb.binding!;
            WorldPose(rb.Transform, out var rbPos, out var rbRot, out _);
            var inv = Quaternion.Inverse(rbRot);
            c.relativeRotation = Quaternion.Normalize(inv * rot);
            c.relativePosition = Vector3.Transform(pos - rbPos, inv);
            var shape = ColliderShapes.Place(c, primitive, c.relativePosition + Vector3.Transform(offset, c.relativeRotation), c.relativeRotation * localRot);
            b.Body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            SetMass(rb, b);
            b.Colliders.Add(c);
            c.shape = shape;
            c.binding = b;
        }
        else
        {
            var kind = c is CharacterController ? BodyKind.Controller : BodyKind.Static;
            var body = world.CreateRigidBody();
            if (kind == BodyKind.Controller) rot = Quaternion.Identity;
            var shape = ColliderShapes.Place(c, primitive, offset, localRot);
            // The motion type first, so the tree pairs the shape as what it is.
            body.MotionType = kind == BodyKind.Controller ? MotionType.Kinematic : MotionType.Static;
            body.AddShape(shape, MassInertiaUpdateMode.Update);
            body.Position = pos;
            body.Orientation = rot;
            body.AffectedByGravity = false;
            var b = new BodyBinding(body, kind, c.Transform)
            {
                Collider = c, Position = pos, Rotation = rot, Scale = scale, LastMovedStep = stepCount,
            };
            AddBinding(b);
            c.shape = shape;
            c.binding = b;
        }
        if (isTrigger) triggers.Add(c);
    }

    private void Unregister(Collider c, bool keepTriggerPairs = false)
    {
        var b = c.binding!;
        if (c.registeredAsTrigger) triggers.Remove(c);
        if (!keepTriggerPairs) EndTriggerPairs(c);
        if (b.Collider == c)
        {
            RemoveBinding(b);
            world.Remove(b.Body);
        }
        else
        {
            b.Body.RemoveShape(c.shape!, MassInertiaUpdateMode.Preserve);
            b.Colliders.Remove(c);
            if (b.Rigidbody is { } rb) SetMass(rb, b);
        }
        c.binding = null;
        c.shape = null;
        c.attachedTo = null;
    }

    private void AddBinding(BodyBinding b)
    {
        b.Index = bindings.Count;
        bindings.Add(b);
        hot.Add(b);
    }

    private void RemoveBinding(BodyBinding b)
    {
        var last = bindings[^1];
        bindings[b.Index] = last;
        last.Index = b.Index;
        bindings.RemoveAt(bindings.Count - 1);
        b.Index = -1;
        hot.Remove(b);
    }

    // ---- keeping bodies and transforms in step ------------------------------------------------

    /// <summary>The world pose of a transform, composed without building matrices.</summary>
    internal static void WorldPose(Transform t, out Vector3 position, out Quaternion rotation, out Vector3 scale)
    {
        position = t.LocalPosition;
        rotation = t.LocalRotation;
        scale = t.LocalScale;
        for (var p = t.Parent; p is not null; p = p.Parent)
        {
            position = p.LocalPosition + Vector3.Transform(position * p.LocalScale, p.LocalRotation);
            rotation = p.LocalRotation * rotation;
            scale *= p.LocalScale;
        }
        if (t.Parent is not null) rotation = Quaternion.Normalize(rotation);
    }

    /// <summary>Places a body that follows its transform where the transform is now.</summary>
    private void SyncBinding(BodyBinding b, bool step)
    {
        // Nothing on the way to the root changed: the pose is the one placed. A rigid body's step also looks
        // at its colliders' parents, which are off that way.
        var version = b.Source.PoseVersion;
        if (version == b.PoseVersion && (b.Collider is not null || !step)) return;
        b.PoseVersion = version;
        WorldPose(b.Source, out var pos, out var rot, out var scale);
        if (b.Kind == BodyKind.Controller) rot = Quaternion.Identity;
        if (b.Collider is { } c)
        {
            if (step && c.Transform.Parent != c.registeredParent)
            {
                // Moved to another parent: it may belong to a rigid body now.
                Unregister(c, keepTriggerPairs: true);
                Register(c);
                return;
            }
            if (scale != b.Scale && !c.shapeDirty)
            {
                c.shapeDirty = true;
                dirtyShapes.Add(c);
            }
        }
        else if (step)
        {
            foreach (var member in b.Colliders)
                if (member.Transform.Parent != member.registeredParent && !member.shapeDirty)
                {
                    member.shapeDirty = true;
                    dirtyShapes.Add(member);
                }
        }
        if (pos == b.Position && rot == b.Rotation) return;
        b.Position = pos;
        b.Rotation = rot;
        b.Scale = scale;
        b.LastMovedStep = stepCount;
        if (b.Kind == BodyKind.Static && MoveFreeBody(b.Body, pos, rot)) return;
        // One update of the broad phase's tree, not two: each of the position and orientation setters
        // rebuilds the body's leaf and pairs, and the position's also brings the world inertia up to date.
        b.Body.Data.Orientation = rot;
        b.Body.Position = pos;
        if (b.Kind == BodyKind.Dynamic) b.Body.SetActivationState(true);
    }

    /// <summary>
    /// Moves a free collider's body that touches nothing (a character's hit box, say) without rebuilding its
    /// leaf of the broad phase's tree while the shape stays inside the leaf's box; a rebuilt leaf is made
    /// <see cref="FreeLeafMargin"/> wider on every side, so small moves after it cost no rebuild. False for a
    /// body the library must move itself (contacts to clear and wake, several shapes).
    /// </summary>
    private bool MoveFreeBody(RigidBody body, Vector3 pos, Quaternion rot)
    {
        if (body.Shapes.Count != 1 || body.Contacts.Count > 0 || body.Constraints.Count > 0) return false;
        var shape = body.Shapes[0];
        if (shape is not IColliderShape owned) return false;
        ref var data = ref body.Data;
        data.Position = pos;
        data.Orientation = rot;
        shape.UpdateWorldBoundingBox();
        var tree = world.DynamicTree;
        if (tree.Nodes[((IDynamicTreeProxy)shape).NodePtr].ExpandedBox.Contains(shape.WorldBoundingBox)) return true;
        var active = tree.IsActive(shape);
        tree.RemoveProxy(shape);
        owned.Widen(FreeLeafMargin);
        tree.AddProxy(shape, active);
        shape.UpdateWorldBoundingBox();
        return true;
    }

    /// <summary>Brings every body up to date with its transform and rebuilds the list of moving bodies.</summary>
    private void SyncAll(bool step)
    {
        hot.Clear();
        for (var i = 0; i < bindings.Count; i++)
        {
            var b = bindings[i];
            SyncBinding(b, step);
            if (b.Index < 0) { i--; continue; } // it left and another took its slot
            if (b.Kind != BodyKind.Static || stepCount - b.LastMovedStep < HotSteps) hot.Add(b);
        }
        if (dirtyShapes.Count > 0) FlushPending();
        syncedAt = TransformChanges;
    }

    /// <summary>
    /// Before a query: builds what joined and places the bodies known to move. A free collider that has
    /// not moved for a second is placed again at the next frame or step.
    /// </summary>
    internal void PrepareQuery()
    {
        EnsureAttached();
        FlushPending();
        if (syncedAt == TransformChanges && syncedAt >= 0) return;
        for (var i = 0; i < hot.Count; i++)
        {
            var b = hot[i];
            if (b.Index >= 0) SyncBinding(b, step: false);
        }
        if (dirtyShapes.Count > 0) FlushPending();
        syncedAt = TransformChanges;
    }

    private long TransformChanges => Runtime?.World.TransformChanges ?? -1;

    /// <summary>Places every body where its transform is now (after teleporting many objects, say).</summary>
    public void SyncTransforms()
    {
        EnsureAttached();
        FlushPending();
        SyncAll(step: false);
    }

    private void ApplyPushes()
    {
        foreach (var rb in pushed)
        {
            rb.queuedPush = false;
            if (rb.binding is not { Kind: BodyKind.Dynamic } b)
            {
                if (!rb.IsAlive) rb.ClearPending();
                continue;
            }
            var body = b.Body;
            var v = (Vector3)body.Velocity + rb.pendingImpulse / rb.Mass + rb.pendingVelocityChange;
            var angularImpulse = (JVector)rb.pendingAngularImpulse;
            var dw = (Vector3)JVector.Transform(angularImpulse, body.Data.InverseInertiaWorld);
            var w = (Vector3)body.AngularVelocity + dw + rb.pendingAngularVelocityChange;
            body.Velocity = v;
            body.AngularVelocity = w;
            body.SetActivationState(true);
            rb.ClearPending();
        }
        pushed.RemoveAll(rb => !rb.queuedPush);
    }

    /// <summary>
    /// Kinematic bodies move through the step at the velocity that takes them from where the last step left
    /// them to where their transforms are, so the solver pushes what they run into.
    /// </summary>
    private void DriveKinematics(float dt)
    {
        foreach (var b in bindings)
        {
            if (b.Kind != BodyKind.Kinematic) continue;
            var body = b.Body;
            body.Position = b.StepPosition;
            body.Orientation = b.StepRotation;
            body.Velocity = (b.Position - b.StepPosition) / dt;
            var dq = b.Rotation * Quaternion.Conjugate(b.StepRotation);
            if (dq.W < 0f) dq = -dq;
            var s = MathF.Sqrt(dq.X * dq.X + dq.Y * dq.Y + dq.Z * dq.Z);
            body.AngularVelocity = s > 1e-7f ? new Vector3(dq.X, dq.Y, dq.Z) / s * (2f * MathF.Atan2(s, dq.W) / dt) : Vector3.Zero;
        }
    }

    private void SettleKinematics()
    {
        foreach (var b in bindings)
        {
            if (b.Kind != BodyKind.Kinematic) continue;
            var body = b.Body;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            body.Position = b.Position;
            body.Orientation = b.Rotation;
            b.StepPosition = b.Position;
            b.StepRotation = b.Rotation;
        }
    }

    private bool HasDynamicBodies()
    {
        for (var i = 0; i < bindings.Count; i++)
            if (bindings[i].Kind == BodyKind.Dynamic) return true;
        return false;
    }

    /// <summary>A step without the world's: each kinematic body's next step starts where it stands.</summary>
    private void KeepKinematicsSettled()
    {
        foreach (var b in bindings)
        {
            if (b.Kind != BodyKind.Kinematic) continue;
            b.StepPosition = b.Position;
            b.StepRotation = b.Rotation;
        }
    }

    private void WriteBack()
    {
        for (var i = 0; i < bindings.Count; i++)
        {
            var b = bindings[i];
            if (b.Kind != BodyKind.Dynamic || !b.Body.IsActive) continue;
            var t = b.Source;
            Vector3 pos = b.Body.Position;
            Quaternion rot = b.Body.Orientation;
            if (t.Parent is null)
            {
                t.LocalPosition = pos;
                t.LocalRotation = Quaternion.Normalize(rot);
            }
            else
            {
                t.Position = pos;
                t.Rotation = rot;
            }
            WorldPose(t, out b.Position, out b.Rotation, out b.Scale);
        }
    }

    // ---- the frame ----------------------------------------------------------------------------

    protected internal override void FrameStart()
    {
        EnsureAttached();
        FlushPending();
        SyncAll(step: false);
    }

    protected internal override void PhysicsStep(float dt)
    {
        EnsureAttached();
        FlushPending();
        SyncAll(step: true);
        ApplyPushes();
        // Without a dynamic body the world's step moves nothing and makes no contact (the other bodies
        // already stand where their transforms are): skip it.
        if (HasDynamicBodies())
        {
            DriveKinematics(dt);
            world.Step(dt, multiThread: false);
            SettleKinematics();
            WriteBack();
        }
        else KeepKinematicsSettled();
        stepCount++;
        StepTriggers();
    }

    protected internal override void Shutdown()
    {
        if (!world.IsDisposed) world.Dispose();
    }
}
