using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Dustline.Engine;

/// <summary>
/// The base of collision shapes. While its object is active, an enabled collider is part of the physics
/// world: a collider under a <see cref="Rigidbody"/> moves with that body, any other collider follows its
/// transform. A trigger collider blocks nothing and reports overlaps to the scripts of both objects.
/// </summary>
public abstract class Collider : Component
{
    private bool isTrigger;
    private bool enabled = true;

    // Physics world state; reset on copies (see ResetCopiedState).
    internal PhysicsSystem? system;
    internal BodyBinding? binding;
    internal RigidBodyShape? shape;
    internal Rigidbody? attachedTo;
    internal Transform? registeredParent;
    internal Vector3 registeredScale;
    internal Vector3 relativePosition;
    internal Quaternion relativeRotation;
    internal bool registeredAsTrigger;
    internal bool pending;
    internal bool shapeDirty;
    internal int id;
    internal List<Collider>? ignored;

    /// <summary>A trigger blocks nothing; overlaps reach the scripts of both objects as enter, stay and exit.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            system?.ColliderChanged(this);
        }
    }

    /// <summary>A disabled collider leaves the physics world; its object is unaffected.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            PhysicsSystem.Of(this)?.ColliderEnabledChanged(this);
        }
    }

    /// <summary>The rigid body this collider moves with: the nearest one on its object or above it.</summary>
    public Rigidbody? AttachedRigidbody => binding is not null ? attachedTo : FindRigidbody();

    /// <summary>True while the collider is part of the physics world.</summary>
    public bool IsInPhysicsWorld => binding is not null;

    /// <summary>Whether the collider should be in the physics world now.</summary>
    internal bool WantsWorld => enabled && IsAlive && owner!.ActiveInHierarchy;

    internal Rigidbody? FindRigidbody()
    {
        if (this is CharacterController) return null;
        for (var t = owner?.Transform; t is not null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb is not null && !rb.destroyRequested) return rb;
        }
        return null;
    }

    /// <summary>Marks the shape for rebuilding after a change of its dimensions.</summary>
    protected void ShapeChanged()
    {
        shapeDirty = true;
        system?.ColliderChanged(this);
    }

    /// <summary>
    /// The collision shape in the collider's own frame with its world scale applied, its offset from the
    /// object's origin and its rotation in that frame.
    /// </summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale, out Vector3 offset, out Quaternion rotation);

    internal override void EngineActivated() => PhysicsSystem.Of(this)?.ColliderActivated(this);

    internal override void EngineDeactivated() => system?.ColliderDeactivated(this);

    internal override void ResetCopiedState()
    {
        system = null;
        binding = null;
        shape = null;
        attachedTo = null;
        registeredParent = null;
        pending = false;
        shapeDirty = false;
        id = 0;
        ignored = null;
    }
}
