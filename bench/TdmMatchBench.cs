using System.Diagnostics;
using Dustline.Engine;
using Dustline.Engine.Hosting;
using Dustline.Game;
using Dustline.Packages.FpsKit;
using Dustline.Packages.SquadAi;
using Dustline.Scenes;

namespace Dustline.Bench;

/// <summary>
/// A whole team-deathmatch match, headless, with the player bot on the blue team: the frame cost while the
/// seven bots and the player fight, beside the same scene's frames in the same run before the bots come in
/// (the match-making screen, the player bot awake with no one to fight), and the process's peak memory over
/// the match.
/// </summary>
public sealed class TdmMatchBench : IBenchmark
{
    private const double BudgetMs = 1000.0 / 60.0;

    public string Name => "tdm-match";
    public string Description => "a whole headless team-deathmatch match, 7 bots and the player bot: ms, share of 16.7 ms beside the idle scene, peak MB";

    public void Run(BenchContext context)
    {
        // A first match that is not measured, so the measured one runs compiled code.
        if (!context.Quick) Play(context, report: false);
        Play(context, report: true);
    }

    private static void Play(BenchContext context, bool report)
    {
        using var game = HeadlessGame.Start(new RuntimeOptions
        {
            Scenes = SceneCatalogue.Create(),
            ClassWideAssemblies = SceneCatalogue.ClassWideAssemblies,
            Prefs = new MemoryPreferenceStore(),
            Seed = 20261223,
        }, rt => SceneCatalogue.Boot(rt, MissionRules.TdmMission));
        game.RunUntil(() => GameManger.instance is { tdm: true }, 10f, "the match start");
        var gm = GameManger.instance!;
        bool Shown(GameObject? o) => o is not null && o.ActiveInHierarchy;

        // Baseline: the scene on the match-making screen, the player bot on and nothing to fight.
        game.RunUntil(() => Shown(gm.Match.matchMakingObj), 10f, "the match making");
        PlayerBot.SetActive(true);
        game.Seconds(1f);
        var idle = Time(game, context.Quick ? 120 : 600, () => false);

        game.RunUntil(() => Shown(gm.Match._agents), 60f, "the match begin");
        game.Seconds(6.5f);                                             // the bots have their guns
        var startTime = game.GameTime;
        var most = 0;
        List<double> fight;
        using (game.BeforeEachFrame(_ => most = Math.Max(most, SquadBrain.Live.Count)))
            fight = Time(game, context.Quick ? 600 : 200_000, () => gm.Match.Score.BlueWon || gm.Match.Score.RedWon);
        var fightSeconds = game.GameTime - startTime;
        if (!context.Quick) game.RunUntil(() => Shown(gm.gameResults), 10f, "the result board");
        var peak = Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0);
        if (!report) return;

        var (idleMedian, idleP95) = Stats(idle);
        var (median, p95) = Stats(fight);
        context.Report("idle scene, frame median", idleMedian, "ms", $"{idle.Count} frames before the bots come in");
        context.Report("idle scene, 95th percentile", idleP95, "ms");
        context.Report("match, frame median", median, "ms", $"{fight.Count} frames, {fightSeconds:0} s of play");
        context.Report("match, 95th percentile", p95, "ms");
        context.Report("match, mean", fight.Average(), "ms");
        context.Report("match share of a 16.7 ms frame (median)", median / BudgetMs * 100.0, "%", "goal: under 3 %");
        context.Report("the fight's own share (match − idle, median)", (median - idleMedian) / BudgetMs * 100.0, "%");
        context.Report("bots fighting, most at once", most, "", "three companions and four enemies, with the player eight");
        context.Report("score", gm.playerScore, "blue", $"red {gm.enemyScore}, player kills {gm.Match.Score.PlayerKills}");
        context.Report("peak working set of the process", peak, "MB", "goal: under 300 MB" + (context.Quick ? " (part of a match)" : ""));
        context.Report("managed heap after the match", GC.GetTotalMemory(forceFullCollection: false) / (1024.0 * 1024.0), "MB");
    }

    /// <summary>Times up to <paramref name="frames"/> frames, stopping early once <paramref name="done"/> holds.</summary>
    private static List<double> Time(HeadlessGame game, int frames, Func<bool> done)
    {
        var times = new List<double>(Math.Min(frames, 100_000));
        for (var i = 0; i < frames && !done(); i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            game.Frame();
            times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        return times;
    }

    private static (double Median, double P95) Stats(List<double> times)
    {
        var sorted = times.Order().ToArray();
        return sorted.Length == 0 ? (0, 0) : (sorted[sorted.Length / 2], sorted[(int)(sorted.Length * 0.95)]);
    }
}
