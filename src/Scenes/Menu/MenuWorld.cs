/*
 * Assembles the menu's 3D scenery from primitive shapes and hands back a MenuWorld whose fields
 * point at the pieces the menu scripts control. Build is the entry point: it makes one root
 * object, applies the menu's look, then calls one builder for each group, and nearly every shape
 * goes through Part, which places it in its parent's local space. The materials are static and
 * used across the groups, so a change to one shows in several places. The soldier and the store's
 * stage occupy the same spot, so the stage starts inactive. The soldier's idle clip finds the
 * parts it moves by object name, which ties BuildSoldier to SoldierIdle. Cameras.Look sets up both
 * views.
 */
using System.Numerics;
using Dustline.Engine;
using Dustline.Game;

namespace Dustline.Scenes;

/// <summary>
/// The menu's 3D background: a desert outpost at dusk with the soldier standing in front of the camera,
/// a rack of guns beside him, drifting dust, the store's turntable in the soldier's place, and, away from
/// the outpost, the armory that camera 1 shows behind the gun selection screen.
/// </summary>
public sealed class MenuWorld
{
    /// <summary>Where the soldier (and the store's turntable) stands.</summary>
    public static readonly Vector3 StagePoint = Vector3.Zero;
    /// <summary>The armory, far enough from the outpost that neither camera sees the other's scenery.</summary>
    public static readonly Vector3 ArmoryPoint = new(60f, 0f, 0f);

    /// <summary>
    /// These fields start as null despite their types; Build fills them all before it returns, so
    /// get a MenuWorld from Build and not from its constructor.
    /// </summary>
    public Camera MenuCamera = null!;
    /// <summary>
    /// MenuScene passes this as the second entry of the menu's camera list, after MenuCamera, so
    /// the order there decides which index means the armory.
    /// </summary>
    public Camera ArmoryCamera = null!;
    public GameObject Soldier = null!;
    public GameObject GunRack = null!;
    public GameObject Dust = null!;
    /// <summary>
    /// MenuScene gives this room to the menu as storeObj, while the store's own turntable scene is
    /// StoreStage; keep the two apart when changing either.
    /// </summary>
    public GameObject Armory = null!;
    /// <summary>The store's stage: shown while the store is open.</summary>
    public GameObject StoreStage = null!;
    /// <summary>The stage's turning holder of the weapon models.</summary>
    public Transform Turntable = null!;
    /// <summary>Store effects in the world: the firework of an upgrade.</summary>
    public GameObject Firework = null!;

    // ---- materials --------------------------------------------------------------------------------
    private static readonly Material Sand = new(Color.FromHex("#C9A878"), TextureRecipe.Noise(Color.FromHex("#D8BA8A"), Color.FromHex("#B08E60"), 10))
    { Name = "Sand", WorldMapped = true, Tiling = new Vector2(0.25f, 0.25f) };
    /// <summary>
    /// Like the other materials here, a static object made once and reused by later builds. Don't
    /// alter one at run time for the sake of a single part.
    /// </summary>
    private static readonly Material SandBag = new(Color.FromHex("#A89272"), TextureRecipe.Noise(Color.FromHex("#B8A07E"), Color.FromHex("#8C785A"), 6)) { Name = "Sand bag" };
    private static readonly Material Crate = new(Color.FromHex("#7A6244"), TextureRecipe.Stripes(Color.FromHex("#8A7050"), Color.FromHex("#6A5438"), 6)) { Name = "Crate" };
    private static readonly Material Steel = new(Color.FromHex("#4B535C")) { Name = "Steel", Specular = 0.4f };
    /// <summary>
    /// Shared by the rifles' bodies, magazines and sights, the store's pedestal and the armory's
    /// lamp shades, so a new colour here changes the soldier's gun as well as the furniture.
    /// </summary>
    private static readonly Material DarkSteel = new(Color.FromHex("#23272C")) { Name = "Dark steel", Specular = 0.5f };
    /// <summary>
    /// The cloth of the tent, unrelated to the UI canvas that holds the menu's screens.
    /// </summary>
    private static readonly Material Canvas = new(Color.FromHex("#6E6A4E"), TextureRecipe.Noise(Color.FromHex("#7A7656"), Color.FromHex("#5E5A40"), 5)) { Name = "Tent canvas" };
    /// <summary>
    /// Used for the tower, the fence posts, the gun rack, the armory's boards and bench, and also
    /// the stock of every rifle.
    /// </summary>
    private static readonly Material Wood = new(Color.FromHex("#6B4A2E"), TextureRecipe.Stripes(Color.FromHex("#7A5636"), Color.FromHex("#5C3E26"), 12)) { Name = "Wood" };
    private static readonly Material Rock = new(Color.FromHex("#8C6E55"), TextureRecipe.Noise(Color.FromHex("#9A7A60"), Color.FromHex("#6E5644"), 4)) { Name = "Rock" };
    private static readonly Material Concrete = new(Color.FromHex("#6F7378"), TextureRecipe.Noise(Color.FromHex("#7C8086"), Color.FromHex("#5E6166"), 12))
    { Name = "Concrete", WorldMapped = true, Tiling = new Vector2(0.5f, 0.5f) };
    /// <summary>
    /// Mapped by world position, as the sand and the concrete are, so the 14-unit back wall and the
    /// 10-unit side walls show bricks of one size instead of a texture stretched to each wall.
    /// </summary>
    private static readonly Material Brick = new(Color.FromHex("#8A5A44"), TextureRecipe.Brick(Color.FromHex("#94634A"), Color.FromHex("#5A4034"), 10))
    { Name = "Brick", WorldMapped = true, Tiling = new Vector2(0.4f, 0.4f) };
    private static readonly Material Trim = new(Color.FromHex("#B8741E")) { Name = "Trim", Unlit = true };
    /// <summary>
    /// Unlit with an emission of the same colour, so the lamp looks bright whatever light falls on
    /// it.
    /// </summary>
    private static readonly Material LampGlow = new(Color.FromHex("#FFD9A0")) { Name = "Lamp", Unlit = true, Emission = Color.FromHex("#FFD9A0") };

