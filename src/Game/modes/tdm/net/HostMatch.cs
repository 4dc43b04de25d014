using System.Net;
using System.Numerics;
using Dustline.Engine;
using Dustline.Packages.FpsKit;
using Dustline.Packages.Net;
using Dustline.Packages.SquadAi;

namespace Dustline.Game;

/// <summary>
/// The team deathmatch hosted for people on the local network, on the gameplay manager's object beside the
/// match it serves. The match runs as it does alone; people who join are seated in bots' places
/// (<see cref="TdmSeating"/>), and the bot of a seated place has its brain switched off while the person's
/// checked commands move, turn and fire its body (<see cref="FigureMotion"/>, its own gun, shots judged on the
/// rewound view by <see cref="HostShotJudge"/>). Every tick each figure's hit volumes are recorded; at the
/// snapshot rate each client gets the figures, scores and recent events; the roster goes out when a seat
/// changes, the board once it is filled. A place given back (a leave, a drop) goes to its bot at once.
/// </summary>
public sealed class HostMatch : Behaviour
{
    public const int GameplayScene = 2;
    /// <summary>Hit volumes per figure: legs, torso, head.</summary>
    public const int Volumes = 3;
    /// <summary>A figure shown as firing this long after its last shot.</summary>
    public const double FiringSeconds = 0.15;
    /// <summary>Commands applied in one frame at most when frames fall behind the tick rate.</summary>
    public const int MaxTicksPerFrame = 4;
    /// <summary>Commands waiting beyond this make a tick take two, so a client's bunched packets do not leave its figure behind.</summary>
    public const int CatchUpQueue = 3;

    /// <summary>The port the next team deathmatch hosts on; set by <see cref="Start"/>, taken by the match.</summary>
    public static int? requestedPort;

    public static HostMatch? instance;

    /// <summary>The key a client of this build brings: another build's clients are refused at the door.</summary>
    public static string ConnectionKey => NetProtocol.ConnectionKey(ClientJoin.GameVersion);

    private readonly HostFigure[] _figures = Enumerable.Range(0, 2 * TdmScore.PlacesPerTeam).Select(i => new HostFigure((byte)i)).ToArray();
    private readonly MatchEventLog _log = new();
    private readonly HitVolume[] _volumes = new HitVolume[Volumes];
    private readonly FigureState[] _states = new FigureState[2 * TdmScore.PlacesPerTeam];
    private GameManger? _gm;
    private HostShotJudge? _judge;
    private HostTrace? _trace;
    private double _startReal;
    private uint _tick;
    private bool _rosterDue, _resultSent, _playerWasDead;
    private Transform? _playerHitBy;

    public int port;
    public NetHost? Host { get; private set; }

    /// <summary>Milliseconds the host's own work took in the last frame (taking in, driving, recording, sending).</summary>
    public double LastWorkMs { get; private set; }
    public TdmSeating? Seating { get; private set; }
    public HitHistory History { get; } = new(2 * TdmScore.PlacesPerTeam, Volumes);
    internal IReadOnlyList<HostFigure> Figures => _figures;

    /// <summary>Figures whose bodies people's commands drive now.</summary>
    public int DrivenFigures => _figures.Count(f => f.Piloted is not null);

    /// <summary>Seconds of the host's clock: ticks are <see cref="NetProtocol.TickRate"/> a second of it.</summary>
    public double HostNow => Time.RealNow - _startReal;

    /// <summary>
    /// Starts a hosted team deathmatch on <paramref name="onPort"/> (0: any free port): the gameplay scene loads
    /// on the match's mission, whose start opens the port. The command line and the menu both start it here.
    /// </summary>
    public static void Start(int onPort)
    {
        requestedPort = onPort;
        Prefs.SetInt(ProfileKeys.CurrentLevel, MissionRules.TdmMission);
        Scenes.Load(GameplayScene);
    }

