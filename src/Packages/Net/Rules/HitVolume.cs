using System.Numerics;

namespace Dustline.Packages.Net;

/// <summary>One hit volume of a figure in world space: a capsule from <paramref name="A"/> to <paramref name="B"/>
/// (equal for a sphere), with the damage multiplier of its hit box.</summary>
public readonly record struct HitVolume(Vector3 A, Vector3 B, float Radius, float Multiplier)
{
    public HitVolume Lerp(in HitVolume to, float t) =>
        new(Vector3.Lerp(A, to.A, t), Vector3.Lerp(B, to.B, t), Radius + (to.Radius - Radius) * t, Multiplier);

    /// <summary>The distance along the ray (<paramref name="direction"/> of length 1) to where it enters the capsule,
    /// or null when it misses within <paramref name="range"/>. A ray starting inside hits at 0.</summary>
    public float? Raycast(Vector3 origin, Vector3 direction, float range)
    {
        // Nearest approach of the ray to the segment, then step back to the surface.
        var axis = B - A;
        var len2 = axis.LengthSquared();
        float best = float.PositiveInfinity;
        if (len2 < 1e-10f) return Sphere(origin, direction, A, range);
        var s = SphereDistance(origin, direction, A);
        if (s is { } a) best = a;
        if (SphereDistance(origin, direction, B) is { } b && b < best) best = b;
        // The cylinder between the caps: the ray's motion across the axis.
        var d = direction - axis * (Vector3.Dot(direction, axis) / len2);
        var o = origin - A - axis * (Vector3.Dot(origin - A, axis) / len2);
        var qa = d.LengthSquared();
        var qb = 2 * Vector3.Dot(o, d);
        var qc = o.LengthSquared() - Radius * Radius;
        if (qa > 1e-12f)
        {
            var disc = qb * qb - 4 * qa * qc;
            if (disc >= 0)
            {
                var t = (-qb - MathF.Sqrt(disc)) / (2 * qa);
                if (qc <= 0) t = 0;
                var along = Vector3.Dot(origin + direction * t - A, axis) / len2;
                if (t >= 0 && along is >= 0 and <= 1 && t < best) best = t;
            }
        }
        return best <= range ? best : null;
    }

    private float? Sphere(Vector3 origin, Vector3 direction, Vector3 centre, float range) =>
        SphereDistance(origin, direction, centre) is { } t && t <= range ? t : null;

    private float? SphereDistance(Vector3 origin, Vector3 direction, Vector3 centre)
    {
        var m = origin - centre;
        var c = m.LengthSquared() - Radius * Radius;
        if (c <= 0) return 0;
        var b = Vector3.Dot(m, direction);
        if (b > 0) return null;
        var disc = b * b - c;
        return disc < 0 ? null : -b - MathF.Sqrt(disc);
    }
}
