/*
 * Plays the yard fight in a real window and times the drawing of each frame. The scene callback
 * builds the yard and its camera during Boot, then one loop steps the game, draws it, looks for a
 * moment worth a picture and stops when a side has no one left. The window must be open before the
 * renderer is made and must outlive it, which the using inside the try ensures.
 */
using System.Diagnostics;
using System.Numerics;
using Dustline.Desktop.Rendering;
using Dustline.Desktop.Window;
using Dustline.Engine;
using Dustline.Packages.FpsKit;
using Dustline.Packages.SquadAi;
using Dustline.Yards;
using Raylib_cs;

namespace Dustline.Bench;

/// <summary>
/// The squad bots' yard fight drawn in a window from above one end: four blue against four red bots, the
/// scene renderer's milliseconds a frame, and with <c>--screenshot FILE</c> a picture taken in the thick of
/// it (the first frame after 3 s on which several guns flash). Needs a display (a virtual one will do).
/// </summary>
public sealed class SquadSkirmishDraw : IBenchmark
{
    private const float FrameSeconds = 1f / 60f;

    public string Name => "squad-draw";
    public string Description => "the squad bots' 4 v 4 yard fight drawn: scene renderer ms a frame; --screenshot FILE for a picture";

    public void Run(BenchContext context)
    {
        if (!WindowHost.DisplayAvailable())
        {
            context.Out.WriteLine("  no display: run under a virtual screen (xvfb-run)");
            return;
        }
        // The word after --screenshot, or null when the option is absent or stands last; null
        // means no picture is taken.
        var shotPath = context.Args.SkipWhile(a => a != "--screenshot").Skip(1).FirstOrDefault();
        SquadYardContent? yard = null;
        var scenes = new SceneRegistry().Add(0, "Squad yard", () =>
        {
            yard = SquadYard.Build();
            var cam = new GameObject("Main Camera");
            cam.Transform.Position = new Vector3(0f, 17f, -27f);
            // The direction is target minus position, (0, -17, 28), so the camera looks down the
            // yard from behind one end.
            cam.Transform.Rotation = Mathx.LookRotation(new Vector3(0f, 0f, 1f) - cam.Transform.Position);
            cam.AddComponent<Camera>().FieldOfView = 55f;
        });
        using var rt = new GameRuntime(new RuntimeOptions
        {
            Scenes = scenes,
            Seed = 7,
            Prefs = new MemoryPreferenceStore(),
            ClassWideAssemblies = [typeof(KitSeams).Assembly],
            Headless = false,
        });
        rt.AddSystem(new PhysicsSystem());
        rt.AddSystem(new NavigationSystem());
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(WindowHost.Width, WindowHost.Height, "Dustline squad yard");
        try
        {
            using var renderer = new SceneRenderer();
            rt.Boot(0);
            var draws = new List<double>();
            // Starts true when no picture was asked for, which switches off both places that save
            // one.
            var taken = shotPath is null;
            // Caps the fight at 3600 frames, 60 s of game time, in case neither side is wiped out.
            for (var i = 0; i < 60 * 60; i++)
            {
                rt.Frame(FrameSeconds);
                Raylib.BeginDrawing();
                // Only the renderer's Draw call is timed; the game step before it and EndDrawing,
                // which swaps the buffers, stay outside.
                var t0 = Stopwatch.GetTimestamp();
                renderer.Draw(rt, WindowHost.Width, WindowHost.Height);
                draws.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                Raylib.EndDrawing();
                var flashing = yard!.All.Count(b => b.gun!.muzzleFlash is { Enabled: true });
                if (!taken && rt.Time.GameTime > 3.0 && flashing >= 2)
                {
                    ScreenPicture.Save(shotPath!);
                    context.Out.WriteLine($"  screenshot at {rt.Time.GameTime:0.00} s, blue {yard.BlueAlive} red {yard.RedAlive}: {Path.GetFullPath(shotPath!)}");
                    taken = true;
                }
                // Checked after the picture, so the frame that ends the fight can still be the one
                // saved.
                if (yard.BlueAlive == 0 || yard.RedAlive == 0)
                {
                    context.Out.WriteLine($"  fight over at {rt.Time.GameTime:0.00} s: blue {yard.BlueAlive}, red {yard.RedAlive}");
                    break;
                }
            }
            // Reached when the fight ended or the cap ran out before two guns flashed together
            // after 3 s. It has to run while the window is still open, since the picture is read
            // from the screen.
            if (!taken) { ScreenPicture.Save(shotPath!); context.Out.WriteLine($"  screenshot at the end: {Path.GetFullPath(shotPath!)}"); }
            var sorted = draws.Order().ToArray();
            context.Report("frames drawn", sorted.Length, "");
            // The loop draws at least one frame before it can break, so the array is never empty
            // here. With all 3600 frames, the median is index 1800 and the 95th percentile index
            // 3420.
            context.Report("scene draw, median", sorted[sorted.Length / 2], "ms");
            context.Report("scene draw, 95th percentile", sorted[(int)(sorted.Length * 0.95)], "ms");
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
