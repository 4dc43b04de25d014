namespace Dustline.Engine.Tests.Core;

/// <summary>A running game on scenes built by the test, stepped at 60 frames a second unless told.</summary>
internal sealed class Session : IDisposable
{
    public const float Dt = 1f / 60f;

    private Session(SceneRegistry scenes, int seed, IReadOnlyList<System.Reflection.Assembly>? classWide, ILinkOpener? links)
    {
        Runtime = new GameRuntime(new RuntimeOptions
        {
            Scenes = scenes,
            Seed = seed,
            ClassWideAssemblies = classWide ?? [],
            LinkOpener = links ?? new RecordingLinkOpener(),
            DeviceMemoryMB = 2048,
        });
    }

    public GameRuntime Runtime { get; }

    /// <summary>Boots scene 0 built by <paramref name="build"/>.</summary>
    public static Session Start(Action build, int seed = 1, ILinkOpener? links = null) =>
        Start(new SceneRegistry().Add(0, "Test", build), 0, seed, links: links);

    public static Session Start(SceneRegistry scenes, int first, int seed = 1,
        IReadOnlyList<System.Reflection.Assembly>? classWide = null, ILinkOpener? links = null)
    {
        var s = new Session(scenes, seed, classWide, links);
        s.Runtime.Boot(first);
        return s;
    }

    public void Frames(int n, float dt = Dt)
    {
        for (var i = 0; i < n; i++) Runtime.Frame(dt);
    }

    /// <summary>Runs frames of <paramref name="dt"/> until <paramref name="seconds"/> of real time have passed.</summary>
    public void Seconds(float seconds, float dt = Dt) => Frames((int)MathF.Round(seconds / dt), dt);

    public void Dispose() => Runtime.Dispose();
}

/// <summary>What the scripts of a test did, in order.</summary>
internal sealed class Journal
{
    private readonly List<string> lines = new();

    public void Add(string line) => lines.Add(line);

    /// <summary>The lines since the last call.</summary>
    public string[] Take()
    {
        var all = lines.ToArray();
        lines.Clear();
        return all;
    }
}

/// <summary>A script that writes every hook it gets to the journal, as "id.hook".</summary>
internal class Hooked : Behaviour
{
    public Journal J = null!;
    public string Id = "";

    protected override void OnLoad() => J.Add($"{Id}.load");
    protected override void OnEnable() => J.Add($"{Id}.enable");
    protected override void OnStart() => J.Add($"{Id}.start");
    protected override void OnFrame() => J.Add($"{Id}.frame");
    protected override void OnPhysicsStep() => J.Add($"{Id}.step");
    protected override void OnLateFrame() => J.Add($"{Id}.late");
    protected override void OnDisable() => J.Add($"{Id}.disable");
    protected override void OnDestroy() => J.Add($"{Id}.destroy");
}

internal static class Build
{
    /// <summary>Adds a journal script to <paramref name="obj"/>, setting its fields after it was added, as a scene builder does.</summary>
    public static T Script<T>(this GameObject obj, Journal j, string id) where T : Hooked, new()
    {
        var s = obj.AddComponent<T>();
        s.J = j;
        s.Id = id;
        return s;
    }

    public static Hooked Script(this GameObject obj, Journal j, string id) => obj.Script<Hooked>(j, id);
}
