/*
 * Steps the fight in fixed frames of 1/60 s and draws each one into a raylib window, timing the
 * scene renderer's part alone. Run sets up the runtime, opens the window, and only then creates
 * the renderer and font and boots the scene, which hands over its arena through a callback. In
 * each pass the simulation moves first, the scene and then the interface are drawn, and the shot
 * counter and EnemyInView decide whether a picture is saved. The loop ends early once the enemies
 * are dead and no picture is owed.
 */
using System.Diagnostics;
using System.Numerics;
using Dustline.Desktop.Rendering;
using Dustline.Desktop.Window;
using Dustline.Engine;
using Dustline.Packages.FpsKit;
using Dustline.Yards;
using Raylib_cs;
using EColor = Dustline.Engine.Color;

namespace Dustline.Bench;

/// <summary>
/// The drawn cost of the arena's fight in a window: the player bot against three enemies, the scene renderer's
/// milliseconds a frame, and with <c>--screenshot FILE</c> a picture taken just after one of the bot's shots
/// with an enemy in view. Needs a display (a virtual one will do).
/// </summary>
public sealed class CombatFrameDraw : IBenchmark
{
    private const float FrameSeconds = 1f / 60f;

    public string Name => "combat-draw";
    public string Description => "the arena fight drawn in a window: scene renderer ms a frame; --screenshot FILE for a picture";

