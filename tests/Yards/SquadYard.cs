/*
 * Sets up a bot fight in one call to SquadYard.Build: ground and walls, crates with their cover
 * points, weapon effects, the navigation bake, then both squads. The solid parts must exist before
 * the bake, and the bots are placed after it. The returned record holds the live bots, so its
 * counts follow the fight. Unlike in ArenaScene, north is positive Z.
 */
using System.Numerics;
using Dustline.Engine;
using Dustline.Packages.FpsKit;
using Dustline.Packages.SquadAi;

namespace Dustline.Yards;

/// <summary>The two squads of a yard fight, captain first.</summary>
public sealed record SquadYardContent(IReadOnlyList<SquadBrain> Blue, IReadOnlyList<SquadBrain> Red, IReadOnlyList<CoverPoint> Covers)
{
    public IEnumerable<SquadBrain> All => Blue.Concat(Red);
    /// <summary>
    /// Counted afresh at each read; every bot must have its health set, or this throws.
    /// </summary>
    public int BlueAlive => Blue.Count(b => !b.health!.IsDead);
    public int RedAlive => Red.Count(b => !b.health!.IsDead);
}

/// <summary>
/// A small walled yard with crates and cover points beside them, two squads facing each other across it and
/// the navigation grid baked over it: the place to watch the bots fight.
/// </summary>
public static class SquadYard
{
    /// <summary>
    /// Distance from the centre to the inner faces of the walls.
    /// </summary>
    public const float Half = 16f;

    /// <summary>
    /// Zero per team gives two empty squads in an otherwise complete yard.
    /// </summary>
    public static SquadYardContent Build(int perTeam = 4)
    {
        YardLighting.Apply();
        var world = new GameObject("Yard");
        Box(world, "Ground", new Vector3(0f, -0.5f, 0f), new Vector3(2f * Half + 8f, 1f, 2f * Half + 8f), new Color(0.55f, 0.5f, 0.4f));
        var wallColor = new Color(0.6f, 0.56f, 0.5f);
        Box(world, "Wall N", new Vector3(0f, 1.5f, Half + 0.5f), new Vector3(2f * Half + 2f, 3f, 1f), wallColor);
        Box(world, "Wall S", new Vector3(0f, 1.5f, -Half - 0.5f), new Vector3(2f * Half + 2f, 3f, 1f), wallColor);
        Box(world, "Wall E", new Vector3(Half + 0.5f, 1.5f, 0f), new Vector3(1f, 3f, 2f * Half), wallColor);
        Box(world, "Wall W", new Vector3(-Half - 0.5f, 1.5f, 0f), new Vector3(1f, 3f, 2f * Half), wallColor);

        var crate = new Color(0.45f, 0.33f, 0.2f);
        var covers = new List<CoverPoint>();
        // Crates across the middle and near each side; a cover point on either side of each.
        Vector3[] crates = [new(-8f, 0f, 0f), new(0f, 0f, 2f), new(8f, 0f, -1f), new(-4f, 0f, -7f), new(5f, 0f, 7f), new(-10f, 0f, 8f), new(11f, 0f, -8f)];
        for (var i = 0; i < crates.Length; i++)
        {
            var c = crates[i];
            Box(world, "Crate " + (i + 1), c + new Vector3(0f, 0.75f, 0f), new Vector3(2.4f, 1.5f, 0.8f), crate);
            // The crate is 0.8 deep, so a point 1.3 from its centre leaves 0.9 m to the face.
            // Crate i owns covers 2i (south) and 2i + 1 (north), 14 in all.
            covers.Add(SquadBuilder.Cover(c + new Vector3(0f, 0f, -1.3f), world.Transform, $"Cover {i + 1} S"));
            covers.Add(SquadBuilder.Cover(c + new Vector3(0f, 0f, 1.3f), world.Transform, $"Cover {i + 1} N"));
        }
        new GameObject("Effects").AddComponent<WeaponEffects>();

        // Only the World layer is baked, which is why Box puts its objects there. The bounds run 2
        // m past the inner wall faces, enclosing the 1 m thick walls.
        Navigation.Bake(new NavBakeSettings
        {
            BoundsMin = new Vector3(-Half - 2f, -1f, -Half - 2f),
            BoundsMax = new Vector3(Half + 2f, 4f, Half + 2f),
            LayerMask = Layers.Mask(KitLayers.World),
        });

        // The squads stand at Z -13 and 13, with opposite yaws so that they face each other.
        var blue = Squad("Team 1", perTeam, -Half + 3f, 180f);
        var red = Squad("Team 2", perTeam, Half - 3f, 0f);
        return new SquadYardContent(blue, red, covers);
    }

    private static List<SquadBrain> Squad(string team, int n, float z, float yaw)
    {
        var list = new List<SquadBrain>();
        for (var i = 0; i < n; i++)
        {
            // Centres the row on X 0 with 3 m gaps: four bots stand at -4.5, -1.5, 1.5 and 4.5,
            // and a single one at 0.
            var x = (i - (n - 1) * 0.5f) * 3f;
            list.Add(SquadBuilder.BuildBot($"{team} Player {i + 1}", new Vector3(x, 0f, z), yaw));
        }
        // The first bot is the captain and receives the others, without itself. A lone bot gets no
        // member list.
        if (list.Count > 1) list[0].SetSquadMembers(list.Skip(1).Cast<ISquadMember>().ToList());
        return list;
    }

    /// <summary>
    /// The root carries layer and collider at full size; only the child mesh is scaled.
    /// </summary>
    private static void Box(GameObject parent, string name, Vector3 center, Vector3 size, Color color)
    {
        var o = new GameObject(name, parent.Transform) { Layer = KitLayers.World };
        o.Transform.Position = center;
        o.AddComponent<BoxCollider>().Size = size;
        var visual = new GameObject(name + " Mesh", o.Transform);
        visual.Transform.LocalScale = size;
        PartModels.Draw(visual, Mesh.Box, PartModels.Flat(color, name));
    }
}
