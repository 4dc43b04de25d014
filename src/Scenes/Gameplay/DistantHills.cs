using System.Numerics;
using Dustline.Engine;

namespace Dustline.Scenes;

/// <summary>
/// Low hills in a ring beyond a play area, so the horizon is not a flat edge: a near row of low mounds and
/// a taller ridge behind, on a sand apron that runs out under them, all one mesh in one material and one
/// draw. Nothing collides with them: they stand past the walls, where no one walks and nothing is baked.
/// </summary>
public static class DistantHills
{
    /// <summary>The name of the hills' object.</summary>
    public const string Name = "Distant Hills";

    // Mounds of the near row and the ridge behind: how many, and their sizes in metres (across, high, deep).
    private const int NearCount = 16;
    private const int RidgeCount = 11;
    private static readonly (Vector3 Min, Vector3 Max) NearSize = (new(70f, 9f, 40f), new(120f, 22f, 60f));
    private static readonly (Vector3 Min, Vector3 Max) RidgeSize = (new(120f, 24f, 60f), new(190f, 46f, 90f));
    /// <summary>Share of a mound's height sunk below the ground, so its foot meets the sand.</summary>
    private const float Sunk = 0.12f;

    /// <summary>
    /// Builds the hills round <paramref name="centre"/> under <paramref name="parent"/>: every mound's foot
    /// lies at least <paramref name="clear"/> metres out (measured on each axis, so a square area stays clear).
    /// </summary>
    public static MeshRenderer Build(Transform parent, Vector3 centre, float clear, Material material, int seed)
    {
        var rng = new Random(seed);
        var parts = new List<MeshPart>();
        Row(parts, rng, NearCount, clear, NearSize);
        Row(parts, rng, RidgeCount, clear + NearSize.Max.Z * 0.9f, RidgeSize);
        // The apron: sand out under the hills, just below the play area's ground so it never shows through it.
        var apron = (clear + NearSize.Max.Z + RidgeSize.Max.Z) * 2.4f;
        parts.Add(MeshPart.At(Mesh.Plane, new Vector3(0f, -0.25f, 0f), new Vector3(apron, 1f, apron)));
        var mesh = Mesh.Combine(Name, parts.ToArray());
        var obj = new GameObject(Name, parent);
        obj.Transform.Position = centre;
        return Primitives.AddRenderer(obj, mesh, material);
    }

    private static void Row(List<MeshPart> parts, Random rng, int count, float clear, (Vector3 Min, Vector3 Max) size)
    {
        var step = 360f / count;
        for (var i = 0; i < count; i++)
        {
            var yaw = i * step + ((float)rng.NextDouble() - 0.5f) * step * 0.5f;
            var s = Vector3.Lerp(size.Min, size.Max, (float)rng.NextDouble());
            s.Y = Mathx.Lerp(size.Min.Y, size.Max.Y, (float)rng.NextDouble());
            var dir = new Vector3(MathF.Sin(yaw * Mathx.Deg2Rad), 0f, MathF.Cos(yaw * Mathx.Deg2Rad));
            // Out far enough that the mound's widest reach toward the area clears it on both axes.
            var reach = MathF.Max(s.X, s.Z) * 0.5f;
            var along = (clear + reach) / MathF.Max(MathF.Abs(dir.X), MathF.Abs(dir.Z));
            along += (float)rng.NextDouble() * 25f;
            var at = dir * along + new Vector3(0f, s.Y * (0.5f - Sunk), 0f);
            parts.Add(MeshPart.At(Mesh.Sphere, at, s, new Vector3(0f, yaw, 0f)));
        }
    }
}
