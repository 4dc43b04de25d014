/*
 * Builds a playable test arena in code, either directly through Build or as scene 0 of a registry.
 * Build works in a fixed order: lighting, solid level, navigation bake, HUD and player,
 * ammunition, then enemies and allies with their patrol routes. AddSystems supplies the physics,
 * navigation and input that this content relies on, so it has to run first. North is negative Z
 * here, and positions are in metres around the yard's centre with the floor at Y 0.
 */
using System.Numerics;
using Dustline.Engine;
using Dustline.Packages.FpsKit;

namespace Dustline.Yards;

/// <summary>What the test arena holds.</summary>
public sealed class ArenaOptions
{
    /// <summary>Enemies of the player.</summary>
    public int Enemies { get; init; } = 3;
    /// <summary>Characters on the player's side, fighting the enemies.</summary>
    public int Allies { get; init; }
    /// <summary>
    /// Applies to enemies and allies alike.
    /// </summary>
    public NpcDifficulty Difficulty { get; init; } = NpcDifficulty.Veteran;
    /// <summary>The player's equipped store weapon (kit slot + 3).</summary>
    public int EquippedWeapon { get; init; }
    /// <summary>
    /// Null falls back to WeaponCatalog.Shipped.
    /// </summary>
    public WeaponCatalog? Catalog { get; init; }
    /// <summary>The head-up display and the kit's overlays (crosshair, damage arrows, minimap).</summary>
    public bool Overlays { get; init; } = true;
}

/// <summary>The built arena: the player and the characters in it.</summary>
public sealed class ArenaContent
{
    public required PlayerBody Player { get; init; }
    /// <summary>
    /// In spawn order, so index 0 is "Enemy 1"; empty when none were asked for.
    /// </summary>
    public required IReadOnlyList<NpcBrain> Enemies { get; init; }
    public required IReadOnlyList<NpcBrain> Allies { get; init; }
}

/// <summary>
/// The kit's test arena: a walled yard of 44 × 44 m with crates, low walls and containers for cover, two
/// ammunition boxes, the player at the south end and the enemies patrolling the north half.
/// </summary>
public static class ArenaScene
{
    /// <summary>
    /// Distance from the centre to the inner face of each wall; walls, bake bounds, player start
    /// and waypoint limits all derive from it.
    /// </summary>
    public const float Half = 22f;

    /// <summary>
    /// The materials are static and shared by every box that uses them, so changing one at run time
    /// recolours all of those boxes.
    /// </summary>
    private static readonly Material Sand = new(new Color(0.78f, 0.7f, 0.55f), TextureRecipe.Noise(new Color(0.84f, 0.76f, 0.6f), new Color(0.68f, 0.6f, 0.46f), 12)) { Name = "sand", WorldMapped = true, Tiling = new Vector2(0.25f) };
    private static readonly Material WallMat = new(new Color(0.86f, 0.8f, 0.72f), TextureRecipe.Brick(new Color(0.76f, 0.62f, 0.5f), new Color(0.6f, 0.55f, 0.5f), 8)) { Name = "yard wall", WorldMapped = true, Tiling = new Vector2(0.35f) };
    private static readonly Material Crate = new(new Color(0.72f, 0.55f, 0.34f), TextureRecipe.Stripes(new Color(0.66f, 0.5f, 0.3f), new Color(0.52f, 0.38f, 0.22f), 6)) { Name = "crate" };
    private static readonly Material Concrete = new(new Color(0.62f, 0.62f, 0.6f), TextureRecipe.Noise(new Color(0.66f, 0.66f, 0.64f), new Color(0.55f, 0.55f, 0.54f), 16)) { Name = "concrete", WorldMapped = true, Tiling = new Vector2(0.5f) };
    private static readonly Material ContainerRed = new(new Color(0.62f, 0.2f, 0.16f), TextureRecipe.Stripes(new Color(0.62f, 0.22f, 0.17f), new Color(0.5f, 0.16f, 0.12f), 16)) { Name = "container red" };
    private static readonly Material ContainerBlue = new(new Color(0.2f, 0.34f, 0.55f), TextureRecipe.Stripes(new Color(0.22f, 0.36f, 0.58f), new Color(0.16f, 0.27f, 0.45f), 16)) { Name = "container blue" };
    private static readonly Material AmmoGreen = new(new Color(0.3f, 0.38f, 0.22f)) { Name = "ammo box" };

