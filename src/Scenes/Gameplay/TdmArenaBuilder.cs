using System.Numerics;
using Dustline.Engine;
using Dustline.Game;
using Dustline.Packages.FpsKit;
using Dustline.Packages.SquadAi;

namespace Dustline.Scenes;

/// <summary>What the arena builder made, for the match's scripts and the HUD to be wired to.</summary>
public sealed class TdmArena
{
    public required GameObject Root;
    public required Transform PlayerStart;
    public required Transform[] CompanionSpawns;
    public required Transform[] EnemySpawns;
    public required GameObject[] PlayerPositions;
    public required GameObject CutScene;
    public required Camera CutSceneCamera;
    public required GameObject DummyAgents;
    public required GameObject Agents;
    /// <summary>Blue companions 1 to 3, then red enemies 1 to 4.</summary>
    public required IReadOnlyList<SquadBrain> Bots;
    /// <summary>The respawner's object: copies of the templates go under it.</summary>
    public required GameObject Respawner;
    public required GameObject[] CompanionTemplates;
    public required GameObject[] EnemyTemplates;
    /// <summary>The objects of the companions' and the enemies' respawn-look scripts, each with its animator.</summary>
    public required GameObject CompanionLook;
    public required GameObject EnemyLook;
    public required Material[] CompanionMarked, CompanionNormal, EnemyMarked, EnemyNormal;
    public required GameObject VfxTemplate;
    public required GameObject[] WeaponDrops;
    public required IReadOnlyList<CoverPoint> Covers;

    public IEnumerable<SquadBrain> Blue => Bots.Take(3);
    public IEnumerable<SquadBrain> Red => Bots.Skip(3);
}

/// <summary>
/// The team-deathmatch arena, off to the side of the compound: a walled sand yard with the blue base at its
/// south end and the red base at its north end, three lanes between them split by container rows and
/// walls, crates and sandbags with cover points beside them, the walkable grid over it, the spawn points, the
/// player's return positions, the intro fly-over with its standing soldiers, and the seven fighting bots (with the player, four a side).
/// </summary>
public static class TdmArenaBuilder
{
    /// <summary>The arena's centre, clear of the compound's ground.</summary>
    public static readonly Vector3 Centre = new(0f, 0f, 420f);
    public const float HalfWidth = 34f;
    public const float HalfLength = 50f;
    public const float WallHeight = 6f;
    /// <summary>Lane centre lines (x, from the arena's centre).</summary>
    public static readonly float[] Lanes = [-22f, 0f, 22f];

    public static readonly Color BlueColor = new(0.2f, 0.38f, 0.78f);
    public static readonly Color RedColor = new(0.8f, 0.2f, 0.16f);

    private static Material Mat(string name, Color color, TextureRecipe? tex = null, float tiling = 1f, bool world = false) =>
        new(color, tex) { Name = name, Tiling = new Vector2(tiling), WorldMapped = world };

    private static readonly Material Sand = LookFile.Shipped.Material("Arena Sand");
    private static readonly Material Concrete = LookFile.Shipped.Material("Arena Wall");
    private static readonly Material Wood = LookFile.Shipped.Material("Arena Crate");
    private static readonly Material Sandbag = LookFile.Shipped.Material("Arena Sandbag");
    private static readonly TextureRecipe BlueWallTexture = TextureRecipe.Noise(new Color(0.24f, 0.42f, 0.82f), new Color(0.18f, 0.34f, 0.7f), 6);
    private static readonly TextureRecipe RedWallTexture = TextureRecipe.Noise(new Color(0.84f, 0.26f, 0.2f), new Color(0.7f, 0.2f, 0.15f), 6);
    private static readonly Color BluePadColor = new(0.3f, 0.4f, 0.62f);
    private static readonly Color RedPadColor = new(0.62f, 0.32f, 0.28f);
    private static readonly Material BlueWall = Mat("Blue Base", BlueColor, BlueWallTexture, 3f, world: true);
    private static readonly Material RedWall = Mat("Red Base", RedColor, RedWallTexture, 3f, world: true);
    private static readonly Material BlueFloor = Mat("Blue Pad", BluePadColor);
    private static readonly Material RedFloor = Mat("Red Pad", RedPadColor);
    private static readonly Material[] Containers =
    [
        LookFile.Shipped.Material("Container Green"),
        LookFile.Shipped.Material("Container Orange"),
        LookFile.Shipped.Material("Container Grey"),
    ];