    /// <summary>The port the menu's host entry uses: the profile's <c>netPort</c>, else the default.</summary>
    public static int PortSetting
    {
        get
        {
            var p = Prefs.GetInt(ProfileKeys.NetPort, NetProtocol.DefaultPort);
            return p is > 0 and <= ushort.MaxValue ? p : NetProtocol.DefaultPort;
        }
    }

    /// <summary>The match has begun its start sequence: hosts it if a host was asked for.</summary>
    internal static void Attach(GameManger gm)
    {
        if (requestedPort is not { } p) return;
        requestedPort = null;
        var host = gm.GameObject.AddComponent<HostMatch>();
        host.port = p;
    }

    protected override void OnStart()
    {
        _gm = GameManger.instance;
        _startReal = Time.RealNow;
        _judge = new HostShotJudge(this);
        var name = Prefs.GetString(ProfileKeys.UserName, "").Trim();
        Seating = new TdmSeating(name.Length == 0 ? "Host" : name);
        Seating.Changed += Seated;
        _figures[0].Person = Seating.PersonAt(new TdmPlace(TdmTeam.Blue, 0));
        var transport = new UdpTransport(ConnectionKey);
        LinkOptions.ApplyTo(transport);
        Host = new NetHost(transport, Seating, _figures[0].Person!, () => HostNow) { WeaponCount = WeaponCatalog.Shipped.Count };
        try
        {
            Host.Listen(IPAddress.Any, port);
        }
        catch (Exception e) when (e is System.Net.Sockets.SocketException or InvalidOperationException)
        {
            GameRuntime.Current.Log.Announce($"The match cannot be hosted on port {port} ({e.Message}); it is played alone.");
            Host.Dispose();
            Host = null;
            return;
        }
        instance = this;
        KillFeed.PersonPlaying = PersonPlaying;
        GameRuntime.Current.Time.KeepRealTime = true;   // people play it on the wall clock, a headless host too
        AppDomain.CurrentDomain.ProcessExit += Quitting;
        if (NetTrace.Current is { } trace) _trace = new HostTrace(this, trace);
        if (_gm is not null)
        {
            _gm.Match.Score.Killed += Killed;
            _gm.Match.Score.CueDue += cue => _log.Add(HostNow, MatchEventKind.Cue, (byte)cue);
            if (_gm.playerBodyComponent is { } player) player.Damaged += hit => _playerHitBy = hit.Attacker;
        }
        GameRuntime.Current.Log.Announce($"Hosting the team deathmatch on port {Host.Port}.");
    }

    protected override void OnFrame()
    {
        if (Host is null || _gm is null) return;
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        Serve();
        LastWorkMs = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
    }

