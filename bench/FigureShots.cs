/*
 * Builds a small yard scene in code, steps it in a real window at a fixed 1/60 s a frame and saves
 * the screen at chosen moments. The scene delegate fills locals that Run shares with its local
 * functions: the walkers that Frame pushes forward, the close group hidden at the end, the faller
 * and the flincher. They stay empty until the runtime builds the scene, so the two rigs must not
 * be used before Boot. All shots come from one continuous run, so their order matters: each starts
 * from the state the one before it left.
 */
using System.Numerics;
using Dustline.Desktop.Rendering;
using Dustline.Desktop.Window;
using Dustline.Engine;
using Dustline.Packages.FpsKit;
using Dustline.Packages.SquadAi;
using Raylib = Raylib_cs.Raylib;
using TraceLogLevel = Raylib_cs.TraceLogLevel;

namespace Dustline.Bench;

/// <summary>
/// Pictures of the character figures in the yard light: a close group (aiming, at rest, walking), a line of
/// figures 30 m away, a fall half-way and at its end, and a flinch. Options: --out DIR (.), --prefix NAME
/// ("figures"). Needs a display (a virtual one will do).
/// </summary>
public sealed class FigureShots : IBenchmark
{
    private const float FrameSeconds = 1f / 60f;

    public string Name => "figure-shots";
    public string Description => "pictures of the character figures close up, at 30 m, falling and flinching: --out DIR --prefix NAME";

    public void Run(BenchContext context)
    {
        if (!WindowHost.DisplayAvailable())
        {
            context.Out.WriteLine("  no display: run under a virtual screen (xvfb-run)");
            return;
        }
        var dir = WindowMatchBench.Option(context, "--out") ?? ".";
        var prefix = WindowMatchBench.Option(context, "--prefix") ?? "figures";
        var walkers = new List<Transform>();
        var close = new List<GameObject>();
        CharacterRig? faller = null, flincher = null;
        var scenes = new SceneRegistry().Add(0, "Figure yard", () =>
        {
            YardLighting.Apply();
            // One unit high and centred half a unit down, the ground has its top at y = 0, where
            // the figures stand. Its 80 units of length around z = 20 reach from -20 to 60, so it
            // lies under the far row too.
            Primitives.Create(Mesh.Box, new Material(new Color(0.55f, 0.5f, 0.4f)) { Name = "ground" }, new Vector3(0f, -0.5f, 20f),
                new Vector3(60f, 1f, 80f), null, "Ground");
            // Close: aiming, at rest, walking across; far: the same 30 m off; a faller and a flincher beside the close ones.
            close.Add(Figure("Aiming", CharacterLook.Insurgent, new Vector3(-0.9f, 0f, 4f), 20f, true).GameObject);
            close.Add(Figure("Resting", BotLook.Red, new Vector3(0.4f, 0f, 4.6f), -15f, false).GameObject);
            var walker = Figure("Walker", BotLook.Blue, new Vector3(1.6f, 0f, 4f), 90f, false);
            walkers.Add(walker.Transform);
            close.Add(walker.GameObject);
            faller = Figure("Faller", CharacterLook.Mercenary, new Vector3(-2.6f, 0f, 5.5f), -30f, true);
            flincher = Figure("Flincher", CharacterLook.Ally, new Vector3(3.2f, 0f, 6f), 30f, true);
            close.Add(faller.GameObject);
            close.Add(flincher.GameObject);
            Figure("Far Aiming", BotLook.Red, new Vector3(-2f, 0f, 30f), 10f, true);
            Figure("Far Resting", CharacterLook.Insurgent, new Vector3(0f, 0f, 31f), -30f, false);
            walkers.Add(Figure("Far Walker", BotLook.Blue, new Vector3(2f, 0f, 30f), 90f, false).Transform);
            var cam = new GameObject("Main Camera");
            cam.Transform.Position = new Vector3(0f, 1.6f, 0f);
            cam.Transform.Rotation = Mathx.LookRotation(new Vector3(0f, 0f, 1f));
            cam.AddComponent<Camera>().FieldOfView = 60f;
        });
        using var rt = new GameRuntime(new RuntimeOptions
        {
            Scenes = scenes,
            Seed = 7,
            Prefs = new MemoryPreferenceStore(),
            ClassWideAssemblies = [typeof(KitSeams).Assembly],
            Headless = false,
        });
        // Set before the window opens, so that the library's start-up information lines stay out
        // of the benchmark's output.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(WindowHost.Width, WindowHost.Height, "Dustline figures");
        try
        {
            // Declared inside the try so that it is disposed before the finally block closes the
            // window; the runtime, declared outside, goes after both.
            using var renderer = new SceneRenderer();
            rt.Boot(0);
            void Frame()
            {
                // Walkers are moved by hand before the update, so the frame sees their new place:
                // 2.5 units a second is about 0.042 a frame, or 1.67 over the 40 frames before the
                // first shot.
                foreach (var w in walkers) w.Position += w.Forward * (2.5f * FrameSeconds);
                rt.Frame(FrameSeconds);
                Raylib.BeginDrawing();
                renderer.Draw(rt, WindowHost.Width, WindowHost.Height);
                Raylib.EndDrawing();
            }
            void Shot(string what)
            {
                var path = Path.GetFullPath(Path.Combine(dir, $"{prefix}-{what}.png"));
                ScreenPicture.Save(path);
                context.Out.WriteLine($"  {what}: {path}");
            }
            for (var i = 0; i < 40; i++) Frame();
            Shot("close");
            // The argument is a point five units ahead of the figure. The midway shot then waits
            // on FallProgress instead of a frame count, so it follows the fall's own pace.
            faller!.Fall(faller.Transform.Position + faller.Transform.Forward * 5f);
            flincher!.Flinch(flincher.Transform.Right);
            while (faller.FallProgress < 0.5f) Frame();
            Shot("fall-midway");
            for (var i = 0; i < 90; i++) Frame();
            Shot("fall-end");
            // Started afresh because the earlier flinch is more than 90 frames old by now; five
            // frames later, about 0.08 s, the picture is taken.
            flincher.Flinch(flincher.Transform.Right);
            for (var i = 0; i < 5; i++) Frame();
            Shot("flinch");
            // Hidden last, since the earlier shots need these figures; only the far row is left in
            // view.
            foreach (var near in close) near.SetActive(false);
            for (var i = 0; i < 20; i++) Frame();
            Shot("far");
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static CharacterRig Figure(string name, CharacterLook look, Vector3 at, float yaw, bool aiming)
    {
        var root = new GameObject(name);
        root.Transform.Position = at;
        root.Transform.Rotation = Mathx.Euler(0f, yaw, 0f);
        var rig = root.AddComponent<CharacterRig>();
        rig.fighting = () => aiming;
        FigureBuilder.Build(root, look, new FigureOptions(Gun: true)).Rig(rig);
        return rig;
    }
}