    private static Vector3 At(float x, float z, float y = 0f) => Centre + new Vector3(x, y, z);

    /// <summary>Builds the arena into <paramref name="environment"/> (the "TDM Environment" object).</summary>
    public static TdmArena Build(GameObject environment, PlayerBody player, WeaponCatalog catalog)
    {
        var root = environment.Transform;
        var covers = new List<CoverPoint>();
        var world = new GameObject("Arena", root).Transform;
        BuildGround(world);
        BuildBase(world, "Blue Base", -1f, BlueWall, BlueFloor, covers);
        BuildBase(world, "Red Base", 1f, RedWall, RedFloor, covers);
        BuildLanes(world, covers);
        var bases = world.GameObject.AddComponent<TeamBaseColors>();
        bases.Add(BlueWall, SquadTeam.Blue, BlueColor, BlueWallTexture);
        bases.Add(RedWall, SquadTeam.Red, RedColor, RedWallTexture);
        bases.Add(BlueFloor, SquadTeam.Blue, BluePadColor, null);
        bases.Add(RedFloor, SquadTeam.Red, RedPadColor, null);

        // The player starts in the blue base facing north (a yaw of 180 looks along +z) and comes back there.
        var start = new GameObject("Player Start", root).Transform;
        start.Position = At(0f, -HalfLength + 6f);
        start.Rotation = Mathx.Euler(0f, 180f, 0f);
        var positions = new GameObject("Player Positions", root).Transform;
        var returns = new[] { At(-6f, -HalfLength + 5f), At(6f, -HalfLength + 5f), At(0f, -HalfLength + 9f), At(-12f, -HalfLength + 8f), At(12f, -HalfLength + 8f) }
            .Select((p, i) => Marker(positions, $"tdmPosition {i + 1}", p, 180f).GameObject).ToArray();

        var companionSpawns = Markers(root, "Companion Spawn Points", -1f);
        var enemySpawns = Markers(root, "Enemy Spawn Points", 1f);

        var looks = BuildLooks(root);
        var drops = BuildWeaponDrops(root, catalog);
        var vfx = BuildVfxTemplate(root);

        // The fighting bots wait hidden until the match begins; the templates wait under an inactive holder.
        var agents = new GameObject("Agents", root);
        agents.SetActive(false);
        // The respawner lives with the bots, so the copies it makes hide with them at the match end and its
        // pending respawns stop there.
        var respawner = new GameObject("RespawnTDMChar", agents.Transform);
        var bots = new List<SquadBrain>();
        for (var i = 0; i < 3; i++) bots.Add(Bot(agents.Transform, $"Team 1 Player {i + 1}", companionSpawns[i].Position, 180f, drops));
        for (var i = 0; i < 4; i++) bots.Add(Bot(agents.Transform, $"Team 2 Player {i + 1}", enemySpawns[i].Position, 0f, drops));
        var holder = new GameObject("Bot Templates", root);
        holder.SetActive(false);
        var companionTemplates = Enumerable.Range(1, 3).Select(n => Bot(holder.Transform, $"Team 1 Player {n}", Vector3.Zero, 180f, drops).GameObject).ToArray();
        var enemyTemplates = Enumerable.Range(1, 4).Select(n => Bot(holder.Transform, $"Team 2 Player {n}", Vector3.Zero, 0f, drops).GameObject).ToArray();

        var (cutScene, camera, dummies) = BuildCutScene(root);
        root.GameObject.AddComponent<TdmBotFoes>();

        return new TdmArena
        {
            Root = environment, PlayerStart = start, CompanionSpawns = companionSpawns, EnemySpawns = enemySpawns,
            PlayerPositions = returns, CutScene = cutScene, CutSceneCamera = camera, DummyAgents = dummies, Agents = agents,
            Bots = bots, Respawner = respawner, CompanionTemplates = companionTemplates, EnemyTemplates = enemyTemplates,
            CompanionLook = looks.Companion, EnemyLook = looks.Enemy, CompanionMarked = looks.CompanionMarked,
            CompanionNormal = looks.CompanionNormal, EnemyMarked = looks.EnemyMarked, EnemyNormal = looks.EnemyNormal,
            VfxTemplate = vfx, WeaponDrops = drops, Covers = covers,
        };
    }

