using System.Numerics;
using Jitter2.Dynamics;

namespace Dustline.Engine;

internal enum BodyKind
{
    /// <summary>A collider without a rigid body: follows its transform, pushes but is never pushed.</summary>
    Static,
    /// <summary>A character controller's capsule: upright, moved by the controller.</summary>
    Controller,
    /// <summary>A kinematic rigid body: follows its transform.</summary>
    Kinematic,
    /// <summary>A dynamic rigid body: moved by the world, written back to its transform.</summary>
    Dynamic,
}

/// <summary>One body of the physics world and the scene object it belongs to.</summary>
internal sealed class BodyBinding
{
    public BodyBinding(RigidBody body, BodyKind kind, Transform source)
    {
        Body = body;
        Kind = kind;
        Source = source;
        body.Tag = this;
    }

    public readonly RigidBody Body;
    public BodyKind Kind;
    /// <summary>The transform the body follows, or writes to when dynamic.</summary>
    public readonly Transform Source;
    /// <summary>The collider of a body that is not a rigid body's.</summary>
    public Collider? Collider;
    /// <summary>The rigid body component of a rigid body's body.</summary>
    public Rigidbody? Rigidbody;
    /// <summary>The colliders that make up a rigid body's shape.</summary>
    public readonly List<Collider> Colliders = new();

    /// <summary>The world pose of <see cref="Source"/> when the body was last placed or written back.</summary>
    public Vector3 Position;
    public Quaternion Rotation = Quaternion.Identity;
    public Vector3 Scale = Vector3.One;
    /// <summary>A kinematic body's pose at the end of the last step, where its next step starts.</summary>
    public Vector3 StepPosition;
    public Quaternion StepRotation = Quaternion.Identity;
    public int LastMovedStep;
    /// <summary>The <see cref="Transform.PoseVersion"/> of <see cref="Source"/> when the body was last placed.</summary>
    public long PoseVersion = -1;
    public int Index = -1;

    public override string ToString() => $"{Source.Name} ({Kind})";
}