    // ---- the soldier ------------------------------------------------------------------------------
    private static readonly Material Skin = new(Color.FromHex("#B98A68")) { Name = "Skin" };
    private static readonly Material Fatigues = new(Color.FromHex("#8A7F5C"), TextureRecipe.Noise(Color.FromHex("#968B66"), Color.FromHex("#6E6648"), 8)) { Name = "Fatigues" };
    private static readonly Material Vest = new(Color.FromHex("#4A5238")) { Name = "Vest" };
    /// <summary>
    /// The soldier's belt uses this material too.
    /// </summary>
    private static readonly Material Boots = new(Color.FromHex("#2A241E")) { Name = "Boots" };
    private static readonly Material Helmet = new(Color.FromHex("#555A44")) { Name = "Helmet", Specular = 0.2f };
    private static readonly Material Webbing = new(Color.FromHex("#5C5A40")) { Name = "Webbing" };
    private static readonly Material Scarf = new(Color.FromHex("#A08A66")) { Name = "Scarf" };
    private static readonly Material Visor = new(Color.FromHex("#1B1F24")) { Name = "Goggles", Specular = 0.8f };

    /// <summary>
    /// The root must exist first because everything else is parented to it. Each call makes a
    /// complete new set of objects, while the materials are reused.
    /// </summary>
    public static MenuWorld Build()
    {
        var w = new MenuWorld();
        var root = new GameObject("MenuWorld");
        // This works on the current render settings, which are shared state and not part of the
        // returned object, so building the world also changes how the running scene is lit and
        // drawn.
        LookFile.Shipped.Menu.Apply(RenderSettings.Current, "Sun", root.Transform);
        // The camera stands at positive Z and looks towards negative Z. Scenery meant as
        // background therefore needs a negative Z, and anything placed between 0 and 4.3 risks
        // covering the soldier.
        w.MenuCamera = Cameras.Look(root.Transform, "MenuCamera", new Vector3(-0.55f, 1.5f, 4.3f), new Vector3(0.15f, 1.05f, 0f), 45f, depth: 0f);
        // The only listener added here; the armory camera gets none, so the scenery supplies a
        // single point of hearing for both views.
        w.MenuCamera.GameObject.AddComponent<AudioListener>();
        Ground(root.Transform);
        Outpost(root.Transform);
        w.GunRack = BuildGunRack(root.Transform, new Vector3(-1.75f, 0f, -0.9f));
        w.Soldier = BuildSoldier(root.Transform, StagePoint);
        w.Dust = BuildDust(root.Transform);
        (w.StoreStage, w.Turntable, w.Firework) = StoreStageOf(root.Transform);
        (w.Armory, w.ArmoryCamera) = BuildArmory(root.Transform);
        return w;
    }

    private static void Ground(Transform parent)
    {
        // Centred 20 units behind the stage, the plane runs from Z -150 to 110. That carries it
        // past the farthest hills, whose centres reach no farther back than Z -86.
        var ground = Part(parent, "Ground", PrimitiveType.Plane, Sand, new Vector3(0f, 0f, -20f), new Vector3(260f, 1f, 260f));
        ground.ReceiveShadows = true;
    }