    /// <summary>The walkable grid over the arena (instead of the compound's, which mission 26 drops).</summary>
    public static void BakeNavigation() => Navigation.Bake(new NavBakeSettings
    {
        BoundsMin = At(-HalfWidth - 2f, -HalfLength - 2f, -1f),
        BoundsMax = At(HalfWidth + 2f, HalfLength + 2f, WallHeight + 2f),
        CellSize = 0.5f,
        AgentRadius = 0.4f,
        LayerMask = Layers.Mask(KitLayers.World),
    });

    // ---- geometry ------------------------------------------------------------------------------

    private static void Solid(Transform parent, string name, Material m, Vector3 at, Vector3 size) =>
        CompoundBuilder.Solid(parent, name, m, at, size).GameObject.Layer = KitLayers.World;

    private static void BuildGround(Transform t)
    {
        Solid(t, "Ground", Sand, At(0f, 0f, -0.5f), new Vector3(2f * HalfWidth + 40f, 1f, 2f * HalfLength + 40f));
        DistantHills.Build(t, Centre, HalfLength + 30f, Sand, seed: 4202612, scale: 0.7f);
        Solid(t, "Wall W", Concrete, At(-HalfWidth - 0.5f, 0f, WallHeight / 2f), new Vector3(1f, WallHeight, 2f * HalfLength + 2f));
        Solid(t, "Wall E", Concrete, At(HalfWidth + 0.5f, 0f, WallHeight / 2f), new Vector3(1f, WallHeight, 2f * HalfLength + 2f));
        Solid(t, "Wall S", BlueWall, At(0f, -HalfLength - 0.5f, WallHeight / 2f), new Vector3(2f * HalfWidth + 2f, WallHeight, 1f));
        Solid(t, "Wall N", RedWall, At(0f, HalfLength + 0.5f, WallHeight / 2f), new Vector3(2f * HalfWidth + 2f, WallHeight, 1f));
    }

    /// <summary>A base at one end (<paramref name="side"/> −1 south, +1 north): a coloured pad, a front wall with three gates and a banner.</summary>
    private static void BuildBase(Transform world, string name, float side, Material wall, Material floor, List<CoverPoint> covers)
    {
        var t = new GameObject(name, world).Transform;
        var frontZ = side * (HalfLength - 14f);
        Primitives.Create(PrimitiveType.Box, floor, At(0f, side * (HalfLength - 7f), 0.02f), new Vector3(2f * HalfWidth, 0.04f, 13.5f), t, "Pad");
        // The front wall leaves a gate on each lane.
        float[] segments = [-HalfWidth, -27f, -17f, -5f, 5f, 17f, 27f, HalfWidth];
        for (var i = 0; i + 1 < segments.Length; i += 2)
        {
            var (a, b) = (segments[i], segments[i + 1]);
            Solid(t, $"Front Wall {i / 2 + 1}", wall, At((a + b) / 2f, frontZ, 1.6f), new Vector3(b - a, 3.2f, 0.8f));
        }
        Solid(t, "Banner", wall, At(0f, side * (HalfLength - 0.2f), 4.5f), new Vector3(14f, 2.4f, 0.2f));
        // Sandbags just inside each gate.
        foreach (var x in Lanes)
        {
            var z = frontZ - side * 3.5f;
            Solid(t, $"Sandbags {x}", Sandbag, At(x, z, 0.5f), new Vector3(3.2f, 1f, 0.9f));
            covers.Add(SquadBuilder.Cover(At(x, z - side * 1.2f), t, $"{name} Cover {x}"));
        }
    }