    /// <summary>A registry whose scene 0 is the arena.</summary>
    public static SceneRegistry Registry(ArenaOptions options, Action<ArenaContent>? built = null) =>
        new SceneRegistry().Add(0, "Arena", () =>
        {
            // Runs when the registry builds the scene, not when Registry is called, so the options
            // are read at that moment. The callback comes last and receives a finished arena.
            var content = Build(options);
            built?.Invoke(content);
        });

    /// <summary>
    /// The engine systems the arena needs, as the game's scenes have them: input (from <paramref name="devices"/>,
    /// or injected only when null), interface, tweens, animators, physics and navigation. Call before booting.
    /// </summary>
    public static void AddSystems(GameRuntime rt, IInputSource? devices = null)
    {
        // Each system is added only if absent, so a runtime that already has some keeps them. With
        // an InputSystem present, the devices argument is ignored.
        if (rt.GetSystem<InputSystem>() is null) InteractionSystems.Install(rt, devices);
        if (rt.GetSystem<PhysicsSystem>() is null) rt.AddSystem(new PhysicsSystem());
        if (rt.GetSystem<NavigationSystem>() is null) rt.AddSystem(new NavigationSystem());
    }

    public static ArenaContent Build(ArenaOptions options)
    {
        var catalog = options.Catalog ?? WeaponCatalog.Shipped;
        Lighting();
        var level = new GameObject("Level");
        // One metre thick and centred at -0.5, which puts the top at Y 0. The extra 8 m carries it
        // 4 m past each wall's inner face.
        Box(level, "Ground", new Vector3(0f, -0.5f, 0f), new Vector3(Half * 2f + 8f, 1f, Half * 2f + 8f), Sand, receive: true);
        Walls(level);
        Cover(level);
        // Bake after the ground, walls and cover exist, or the grid would miss them. Characters
        // and ammunition boxes come later and so have no part in it.
        Navigation.Bake(new NavBakeSettings
        {
            BoundsMin = new Vector3(-Half, -1f, -Half),
            BoundsMax = new Vector3(Half, 6f, Half),
            CellSize = 0.5f,
            AgentRadius = 0.4f,
            LayerMask = Layers.Mask(KitLayers.World),
        });

        // The HUD is in place before the player is built, so anything reported to the seam from
        // then on reaches it. Without overlays the static seam keeps whatever it held.
        if (options.Overlays) KitSeams.Hud = new ArenaHud(catalog);
        // Starts at Z 18, 4 m inside the south wall.
        var player = KitBuilder.BuildPlayer(catalog, new Vector3(0f, 0.02f, Half - 4f), 0f);
        // The overlay area reaches 1 m beyond the yard on each side, which takes in the 0.6 m
        // thick walls.
        if (options.Overlays) KitBuilder.BuildOverlays(player, new Vector2(-Half - 1f, -Half - 1f), new Vector2(Half + 1f, Half + 1f));
        Ammo(new Vector3(-9f, 0f, 10f), catalog);
        Ammo(new Vector3(11f, 0f, -2f), catalog);

        var enemies = new List<NpcBrain>();
        Vector3[] enemySpots = [new(-10f, 0f, -14f), new(9f, 0f, -12f), new(0f, 0f, -18f), new(-15f, 0f, -4f), new(15f, 0f, -5f), new(-5f, 0f, -8f), new(6f, 0f, -19f), new(-17f, 0f, -17f)];
        for (var i = 0; i < options.Enemies; i++)
        {
            // Past eight enemies the spots are reused, each round 1.5 m further north. Enemy 9 (i
            // = 8) takes spot 0 at Z -14 and lands at -15.5.
            var at = enemySpots[i % enemySpots.Length] + new Vector3(0f, 0f, -(i / enemySpots.Length) * 1.5f);
            var npc = KitBuilder.BuildNpc($"Enemy {i + 1}", at, 180f + i * 40f, options.Difficulty, i % 2 == 0 ? CharacterLook.Insurgent : CharacterLook.Mercenary, player);
            Patrol(npc, at, i);
            enemies.Add(npc);
        }
        var allies = new List<NpcBrain>();
        Vector3[] allySpots = [new(-6f, 0f, 15f), new(6f, 0f, 15f), new(-12f, 0f, 12f), new(12f, 0f, 12f), new(-3f, 0f, 19f), new(3f, 0f, 19f), new(-16f, 0f, 17f), new(16f, 0f, 17f)];
        for (var i = 0; i < options.Allies; i++)
        {
            var at = allySpots[i % allySpots.Length];
            // Allies are told apart by the explicit faction 0; enemies are built with the method's
            // default.
            var npc = KitBuilder.BuildNpc($"Ally {i + 1}", at, 0f, options.Difficulty, CharacterLook.Ally, player, faction: 0);
            // The offset of 7 starts the first ally's route at another angle than the first
            // enemy's.
            Patrol(npc, at, i + 7);
            allies.Add(npc);
        }
        return new ArenaContent { Player = player, Enemies = enemies, Allies = allies };
    }

