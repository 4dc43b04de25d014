using System.Numerics;
using Dustline.Engine;

namespace Dustline.Packages.FpsKit;

/// <summary>
/// What a character sees from its eyes: as far as <see cref="Range"/>, within a view cone of
/// <see cref="FieldOfView"/> degrees (all round nearer than <see cref="NearSense"/>), along an unbroken ray.
/// </summary>
public readonly record struct Sight(float Range, float FieldOfView, float NearSense, float EyeHeight)
{
    /// <summary>The eyes of a character standing at <paramref name="body"/>.</summary>
    public Vector3 EyeOf(Transform body) => body.Position + Vector3.UnitY * EyeHeight;

    /// <summary>
    /// Whether <paramref name="target"/>, seen at <paramref name="point"/>, is within range and view of eyes at
    /// <paramref name="eye"/> facing <paramref name="forward"/>, and the nearest thing on the way that is not
    /// part of <paramref name="self"/> belongs to it. <paramref name="hits"/> is reused for the ray's hits.
    /// </summary>
    public bool Sees(Vector3 eye, Vector3 forward, Vector3 point, int layerMask, Transform self, Transform target, List<RaycastHit> hits)
    {
        var to = point - eye;
        var dist = to.Length();
        if (dist < 1e-3f) return true;
        if (dist > Range) return false;
        var dir = to / dist;
        if (dist > NearSense && Mathx.Angle(forward, new Vector3(dir.X, 0f, dir.Z)) > FieldOfView * 0.5f) return false;
        return Physics.LineOfSight(eye, dir, dist + 0.3f, layerMask, self, target, hits);
    }

    /// <summary>
    /// Whether the first solid a ray from <paramref name="eye"/> toward <paramref name="point"/> meets (up to half a
    /// metre past it) belongs to <paramref name="root"/>: a clear shot, with no range or view cone.
    /// </summary>
    public static bool ClearRay(Vector3 eye, Vector3 point, int layerMask, Transform root)
    {
        var d = point - eye;
        var len = d.Length();
        if (len < 1e-3f) return true;
        return Physics.Raycast(eye, d / len, out var hit, len + 0.5f, layerMask, TriggerQuery.Ignore) && hit.Transform.IsChildOf(root);
    }
}
