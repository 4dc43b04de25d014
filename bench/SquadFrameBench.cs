/*
 * Times the simulation alone, with no drawing, over a fixed number of frames after a warm-up. Run
 * calls Measure twice, and each call builds its own runtime and yard; the first call does the full
 * work but reports nothing, so the second runs code that has already been compiled.
 */
using System.Diagnostics;
using Dustline.Engine;
using Dustline.Packages.FpsKit;
using Dustline.Packages.SquadAi;
using Dustline.Yards;

namespace Dustline.Bench;

/// <summary>
/// One headless frame of the squad bots' yard fight, eight against eight, every bot too tough to fall so the
/// fight keeps its size: milliseconds a frame, share of a 60 Hz frame, bytes allocated a frame.
/// </summary>
public sealed class SquadFrameBench : IBenchmark
{
    private const float FrameSeconds = 1f / 60f;

    public string Name => "squad-frame";
    public string Description => "one headless frame of 8 v 8 squad bots fighting in the yard: ms, share of 16.7 ms, bytes";

    public void Run(BenchContext context)
    {
        Measure(context, report: false);
        Measure(context, report: true);
    }

    private static void Measure(BenchContext context, bool report)
    {
        var warm = context.Quick ? 120 : 60 * 5;
        var frames = context.Quick ? 120 : 60 * 30;
        // Filled in by the scene's build callback, so it stays null until Boot(0) has built the
        // scene.
        SquadYardContent? yard = null;
        using var rt = new GameRuntime(new RuntimeOptions
        {
            Scenes = new SceneRegistry().Add(0, "Squad yard", () => yard = SquadYard.Build(perTeam: 8)),
            Seed = 3,
            Prefs = new MemoryPreferenceStore(),
            ClassWideAssemblies = [typeof(KitSeams).Assembly],
        });
        rt.AddSystem(new PhysicsSystem());
        rt.AddSystem(new NavigationSystem());
        rt.Boot(0);
        foreach (var b in yard!.All)
        {
            b.health!.health = b.health.maxHealth = 1e9f;
            b.gun!.lowered = false;
        }
        for (var i = 0; i < warm; i++) rt.Frame(FrameSeconds);
        // A running total that already includes earlier frames, so only the difference across the
        // timed loop is used.
        var shots = BotGun.TotalShots;
        var times = new double[frames];
        // Read after the times array exists, so that array is not counted. The counter covers this
        // thread only.
        var alloc = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            rt.Frame(FrameSeconds);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        alloc = GC.GetAllocatedBytesForCurrentThread() - alloc;
        if (!report) return;
        // Sorted so that an index is a percentile: of 1800 frames, 900 is the median and 1710 the
        // 95th.
        Array.Sort(times);
        context.Report("frame, median", times[frames / 2], "ms");
        context.Report("frame, 95th percentile", times[(int)(frames * 0.95)], "ms");
        context.Report("share of a 60 Hz frame, median", 100.0 * times[frames / 2] / (1000.0 / 60.0), "%");
        context.Report("allocated a frame", (double)alloc / frames, "B");
        // Divides by simulated seconds, not elapsed ones: 1800 frames are 30 s however fast they
        // ran.
        context.Report("bot shots a second", (BotGun.TotalShots - shots) / (frames * FrameSeconds), "");
    }
}
