/*
 * Defines the box, sphere and capsule colliders and turns their settings into physics shapes. A
 * setter that really changes a value calls ShapeChanged, so assigning the same value again costs
 * nothing. CreateShape then applies the object's scale and returns a shape centred on its own
 * origin, handing its offset and rotation out separately. Sizes are raised to at least
 * PhysicsSystem.MinExtent, so zero scale never yields a flat or empty shape.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Dustline.Engine;

/// <summary>A box of <see cref="Size"/> (full extents, local units) centred at <see cref="Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 center;
    private Vector3 size = Vector3.One;

    public Vector3 Center
    {
        get => center;
        set { if (center != value) { center = value; ShapeChanged(); } }
    }

    public Vector3 Size
    {
        get => size;
        set { if (size != value) { size = value; ShapeChanged(); } }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale, out Vector3 offset, out Quaternion rotation)
    {
        // The offset keeps the sign of the scale, so a mirrored object mirrors its centre: centre
        // X 1 at scale -2 lands at -2. The extents below drop the sign, because a box needs
        // positive sizes.
        offset = center * scale;
        rotation = Quaternion.Identity;
        var s = Vector3.Abs(size * scale);
        return new ColliderBoxShape(this, MathF.Max(s.X, PhysicsSystem.MinExtent), MathF.Max(s.Y, PhysicsSystem.MinExtent), MathF.Max(s.Z, PhysicsSystem.MinExtent));
    }
}

/// <summary>A sphere of <see cref="Radius"/> centred at <see cref="Center"/>; the radius scales with the largest axis.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 center;
    private float radius = 0.5f;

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

    internal override RigidBodyShape CreateShape(Vector3 scale, out Vector3 offset, out Quaternion rotation)
    {
        offset = center * scale;
        rotation = Quaternion.Identity;
        var a = Vector3.Abs(scale);
        // A sphere cannot stretch unevenly, so the largest absolute axis counts: radius 0.5 at
        // scale (1, -3, 2) gives 1.5. A negative radius ends at MinExtent.
        return new ColliderSphereShape(this, MathF.Max(radius * MathF.Max(a.X, MathF.Max(a.Y, a.Z)), PhysicsSystem.MinExtent));
    }
}

/// <summary>The axis a capsule's length runs along, in the collider's own frame.</summary>
public enum CapsuleAxis
{
    X = 0,
    Y = 1,
    Z = 2,
}

/// <summary>
/// A capsule: <see cref="Height"/> is the full length, end caps included, along <see cref="Axis"/>; a
/// height below twice the radius gives a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 center;
    private float radius = 0.5f;
    private float height = 2f;
    private CapsuleAxis axis = CapsuleAxis.Y;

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

    public float Height
    {
        get => height;
        set { if (height != value) { height = value; ShapeChanged(); } }
    }

    public CapsuleAxis Axis
    {
        get => axis;
        set { if (axis != value) { axis = value; ShapeChanged(); } }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale, out Vector3 offset, out Quaternion rotation)
    {
        offset = center * scale;
        var a = Vector3.Abs(scale);
        float along, across;
        // The primitive runs along Y, so the other axes need a quarter turn that carries +Y onto
        // +X or +Z. A value outside the enum is treated as Y.
        switch (axis)
        {
            case CapsuleAxis.X:
                along = a.X; across = MathF.Max(a.Y, a.Z);
                rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
                break;
            case CapsuleAxis.Z:
                along = a.Z; across = MathF.Max(a.X, a.Y);
                rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
                break;
            default:
                along = a.Y; across = MathF.Max(a.X, a.Z);
                rotation = Quaternion.Identity;
                break;
        }
        // The length scales with its own axis and the radius with the larger of the other two.
        // Radius 0.5 and height 2 along Y at scale (1, 2, 3) give radius 1.5 and height 4, leaving
        // a cylinder of length 1 between the caps.
        return ColliderShapes.CapsuleOrSphere(this, radius * across, height * along);
    }
}