    private static void BuildLanes(Transform world, List<CoverPoint> covers)
    {
        var t = new GameObject("Lanes", world).Transform;
        // Container rows between the lanes, with a gap in the middle to cross.
        var k = 0;
        foreach (var x in new[] { -11f, 11f })
            foreach (var z in new[] { -24f, -12f, 12f, 24f })
            {
                Solid(t, $"Container {++k}", Containers[k % Containers.Length], At(x, z, 1.3f), new Vector3(2.5f, 2.6f, 6.2f));
                covers.Add(SquadBuilder.Cover(At(x - 2f, z), t, $"Container {k} W"));
                covers.Add(SquadBuilder.Cover(At(x + 2f, z), t, $"Container {k} E"));
            }
        // Low walls across the middle of each lane.
        foreach (var x in Lanes)
        {
            Solid(t, $"Mid Wall {x}", Concrete, At(x + 2.5f, 0f, 0.7f), new Vector3(5f, 1.4f, 0.6f));
            covers.Add(SquadBuilder.Cover(At(x + 2.5f, -1.1f), t, $"Mid Wall {x} S"));
            covers.Add(SquadBuilder.Cover(At(x + 2.5f, 1.1f), t, $"Mid Wall {x} N"));
        }
        // Crates along the lanes, mirrored for the two halves.
        Vector2[] crates = [new(-25f, -18f), new(-19f, -6f), new(-3f, -20f), new(3f, -8f), new(19f, -16f), new(25f, -5f), new(-26f, 30f), new(27f, 29f)];
        var c = 0;
        foreach (var p in crates)
            foreach (var s in new[] { 1f, -1f })
            {
                var at = new Vector2(p.X * s, p.Y * s);
                c++;
                Solid(t, $"Crate {c}", Wood, At(at.X, at.Y, 0.6f), new Vector3(1.2f, 1.2f, 1.2f));
                covers.Add(SquadBuilder.Cover(At(at.X, at.Y - 1.3f), t, $"Crate {c} S"));
                covers.Add(SquadBuilder.Cover(At(at.X, at.Y + 1.3f), t, $"Crate {c} N"));
            }
    }

    private static Transform Marker(Transform parent, string name, Vector3 at, float yaw)
    {
        var m = new GameObject(name, parent).Transform;
        m.Position = at;
        m.Rotation = Mathx.Euler(0f, yaw, 0f);
        return m;
    }

    /// <summary>Five spawn points across a base (the respawner never draws the last one).</summary>
    private static Transform[] Markers(Transform root, string name, float side)
    {
        var t = new GameObject(name, root).Transform;
        var z = side * (HalfLength - 5f);
        return new[] { -18f, -6f, 6f, 18f, 0f }.Select((x, i) => Marker(t, $"Spawn Point {i + 1}", At(x, z), side < 0f ? 180f : 0f)).ToArray();
    }

    // ---- bots ----------------------------------------------------------------------------------

    private static SquadBrain Bot(Transform parent, string name, Vector3 at, float yaw, GameObject[] drops)
    {
        var brain = SquadBuilder.BuildBot(name, at, yaw, parent);
        brain.GameObject.AddComponent<DisableSoldier>();
        return brain;
    }

    private static (GameObject Companion, GameObject Enemy, Material[] CompanionMarked, Material[] CompanionNormal, Material[] EnemyMarked, Material[] EnemyNormal) BuildLooks(Transform root)
    {
        // One entry per material slot of a bot's renderers (each part has one).
        static Material[] Set(Material m) => Enumerable.Repeat(m, 4).ToArray();
        var (blue, blueEmission) = BotLook.GlowNow(SquadTeam.Blue);
        var (red, redEmission) = BotLook.GlowNow(SquadTeam.Red);
        var blueGlow = new Material(blue) { Name = "Companion Marked", Emission = blueEmission };
        var redGlow = new Material(red) { Name = "Enemy Marked", Emission = redEmission };
        var companion = new GameObject("CompanionMats", root);
        companion.AddComponent<Animator>().Enabled = false;
        var enemy = new GameObject("ChangedMaterials", root);
        enemy.AddComponent<Animator>().Enabled = false;
        return (companion, enemy, Set(blueGlow), Set(PartModels.Flat(BotLook.Blue.Shirt, "shirt")), Set(redGlow), Set(PartModels.Flat(BotLook.Red.Shirt, "shirt")));
    }

