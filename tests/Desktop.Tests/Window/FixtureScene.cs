/*
 * Builds the shared yard and HUD that several window tests render and measure. Boot creates the
 * runtime, tells the input system the screen size and then boots scene 0, which runs Build; Build
 * lays out the world and calls BuildHud. Both leave the objects that tests need in static
 * properties, so those are null before the first Boot and refer to the latest one afterwards.
 * Positions, colours and sizes are fixed or come from a seeded generator, and tests assert on
 * them, so a change here can move the pixels they sample.
 */
using System.Numerics;
using Dustline.Engine;

namespace Dustline.Desktop.Tests.Window;

/// <summary>
/// A small low-poly yard to look at: a lit red box in the middle in front of the sky, on sand, with a
/// brick wall, trees, rocks, crates, barrels, a smoking barrel, a tracer and blob shadows; over it a HUD:
/// a status panel with a title and a half-filled health bar, an ammunition panel with a gun icon, a
/// radial timer, a button and a faint red vignette.
/// </summary>
internal static class FixtureScene
{
    /// <summary>
    /// The height is half the box's 1.4 side, so the box stands on the ground at y = 0; tests
    /// project this point to find the box on screen.
    /// </summary>
    public static readonly Vector3 BoxCentre = new(0f, 0.7f, 0f);
    public static readonly Color BoxRed = new(0.86f, 0.1f, 0.08f);

    /// <summary>
    /// The two bar colours are far apart so that a pixel tells which half it came from: this is
    /// about (77, 217, 77) and the back about (89, 15, 15).
    /// </summary>
    public static readonly Color HealthGreen = new(0.3f, 0.85f, 0.3f);
    public static readonly Color HealthBack = new(0.35f, 0.06f, 0.06f);

    public static Camera Camera { get; private set; } = null!;
    public static MeshRenderer Box { get; private set; } = null!;
    public static Panel Status { get; private set; } = null!;
    public static Label Title { get; private set; } = null!;
    public static Image Health { get; private set; } = null!;
    public static Image HealthBar { get; private set; } = null!;

    /// <summary>Boots the yard with its HUD laid out for a <paramref name="width"/> × <paramref name="height"/> screen.</summary>
    public static GameRuntime Boot(int width = 1280, int height = 720)
    {
        var rt = new GameRuntime(new RuntimeOptions { Scenes = new SceneRegistry().Add(0, "Fixture", Build), Seed = 5, Headless = false });
        var systems = InteractionSystems.Install(rt);
        // The size has to be set before the boot below, because the HUD is created during it.
        systems.Input.Injected.SetScreenSize(width, height);
        rt.Boot(0);
        return rt;
    }

