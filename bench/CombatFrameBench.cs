using System.Diagnostics;
using Dustline.Engine;
using Dustline.Packages.FpsKit;
using Dustline.Yards;

namespace Dustline.Bench;

/// <summary>
/// The physics and AI cost of one headless frame of a fight: 16 characters in two sides of 8 fighting
/// each other and the player bot in the test arena, as milliseconds a frame, as a share of a 60 Hz frame,
/// and as bytes allocated a frame once the fight runs. Every body is made too tough to fall, so the fight
/// keeps its size for the whole measurement.
/// </summary>
public sealed class CombatFrameBench : IBenchmark
{
    private const float FrameSeconds = 1f / 60f;
    private const double BudgetMs = 1000.0 / 60.0;

    public string Name => "combat-frame";
    public string Description => "one headless frame of 16 characters fighting each other and the player bot: ms, share of 16.7 ms, bytes";

    public void Run(BenchContext context)
    {
        var types = context.Args.Contains("--alloc-types");
        // A first fight that is not measured, so that both measured ones run fully compiled code.
        Measure(context, overlays: true, allocationTypes: false, report: false);
        context.Out.WriteLine("  the fight alone (physics, navigation, brains, shots, the bot):");
        Measure(context, overlays: false, types, report: true);
        context.Out.WriteLine("  with the head-up display and the kit's overlays:");
        Measure(context, overlays: true, types, report: true);
    }

    private static void Measure(BenchContext context, bool overlays, bool allocationTypes, bool report)
    {
        var warmFrames = context.Quick ? 120 : 60 * 10;
        var frames = context.Quick ? 120 : 60 * 30;
        ArenaContent? arena = null;
        using var rt = new GameRuntime(new RuntimeOptions
        {
            Scenes = ArenaScene.Registry(new ArenaOptions { Enemies = 8, Allies = 8, Overlays = overlays }, c => arena = c),
            Seed = 5,
            Prefs = new MemoryPreferenceStore(),
            ClassWideAssemblies = [typeof(KitSeams).Assembly],
        });
        ArenaScene.AddSystems(rt);
        rt.Boot(0);
        foreach (var b in NpcBody.Live) b.hitPoints = b.maxHitPoints = 1e9f;
        arena!.Player.invulnerable = true;
        PlayerBot.SetActive(true);

        for (var i = 0; i < warmFrames; i++) rt.Frame(FrameSeconds);

        var shotsBefore = PlayerWeapon.ShotsFired;
        var npcShots = 0;
        foreach (var brain in NpcBrain.Live) brain.attack!.ShotFired += _ => npcShots++;
        var times = new double[frames];
        using var probe = allocationTypes ? new CombatFrameAllocations() : null;
        if (probe is not null) probe.On = true;
        var allocBefore = GC.GetAllocatedBytesForCurrentThread();
        var gcBefore = GC.CollectionCount(0);
        for (var i = 0; i < frames; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            rt.Frame(FrameSeconds);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        var gcs = GC.CollectionCount(0) - gcBefore;
        if (probe is not null)
        {
            probe.On = false;
            foreach (var kv in probe.Ticks.OrderByDescending(k => k.Value)) context.Out.WriteLine($"    {kv.Value,5} allocation ticks: {kv.Key}");
        }

        if (!report) return;
        var sorted = times.Order().ToArray();
        var median = sorted[sorted.Length / 2];
        var p95 = sorted[(int)(sorted.Length * 0.95)];
        var fighting = NpcBrain.Live.Count(b => b.state == NpcState.Attack);
        context.Report("characters", NpcBrain.Live.Count, "", $"{fighting} attacking at the end");
        context.Report("frame, median", median, "ms");
        context.Report("frame, mean", times.Average(), "ms");
        context.Report("frame, 95th percentile", p95, "ms");
        context.Report("share of a 16.7 ms frame (median)", median / BudgetMs * 100.0, "%", "goal: at most 3 %");
        context.Report("allocated per frame", (double)allocated / frames, "bytes", $"goal: 0; {gcs} gen-0 collections");
        context.Report("character shots per second", npcShots / (frames * (double)FrameSeconds), "/s");
        context.Report("player bot shots per second", (PlayerWeapon.ShotsFired - shotsBefore) / (frames * (double)FrameSeconds), "/s", $"bot: {PlayerBot.Find()?.Activity}");
    }
}