    /// <summary>Gun pickups of the store's weapons, one of which a bot the player kills drops.</summary>
    private static GameObject[] BuildWeaponDrops(Transform root, WeaponCatalog catalog)
    {
        var holder = new GameObject("Weapon Drops", root);
        holder.SetActive(false);
        var drops = new List<GameObject>();
        foreach (var data in catalog.StoreWeapons.Take(4))
        {
            var drop = new GameObject($"Drop {data.Name}", holder.Transform) { Tag = KitTags.Usable };
            var model = new GameObject("Model", drop.Transform);
            model.Transform.LocalPosition = new Vector3(0f, 0.3f, 0f);
            model.Transform.LocalEulerAngles = new Vector3(0f, 90f, 90f);
            var (mesh, mats) = PartModels.Held(data);
            PartModels.Draw(model, mesh, mats);
            var trigger = drop.AddComponent<BoxCollider>();
            trigger.Size = new Vector3(1.4f, 1f, 1.4f);
            trigger.Center = new Vector3(0f, 0.5f, 0f);
            trigger.IsTrigger = true;
            drop.AddComponent<WeaponPickup>().weaponNumber = data.Slot;
            drops.Add(drop);
        }
        return drops.ToArray();
    }

    private static GameObject BuildVfxTemplate(Transform root)
    {
        var holder = new GameObject("Effect Templates", root);
        holder.SetActive(false);
        var vfx = new GameObject("Kill Effect", holder.Transform);
        var ps = vfx.AddComponent<ParticleSystem>().Apply(ParticlePreset.Sparks);
        ps.PlayOnAwake = true;
        ps.Loop = false;
        return vfx;
    }

    // ---- intro -----------------------------------------------------------------------------------

    /// <summary>A camera that flies over the arena from the red base to the blue one, and two squads standing at their bases.</summary>
    private static (GameObject Scene, Camera Camera, GameObject Dummies) BuildCutScene(Transform root)
    {
        var scene = new GameObject("TDM Cut Scene", root);
        scene.SetActive(false);
        var rig = new GameObject("Fly Over", scene.Transform);
        rig.Transform.Position = Centre;
        var camObj = new GameObject("Cut Scene Camera", rig.Transform);
        var cam = camObj.AddComponent<Camera>();
        cam.Depth = 10f;
        cam.FieldOfView = 55f;
        var clip = new AnimationClip("Fly Over", 20.5f)
            .Position("Cut Scene Camera", (0f, new Vector3(0f, 6f, 28f)), (5f, new Vector3(-20f, 14f, 20f)), (10f, new Vector3(-26f, 14f, 0f)),
                (15f, new Vector3(-18f, 10f, -18f)), (20.5f, new Vector3(0f, 3.2f, -30f)))
            .Rotation("Cut Scene Camera", (0f, new Vector3(-10f, 180f, 0f)), (5f, new Vector3(-22f, 222f, 0f)), (10f, new Vector3(-25f, 270f, 0f)),
                (15f, new Vector3(-22f, 320f, 0f)), (20.5f, new Vector3(-8f, 360f, 0f)));
        var controller = new AnimatorController();
        controller.AddState("Fly Over", clip);
        rig.AddComponent<Animator>().Controller = controller;

        var dummies = new GameObject("Dummy Agents", root);
        dummies.SetActive(false);
        for (var i = 0; i < 4; i++)
        {
            Dummy(dummies.Transform, $"Blue Soldier {i + 1}", BotLook.Blue, At(-6f + i * 4f, -HalfLength + 8f), 180f);
            Dummy(dummies.Transform, $"Red Soldier {i + 1}", BotLook.Red, At(-6f + i * 4f, HalfLength - 8f), 0f);
        }
        return (scene, cam, dummies);
    }

    private static void Dummy(Transform parent, string name, CharacterLook look, Vector3 at, float yaw)
    {
        var o = new GameObject(name, parent);
        o.Transform.Position = at;
        o.Transform.Rotation = Mathx.Euler(0f, yaw, 0f);
        KitBuilder.BuildFigure(o, look, (_, _) => { });
        o.AddComponent<SoldierOff>();
    }
}
