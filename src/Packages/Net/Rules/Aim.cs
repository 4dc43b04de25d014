using System.Numerics;
using Dustline.Engine;

namespace Dustline.Packages.Net;

/// <summary>A command's look as a direction and back, in the engine's angles: forward −Z, positive yaw turns
/// left, positive pitch looks up.</summary>
public static class Aim
{
    public static Vector3 Direction(float yaw, float pitch) => Vector3.Transform(-Vector3.UnitZ, Mathx.Euler(pitch, yaw, 0f));

    /// <summary>The yaw (0–360) and pitch (±90) that look along <paramref name="direction"/>.</summary>
    public static (float Yaw, float Pitch) Angles(Vector3 direction)
    {
        var d = Vector3.Normalize(direction);
        var yaw = MathF.Atan2(-d.X, -d.Z) * Mathx.Rad2Deg;
        return (yaw < 0 ? yaw + 360f : yaw, MathF.Asin(Math.Clamp(d.Y, -1f, 1f)) * Mathx.Rad2Deg);
    }
}