    private static void Lighting()
    {
        YardLighting.Apply();
        // Fog is set after the shared yard lighting so that these values are the ones that stand.
        RenderSettings.FogColor = new Color(0.8f, 0.78f, 0.72f);
        RenderSettings.FogStart = 35f;
        RenderSettings.FogEnd = 160f;
    }

    private static void Walls(GameObject level)
    {
        // Walls are centred half a thickness outside Half, leaving the inner face exactly at 22.
        // North and south walls are 45.2 m long to close the corners; the other two span only the
        // 44 m between them.
        const float h = 3.2f, t = 0.6f;
        Box(level, "Wall North", new Vector3(0f, h / 2f, -Half - t / 2f), new Vector3(Half * 2f + t * 2f, h, t), WallMat);
        Box(level, "Wall South", new Vector3(0f, h / 2f, Half + t / 2f), new Vector3(Half * 2f + t * 2f, h, t), WallMat);
        Box(level, "Wall West", new Vector3(-Half - t / 2f, h / 2f, 0f), new Vector3(t, h, Half * 2f), WallMat);
        Box(level, "Wall East", new Vector3(Half + t / 2f, h / 2f, 0f), new Vector3(t, h, Half * 2f), WallMat);
        // Parapet caps along the top of the walls.
        foreach (var (x, z, sx, sz) in new[] { (0f, -Half - 0.3f, Half * 2f + 2f, 0.9f), (0f, Half + 0.3f, Half * 2f + 2f, 0.9f), (-Half - 0.3f, 0f, 0.9f, Half * 2f), (Half + 0.3f, 0f, 0.9f, Half * 2f) })
            Box(level, "Parapet", new Vector3(x, h + 0.1f, z), new Vector3(sx, 0.2f, sz), Concrete);
    }

    private static void Cover(GameObject level)
    {
        // Crates in twos and threes, low walls across the middle, two containers.
        (Vector3 at, float size, float turn)[] crates =
        [
            (new(-6f, 0f, 6f), 1.2f, 10f), (new(-4.8f, 0f, 6.3f), 1.2f, -5f), (new(-5.4f, 1.2f, 6.1f), 1.1f, 25f),
            (new(7f, 0f, 4f), 1.3f, 0f), (new(8.2f, 0f, 3.6f), 1.0f, 30f),
            (new(-12f, 0f, -8f), 1.2f, 15f), (new(12f, 0f, -10f), 1.4f, -20f), (new(12.2f, 1.4f, -10f), 1f, 5f),
            (new(2f, 0f, -12f), 1.2f, 45f), (new(-2f, 0f, 12f), 1.1f, 0f),
        ];
        var i = 0;
        foreach (var (at, size, turn) in crates)
        {
            // The table gives the point under each crate, so half the size is added to reach its
            // centre. The third crate has base Y 1.2 and stands on the two 1.2 m crates beside it.
            var c = Box(level, $"Crate {++i}", at + new Vector3(0f, size / 2f, 0f), new Vector3(size), Crate, cast: true);
            // Turning the root object carries both the collider and the child mesh along.
            c.Transform.Rotation = Mathx.Euler(0f, turn, 0f);
        }
        // Here Y is already the centre: 0.55 is half of the 1.1 height, so the wall stands on the
        // floor.
        Box(level, "Low Wall 1", new Vector3(-9f, 0.55f, 0f), new Vector3(7f, 1.1f, 0.5f), Concrete, cast: true);
        Box(level, "Low Wall 2", new Vector3(9f, 0.55f, 1f), new Vector3(6f, 1.1f, 0.5f), Concrete, cast: true);
        Box(level, "Low Wall 3", new Vector3(0f, 0.55f, -5f), new Vector3(5f, 1.1f, 0.5f), Concrete, cast: true);
        var red = Box(level, "Container Red", new Vector3(-15f, 1.3f, -12f), new Vector3(2.6f, 2.6f, 6f), ContainerRed, cast: true);
        red.Transform.Rotation = Mathx.Euler(0f, 12f, 0f);
        Box(level, "Container Blue", new Vector3(16f, 1.3f, 8f), new Vector3(6f, 2.6f, 2.6f), ContainerBlue, cast: true);
        Box(level, "Pillar", new Vector3(4f, 1.5f, -16f), new Vector3(1.2f, 3f, 1.2f), Concrete, cast: true);
    }

