using System.Numerics;

namespace Dustline.Engine;

/// <summary>The running game's walkable grid, for scene builders and scripts. The runtime needs a <see cref="NavigationSystem"/>.</summary>
public static class Navigation
{
    private static NavigationSystem System => NavigationSystem.Current;

    /// <summary>Bakes the grid from the level's static colliders; a scene builder calls it once the level is built.</summary>
    public static void Bake(NavBakeSettings settings) => System.Bake(settings);

    /// <summary>The current grid, or null before the first bake.</summary>
    public static NavGrid? Grid => System.EnsureGrid();

    /// <summary>The walkable point nearest to <paramref name="position"/> within <paramref name="maxDistance"/>.</summary>
    public static bool SamplePosition(Vector3 position, float maxDistance, out Vector3 result)
    {
        result = default;
        return Grid is { } g && g.SamplePosition(position, maxDistance, out result);
    }

    /// <summary>A path as corner points (start, turns, end) into <paramref name="corners"/>.</summary>
    public static NavPathStatus CalculatePath(Vector3 from, Vector3 to, List<Vector3> corners) => System.CalculatePath(from, to, corners);

    public static bool IsWalkable(Vector3 position) => Grid is { } g && g.IsWalkable(position);
}
