using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Dustline.Engine;

/// <summary>A shape in the physics world that knows the collider it stands for.</summary>
internal interface IColliderShape
{
    Collider Collider { get; }

    /// <summary>Grows the shape's world box by <paramref name="margin"/> on every side, until its next update.</summary>
    void Widen(float margin);
}

// One subclass per primitive keeps the library's exact ray tests; an offset or rotated collider is
// wrapped in a transformed shape.

internal sealed class ColliderBoxShape(Collider collider, float x, float y, float z) : BoxShape(x, y, z), IColliderShape
{
    public Collider Collider { get; } = collider;

    public void Widen(float margin) => WorldBoundingBox = ColliderShapes.Widened(WorldBoundingBox, margin);
}

internal sealed class ColliderSphereShape(Collider collider, float radius) : SphereShape(radius), IColliderShape
{
    public Collider Collider { get; } = collider;

    public void Widen(float margin) => WorldBoundingBox = ColliderShapes.Widened(WorldBoundingBox, margin);
}

internal sealed class ColliderCapsuleShape(Collider collider, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public Collider Collider { get; } = collider;

    public void Widen(float margin) => WorldBoundingBox = ColliderShapes.Widened(WorldBoundingBox, margin);
}

internal sealed class ColliderTransformedShape(Collider collider, RigidBodyShape inner, JVector translation, JMatrix rotation)
    : TransformedShape(inner, translation, rotation), IColliderShape
{
    public Collider Collider { get; } = collider;

    public void Widen(float margin) => WorldBoundingBox = ColliderShapes.Widened(WorldBoundingBox, margin);
}

internal static class ColliderShapes
{
    /// <summary>A capsule of full <paramref name="height"/> along Y, or a sphere when the height leaves no cylinder.</summary>
    public static RigidBodyShape CapsuleOrSphere(Collider c, float radius, float height)
    {
        radius = MathF.Max(radius, PhysicsSystem.MinExtent);
        var length = height - 2f * radius;
        return length > PhysicsSystem.MinExtent ? new ColliderCapsuleShape(c, radius, length) : new ColliderSphereShape(c, radius);
    }

    /// <summary>The world shape for a collider: the primitive, wrapped when it is offset or turned in its frame.</summary>
    public static RigidBodyShape Place(Collider c, RigidBodyShape primitive, Vector3 offset, Quaternion rotation)
    {
        if (offset == Vector3.Zero && rotation == Quaternion.Identity) return primitive;
        return new ColliderTransformedShape(c, primitive, offset, JMatrix.CreateFromQuaternion(rotation));
    }

    public static Collider? ColliderOf(IDynamicTreeProxy? proxy) => (proxy as IColliderShape)?.Collider;

    public static JBoundingBox Widened(JBoundingBox box, float margin) =>
        new(box.Min - new JVector(margin), box.Max + new JVector(margin));
}
