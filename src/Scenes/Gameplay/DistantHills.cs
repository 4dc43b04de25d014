using System.Numerics;
using Dustline.Engine;

namespace Dustline.Scenes;

/// <summary>
/// Low hills in a ring beyond a play area, so the horizon is not a flat edge: a near row of low, wide
/// mounds and a taller ridge of peaks behind, each a cone of a few facets (rounder shapes cost half a
/// millisecond a frame in software), all one mesh in one backdrop material and one draw. No ground runs out to them: the walls hide the gap from the play area,
/// and from above the haze fills it (a wide plane there would cost more than every hill together). Nothing collides with them: they stand past the walls, where no
/// one walks and no walkable grid is baked.
/// </summary>
public static class DistantHills
{
    /// <summary>The name of the hills' object.</summary>
    public const string Name = "Distant Hills";

    // Mounds of the near row and the ridge behind: how many, and their sizes in metres (across, high, deep).
    private const int NearCount = 14;
    private const int RidgeCount = 12;
    private static readonly (Vector3 Min, Vector3 Max) NearSize = (new(70f, 12f, 50f), new(120f, 24f, 80f));
    private static readonly (Vector3 Min, Vector3 Max) RidgeSize = (new(110f, 30f, 60f), new(180f, 55f, 90f));
    /// <summary>Metres a mound's foot sits below the ground, so it meets the ground whatever lies under it.</summary>
    private const float Sunk = 0.5f;
    /// <summary>Metres a mound may stand further out than the least its row allows.</summary>
    private const float Scatter = 25f;

    /// <summary>
    /// Builds the hills round <paramref name="centre"/> under <paramref name="parent"/>, in a backdrop copy of
    /// <paramref name="ground"/>: every mound's foot lies at least <paramref name="clear"/> metres out on
    /// each axis, so a square area stays clear. <paramref name="scale"/> sizes the mounds.
    /// </summary>
    public static MeshRenderer Build(Transform parent, Vector3 centre, float clear, Material ground, int seed, float scale = 1f)
    {
        var rng = new Random(seed);
        var parts = new List<MeshPart>();
        Row(parts, rng, NearCount, clear, Scaled(NearSize, scale));
        var ridgeClear = clear + NearSize.Max.Z * scale;
        Row(parts, rng, RidgeCount, ridgeClear, Scaled(RidgeSize, scale));
        var material = ground.Clone();
        material.Name = Name;
        material.Backdrop = true;
        var obj = new GameObject(Name, parent);
        obj.Transform.Position = centre;
        return Primitives.AddRenderer(obj, Mesh.Combine(Name, parts.ToArray()), material);
    }

    private static (Vector3, Vector3) Scaled((Vector3 Min, Vector3 Max) size, float scale) => (size.Min * scale, size.Max * scale);

    private static void Row(List<MeshPart> parts, Random rng, int count, float clear, (Vector3 Min, Vector3 Max) size)
    {
        var step = 360f / count;
        for (var i = 0; i < count; i++)
        {
            var yaw = i * step + ((float)rng.NextDouble() - 0.5f) * step * 0.5f;
            var s = new Vector3(Mathx.Lerp(size.Min.X, size.Max.X, (float)rng.NextDouble()), Mathx.Lerp(size.Min.Y, size.Max.Y, (float)rng.NextDouble()),
                Mathx.Lerp(size.Min.Z, size.Max.Z, (float)rng.NextDouble()));
            var dir = new Vector3(MathF.Sin(yaw * Mathx.Deg2Rad), 0f, MathF.Cos(yaw * Mathx.Deg2Rad));
            // Out far enough that the mound's widest reach toward the area clears it on both axes.
            var reach = MathF.Max(s.X, s.Z) * 0.5f;
            var along = (clear + reach) / MathF.Max(MathF.Abs(dir.X), MathF.Abs(dir.Z)) + (float)rng.NextDouble() * Scatter;
            // Turned a little off the ring, so the facets of neighbours do not line up.
            var turn = new Vector3(0f, yaw + i * 17f, 0f);
            parts.Add(MeshPart.At(Mesh.Cone, dir * along + new Vector3(0f, s.Y * 0.5f - Sunk, 0f), s, turn));
        }
    }
}
