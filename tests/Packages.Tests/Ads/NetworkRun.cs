using System.Diagnostics;
using Dustline.Engine;
using Dustline.Packages.Ads;

namespace Dustline.Packages.Tests.Ads;

/// <summary>A running game with an empty scene and an ad network whose delays are a few milliseconds of the run's time.</summary>
internal sealed class NetworkRun : IDisposable
{
    public NetworkRun(Action<AdNetworkOptions>? configure = null, int seed = 1, bool headless = true)
    {
        Runtime = new GameRuntime(new RuntimeOptions { Scenes = new SceneRegistry().Add(0, "Empty", () => { }), Seed = seed, Headless = headless });
        var options = new AdNetworkOptions { MinDelaySeconds = 0.002, MaxDelaySeconds = 0.01 };
        configure?.Invoke(options);
        Network = AdNetwork.Install(Runtime, options);
        Runtime.Boot(0);
        MainThreadId = Environment.CurrentManagedThreadId;
    }

    public GameRuntime Runtime { get; }
    public AdNetwork Network { get; }
    public int MainThreadId { get; }

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++) Runtime.Frame(1f / 60f);
    }

    /// <summary>Steps frames flat out until <paramref name="done"/> holds, for at most <paramref name="runSeconds"/> of the run's time.</summary>
    public void FramesUntil(Func<bool> done, double runSeconds = 10)
    {
        var end = Runtime.Time.RealTime + runSeconds;
        while (!done())
        {
            if (Runtime.Time.RealTime > end) throw new TimeoutException("The condition did not come true in time");
            Runtime.Frame(1f / 60f);
        }
    }

    /// <summary>Waits, without stepping frames, until <paramref name="done"/> holds.</summary>
    public static void WaitUntil(Func<bool> done, double timeoutSeconds = 5)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > timeoutSeconds) throw new TimeoutException("The condition did not come true in time");
            Thread.Sleep(1);
        }
    }

    /// <summary>Runs <paramref name="work"/> on a thread of its own and waits for it.</summary>
    public static T OnOtherThread<T>(Func<T> work)
    {
        T result = default!;
        var thread = new Thread(() => result = work());
        thread.Start();
        thread.Join();
        return result;
    }

    public void Dispose() => Runtime.Dispose();
}

/// <summary>Collects what an ad object reports, with the thread each report came on.</summary>
internal sealed class Reports
{
    private readonly object gate = new();
    private readonly List<(string what, int thread)> list = new();

    public void Add(string what)
    {
        lock (gate) list.Add((what, Environment.CurrentManagedThreadId));
    }

    public IReadOnlyList<string> Names
    {
        get { lock (gate) return list.Select(r => r.what).ToArray(); }
    }

    public IReadOnlyList<int> Threads
    {
        get { lock (gate) return list.Select(r => r.thread).ToArray(); }
    }

    public int Count
    {
        get { lock (gate) return list.Count; }
    }

    public void Watch(AdObject ad)
    {
        ad.Loaded += (_, _) => Add("loaded");
        ad.LoadFailed += (_, e) => Add($"failed:{e.Code}");
        ad.Opening += (_, _) => Add("opening");
        ad.Closed += (_, _) => Add("closed");
        if (ad is RewardedVideoAd video) video.EarnedReward += (_, r) => Add($"reward:{r.Amount}:{r.Type}");
    }
}