    public void Run(BenchContext context)
    {
        if (!WindowHost.DisplayAvailable())
        {
            context.Out.WriteLine("  no display: run under a virtual screen (xvfb-run)");
            return;
        }
        // The argument after the option, or null when the option is absent or stands last; null
        // means no picture is wanted.
        var shotPath = context.Args.SkipWhile(a => a != "--screenshot").Skip(1).FirstOrDefault();
        var frames = context.Quick ? 120 : 60 * 20;
        ArenaContent? arena = null;
        using var rt = new GameRuntime(new RuntimeOptions
        {
            Scenes = ArenaScene.Registry(new ArenaOptions { Enemies = 3 }, c => arena = c),
            Seed = 11,
            Prefs = new MemoryPreferenceStore(),
            ClassWideAssemblies = [typeof(KitSeams).Assembly],
            Headless = false,
        });
        ArenaScene.AddSystems(rt);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(WindowHost.Width, WindowHost.Height, "Dustline arena");
        try
        {
            // Renderer and font are declared inside the try so that they are disposed before the
            // finally block closes the window, while the graphics context they depend on still
            // exists.
            using var renderer = new SceneRenderer();
            using var font = WindowFont.Load(32);
            rt.Boot(0);
            arena!.Player.regenerate = false;
            PlayerBot.SetActive(true);
            var bot = PlayerBot.Find()!;
            var draws = new List<double>(frames);
            // Starting as true without a path turns off both picture branches and lets the fight's
            // end alone stop the loop.
            var taken = shotPath is null;
            var shots = PlayerWeapon.ShotsFired;
            for (var i = 0; i < frames; i++)
            {
                rt.Frame(FrameSeconds);
                Raylib.BeginDrawing();
                var t0 = Stopwatch.GetTimestamp();
                renderer.Draw(rt, WindowHost.Width, WindowHost.Height);
                // The clock stops before the interface is drawn and before EndDrawing, so neither
                // the buffer swap nor the text counts.
                draws.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                DrawInterface(rt, font.Font);
                Raylib.EndDrawing();
                var fired = PlayerWeapon.ShotsFired != shots;
                // Updated on every pass, so that fired means a shot during this very frame and not
                // at some earlier time.
                shots = PlayerWeapon.ShotsFired;
                if (!taken && fired && i > 60 && EnemyInView(arena))
                {
                    ScreenPicture.Save(shotPath!);
                    context.Out.WriteLine($"  screenshot at {rt.Time.GameTime:0.00} s ({bot.Activity}): {Path.GetFullPath(shotPath!)}");
                    taken = true;
                }
                if (arena.Enemies.All(e => e.body!.IsDead) && taken) break;
            }
            // No frame after the first second had both a shot and an enemy in view, so the last
            // frame drawn is saved instead.
            if (!taken) { ScreenPicture.Save(shotPath!); context.Out.WriteLine($"  screenshot at the end: {Path.GetFullPath(shotPath!)}"); }
            var sorted = draws.Order().ToArray();
            context.Report("frames drawn", sorted.Length, "");
            context.Report("scene draw, median", sorted[sorted.Length / 2], "ms");
            // After a full run of 1200 frames this is index 1140 of the sorted times; an early end
            // leaves fewer samples.
            context.Report("scene draw, 95th percentile", sorted[(int)(sorted.Length * 0.95)], "ms");
            context.Report("draw calls (last frame)", renderer.LastFrame.DrawCalls, "");
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Tests living enemies by distance and angle from the camera, aiming one unit above their
    /// position rather than at its origin.
    /// </summary>
    private static bool EnemyInView(ArenaContent arena)
    {
        var cam = arena.Player.GetComponent<MouseLook>()!.cameraTransform!;
        foreach (var e in arena.Enemies)
        {
            if (e.body!.IsDead) continue;
            var d = e.Transform.Position + Vector3.UnitY - cam.Position;
            if (d.Length() < 30f && Mathx.Angle(cam.Forward, d) < 8f) return true;
        }
        return false;
    }

    /// <summary>The interface's rectangles and texts, plainly: enough to see the overlays in the picture.</summary>
    private static void DrawInterface(GameRuntime rt, Font font)
    {
        if (rt.GetSystem<UiSystem>() is not { } ui) return;
        foreach (var item in ui.BuildDrawList().AllItems)
        {
            var c = ToRl(item.Color);
            switch (item.Kind)
            {
                case UiDrawKind.Rect:
                    // With half the size as origin, raylib places the rectangle by its centre and
                    // turns it about that point, which is why Center goes in as its position.
                    Raylib.DrawRectanglePro(new Rectangle(item.Center.X, item.Center.Y, item.Size.X, item.Size.Y), item.Size / 2f, item.Rotation, c);
                    break;
                case UiDrawKind.Text when item.Text.Length > 0:
                    var size = Raylib.MeasureTextEx(font, item.Text, item.FontSize, 1f);
                    var b = item.Bounds;
                    // Left alignments start at the left bound, right ones end at the right bound,
                    // and the rest are centred: a text 80 wide in bounds 200 wide from 100 starts
                    // at 160. Vertically the text is centred whatever its alignment.
                    var x = item.Alignment is TextAlign.MiddleLeft or TextAlign.UpperLeft or TextAlign.LowerLeft ? b.X
                        : item.Alignment is TextAlign.MiddleRight or TextAlign.UpperRight or TextAlign.LowerRight ? b.XMax - size.X
                        : b.X + (b.Width - size.X) / 2f;
                    var y = b.Y + (b.Height - size.Y) / 2f;
                    if (item.OutlineWidth > 0f)
                        Raylib.DrawTextEx(font, item.Text, new Vector2(x + 2f, y + 2f), item.FontSize, 1f, new Raylib_cs.Color(0, 0, 0, 200));
                    Raylib.DrawTextEx(font, item.Text, new Vector2(x, y), item.FontSize, 1f, c);
                    break;
            }
        }
    }

    /// <summary>
    /// Channels are clamped first because a value above 1 would not fit a byte after scaling; the
    /// cast then drops the fraction, so 0.5 becomes 127.
    /// </summary>
    private static Raylib_cs.Color ToRl(EColor c) =>
        new((byte)(Mathx.Clamp01(c.R) * 255), (byte)(Mathx.Clamp01(c.G) * 255), (byte)(Mathx.Clamp01(c.B) * 255), (byte)(Mathx.Clamp01(c.A) * 255));
}
