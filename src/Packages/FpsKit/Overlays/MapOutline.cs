using System.Numerics;
using Dustline.Engine;

namespace Dustline.Packages.FpsKit;

/// <summary>One solid's footprint on the map: its centre (x, z), full size across and deep, and its yaw in degrees.</summary>
public readonly record struct Footprint(Vector2 Centre, Vector2 Size, float Yaw)
{
    /// <summary>True when the footprint's sides run along the map's axes (a yaw that is a whole number of quarter turns).</summary>
    public bool AxisAligned => MathF.Abs(Yaw / 90f - MathF.Round(Yaw / 90f)) < 0.01f;

    /// <summary>The size across and deep as the map sees it: a quarter turn swaps them.</summary>
    public Vector2 MapSize => ((int)MathF.Round(Yaw / 90f) & 1) == 0 ? Size : new Vector2(Size.Y, Size.X);
}

/// <summary>
/// The map's outline: the footprints of the standing solids inside a rectangle of the world (walls, houses,
/// containers, cover), read once from the static box colliders of the world layer. Floors, the ground, roofs,
/// triggers, moving bodies and the characters are left out.
/// </summary>
public static class MapOutline
{
    /// <summary>A solid shorter than this is a floor or a kerb, not a wall.</summary>
    public const float MinHeight = 0.5f;
    /// <summary>A solid whose top is below this does not stand out of the ground.</summary>
    public const float MinTop = 0.6f;
    /// <summary>A solid whose bottom is above this is a roof, a lintel or a parapet: the walls under it show instead (and the doors between them).</summary>
    public const float MaxBottom = 2f;

    /// <summary>The footprints of the static solids whose centres lie between <paramref name="min"/> and <paramref name="max"/> (x, z).</summary>
    public static List<Footprint> Collect(Vector2 min, Vector2 max)
    {
        var list = new List<Footprint>();
        var span = max - min;
        foreach (var box in Objects.FindAllOfType<BoxCollider>())
        {
            if (!box.Enabled || box.IsTrigger || box.GameObject.Layer != KitLayers.World) continue;
            if (box.AttachedRigidbody is { IsKinematic: false }) continue;
            var t = box.Transform;
            var centre = t.TransformPoint(box.Center);
            var size = Vector3.Abs(box.Size * t.LossyScale);
            if (size.Y < MinHeight || centre.Y + size.Y * 0.5f < MinTop || centre.Y - size.Y * 0.5f > MaxBottom) continue;
            var at = new Vector2(centre.X, centre.Z);
            if (at.X < min.X || at.X > max.X || at.Y < min.Y || at.Y > max.Y) continue;
            if (size.X >= span.X * 0.8f && size.Z >= span.Y * 0.8f) continue; // the ground under everything
            list.Add(new Footprint(at, new Vector2(size.X, size.Z), t.EulerAngles.Y));
        }
        return list;
    }
}
