using System.Numerics;

namespace Dustline.Engine;

/// <summary>Where a ray or sweep met a collider.</summary>
public readonly struct RaycastHit
{
    internal RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    /// <summary>The collider that was hit.</summary>
    public Collider Collider { get; }

    /// <summary>The world point of the hit.</summary>
    public Vector3 Point { get; }

    /// <summary>The surface normal at the hit, pointing out of the collider.</summary>
    public Vector3 Normal { get; }

    /// <summary>Distance from the query's origin along its direction.</summary>
    public float Distance { get; }

    /// <summary>The transform of the collider's own object.</summary>
    public Transform Transform => Collider.Transform;

    public GameObject GameObject => Collider.GameObject;

    /// <summary>The rigid body the collider moves with, if any.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    public override string ToString() => $"{Collider} at {Point} ({Distance:0.###})";
}

/// <summary>Whether a query meets trigger colliders.</summary>
public enum TriggerQuery
{
    /// <summary>As <see cref="Physics.QueriesHitTriggers"/> says.</summary>
    Default,
    /// <summary>Trigger colliders are passed through.</summary>
    Ignore,
    /// <summary>Trigger colliders are hit like any other.</summary>
    Collide,
}
