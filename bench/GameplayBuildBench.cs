using System.Diagnostics;
using Dustline.Engine;
using Dustline.Game;
using Dustline.Scenes;

namespace Dustline.Bench;

/// <summary>
/// The gameplay scene on its largest mission (24): how long the scene takes to build and load, and what
/// one headless frame of that mission in play costs, as a share of a 60 Hz frame.
/// </summary>
public sealed class GameplayBuildBench : IBenchmark
{
    private const int Mission = 24;
    private const float FrameSeconds = 1f / 60f;
    private const double FrameBudgetMs = 1000.0 / 60.0;

    public string Name => "gameplay-build";
    public string Description => "gameplay scene build for mission 24 (goal < 150 ms) and its frame in play (goal < 3 % of 16.7 ms)";

    public void Run(BenchContext context)
    {
        var loads = context.Quick ? 3 : 15;
        var frames = context.Quick ? 120 : 1200;

        using var rt = new GameRuntime(new RuntimeOptions
        {
            Scenes = SceneCatalogue.Create(),
            ClassWideAssemblies = SceneCatalogue.ClassWideAssemblies,
            Prefs = new MemoryPreferenceStore(),
            Seed = 7,
        });
        SceneCatalogue.Boot(rt, Mission);
        rt.Frame(FrameSeconds);                      // first build: JIT, data file, generated clips
        var first = Stopwatch.StartNew();
        rt.Frame(FrameSeconds);
        first.Stop();

        var builds = new List<double>(loads);
        for (var i = 0; i < loads; i++)
        {
            rt.SceneManager.Load(SceneCatalogue.Gameplay);
            var sw = Stopwatch.StartNew();
            rt.Frame(FrameSeconds);                  // the reload happens at the end of this frame
            rt.Frame(FrameSeconds);                  // scene start: set-up, instructions, weapon selection
            sw.Stop();
            builds.Add(sw.Elapsed.TotalMilliseconds);
        }
        context.Report("build + first frame, mission 24 (median)", Measure.Median(builds), "ms", "goal < 150 ms");
        context.Report("build + first frame, mission 24 (worst)", builds.Max(), "ms");

        // In play: instructions closed, the mission running.
        for (var i = 0; i < 240; i++) rt.Frame(FrameSeconds);
        GameManger.instance?.hidePlayer_InstructiondPanel();
        for (var i = 0; i < 120; i++) rt.Frame(FrameSeconds);
        var samples = new List<double>();
        const int batch = 60;
        for (var done = 0; done < frames; done += batch)
        {
            var sw = Stopwatch.StartNew();
            for (var i = 0; i < batch; i++) rt.Frame(FrameSeconds);
            sw.Stop();
            samples.Add(sw.Elapsed.TotalMilliseconds / batch);
        }
        var frameMs = Measure.Median(samples);
        context.Report("frame in play, mission 24 (median)", frameMs * 1000.0, "µs");
        context.Report("share of a 16.7 ms frame", frameMs / FrameBudgetMs * 100.0, "%", "goal < 3 %");
        context.Report("objects in the scene", CountObjects(rt), "objects");
    }

    private static int CountObjects(GameRuntime rt)
    {
        var total = 0;
        void Walk(Transform t)
        {
            total++;
            foreach (var c in t.Children) Walk(c);
        }
        foreach (var name in new[] { "Campaign Environment", "Missions", "GameplayCanvas", "GameManger", "Mainplayer", "CutScenes" })
            if (GameObject.Find(name) is { } root) Walk(root.Transform);
        return total;
    }
}
