using System.Numerics;
using System.Runtime.InteropServices;

namespace Dustline.Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. Right-handed, Y up,
/// forward is -Z and right is +X.
/// </summary>
public sealed class Transform : Component
{
    private Transform? parent;
    internal readonly List<Transform> children = new();

    private Vector3 localPosition = Vector3.Zero;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    /// <summary>The world's count of transform changes at this transform's last change of pose or parent.</summary>
    private long stamp;

    /// <summary>
    /// The latest change stamp of this transform and its parents: it grows whenever the world pose may have
    /// changed (each change takes a stamp above every earlier one, a change of parent included), so a reader
    /// that keeps it can tell that nothing moved without composing the pose.
    /// </summary>
    internal long PoseVersion
    {
        get
        {
            var latest = stamp;
            for (var t = parent; t is not null; t = t.parent)
                if (t.stamp > latest) latest = t.stamp;
            return latest;
        }
    }

    /// <summary>Takes the next stamp of its world's <see cref="World.TransformChanges"/>.</summary>
    private void Moved()
    {
        if (owner is { } o) stamp = ++o.world.TransformChanges;
    }

    /// <summary>Writing the value a field already has, to the bit, is no change.</summary>
    private void Set<T>(ref T field, T value) where T : unmanaged
    {
        if (MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in field)).SequenceEqual(MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in value)))) return;
        field = value;
        Moved();
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set => Set(ref localPosition, value);
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set => Set(ref localRotation, value);
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set => Set(ref localScale, value);
    }

    public Transform? Parent => parent;
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;
    public Transform Root => parent is null ? this : parent.Root;

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(LocalScale) * Matrix4x4.CreateFromQuaternion(LocalRotation) * Matrix4x4.CreateTranslation(LocalPosition);

    private Matrix4x4 localToWorld;
    private long localToWorldVersion = -1;

    /// <summary>The world matrix, composed again only when this transform or a parent changed since it was last read.</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            var version = PoseVersion;
            if (version != localToWorldVersion)
            {
                localToWorld = parent is null ? LocalMatrix : LocalMatrix * parent.LocalToWorld;
                localToWorldVersion = version;
            }
            return localToWorld;
        }
    }

    public Vector3 Position
    {
        get => parent is null ? LocalPosition : Vector3.Transform(LocalPosition, parent.LocalToWorld);
        set => LocalPosition = parent is null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => parent is null ? LocalRotation : Quaternion.Normalize(parent.Rotation * LocalRotation);
        set => LocalRotation = parent is null ? Quaternion.Normalize(value) : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * value);
    }

    /// <summary>World Euler angles in degrees (pitch, yaw, roll).</summary>
    public Vector3 EulerAngles
    {
        get => Mathx.ToEuler(Rotation);
        set => Rotation = Mathx.Euler(value);
    }

    public Vector3 LocalEulerAngles
    {
        get => Mathx.ToEuler(LocalRotation);
        set => LocalRotation = Mathx.Euler(value);
    }

    /// <summary>World scale, ignoring skew.</summary>
    public Vector3 LossyScale => parent is null ? LocalScale : LocalScale * parent.LossyScale;

    public Vector3 Forward => Vector3.Transform(-Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(LocalToWorld, out var inv);
        return Vector3.Transform(world, inv);
    }

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void Translate(Vector3 delta, bool worldSpace = false) =>
        Position += worldSpace ? delta : TransformDirection(delta);

    /// <summary>Rotates by Euler degrees about the local axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = Quaternion.Normalize(LocalRotation * Mathx.Euler(eulerDegrees));

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Mathx.Deg2Rad);
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    /// <summary>Turns so that forward points at <paramref name="target"/>.</summary>
    public void LookAt(Vector3 target, Vector3? up = null)
    {
        var dir = target - Position;
        if (dir.LengthSquared() > 1e-10f) Rotation = Mathx.LookRotation(dir, up);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    /// <summary>True when <paramref name="point"/> is within <paramref name="distance"/> on the ground plane (heights ignored).</summary>
    public bool IsNearOnGround(Vector3 point, float distance)
    {
        var d = point - Position;
        d.Y = 0f;
        return d.LengthSquared() <= distance * distance;
    }

    /// <summary>Turns about the vertical toward <paramref name="point"/> by at most <paramref name="maxDegrees"/>; returns the angle left.</summary>
    public float TurnTowardOnGround(Vector3 point, float maxDegrees)
    {
        var d = point - Position;
        d.Y = 0f;
        if (d.LengthSquared() < 1e-6f) return 0f;
        var want = Mathx.LookRotation(d);
        Rotation = Mathx.RotateTowards(Rotation, want, maxDegrees);
        return Mathx.Angle(Rotation, want);
    }

    /// <summary>Moves toward <paramref name="target"/> by at most <paramref name="maxDistance"/>.</summary>
    public void MoveTowards(Vector3 target, float maxDistance) => Position = Mathx.MoveTowards(Position, target, maxDistance);

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>Sets the parent, keeping the world pose unless <paramref name="keepWorldPose"/> is false.</summary>
    public void SetParent(Transform? newParent, bool keepWorldPose = true)
    {
        if (newParent == parent) return;
        if (newParent is not null && newParent.IsChildOf(this))
            throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant '{newParent.Name}'");
        var wasActive = GameObject.ActiveInHierarchy;
        Vector3 pos = Position, scale = LossyScale;
        var rot = Rotation;
        parent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);
        Moved();
        if (keepWorldPose)
        {
            Position = pos;
            Rotation = rot;
            var ps = newParent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        GameObject.HierarchyActiveChanged(wasActive);
    }

    /// <summary>Moves this transform to the end of its parent's children, so that it is drawn over its siblings.</summary>
    public void SetAsLastSibling()
    {
        if (parent is null) return;
        parent.children.Remove(this);
        parent.children.Add(this);
    }

    private static float Div(float a, float b) => b == 0f ? a : a / b;

    /// <summary>Finds a descendant by name or by a slash-separated path of names.</summary>
    public Transform? Find(string path)
    {
        // Walks the path's parts in place: a lookup a frame allocates nothing.
        var t = this;
        var rest = path.AsSpan();
        while (true)
        {
            var slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            Transform? next = null;
            foreach (var c in t.children)
                if (part.SequenceEqual(c.Name)) { next = c; break; }
            if (next is null) return null;
            t = next;
            if (slash < 0) return t;
            rest = rest[(slash + 1)..];
        }
    }

    internal void DetachForDestroy()
    {
        parent?.children.Remove(this);
        parent = null;
        Moved();
    }

    internal void AttachCopy(Transform newParent)
    {
        parent = newParent;
        newParent.children.Add(this);
        Moved();
    }

    internal override Component CloneFor(GameObject newOwner) =>
        throw new InvalidOperationException("Transforms are copied with their objects");
}