    private void Serve()
    {
        if (Host is null || _gm is null) return;
        Host.Phase = _gm.Match.Score.Over ? MatchPhase.Ended : _gm.Match._agents is { ActiveInHierarchy: true } ? MatchPhase.Running : MatchPhase.Starting;
        Host.Poll();
        foreach (var f in _figures) f.Client = null;
        foreach (var c in Host.Clients) _figures[c.Seat.Figure].Client = c;
        FindBodies();

        var now = HostNow;
        var due = (uint)Math.Floor(now * NetProtocol.TickRate);
        // A stalled frame runs a few ticks at most; the commands it leaves waiting catch up two a tick.
        var ticks = (int)Math.Min(due - Math.Min(_tick, due), MaxTicksPerFrame);
        for (var t = 0; t < ticks; t++) Drive();
        var before = _tick;
        _tick = Math.Max(_tick, due);
        Record(now);

        if (_rosterDue)
        {
            _rosterDue = false;
            Host.SendAll(new Roster(_figures.Select(HostMessages.Entry).ToArray()), Delivery.Reliable);
        }
        const uint every = NetProtocol.TickRate / NetProtocol.SnapshotRate;
        if (_tick / every != before / every) SendSnapshots(now);
        if (!_resultSent && TDMManager.instance is { match_finished: true, Columns: { } columns } board)
        {
            _resultSent = true;
            var result = HostMessages.Board(_figures, columns, _gm.Match.Score);
            Host.SendAll(result, Delivery.Reliable);
            // With people beside the host, the host's board names and marks them as the clients' boards do.
            if (result.Rows.Count(r => r.Person) > 1) board.ShowRows(result.Rows);
            board.WriteToLog();
            _trace?.End(Host);
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
        if (KillFeed.PersonPlaying == PersonPlaying) KillFeed.PersonPlaying = null;
        if (Host is not null) GameRuntime.Current.Time.KeepRealTime = false;
        Close();
    }

    /// <summary>
    /// The host stops (the match left, the program quitting): its clients get the board, as filled or as the
    /// match stands, and the match's end at once rather than after the link's silence.
    /// </summary>
    public void Close()
    {
        AppDomain.CurrentDomain.ProcessExit -= Quitting;
        if (Host is not { } host) return;
        Host = null;
        NetMessage? last = _resultSent || _gm is null ? null : HostMessages.Standing(_figures, _gm.Match.Score);
        host.Close(last);
    }

    // A program that quits destroys no scene: its exit still says goodbye.
    private void Quitting(object? sender, EventArgs e)
    {
        try { Close(); }
        catch (Exception ex) { Console.Error.WriteLine("The hosted match could not say goodbye: " + ex.Message); }
    }

    // The person whose commands drive this body now and the weapon in their hands, for the host's own kill feed.
    private (string Name, string Weapon)? PersonPlaying(BotHealth body)
    {
        foreach (var f in _figures)
            if (f.Id != 0 && f.Piloted == body && f.Person is { } name) return (name, f.Gun.Data?.Name ?? CombatFeed.NpcWeapon);
        return null;
    }

    /// <summary>The figure a bot's brain plays, if it is one of the match's places.</summary>
    internal HostFigure? FigureOf(SquadBrain? brain)
    {
        if (brain?.health is not { } h) return null;
        var tdm = TdmBotHealth.Of(h);
        return _figures[TdmSeating.FigureOf(new TdmPlace(h.isEnemy ? TdmTeam.Red : TdmTeam.Blue, tdm.my_index))];
    }

    // ---- seats -----------------------------------------------------------------------------------

    private void Seated(TdmPlace place, string? name)
    {
        var f = _figures[TdmSeating.FigureOf(place)];
        f.Person = name;
        if (name is null) Release(f);
        else f.PersonKills = f.PersonDeaths = f.Hits = f.Heads = 0;
        _log.Add(HostNow, MatchEventKind.Seat, f.Id, name is null ? (byte)0 : (byte)1);
        _rosterDue = true;
    }

    private void Pilot(HostFigure f, BotHealth body)
    {
        if (body.brain is not { } brain) return;
        brain.piloted = true;
        if (brain.agent is { } agent) agent.Enabled = false;
        if (brain.gun is { } gun)
        {
            gun.judge = _judge;
            f.BotGunSettings = (gun.fireRate, gun.burstShots, gun.range, gun.spread);
        }
        f.Piloted = body;
        f.Velocity = Vector3.Zero;
        f.Gun = new SeatedGun();
        var t = body.Transform;
        f.Pose = new FigurePose(t.Position, t.EulerAngles.Y, 0f);
    }

    // The bot takes its place back where the person left its body.
    private static void Release(HostFigure f)
    {
        if (f.Piloted is { } body && body.Alive() && body.brain is { } brain)
        {
            brain.piloted = false;
            if (brain.gun is { } gun)
            {
                gun.judge = null;
                if (f.BotGunSettings is { } was) (gun.fireRate, gun.burstShots, gun.range, gun.spread) = was;
            }
            if (!body.IsDead && brain.agent is { } agent)
            {
                agent.Enabled = true;
                agent.Warp(body.Transform.Position);
            }
            brain.state = SquadState.Roam;
        }
        f.Piloted = null;
        f.BotGunSettings = null;
    }

    // ---- the figures -----------------------------------------------------------------------------

    private void FindBodies()
    {
        foreach (var f in _figures) if (f.Body is { } b && !b.Alive()) f.Body = null;
        foreach (var brain in SquadBrain.Live)
        {
            if (brain.IsDead || FigureOf(brain) is not { } f || f.Id == 0) continue;
            if (f.Body != brain.health)
            {
                f.Body = brain.health;
                _trace?.Watch(f, f.Body!);
                if (f.WasAlive is false) _log.Add(HostNow, MatchEventKind.Respawn, f.Id);
            }
        }
        foreach (var f in _figures)
        {
            if (f.Person is null || f.Id == 0) continue;
            if (f.Body is { IsDead: false } body && f.Piloted != body) Pilot(f, body);
        }
    }

    // One host tick of every person's figure: each command that arrived moves its body once (none: it stands, and
    // one more when commands queue up behind), the newest one turns it and holds its trigger. The commands are taken
    // alike while the figure is dead or not yet taken over, only without moving, so none waits at the host longer
    // than its packet did once the figure is back.
    private void Drive()
    {
        foreach (var f in _figures)
        {
            if (f.Client is not { } client) continue;
            var body = f.Piloted is { IsDead: false, brain: not null } piloted ? piloted : null;
            var reload = false;
            for (var taken = 0; taken < 2 && (taken == 0 || client.Queued > CatchUpQueue) && client.TryNext(out var next); taken++)
            {
                if (body is null) continue;
                var moved = FigureMotion.Step(new MoveState(body.Transform.Position, f.Velocity), next);
                f.Velocity = moved.Velocity;
                body.Transform.Position = moved.Position;
                reload |= next.Holds(InputButtons.Reload);
            }
            if (body?.brain is not { } brain || client.AckTick == 0) continue;   // no command yet: the body stands as the bot left it
            var command = client.Last;
            if (reload) command = command with { Buttons = command.Buttons | InputButtons.Reload };
            f.Pose = new FigurePose(body.Transform.Position, command.Yaw, command.Pitch);
            body.Transform.Rotation = Mathx.Euler(0f, f.Pose.Yaw, 0f);
            if (f.Gun.Tick(command, HostNow) && brain.gun is { } gun && f.Gun.Data is { } weapon)
            {
                // The body's gun fires the person's weapon: its reach and cone; the weapon's interval is kept above.
                (gun.fireRate, gun.burstShots, gun.range, gun.spread) = (weapon.FireInterval * 0.5f, int.MaxValue, weapon.Range, weapon.Spread);
                gun.Trigger(f.Pose.Position + Vector3.UnitY * MoveRule.Eye(command) + Aim.Direction(f.Pose.Yaw, f.Pose.Pitch) * gun.range);
            }
        }
    }

    private void Record(double now)
    {
        foreach (var f in _figures)
        {
            var alive = Volumes3(f, out var at);
            History.Record(f.Id, now, _volumes, alive);
            _states[f.Id] = State(f, at, alive, now);
            _trace?.Figure(now, f, alive, at);
        }
        var player = _gm?.playerBodyComponent;
        _trace?.WatchPlayer(player);
        var dead = player is { IsDead: true };
        if (dead && !_playerWasDead)
        {
            _figures[0].Deaths++;
            var killer = _playerHitBy.Alive() ? FigureOf(_playerHitBy!.GetComponentInParent<SquadBrain>()) : null;
            _log.Add(now, MatchEventKind.Kill, killer?.Id ?? byte.MaxValue, 0);
        }
        if (!dead && _playerWasDead) _log.Add(now, MatchEventKind.Respawn, 0);
        _playerWasDead = dead;
    }

    // The figure's hit volumes now, from its feet; false while it cannot be hit.
    private bool Volumes3(HostFigure f, out Vector3 feet)
    {
        bool alive;
        if (f.Id == 0)
        {
            var body = _gm?.playerBodyComponent;
            feet = body?.Transform.Position ?? Vector3.Zero;
            alive = body is { IsDead: false } && body.GameObject.ActiveInHierarchy;
        }
        else
        {
            feet = f.Body?.Transform.Position ?? Vector3.Zero;
            alive = f.Body is { IsDead: false } b && b.GameObject.ActiveInHierarchy;
        }
        HostMessages.Volumes(feet, _volumes);
        f.WasAlive = alive;
        return alive;
    }

    private FigureState State(HostFigure f, Vector3 at, bool alive, double now)
    {
        var flags = alive ? FigureFlags.Alive : FigureFlags.None;
        if (f.Person is not null) flags |= FigureFlags.Person;
        if (f.Red) flags |= FigureFlags.Red;
        float yaw, pitch = 0f, health;
        var weapon = FigureWeapons.BotRifle;
        var clip = 0;
        if (f.Id == 0)
        {
            var body = _gm?.playerBodyComponent;
            yaw = body?.Transform.EulerAngles.Y ?? 0f;
            health = body?.hitPoints ?? 0f;
            if (_gm?.weaponInventory is { Current: { } held } inventory)
            {
                weapon = (byte)Math.Clamp(inventory.currentWeapon, 0, FigureWeapons.BotRifle - 1);
                clip = held.bulletsLeft;
                if (held.IsReloading) flags |= FigureFlags.Reloading;
            }
        }
        else
        {
            var gun = f.Body?.brain?.gun;
            if (gun is not null && gun.ShotsFired != f.Shots)
            {
                f.Shots = gun.ShotsFired;
                f.LastShot = now;
            }
            if (now - f.LastShot < FiringSeconds) flags |= FigureFlags.Firing;
            if (f.Body is { shieldsBlockDamage: true }) flags |= FigureFlags.Shielded;
            yaw = f.Piloted is not null ? f.Pose.Yaw : f.Body?.Transform.EulerAngles.Y ?? 0f;
            if (f.Piloted is not null)
            {
                pitch = f.Pose.Pitch;
                weapon = f.Gun.Weapon;
                clip = f.Gun.Clip;
                if (f.Gun.Reloading) flags |= FigureFlags.Reloading;
            }
            health = f.Body?.health ?? 0f;
        }
        return new FigureState(f.Id, flags, at, yaw, pitch, (ushort)Math.Clamp(health, 0f, ushort.MaxValue), weapon,
            (byte)Math.Min(f.Kills, byte.MaxValue), (byte)Math.Min(f.Deaths, byte.MaxValue), (byte)Math.Clamp(clip, 0, byte.MaxValue),
            (ushort)Math.Min(f.Hits, ushort.MaxValue), (ushort)Math.Min(f.Heads, ushort.MaxValue));
    }

    private void SendSnapshots(double now)
    {
        if (Host is null || _gm is null) return;
        var score = _gm.Match.Score;
        var events = _log.Carried(now);
        foreach (var c in Host.Clients)
            Host.SendSnapshot(c, _tick, Host.Phase, (byte)Math.Clamp(score.BlueScore, 0, 255), (byte)Math.Clamp(score.RedScore, 0, 255), _states, events);
    }

    // ---- score and board -------------------------------------------------------------------------

    private void Killed(TdmKill kill)
    {
        if (!kill.Scores) return;
        var victim = _figures[TdmSeating.FigureOf(kill.Victim)];
        victim.Deaths++;
        if (victim.Person is not null) victim.PersonDeaths++;
        var killer = victim.Body is { } body
            ? body.Killer.IsPlayer ? _figures[0] : FigureOf(body.Killer.Bot)
            : null;
        if (killer is not null)
        {
            killer.Kills++;
            if (killer.Person is not null) killer.PersonKills++;
        }
        var head = victim.Body?.LastHitBox is { IsHead: true };
        _log.Add(HostNow, MatchEventKind.Kill, killer?.Id ?? byte.MaxValue, victim.Id, head ? (byte)1 : (byte)0);
    }
}