    private static void BuildHud()
    {
        var canvas = Ui.Canvas("HUD");
        // At 0.78 alpha some of the scene shows through: over a red value of 200 the panel gives
        // about 0.22 × 200 + 0.78 × 18 = 58, still dark.
        var dark = new Color(0.07f, 0.09f, 0.12f, 0.78f);
        var vignette = Ui.Stretched(canvas.Transform, "Vignette").GameObject.AddComponent<Image>();
        vignette.Sprite = new Sprite("vignette");
        vignette.Color = new Color(0.7f, 0.04f, 0.04f, 0.16f);
        // The vignette covers the whole screen, so it must not take pointer hits meant for the
        // button.
        vignette.RaycastTarget = false;

        Status = Ui.Panel(canvas.Transform, "Status", dark, new Vector2(300f, -115f), new Vector2(520f, 170f), anchor: new Vector2(0f, 1f));
        Title = Ui.Label(Status.Transform, "Title", "DUSTLINE", 46f, new Vector2(0f, 40f), new Vector2(480f, 64f));
        HealthBar = Ui.Image(Status.Transform, "Health Back", null, HealthBack, new Vector2(0f, -38f), new Vector2(460f, 40f));
        // Same offset and size as the back, and created after it so that it draws on top; the half
        // fill then leaves 230 of the 460 units of back in view.
        Health = Ui.Image(Status.Transform, "Health", new Sprite("white"), HealthGreen, new Vector2(0f, -38f), new Vector2(460f, 40f));
        Health.FillMethod = FillMethod.Horizontal;
        Health.FillAmount = 0.5f;
        Ui.Label(Status.Transform, "Health Text", "HEALTH 50 / 100", 22f, new Vector2(0f, -38f), new Vector2(440f, 40f));

        var ammo = Ui.Panel(canvas.Transform, "Ammo", dark, new Vector2(-250f, 105f), new Vector2(440f, 150f), anchor: new Vector2(1f, 0f));
        Ui.Image(ammo.Transform, "Gun", new Sprite("weapon-icon-1"), new Color(0.95f, 0.92f, 0.85f), new Vector2(-95f, 0f), new Vector2(220f, 82f));
        Ui.Label(ammo.Transform, "Rounds", "30 / 90", 50f, new Vector2(115f, 0f), new Vector2(190f, 70f));

        var timer = Ui.Image(canvas.Transform, "Timer", new Sprite("circle"), new Color(1f, 0.78f, 0.2f, 0.9f), new Vector2(-110f, -110f), new Vector2(130f, 130f), anchor: new Vector2(1f, 1f));
        timer.FillMethod = FillMethod.Radial;
        // The fill and the number on the timer are independent fixed values; neither is worked out
        // from the other.
        timer.FillAmount = 0.7f;
        Ui.Label(timer.Transform, "Seconds", "84", 44f, Vector2.Zero, new Vector2(130f, 130f)).OutlineWidth = 2f;

        Ui.Button(canvas.Transform, "Pause", "PAUSE", new Vector2(0f, -60f), new Vector2(220f, 70f), anchor: new Vector2(0.5f, 1f));
    }

    private static void Build()
    {
        var s = RenderSettings.Current;
        s.SkyTopColor = Color.FromHex("#2f6fc4");
        s.SkyHorizonColor = Color.FromHex("#b9d3e6");
        s.SkyBottomColor = Color.FromHex("#8a7a66");
        s.FogColor = Color.FromHex("#c3d6e3");
        // The fog range takes in the hills, which start about 120 units out, while the yard's
        // props stand mostly nearer than its start.
        s.FogStart = 25f;
        s.FogEnd = 240f;
        s.AmbientColor = new Color(0.42f, 0.46f, 0.56f);
        s.AmbientGroundColor = new Color(0.3f, 0.26f, 0.22f);

        var camObj = new GameObject("Main Camera");
        camObj.Transform.Position = new Vector3(0f, 2.3f, 8.5f);
        camObj.Transform.LookAt(new Vector3(0f, 1f, 0f));
        Camera = camObj.AddComponent<Camera>();
        Camera.FieldOfView = 55f;
        // The grey-scale and tint test fetches this component from the camera and relies on
        // finding it.
        camObj.AddComponent<CameraEffects>();
        camObj.AddComponent<AudioListener>();

        var sun = new GameObject("Sun");
        // The light travels toward +x, down and toward -z, so the faces turned to -x and +z are
        // the ones it reaches.
        sun.Transform.Rotation = Mathx.LookRotation(new Vector3(0.55f, -0.62f, -0.56f));
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.92f, 0.78f);
        light.Intensity = 0.85f;

        var sand = new Material(Color.White, TextureRecipe.Noise(Color.FromHex("#d2b98c"), Color.FromHex("#b89a6c"), 6))
        {
            Name = "Sand", WorldMapped = true, Tiling = new Vector2(0.12f),
        };
        var ground = Primitives.Create(PrimitiveType.Plane, sand, Vector3.Zero, new Vector3(400f, 1f, 400f), name: "Ground");
        ground.ReceiveShadows = true;

        var red = new Material(BoxRed, TextureRecipe.Noise(Color.White, new Color(0.86f, 0.86f, 0.86f), 4) with { Grain = 0.03f })
        {
            Name = "Red", Specular = 0.25f,
        };
        Box = Primitives.Create(PrimitiveType.Box, red, BoxCentre, new Vector3(1.4f), name: "Red Box");
        // With this yaw the box's -x face meets the sun at a cosine of about 0.75 and its +z face
        // at about 0.24; the scene test compares the brightness of those two faces.
        Box.Transform.EulerAngles = new Vector3(0f, 28f, 0f);
        Box.CastShadows = true;

