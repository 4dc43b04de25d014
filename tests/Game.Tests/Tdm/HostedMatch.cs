extern alias scenes;
using System.Net;
using System.Numerics;
using Dustline.Engine;
using Dustline.Engine.Hosting;
using Dustline.Packages.Net;
using Dustline.Packages.SquadAi;
using scenes::Dustline.Scenes;

namespace Dustline.Game.Tests.Tdm;

/// <summary>
/// The shipped team deathmatch hosted on a loopback port (the path of <c>--host</c>), with clients of this
/// process that join it over real sockets; the frames of the game and the clients' polls run in turn.
/// </summary>
internal sealed class HostedMatch : IDisposable
{
    private readonly List<IDisposable> _owned = [];

    public HeadlessGame Game { get; }
    public GameManger Gm => GameManger.instance!;
    public HostMatch Host => HostMatch.instance!;
    public List<NetClient> Clients { get; } = [];

    /// <param name="port">The port asked for; 0 takes any free one.</param>
    /// <param name="served">Whether to wait for the host's port (false: only for the match's start).</param>
    public HostedMatch(int seed = 20261225, int port = 0, bool served = true)
    {
        Game = HeadlessGame.Start(new RuntimeOptions
        {
            Scenes = SceneCatalogue.Create(),
            ClassWideAssemblies = SceneCatalogue.ClassWideAssemblies,
            Prefs = new MemoryPreferenceStore(),
            Seed = seed,
        }, rt =>
        {
            SceneCatalogue.Boot(rt);
            HostMatch.Start(port);
        });
        if (served) Game.RunUntil(() => HostMatch.instance is { Host: not null }, 10f, "the host's port");
        else Game.RunUntil(() => GameManger.instance is { tdm: true }, 10f, "the match start");
    }

    public static double Now() => Time.RealNow;

    public NetClient Join(string name)
    {
        var c = new NetClient(new UdpTransport(HostMatch.ConnectionKey), name, Now);
        _owned.Add(c);
        Clients.Add(c);
        c.Connect(new IPEndPoint(IPAddress.Loopback, Host.Host!.Port));
        Until(() => c.State == ClientState.Seated, 5, $"{name} seated");
        return c;
    }

    private System.Diagnostics.Stopwatch? _pace;
    private double _pacedFrom;

    /// <summary>From now on frames keep to real time, as a window's would, so the sockets' timing is a real match's.</summary>
    public void Pace()
    {
        _pace = System.Diagnostics.Stopwatch.StartNew();
        _pacedFrom = Time.RealNow;
    }

    /// <summary>One game frame, then every client's poll (and <paramref name="each"/> before it).</summary>
    public void Frame(Action? each = null)
    {
        each?.Invoke();
        Game.Frame();
        foreach (var c in Clients) c.Poll();
        if (_pace is null) return;
        var ahead = Time.RealNow - _pacedFrom - _pace.Elapsed.TotalSeconds;
        if (ahead > 0.001) Thread.Sleep(TimeSpan.FromSeconds(ahead));
    }

    /// <summary>Every bot but <paramref name="except"/> stands still with its gun quiet, so only the person fights.</summary>
    public void HoldBots(params byte[] except)
    {
        foreach (var brain in SquadBrain.Live)
        {
            if (Host.FigureOf(brain) is { } f && except.Contains(f.Id)) continue;
            brain.piloted = true;
            if (brain.agent is { } a) a.Enabled = false;
        }
    }

    /// <summary>Frames until <paramref name="done"/>, at most <paramref name="seconds"/> of wall time; real sockets need it.</summary>
    public void Until(Func<bool> done, double seconds, string what, Action? each = null)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed.TotalSeconds > seconds) throw new TimeoutException($"no {what} within {seconds} s");
            Frame(each);
            Thread.Sleep(0);
        }
    }

    /// <summary>The match begun and the bots' guns free (the hold of the match's first seconds over).</summary>
    public void UntilFighting()
    {
        Until(() => Gm.Match._agents is { ActiveInHierarchy: true }, 60, "match begin");
        var end = Time.Now + 6.5f;
        Until(() => Time.Now >= end, 30, "the guns' release");
    }

    public BotHealth BodyOf(byte figure) => Host.Figures[figure].Body!;

    /// <summary>The weapon a person holds in the commands unless a test names one: the store's first gun.</summary>
    public const byte Weapon = Dustline.Packages.FpsKit.WeaponCatalog.KitSlots;

    public static InputCommand Command(uint tick, double viewSeconds, Vector2 move, float yaw, float pitch = 0f, InputButtons buttons = InputButtons.None,
        byte weapon = Weapon) =>
        new(tick, (uint)(viewSeconds * 1000), move, yaw, pitch, buttons, weapon);

    public void Dispose()
    {
        foreach (var d in _owned) d.Dispose();
        Game.Dispose();
    }
}
