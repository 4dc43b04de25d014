using System.Numerics;
using Jitter2.Dynamics;

namespace Dustline.Engine;

/// <summary>How a force given to a rigid body acts.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons acting over one physics step: the velocity changes by F / mass × step.</summary>
    Force,
    /// <summary>An acceleration over one physics step, whatever the mass.</summary>
    Acceleration,
    /// <summary>An impulse: the velocity changes by J / mass at once.</summary>
    Impulse,
    /// <summary>A change of velocity, whatever the mass.</summary>
    VelocityChange,
}

/// <summary>Axes along or about which a rigid body may not move.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 1,
    FreezePositionY = 1 << 2,
    FreezePositionZ = 1 << 3,
    FreezeRotationX = 1 << 4,
    FreezeRotationY = 1 << 5,
    FreezeRotationZ = 1 << 6,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>
/// A body moved by the physics world. The colliders on its object and on the objects below it (down to the
/// next rigid body) make up its shape. A dynamic body writes its pose back to the transform after each
/// physics step; a kinematic body follows its transform and pushes dynamic bodies it runs into. Forces and
/// impulses given between steps act at the start of the next physics step.
/// </summary>
public sealed class Rigidbody : Component
{
    private float mass = 1f;
    private float drag;
    private float angularDrag = 0.05f;
    private bool useGravity = true;
    private bool isKinematic;
    private RigidbodyConstraints constraints;
    private Vector3 velocity;
    private Vector3 angularVelocity;

    // Physics world state; reset on copies.
    internal PhysicsSystem? system;
    internal BodyBinding? binding;
    internal bool pending;
    internal bool queuedPush;
    internal Vector3 pendingImpulse;        // mass-dependent linear impulse
    internal Vector3 pendingVelocityChange;
    internal Vector3 pendingAngularImpulse; // inertia-dependent
    internal Vector3 pendingAngularVelocityChange;

    /// <summary>Mass in kilograms (above 0).</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "A mass is a finite number above 0");
            mass = value;
            system?.RigidbodyChanged(this);
        }
    }

    /// <summary>Linear drag: each second the velocity falls by about this fraction of itself.</summary>
    public float Drag
    {
        get => drag;
        set { drag = MathF.Max(0f, value); system?.RigidbodyChanged(this); }
    }

    public float AngularDrag
    {
        get => angularDrag;
        set { angularDrag = MathF.Max(0f, value); system?.RigidbodyChanged(this); }
    }

    public bool UseGravity
    {
        get => useGravity;
        set { useGravity = value; system?.RigidbodyChanged(this); }
    }

    /// <summary>A kinematic body is moved by its transform, not by forces.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set { if (isKinematic != value) { isKinematic = value; system?.RigidbodyChanged(this); } }
    }

    public RigidbodyConstraints Constraints
    {
        get => constraints;
        set { constraints = value; system?.RigidbodyChanged(this); }
    }

    /// <summary>Shorthand for freezing (or freeing) all three rotation axes.</summary>
    public bool FreezeRotation
    {
        get => (constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => Constraints = value ? constraints | RigidbodyConstraints.FreezeRotation : constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    /// <summary>World velocity in units per second.</summary>
    public Vector3 Velocity
    {
        get => binding is { } b ? (Vector3)b.Body.Velocity : velocity;
        set
        {
            velocity = value;
            if (binding is { } b && !isKinematic) b.Body.Velocity = value;
        }
    }

    /// <summary>World angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => binding is { } b ? (Vector3)b.Body.AngularVelocity : angularVelocity;
        set
        {
            angularVelocity = value;
            if (binding is { } b && !isKinematic) b.Body.AngularVelocity = value;
        }
    }

    /// <summary>The body's world position (its object's origin).</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set => MovePosition(value);
    }

    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set => MoveRotation(value);
    }

    /// <summary>False while the body rests and the world lets it sleep.</summary>
    public bool IsSleeping => binding is { } b && !b.Body.IsActive;

    public void WakeUp() => binding?.Body.SetActivationState(true);

    public void Sleep() => binding?.Body.SetActivationState(false);

    /// <summary>Places the body (and its object) at <paramref name="position"/> at once.</summary>
    public void MovePosition(Vector3 position)
    {
        Transform.Position = position;
        system?.Teleported(this);
    }

    public void MoveRotation(Quaternion rotation)
    {
        Transform.Rotation = rotation;
        system?.Teleported(this);
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic || !IsFinite(force)) return;
        switch (mode)
        {
            case ForceMode.Force: pendingImpulse += force * TimeState.PhysicsStep; break;
            case ForceMode.Impulse: pendingImpulse += force; break;
            case ForceMode.Acceleration: pendingVelocityChange += force * TimeState.PhysicsStep; break;
            default: pendingVelocityChange += force; break;
        }
        system?.Pushed(this);
    }

    /// <summary>A torque about the world axes, in the same modes as a force.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic || !IsFinite(torque)) return;
        switch (mode)
        {
            case ForceMode.Force: pendingAngularImpulse += torque * TimeState.PhysicsStep; break;
            case ForceMode.Impulse: pendingAngularImpulse += torque; break;
            case ForceMode.Acceleration: pendingAngularVelocityChange += torque * TimeState.PhysicsStep; break;
            default: pendingAngularVelocityChange += torque; break;
        }
        system?.Pushed(this);
    }

    /// <summary>A force applied at a world point: it moves the body and turns it about its centre.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic || !IsFinite(force) || !IsFinite(position)) return;
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - CenterOfMass, force), mode);
    }

    /// <summary>
    /// A push away from <paramref name="position"/> that falls off linearly to nothing at
    /// <paramref name="radius"/>; <paramref name="upwardsModifier"/> lowers the point it seems to come from.
    /// </summary>
    public void AddExplosionForce(float force, Vector3 position, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        var from = position - new Vector3(0f, upwardsModifier, 0f);
        var offset = CenterOfMass - from;
        var distance = offset.Length();
        if (radius > 0f && distance > radius) return;
        var falloff = radius > 0f ? 1f - distance / radius : 1f;
        var dir = distance > 1e-6f ? offset / distance : Vector3.UnitY;
        AddForce(dir * (force * falloff), mode);
    }

    /// <summary>The world point forces turn the body about: its object's origin.</summary>
    public Vector3 CenterOfMass => binding is { } b ? (Vector3)b.Body.Position : Transform.Position;

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    internal MotionAxes AllowedMotion
    {
        get
        {
            var m = MotionAxes.All;
            if ((constraints & RigidbodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
            if ((constraints & RigidbodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
            if ((constraints & RigidbodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
            if ((constraints & RigidbodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
            if ((constraints & RigidbodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
            if ((constraints & RigidbodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
            return m;
        }
    }

    internal Vector3 StoredVelocity => velocity;
    internal Vector3 StoredAngularVelocity => angularVelocity;

    internal void ClearPending()
    {
        pendingImpulse = pendingVelocityChange = pendingAngularImpulse = pendingAngularVelocityChange = Vector3.Zero;
    }

    internal bool HasPendingPush =>
        pendingImpulse != Vector3.Zero || pendingVelocityChange != Vector3.Zero ||
        pendingAngularImpulse != Vector3.Zero || pendingAngularVelocityChange != Vector3.Zero;

    internal override void EngineActivated() => PhysicsSystem.Of(this)?.RigidbodyActivated(this);

    internal override void EngineDeactivated() => system?.RigidbodyDeactivated(this);

    internal override void ResetCopiedState()
    {
        system = null;
        binding = null;
        pending = false;
        queuedPush = false;
        ClearPending();
    }
}