        var brick = new Material(Color.White, TextureRecipe.Brick(Color.FromHex("#a65a3c"), Color.FromHex("#d8cbb4"), 8))
        {
            Name = "Brick", WorldMapped = true, Tiling = new Vector2(0.5f),
        };
        // The wall is centred at half its height so that it rests on the ground. It runs from x =
        // -8 to 1, and the pillar, from -8.7 to -7.7, overlaps its end.
        var wall = Primitives.Create(PrimitiveType.Box, brick, new Vector3(-3.5f, 1.25f, -7f), new Vector3(9f, 2.5f, 0.6f), name: "Wall");
        wall.ReceiveShadows = true;
        Primitives.Create(PrimitiveType.Box, brick, new Vector3(-8.2f, 1.7f, -7f), new Vector3(1f, 3.4f, 1f), name: "Pillar");

        var bark = new Material(Color.FromHex("#6e4a30"), TextureRecipe.Stripes(Color.White, new Color(0.8f, 0.8f, 0.8f), 12)) { Name = "Bark" };
        var leaves = new Material(Color.FromHex("#4f8f3e"), TextureRecipe.Noise(Color.White, new Color(0.75f, 0.8f, 0.7f), 5)) { Name = "Leaves" };
        // One mesh serves the whole wood; slot 0 is the trunk and slot 1 the two cones, matching
        // the order bark, leaves given to AddRenderer. Sharing mesh and materials lets the trees
        // be drawn together, which the draw call limit in the scene test depends on.
        var tree = Mesh.Combine("Tree",
            MeshPart.At(Mesh.Cylinder, new Vector3(0f, 0.8f, 0f), new Vector3(0.35f, 0.8f, 0.35f), slot: 0),
            MeshPart.At(Mesh.Cone, new Vector3(0f, 2.4f, 0f), new Vector3(2.2f, 2.2f, 2.2f), slot: 1),
            MeshPart.At(Mesh.Cone, new Vector3(0f, 3.5f, 0f), new Vector3(1.6f, 1.8f, 1.6f), slot: 1));
        // A fixed seed gives the same wood on each run. Every tree draws distance, scale and yaw
        // in that order, so an extra draw would shift the trees after it.
        var rng = new Random(3);
        for (var i = 0; i < 22; i++)
        {
            // Steps of 2.4 radians, about 137.5°, send neighbouring trees in different directions.
            var angle = i * 2.4f;
            var dist = 9f + (i % 5) * 6f + (float)rng.NextDouble() * 4f;
            // The negated absolute sine keeps z at -4 or less, so trees stand behind the box; tree
            // 0 has angle 0 and lands at z = -4, between 9 and 13 units to the right.
            var p = new Vector3(MathF.Cos(angle) * dist, 0f, -MathF.Abs(MathF.Sin(angle)) * dist - 4f);
            var t = Primitives.AddRenderer(new GameObject("Tree"), tree, bark, leaves);
            t.Transform.Position = p;
            t.Transform.LocalScale = new Vector3(0.8f + (float)rng.NextDouble() * 0.6f);
            t.Transform.EulerAngles = new Vector3(0f, (float)rng.NextDouble() * 360f, 0f);
            t.CastShadows = true;
        }

        var stone = new Material(Color.FromHex("#8d8b86"), TextureRecipe.Noise(Color.White, new Color(0.7f, 0.7f, 0.7f), 8)) { Name = "Stone" };
        (Vector3 at, Vector3 size)[] rocks =
        [
            (new(3.2f, 0.25f, 1.2f), new(1.1f, 0.6f, 0.9f)),
            (new(-2.6f, 0.2f, 2.2f), new(0.7f, 0.45f, 0.8f)),
            (new(4.6f, 0.35f, -2.5f), new(1.5f, 0.8f, 1.2f)),
            (new(-5.5f, 0.3f, -1f), new(1.2f, 0.7f, 1f)),
        ];
        foreach (var (at, size) in rocks)
        {
            var r = Primitives.Create(PrimitiveType.Sphere, stone, at, size, name: "Rock");
            r.CastShadows = true;
        }

