using System.Diagnostics;
using Dustline.Engine;
using Dustline.Engine.Hosting;
using Dustline.Game;
using Dustline.Packages.FpsKit;
using Dustline.Scenes;

namespace Dustline.Bench;

/// <summary>
/// How many times faster than real time the game runs headless, flat out, from boot to the end: a whole
/// time trial (the player bot kept alive, so the two-minute clock ends it) and a whole team-deathmatch match
/// (the player bot on the blue team, to a team's 40), each beside the game seconds it covered, and the
/// bytes a frame allocates. It runs in this process with the game's own tiering settings (both projects take
/// them from src/Desktop/ReadyToRun.targets); the first line says which are in force.
/// </summary>
public sealed class HeadlessSpeedBench : IBenchmark
{
    public string Name => "headless-speed";
    public string Description => "a whole time trial and a whole match, headless and flat out: × real time (goal ≥ 100 ×)";

    public void Run(BenchContext context)
    {
        context.Out.WriteLine($"  tiering: profile-guided {AppContext.GetData("System.Runtime.TieredPGO") ?? "default"}, " +
                              $"call-counting delay {AppContext.GetData("System.Runtime.TieredCompilation.CallCountingDelayMs") ?? "default"} ms");
        // A first pass of each, not reported, so that the measured one runs compiled code: the time trial
        // whole, the match for its first minute of play (its own scripts and the squad bots).
        if (!context.Quick) TimeTrial(context, report: false);
        TimeTrial(context, report: true);
        if (!context.Quick) Match(context, report: false);
        Match(context, report: true);
    }

    private static HeadlessGame Start(int mission, MemoryPreferenceStore prefs) =>
        HeadlessGame.Start(new RuntimeOptions
        {
            Scenes = SceneCatalogue.Create(),
            ClassWideAssemblies = SceneCatalogue.ClassWideAssemblies,
            Prefs = prefs,
            Seed = 20261223,
        }, rt => SceneCatalogue.Boot(rt, mission));

    private static void TimeTrial(BenchContext context, bool report)
    {
        var clock = Stopwatch.StartNew();
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        using var game = Start(MissionRules.TimeTrialMission, new MemoryPreferenceStore());
        game.RunUntil(() => TimeCountModeManager.Instance is not null && Objects.FindOfType<TimeManager>() is { Timer: > 0f }, 10f, "the clock");
        var mode = TimeCountModeManager.Instance!;
        var gm = GameManger.instance!;
        using var heal = game.BeforeEachFrame(_ => { if (gm.playerBodyComponent is { } b) b.hitPoints = 200f; });
        PlayerBot.SetActive(true);
        var boot = clock.Elapsed.TotalSeconds;
        var frames = Play(context, game, () => mode.resultPanel is { ActiveInHierarchy: true }, 200f, "the result screen");
        if (report) Report(context, "time trial", game, clock, bytes, frames, boot);
    }

    private static void Match(BenchContext context, bool report)
    {
        var clock = Stopwatch.StartNew();
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        using var game = Start(MissionRules.TdmMission, new MemoryPreferenceStore());
        game.RunUntil(() => GameManger.instance is { tdm: true }, 10f, "the match start");
        var gm = GameManger.instance!;
        game.RunUntil(() => PlayerBot.SetActive(true) is not null, 10f, "the player");
        var boot = clock.Elapsed.TotalSeconds;
        if (!report)
        {
            for (var n = 0; n < WarmUpFrames && gm.gameResults is not { ActiveInHierarchy: true }; n++) game.Frame();
            return;
        }
        var frames = Play(context, game, () => gm.gameResults is { ActiveInHierarchy: true }, 1500f, "the result board");
        Report(context, "team-deathmatch match", game, clock, bytes, frames, boot);
    }

    /// <summary>Frames of the match's warm-up: a minute of play.</summary>
    private const int WarmUpFrames = 3600;

    /// <summary>Frames until <paramref name="done"/>; a quick run stops after 15 s of game time.</summary>
    private static int Play(BenchContext context, HeadlessGame game, Func<bool> done, float timeout, string what)
    {
        if (!context.Quick) return game.RunUntil(done, timeout, what);
        var n = 0;
        for (; n < 900 && !done(); n++) game.Frame();
        return n;
    }

    private static void Report(BenchContext context, string what, HeadlessGame game, Stopwatch clock, long bytesBefore, int frames, double bootSeconds)
    {
        var real = clock.Elapsed.TotalSeconds;
        var gameSeconds = game.GameTime;
        var perFrame = (GC.GetAllocatedBytesForCurrentThread() - bytesBefore) / (double)Math.Max(1, frames);
        context.Report($"{what}: × real time", gameSeconds / real, "×", $"{gameSeconds:0} s of game in {real:0.00} s, of which {bootSeconds:0.00} s to the start of play; goal ≥ 100 ×");
        context.Report($"{what}: bytes allocated per frame (mean, boot included)", perFrame, "B", $"{frames} frames of play");
    }
}
