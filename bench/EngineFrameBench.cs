using System.Collections;
using System.Runtime.CompilerServices;
using Dustline.Engine;

namespace Dustline.Bench;

/// <summary>
/// The cost of one engine frame against the plain C# that does the same work: 1,000 scripts with an
/// empty every-frame hook against a loop making 1,000 virtual calls; then what a running sequence and a
/// pending timed call add to a frame; then the bytes a running frame allocates.
/// </summary>
public sealed class EngineFrameBench : IBenchmark
{
    private const int Scripts = 1000;
    private const int Sequences = 200;
    private const int TimedCalls = 200;
    private const float FrameSeconds = 1f / 60f;

    public string Name => "engine-frame";
    public string Description => "one engine frame with 1,000 scripts vs a plain loop; sequences, timed calls, allocation";

    /// <summary>A script whose only hook is an empty every-frame hook.</summary>
    private sealed class Idle : Behaviour
    {
        [MethodImpl(MethodImplOptions.NoInlining)]
        protected override void OnFrame() { }
    }

    /// <summary>A script with no per-frame hook that runs a sequence or holds a timed call.</summary>
    private sealed class Waiter : Behaviour
    {
        public IEnumerator EveryFrame()
        {
            while (true) yield return null;
        }

        public void Never() { }
    }

    private abstract class PlainScript
    {
        public abstract void OnFrame();
    }

    private sealed class PlainIdle : PlainScript
    {
        [MethodImpl(MethodImplOptions.NoInlining)]
        public override void OnFrame() { }
    }

    /// <summary>The plain C# frame: one virtual call per script.</summary>
    private sealed class PlainLoop
    {
        private readonly PlainScript[] scripts;

        public PlainLoop(int count)
        {
            scripts = new PlainScript[count];
            for (var i = 0; i < count; i++) scripts[i] = new PlainIdle();
        }

        public void Frame()
        {
            var list = scripts;
            for (var i = 0; i < list.Length; i++) list[i].OnFrame();
        }
    }

    /// <summary>A run whose scene holds 1,000 idle scripts and, if asked, waiters with sequences or timed calls.</summary>
    private static GameRuntime Run(int sequences, int timedCalls, int scripts = Scripts)
    {
        var registry = new SceneRegistry().Add(0, "Bench", () =>
        {
            for (var i = 0; i < scripts; i++) new GameObject($"Idle {i}").AddComponent<Idle>();
        });
        var rt = new GameRuntime(new RuntimeOptions { Scenes = registry, Log = new DebugLog() });
        rt.Boot(0);
        for (var i = 0; i < sequences; i++)
        {
            var w = new GameObject($"Sequence {i}").AddComponent<Waiter>();
            w.StartSequence(w.EveryFrame());
        }
        for (var i = 0; i < timedCalls; i++)
            new GameObject($"Timed {i}").AddComponent<Waiter>().Invoke(nameof(Waiter.Never), 1e9f);
        rt.Frame(FrameSeconds);
        return rt;
    }

    public void Run(BenchContext ctx)
    {
        var (warmup, rounds, iterations) = ctx.Quick ? (TimeSpan.FromSeconds(0.3), 3, 100) : (TimeSpan.FromSeconds(3), 21, 1000);
        var plain = new PlainLoop(Scripts);

        using var empty = Run(0, 0, scripts: 0);
        using var bare = Run(0, 0);
        using var withSequences = Run(Sequences, 0);
        using var withCalls = Run(0, TimedCalls);
        if (bare.RunningSequences != 0 || withSequences.RunningSequences != Sequences || withCalls.PendingTimedCalls != TimedCalls)
            throw new InvalidOperationException("The benchmark scenes are not as built");

        var t = Measure.Alternating(
            [plain.Frame, () => bare.Frame(FrameSeconds), () => withSequences.Frame(FrameSeconds), () => withCalls.Frame(FrameSeconds),
             () => empty.Frame(FrameSeconds)],
            warmup, rounds, iterations);
        var (plainNs, frameNs, seqNs, callNs, emptyNs) = (t[0], t[1], t[2], t[3], t[4]);

        ctx.Out.WriteLine($"  {Scripts:N0} active scripts, empty every-frame hooks, frames of 1/60 s; medians of {rounds} alternating rounds");
        ctx.Report("plain loop (1,000 virtual calls)", plainNs / 1000, "µs");
        ctx.Report("engine frame", frameNs / 1000, "µs");
        ctx.Report("ratio engine / plain", frameNs / plainNs, "", "goal: at most 2");
        ctx.Report("of which the frame without scripts", emptyNs / 1000, "µs");
        ctx.Report("per script: engine / plain", (frameNs - emptyNs) / plainNs, "");
        ctx.Report($"+ {Sequences} running sequences (yield null)", (seqNs - frameNs) / Sequences, "ns", "per sequence per frame");
        ctx.Report($"+ {TimedCalls} pending timed calls", (callNs - frameNs) / TimedCalls, "ns", "per timed call per frame");

        using var all = Run(Sequences, TimedCalls);
        Measure.WarmUp([() => all.Frame(FrameSeconds)], warmup / 3);
        var frames = ctx.Quick ? 1000 : 20_000;
        var bytes = Measure.BytesPerCall(() => all.Frame(FrameSeconds), frames);
        ctx.Report($"allocated per frame (all of the above, {frames:N0} frames)", bytes, "B", "goal: 0");
        if (all.RunningSequences != Sequences || all.PendingTimedCalls != TimedCalls)
            throw new InvalidOperationException("Sequences or timed calls were lost while measuring");
    }
}