    // A ring of sand bags, crates, barrels, a tent, a watch tower and the hills beyond.
    private static void Outpost(Transform parent)
    {
        var outpost = new GameObject("Outpost", parent).Transform;
        for (var i = 0; i < 9; i++)
        {
            // Nine piles spread evenly over an arc from -62 to 62 degrees, with the fifth (i = 4)
            // at exactly 0. That one lands at (0, 0, -7.4), straight behind the stage, and the
            // ends come forward to about (±5.5, 0, -4.1), which leaves the camera's side open.
            var a = -62f + i * 15.5f;
            var p = new Vector3(MathF.Sin(a * Mathx.Deg2Rad) * 6.2f, 0f, -MathF.Cos(a * Mathx.Deg2Rad) * 6.2f - 1.2f);
            // Three layers, at heights 0.16, 0.43 and 0.70. The turn of 90 degrees about Z lays
            // the capsule on its side, and the yaw of -a makes it follow the arc. The middle layer
            // is turned 6 degrees more so the bags don't line up: at a = -62 the layers have yaws
            // of 62, 68 and 62.
            for (var row = 0; row < 3; row++)
                Part(outpost, "Sand bag", PrimitiveType.Capsule, SandBag, p + new Vector3(0f, 0.16f + row * 0.27f, 0f), new Vector3(0.75f, 0.3f, 0.42f),
                    new Vector3(0f, -a + (row % 2) * 6f, 90f)).CastShadows = true;
        }
        Part(outpost, "Crate", PrimitiveType.Box, Crate, new Vector3(2.1f, 0.45f, -1.3f), new Vector3(0.9f, 0.9f, 0.9f), new Vector3(0f, 18f, 0f)).CastShadows = true;
        // Sits on the crate before it: that one is 0.9 high, and this one's centre at 1.2 less
        // half its size of 0.6 gives a bottom at 0.9. Resize or move the lower crate and this
        // height must follow.
        Part(outpost, "Crate", PrimitiveType.Box, Crate, new Vector3(2.25f, 1.2f, -1.4f), new Vector3(0.6f, 0.6f, 0.6f), new Vector3(0f, 40f, 0f)).CastShadows = true;
        Part(outpost, "Crate", PrimitiveType.Box, Crate, new Vector3(3.1f, 0.35f, -0.6f), new Vector3(0.7f, 0.7f, 1.1f), new Vector3(0f, -12f, 0f)).CastShadows = true;
        foreach (var x in new[] { -3.2f, -2.75f })
            Part(outpost, "Barrel", PrimitiveType.Cylinder, new Material(Color.FromHex("#5B6B4A")) { Name = "Barrel", Specular = 0.3f },
                new Vector3(x, 0.55f, -2.4f), new Vector3(0.55f, 0.55f, 0.55f)).CastShadows = true;

        var tent = new GameObject("Tent", outpost).Transform;
        tent.LocalPosition = new Vector3(-5.5f, 0f, -9f);
        tent.LocalRotation = Mathx.Euler(new Vector3(0f, 25f, 0f));
        Part(tent, "Roof", PrimitiveType.Wedge, Canvas, new Vector3(0f, 1.3f, 0f), new Vector3(4.2f, 2.6f, 5f)).CastShadows = true;

        // Positions below are local to the tower's foot, and the pieces stack by hand-set heights:
        // the deck ends at 5.1, the hut fills 5.1 to 6.3 and the roof starts at 6.3. Change one
        // height and those above it need the same shift.
        var tower = new GameObject("Watch tower", outpost).Transform;
        tower.LocalPosition = new Vector3(7.5f, 0f, -14f);
        foreach (var (x, z) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
            Part(tower, "Leg", PrimitiveType.Box, Wood, new Vector3(x, 2.5f, z), new Vector3(0.18f, 5f, 0.18f)).CastShadows = true;
        Part(tower, "Deck", PrimitiveType.Box, Wood, new Vector3(0f, 5f, 0f), new Vector3(2.6f, 0.2f, 2.6f)).CastShadows = true;
        Part(tower, "Hut", PrimitiveType.Box, Wood, new Vector3(0f, 5.7f, 0f), new Vector3(2.4f, 1.2f, 2.4f));
        Part(tower, "Roof", PrimitiveType.Wedge, Steel, new Vector3(0f, 6.7f, 0f), new Vector3(3f, 0.8f, 3f));

        for (var i = 0; i < 14; i++)
        {
            var x = -60f + i * 9.5f;
            // The remainders scatter heights and distances without a random generator, so the
            // skyline is the same at every start. Heights stay within 7 to 17. For i = 1, 37 % 11
            // is 4, so the hill is 11 high, and 53 % 17 is 2, so it stands at Z -72.
            var h = 7f + (i * 37 % 11);
            // The width cycles through 16, 21 and 26, since the remainder is taken before the
            // multiplication. The extra -0.5 in height sinks each foot below the ground, so no gap
            // shows beneath it.
            Part(outpost, "Hill", PrimitiveType.Cone, Rock, new Vector3(x, h * 0.5f - 0.5f, -70f - (i * 53 % 17)), new Vector3(16f + i % 3 * 5f, h, 12f));
        }
        for (var i = 0; i < 7; i++)
            Part(outpost, "Fence post", PrimitiveType.Box, Wood, new Vector3(-9f + i * 3f, 0.7f, -18f), new Vector3(0.12f, 1.4f, 0.12f));
        // Seven posts 3 units apart run from X -9 to 9, which is just the 18 units of each wire; a
        // change in the number or spacing of posts needs a new wire length.
        Part(outpost, "Fence wire", PrimitiveType.Box, Steel, new Vector3(0f, 1.1f, -18f), new Vector3(18f, 0.03f, 0.03f));
        Part(outpost, "Fence wire", PrimitiveType.Box, Steel, new Vector3(0f, 0.6f, -18f), new Vector3(18f, 0.03f, 0.03f));
    }

    private static GameObject BuildGunRack(Transform parent, Vector3 at)
    {
        var rack = new GameObject("Gun rack", parent);
        rack.Transform.LocalPosition = at;
        // Turns the whole rack, rifles included, because everything below is a child placed in the
        // rack's own space.
        rack.Transform.LocalRotation = Mathx.Euler(new Vector3(0f, 32f, 0f));
        Part(rack.Transform, "Base", PrimitiveType.Box, Wood, new Vector3(0f, 0.1f, 0f), new Vector3(1.4f, 0.2f, 0.45f)).CastShadows = true;
        Part(rack.Transform, "Rail", PrimitiveType.Box, Wood, new Vector3(0f, 1.05f, -0.1f), new Vector3(1.4f, 0.1f, 0.12f)).CastShadows = true;
        foreach (var x in new[] { -0.65f, 0.65f })
            Part(rack.Transform, "Post", PrimitiveType.Box, Wood, new Vector3(x, 0.6f, -0.1f), new Vector3(0.1f, 1.2f, 0.1f));
        for (var i = 0; i < 4; i++)
        {
            var gun = new GameObject("Rifle", rack.Transform).Transform;
            // The four rifles stand at X -0.45, -0.15, 0.15 and 0.45, centred between the posts at
            // ±0.65. The pitch of -82 degrees on the next line leaves them 8 degrees off upright,
            // as if leaning on the rail.
            gun.LocalPosition = new Vector3(-0.45f + i * 0.3f, 0.62f, 0f);
            gun.LocalRotation = Mathx.Euler(new Vector3(-82f, 90f, 0f));
            Rifle(gun, scale: 1f);
        }
        return rack;
    }

    /// <summary>A plain rifle, about a metre long, pointing along −Z.</summary>
    public static void Rifle(Transform parent, float scale)
    {
        var s = scale;
        // The scale multiplies positions as well as sizes, so the parts stay joined at any scale.
        // The parts go straight under the given parent, so callers make an empty holder first and
        // move or turn that.
        Part(parent, "Stock", PrimitiveType.Box, Wood, new Vector3(0f, -0.02f, 0.36f) * s, new Vector3(0.05f, 0.12f, 0.26f) * s).CastShadows = true;
        Part(parent, "Body", PrimitiveType.Box, DarkSteel, new Vector3(0f, 0.02f, 0f) * s, new Vector3(0.06f, 0.09f, 0.5f) * s).CastShadows = true;
        Part(parent, "Magazine", PrimitiveType.Box, DarkSteel, new Vector3(0f, -0.1f, -0.05f) * s, new Vector3(0.04f, 0.16f, 0.07f) * s, new Vector3(-10f, 0f, 0f));
        // A cylinder stands along Y, so it is turned 90 degrees about X to lie along the rifle's
        // length; its length is therefore the Y component of the size.
        Part(parent, "Barrel", PrimitiveType.Cylinder, Steel, new Vector3(0f, 0.03f, -0.42f) * s, new Vector3(0.025f, 0.35f, 0.025f) * s, new Vector3(90f, 0f, 0f));
        Part(parent, "Sight", PrimitiveType.Box, DarkSteel, new Vector3(0f, 0.095f, -0.02f) * s, new Vector3(0.03f, 0.05f, 0.16f) * s);
    }

    // The soldier: boots, legs, body, vest, arms holding the rifle across the chest, head, helmet and goggles.
    private static GameObject BuildSoldier(Transform parent, Vector3 at)
    {
        var soldier = new GameObject("Soldier", parent);
        soldier.Transform.LocalPosition = at;
        soldier.Transform.LocalRotation = Mathx.Euler(new Vector3(0f, -14f, 0f));
        var t = soldier.Transform;
        // Boots and legs hang on the soldier itself and not on Body, so the feet stay planted
        // while the breathing moves the body up and down.
        foreach (var x in new[] { -0.11f, 0.11f })
        {
            Part(t, "Boot", PrimitiveType.Box, Boots, new Vector3(x, 0.06f, 0.04f), new Vector3(0.13f, 0.12f, 0.27f)).CastShadows = true;
            Part(t, "Shin", PrimitiveType.Capsule, Fatigues, new Vector3(x, 0.3f, 0f), new Vector3(0.14f, 0.24f, 0.15f)).CastShadows = true;
            Part(t, "Knee pad", PrimitiveType.Box, Vest, new Vector3(x, 0.47f, 0.07f), new Vector3(0.1f, 0.09f, 0.04f));
            Part(t, "Thigh", PrimitiveType.Capsule, Fatigues, new Vector3(x, 0.7f, 0f), new Vector3(0.16f, 0.26f, 0.18f)).CastShadows = true;
        }
        var body = new GameObject("Body", t).Transform;
        // This height is also the resting value of the Body keys in SoldierIdle. The clip sets the
        // whole position, so a change made only here is lost as soon as the clip plays.
        body.LocalPosition = new Vector3(0f, 0.95f, 0f);
        Part(body, "Torso", PrimitiveType.Capsule, Fatigues, new Vector3(0f, 0.28f, 0f), new Vector3(0.4f, 0.34f, 0.24f)).CastShadows = true;
        Part(body, "Vest", PrimitiveType.Box, Vest, new Vector3(0f, 0.3f, 0.02f), new Vector3(0.38f, 0.34f, 0.27f)).CastShadows = true;
        Part(body, "Collar", PrimitiveType.Box, Vest, new Vector3(0f, 0.5f, 0f), new Vector3(0.3f, 0.06f, 0.22f));
        foreach (var x in new[] { -0.22f, 0.22f })
            Part(body, "Shoulder", PrimitiveType.Sphere, Fatigues, new Vector3(x, 0.44f, 0f), new Vector3(0.15f, 0.14f, 0.15f)).CastShadows = true;
        foreach (var x in new[] { -0.11f, 0f, 0.11f })
            Part(body, "Pouch", PrimitiveType.Box, Webbing, new Vector3(x, 0.2f, 0.16f), new Vector3(0.09f, 0.11f, 0.05f));
        Part(body, "Radio", PrimitiveType.Box, Webbing, new Vector3(0.14f, 0.38f, 0.15f), new Vector3(0.06f, 0.1f, 0.04f));
        Part(body, "Pack", PrimitiveType.Box, Webbing, new Vector3(0f, 0.3f, -0.2f), new Vector3(0.32f, 0.34f, 0.14f)).CastShadows = true;
        Part(body, "Belt", PrimitiveType.Box, Boots, new Vector3(0f, 0.04f, 0f), new Vector3(0.4f, 0.06f, 0.26f));
        // The clip finds this object by the path "Body/Head". Renaming it or moving it to another
        // parent breaks the look-about motion.
        var head = new GameObject("Head", body).Transform;
        head.LocalPosition = new Vector3(0f, 0.68f, 0f);
        Part(head, "Neck", PrimitiveType.Cylinder, Skin, new Vector3(0f, -0.08f, 0f), new Vector3(0.1f, 0.06f, 0.1f));
        Part(head, "Face", PrimitiveType.Sphere, Skin, new Vector3(0f, 0.04f, 0.01f), new Vector3(0.21f, 0.25f, 0.22f)).CastShadows = true;
        Part(head, "Helmet", PrimitiveType.Sphere, Helmet, new Vector3(0f, 0.11f, -0.01f), new Vector3(0.26f, 0.2f, 0.27f)).CastShadows = true;
        Part(head, "Brim", PrimitiveType.Cylinder, Helmet, new Vector3(0f, 0.08f, 0f), new Vector3(0.28f, 0.012f, 0.29f));
        Part(head, "Goggles", PrimitiveType.Box, Visor, new Vector3(0f, 0.16f, 0.11f), new Vector3(0.17f, 0.05f, 0.05f));
        Part(head, "Scarf", PrimitiveType.Cylinder, Scarf, new Vector3(0f, -0.09f, 0f), new Vector3(0.16f, 0.04f, 0.16f));

        // The pivot lies near shoulder height, so when the clip turns "Body/Arms" both arms, the
        // hands and the held rifle swing together.
        var arms = new GameObject("Arms", body).Transform;
        arms.LocalPosition = new Vector3(0f, 0.42f, 0f);
        Part(arms, "Upper arm", PrimitiveType.Capsule, Fatigues, new Vector3(-0.26f, -0.12f, 0.03f), new Vector3(0.11f, 0.18f, 0.11f), new Vector3(-12f, 0f, 12f));
        Part(arms, "Upper arm", PrimitiveType.Capsule, Fatigues, new Vector3(0.26f, -0.12f, 0.03f), new Vector3(0.11f, 0.18f, 0.11f), new Vector3(-20f, 0f, -14f));
        Part(arms, "Forearm", PrimitiveType.Capsule, Fatigues, new Vector3(-0.16f, -0.26f, 0.2f), new Vector3(0.1f, 0.16f, 0.1f), new Vector3(-75f, -30f, 0f));
        Part(arms, "Forearm", PrimitiveType.Capsule, Fatigues, new Vector3(0.18f, -0.3f, 0.18f), new Vector3(0.1f, 0.16f, 0.1f), new Vector3(-70f, 35f, 0f));
        Part(arms, "Hand", PrimitiveType.Sphere, Skin, new Vector3(-0.04f, -0.24f, 0.33f), new Vector3(0.08f, 0.08f, 0.08f));
        Part(arms, "Hand", PrimitiveType.Sphere, Skin, new Vector3(0.13f, -0.34f, 0.3f), new Vector3(0.08f, 0.08f, 0.08f));

        var gun = new GameObject("Rifle", arms).Transform;
        gun.LocalPosition = new Vector3(0.03f, -0.28f, 0.3f);
        gun.LocalRotation = Mathx.Euler(new Vector3(-24f, 62f, 8f));
        Rifle(gun, scale: 0.95f);

        var slung = new GameObject("Slung rifle", body).Transform;
        slung.LocalPosition = new Vector3(0.05f, 0.3f, -0.17f);
        slung.LocalRotation = Mathx.Euler(new Vector3(0f, 90f, 55f));
        // Hidden by scale and not by deactivation, because the clip shows and hides this rifle
        // through the scale of "Body/Slung rifle". It starts at zero to match the clip's first
        // key.
        slung.LocalScale = Vector3.Zero;
        Rifle(slung, scale: 0.95f);

        var anim = soldier.AddComponent<MainMenuCharacterAnim>();
        // The clip's events name HideChGun and ShowChGun of this component, and this is the rifle
        // it is given: the one in the hands, not the slung one.
        anim.gun = gun.GameObject;
        var animator = soldier.AddComponent<Animator>();
        animator.Controller = SoldierIdle();
        soldier.AddComponent<SwipeDetector>();
        return soldier;
    }

    /// <summary>
    /// The soldier's idle loop: he breathes and looks about; half-way through he slings his rifle on his
    /// back (the hand-held one hidden, the slung one shown) and later takes it again.
    /// </summary>
    private static AnimatorController SoldierIdle()
    {
        // Each track ends on the value it began with, so the 12-second loop has no jump. Breathing
        // lifts the body by 0.012 every 3 seconds. The rifle swap needs its times kept together:
        // the arms reach 35 degrees at 6, just as the slung rifle is full size and the event hides
        // the held one; at 9.2 the slung rifle is back to zero and the other event returns the
        // held one. Scale keys only 0.05 seconds apart make the slung rifle pop in and out instead
        // of growing.
        var clip = new AnimationClip("Idle", 12f, loop: true)
            .Position("Body", (0f, new Vector3(0f, 0.95f, 0f)), (1.5f, new Vector3(0f, 0.962f, 0f)), (3f, new Vector3(0f, 0.95f, 0f)),
                (4.5f, new Vector3(0f, 0.962f, 0f)), (6f, new Vector3(0f, 0.95f, 0f)), (7.5f, new Vector3(0f, 0.962f, 0f)), (9f, new Vector3(0f, 0.95f, 0f)),
                (10.5f, new Vector3(0f, 0.962f, 0f)), (12f, new Vector3(0f, 0.95f, 0f)))
            .Rotation("Body/Head", (0f, Vector3.Zero), (2f, new Vector3(4f, 18f, 0f)), (3.5f, new Vector3(4f, 18f, 0f)), (5f, new Vector3(-3f, -12f, 0f)),
                (8f, new Vector3(-3f, -12f, 0f)), (9.5f, Vector3.Zero), (12f, Vector3.Zero))
            .Rotation("Body/Arms", (0f, Vector3.Zero), (5.6f, Vector3.Zero), (6f, new Vector3(35f, 0f, 0f)), (9f, new Vector3(35f, 0f, 0f)),
                (9.4f, Vector3.Zero), (12f, Vector3.Zero))
            .Scale("Body/Slung rifle", (0f, Vector3.Zero), (5.95f, Vector3.Zero), (6f, Vector3.One), (9.15f, Vector3.One), (9.2f, Vector3.Zero),
                (12f, Vector3.Zero))
            .Event(6f, nameof(MainMenuCharacterAnim.HideChGun))
            .Event(9.2f, nameof(MainMenuCharacterAnim.ShowChGun));
        var controller = new AnimatorController();
        controller.AddState("Idle", clip);
        return controller;
    }

    /// <summary>
    /// Emission and lifetime set the density: 9 specks a second living 3.5 to 6 seconds give about
    /// 43 at once and at most about 54. The cap of 120 is therefore not reached, but a much higher
    /// rate would meet it.
    /// </summary>
    private static GameObject BuildDust(Transform parent)
    {
        var dust = new GameObject("Dust", parent);
        dust.Transform.LocalPosition = new Vector3(0f, 0.4f, 1f);
        dust.Transform.LocalRotation = Mathx.Euler(new Vector3(-90f, 0f, 0f));
        var ps = dust.AddComponent<ParticleSystem>();
        ps.Loop = true;
        ps.PlayOnAwake = true;
        ps.Duration = 4f;
        ps.EmissionRate = 9f;
        ps.MaxParticles = 120;
        ps.StartLifetime = new FloatRange(3.5f, 6f);
        ps.StartSpeed = new FloatRange(0.08f, 0.3f);
        ps.StartSize = new FloatRange(0.02f, 0.05f);
        ps.StartColor = Color.FromHex("#FFE2B8B0");
        ps.ShapeRadius = 3f;
        ps.ConeAngle = 70f;
        // A negative value works against gravity, so the specks drift slowly upwards.
        ps.GravityModifier = -0.01f;
        // Each speck fades in over the first 30 percent of its life and out over the rest, so none
        // appears or vanishes abruptly.
        ps.ColorOverLife = new ColorGradient((0f, Color.White.WithAlpha(0f)), (0.3f, Color.White), (1f, Color.White.WithAlpha(0f)));
        ps.Additive = true;
        dust.AddComponent<unscaledParticleSimulation>();
        return dust;
    }

    // The store's stage in the soldier's place: a pedestal and the turning holder of the weapon models.
    private static (GameObject stage, Transform turntable, GameObject firework) StoreStageOf(Transform parent)
    {
        var stage = new GameObject("Store stage", parent);
        stage.Transform.LocalPosition = StagePoint;
        Part(stage.Transform, "Pedestal", PrimitiveType.Cylinder, DarkSteel, new Vector3(0f, 0.22f, 0f), new Vector3(0.95f, 0.22f, 0.95f)).CastShadows = true;
        Part(stage.Transform, "Pedestal top", PrimitiveType.Cylinder, Steel, new Vector3(0f, 0.45f, 0f), new Vector3(0.85f, 0.02f, 0.85f));
        Part(stage.Transform, "Pedestal rim", PrimitiveType.Cylinder, Trim, new Vector3(0f, 0.43f, 0f), new Vector3(0.97f, 0.008f, 0.97f));
        // An empty holder above the pedestal, returned so that the store can hang its weapon
        // models on it. Nothing here turns it.
        var turntable = new GameObject("Turntable", stage.Transform).Transform;
        turntable.LocalPosition = new Vector3(0.05f, 0.82f, 0f);
        stage.AddComponent<ActiveSwitch>();

        var firework = new GameObject("Firework", stage.Transform);
        firework.Transform.LocalPosition = new Vector3(0.1f, 1.4f, 0f);
        firework.AddComponent<ParticleSystem>().Apply(ParticlePreset.Fireworks);
        // Switched off separately from the stage, so opening the store doesn't show the firework.
        // As a child of the stage, it needs both objects active to be seen.
        firework.SetActive(false);
        stage.SetActive(false);
        return (stage, turntable, firework);
    }

    // The armory behind the gun selection screen: a brick room with racks, crates and warm lamps.
    private static (GameObject armory, Camera camera) BuildArmory(Transform parent)
    {
        var armory = new GameObject("Armory", parent);
        // Everything in the room is placed relative to this point, so the armory can be moved by
        // changing ArmoryPoint alone, and its camera goes with it.
        armory.Transform.LocalPosition = ArmoryPoint;
        var a = armory.Transform;
        Part(a, "Floor", PrimitiveType.Box, Concrete, new Vector3(0f, -0.05f, -1f), new Vector3(14f, 0.1f, 12f)).ReceiveShadows = true;
        Part(a, "Back wall", PrimitiveType.Box, Brick, new Vector3(0f, 2.5f, -4.5f), new Vector3(14f, 5f, 0.3f));
        Part(a, "Left wall", PrimitiveType.Box, Brick, new Vector3(-5.5f, 2.5f, -1f), new Vector3(0.3f, 5f, 10f));
        // There is no fourth wall: the room's camera stands at Z 3.6 looking towards the back
        // wall, so the open side is behind it.
        Part(a, "Right wall", PrimitiveType.Box, Brick, new Vector3(5.5f, 2.5f, -1f), new Vector3(0.3f, 5f, 10f));
        Part(a, "Ceiling", PrimitiveType.Box, Concrete, new Vector3(0f, 5.05f, -1f), new Vector3(14f, 0.1f, 12f));
        for (var r = 0; r < 3; r++)
        {
            // Three boards at X -3.6, 0 and 3.6, each with two rows of three rifles, which makes
            // 18 rifles of five parts. The lamps below use the same X values, so moving the boards
            // means moving them too.
            var x = -3.6f + r * 3.6f;
            Part(a, "Rack board", PrimitiveType.Box, Wood, new Vector3(x, 2.2f, -4.2f), new Vector3(2.8f, 2.6f, 0.08f));
            for (var row = 0; row < 2; row++)
                for (var i = 0; i < 3; i++)
                {
                    var gun = new GameObject("Rifle", a).Transform;
                    // Rifles sit 0.8 apart around the board's centre, at heights 1.5 and 2.7. Z
                    // -4.05 is just in front of the board, whose face is at -4.16, so they aren't
                    // buried in it.
                    gun.LocalPosition = new Vector3(x - 0.8f + i * 0.8f, 1.5f + row * 1.2f, -4.05f);
                    gun.LocalRotation = Mathx.Euler(new Vector3(0f, 90f, 0f));
                    Rifle(gun, 1f);
                }
        }
        Part(a, "Crate", PrimitiveType.Box, Crate, new Vector3(-3.8f, 0.45f, -1.5f), new Vector3(0.9f, 0.9f, 0.9f), new Vector3(0f, 15f, 0f));
        Part(a, "Crate", PrimitiveType.Box, Crate, new Vector3(3.9f, 0.4f, -2.2f), new Vector3(1.2f, 0.8f, 0.8f), new Vector3(0f, -8f, 0f));
        Part(a, "Work bench", PrimitiveType.Box, Wood, new Vector3(0f, 0.45f, -3.3f), new Vector3(3f, 0.9f, 0.9f));
        foreach (var x in new[] { -3.6f, 0f, 3.6f })
        {
            // Only a glowing shape: no light is added with it, so moving a lamp doesn't change how
            // the room is lit.
            Part(a, "Lamp", PrimitiveType.Sphere, LampGlow, new Vector3(x, 4.5f, -3.6f), new Vector3(0.3f, 0.3f, 0.3f));
            Part(a, "Lamp shade", PrimitiveType.Cone, DarkSteel, new Vector3(x, 4.7f, -3.6f), new Vector3(0.6f, 0.3f, 0.6f));
        }
        var camera = Cameras.Look(a, "ArmoryCamera", new Vector3(0f, 1.7f, 3.6f), new Vector3(0f, 1.9f, -4f), 50f, depth: 1f);
        return (armory, camera);
    }

    // ---- helpers ------------------------------------------------------------------------------------

    /// <summary>A drawn part under <paramref name="parent"/>, placed in its local space.</summary>
    public static MeshRenderer Part(Transform parent, string name, PrimitiveType shape, Material material, Vector3 at, Vector3 size, Vector3? turn = null)
    {
        // The renderer is returned so that callers can set shadow options on it; a part whose
        // caller sets none keeps what Primitives.Create gave it.
        var r = Primitives.Create(shape, material, at, size, parent, name);
        // Without a turn the rotation is left as created. Angles are in degrees.
        if (turn is { } e) r.Transform.LocalRotation = Mathx.Euler(e);
        return r;
    }
}

/// <summary>Cameras placed by where they stand and what they look at.</summary>
public static class Cameras
{
    /// <summary>
    /// Both points are in the parent's local space, though LookAt takes a world position.
    /// </summary>
    public static Camera Look(Transform parent, string name, Vector3 from, Vector3 at, float fieldOfView, float depth)
    {
        var obj = new GameObject(name, parent);
        obj.Transform.LocalPosition = from;
        var camera = obj.AddComponent<Camera>();
        camera.FieldOfView = fieldOfView;
        camera.Depth = depth;
        // The local offset is added to the camera's world position, so the position must be set
        // first, and the parent may be moved but not turned or scaled. For the armory the camera
        // is at (60, 1.7, 3.6) in the world and the offset is (0, 0.2, -7.6), which gives the
        // target (60, 1.9, -4).
        obj.Transform.LookAt(obj.Transform.Position + (at - from));
        return camera;
    }
}
