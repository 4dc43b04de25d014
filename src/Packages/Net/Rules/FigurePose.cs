using System.Numerics;

namespace Dustline.Packages.Net;

/// <summary>Where a figure stands and where it looks (degrees).</summary>
public readonly record struct FigurePose(Vector3 Position, float Yaw, float Pitch)
{
    /// <summary>The pose a share <paramref name="t"/> of the way to <paramref name="to"/>; yaw the short way round.</summary>
    public FigurePose Lerp(in FigurePose to, float t)
    {
        var turn = ((to.Yaw - Yaw) % 360f + 540f) % 360f - 180f;
        var yaw = (Yaw + turn * t) % 360f;
        return new(Vector3.Lerp(Position, to.Position, t), yaw < 0 ? yaw + 360f : yaw, Pitch + (to.Pitch - Pitch) * t);
    }
}