        var crate = new Material(Color.FromHex("#b08850"), TextureRecipe.Stripes(Color.White, new Color(0.78f, 0.74f, 0.7f), 6)) { Name = "Crate" };
        (Vector3 at, float yaw)[] crates = [(new(2.4f, 0.45f, -1.8f), 12f), (new(2.9f, 0.45f, -3.1f), -20f), (new(2.6f, 1.35f, -2.4f), 40f)];
        foreach (var (at, yaw) in crates)
        {
            var c = Primitives.Create(PrimitiveType.Box, crate, at, new Vector3(0.9f), name: "Crate");
            c.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
            c.CastShadows = true;
        }

        var metal = new Material(Color.FromHex("#3f6e8c"), TextureRecipe.Stripes(Color.White, new Color(0.82f, 0.82f, 0.85f), 4)) { Name = "Barrel", Specular = 0.6f };
        Vector3[] barrels = [new(-2.2f, 0.5f, -2.2f), new(-1.5f, 0.5f, -3f), new(-3.1f, 0.5f, -3.4f)];
        foreach (var at in barrels)
        {
            var b = Primitives.Create(PrimitiveType.Cylinder, metal, at, new Vector3(0.7f, 0.5f, 0.7f), name: "Barrel");
            b.CastShadows = true;
        }

        var ramp = Primitives.Create(PrimitiveType.Wedge, stone, new Vector3(5.5f, 0.5f, 1.5f), new Vector3(1.5f, 1f, 2f), name: "Ramp");
        ramp.Transform.EulerAngles = new Vector3(0f, -70f, 0f);

        var smoke = new GameObject("Smoke");
        // Shares x and z with the last barrel above, so moving that barrel means moving the smoke
        // too.
        smoke.Transform.Position = new Vector3(-3.1f, 1.05f, -3.4f);
        smoke.Transform.Rotation = Mathx.LookRotation(Vector3.UnitY);
        smoke.AddComponent<ParticleSystem>().Apply(ParticlePreset.Smoke);

        var tracer = new GameObject("Tracer").AddComponent<LineTracer>();
        tracer.FadeTime = 0f;
        tracer.Additive = false;
        tracer.StartWidth = 0.06f;
        tracer.EndWidth = 0.03f;
        tracer.StartColor = new Color(1f, 0.85f, 0.3f, 0.95f);
        tracer.EndColor = new Color(1f, 0.55f, 0.15f, 0.2f);
        tracer.Show(new Vector3(-6f, 1.9f, 1.5f), new Vector3(7f, 1.3f, -9f));

        BuildHud();

        // Hills far off in the haze.
        var hill = new Material(Color.FromHex("#7d8f74"), TextureRecipe.Noise(Color.White, new Color(0.8f, 0.82f, 0.78f), 6)) { Name = "Hill" };
        for (var i = 0; i < 9; i++)
        {
            // Spreads nine hills from 18° to 162°, where the sine stays positive, so they end up
            // behind the yard. Hill 4 is at 90° with d = 155, which puts it at x = 0, z = -155.
            var a = MathF.PI * (0.1f + 0.8f * i / 8f);
            var d = 120f + (i % 3) * 35f;
            var h = Primitives.Create(PrimitiveType.Cone, hill, new Vector3(MathF.Cos(a) * d * 1.4f, 0f, -MathF.Sin(a) * d), new Vector3(70f + i % 4 * 18f, 22f + i % 3 * 9f, 60f), name: "Hill");
            // Lifts the hill by half its height less 2, so that its foot sits below the ground
            // instead of on it; a height of 31 gives 13.5.
            h.Transform.Position += new Vector3(0f, h.Transform.LocalScale.Y * 0.5f - 2f, 0f);
            h.Transform.EulerAngles = new Vector3(0f, i * 37f, 0f);
        }
    }
}