    /// <summary>
    /// Makes a solid box around its centre. The size goes separately to the child mesh's scale and
    /// to the collider, while the root stays unscaled; scaling the root as well would stretch the
    /// mesh twice.
    /// </summary>
    private static GameObject Box(GameObject level, string name, Vector3 center, Vector3 size, Material m, bool cast = false, bool receive = false)
    {
        var obj = new GameObject(name, level.Transform);
        obj.Transform.Position = center;
        var visual = new GameObject(name + " Mesh", obj.Transform);
        visual.Transform.LocalScale = size;
        var r = PartModels.Draw(visual, Mesh.Box, m);
        r.CastShadows = cast;
        // A caster receives no shadows unless asked to, and a box that does not cast always
        // receives them.
        r.ReceiveShadows = receive || !cast;
        obj.AddComponent<BoxCollider>().Size = size;
        // The choice goes by name: renaming the ground or a parapet would put a block over the
        // minimap.
        if (name != "Ground" && name != "Parapet")
        {
            var mark = obj.AddComponent<MinimapMarker>();
            mark.kind = MarkerKind.Block;
            mark.size = new Vector2(size.X, size.Z);
        }
        return obj;
    }

    /// <summary>
    /// Takes a point on the floor. The collider is a trigger, so it does not block movement, and it
    /// is larger than the mesh (1.4 by 1.2 against 0.7 by 0.4) so the box can be reached from
    /// beside it.
    /// </summary>
    private static void Ammo(Vector3 at, WeaponCatalog catalog)
    {
        var box = new GameObject("Ammo Box") { Tag = KitTags.Usable };
        box.Transform.Position = at + new Vector3(0f, 0.25f, 0f);
        var visual = new GameObject("Ammo Box Mesh", box.Transform);
        visual.Transform.LocalScale = new Vector3(0.7f, 0.45f, 0.4f);
        PartModels.Draw(visual, Mesh.Box, AmmoGreen).CastShadows = true;
        var col = box.AddComponent<BoxCollider>();
        col.Size = new Vector3(1.4f, 1f, 1.2f);
        col.IsTrigger = true;
        var pickup = box.AddComponent<AmmoPickup>();
        pickup.weaponNumber = WeaponCatalog.KitSlots;
        pickup.clips = 3;
    }

    /// <summary>
    /// Gives the character three waypoints on a 4 m circle around its spawn point. The route object
    /// has no parent, so the points stay put while the character walks.
    /// </summary>
    private static void Patrol(NpcBrain npc, Vector3 home, int index)
    {
        var route = new GameObject($"{npc.Name} Route");
        for (var k = 0; k < 3; k++)
        {
            // A step of 2.1 radians is about a third of a turn, which spreads the points evenly;
            // the index rotates the triangle. Index 1 gives 1.7, 3.8 and 5.9.
            var a = (index * 1.7f + k * 2.1f) % (MathF.PI * 2f);
            var wp = new GameObject($"Waypoint {k + 1}", route.Transform);
            var p = home + new Vector3(MathF.Cos(a) * 4f, 0f, MathF.Sin(a) * 4f);
            // Keeps points 2 m inside the walls. Enemy 3, at home Z -18 with angle 5.5, would get
            // about -20.8 and is held at -20.
            wp.Transform.Position = new Vector3(Math.Clamp(p.X, -Half + 2f, Half - 2f), 0f, Math.Clamp(p.Z, -Half + 2f, Half - 2f));
            npc.waypoints.Add(wp.Transform);
        }
    }
}
