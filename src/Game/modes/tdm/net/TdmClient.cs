using System.Diagnostics;
using System.Numerics;
using Dustline.Engine;
using Dustline.Packages.Ads;
using Dustline.Packages.FpsKit;
using Dustline.Packages.Net;
using Dustline.Packages.SquadAi;

namespace Dustline.Game;

/// <summary>
/// The team match joined over the network. The host runs the match; here the scene only shows it: the local
/// bots think, shoot and score nothing, each other figure is placed on a bot's body from the host's snapshots
/// (interpolated), the player's own figure moves at once by its input and is put right by the host's state,
/// and the score panel, cues and board come from the host. The player's input goes out as commands each tick.
/// </summary>
public sealed class TdmClient : Behaviour, IBotFoes, IBotDamageRule
{
    /// <summary>Farther than this from the host's reconciled place, the player is moved there.</summary>
    public const float SnapDistance = 1f;

    /// <summary>Commands made in one frame at most, however long the frame took.</summary>
    private const int MaxCommandsPerFrame = 4;

    /// <summary>Where the joined match is, for scripts and the screens: connecting, waiting, playing, match over, or why it ended.</summary>
    public static string Status = "";

    /// <summary>The last reconciled prediction's distance from the host's state, metres.</summary>
    public static float PredictionError;

    /// <summary>How far each shown figure was from the host's newest state of it, at most, metres (a second's worth).</summary>
    public static float ViewError;

    public GameManger? gm;

    private readonly Stopwatch watch = Stopwatch.StartNew();
    private readonly Dictionary<byte, BotHealth> bodies = new();
    private readonly List<MatchEvent> events = new();
    private NetClient? net;
    private FigureViews? views;
    private ClientPrediction<Vector3>? prediction;
    private double madeUntil;
    private uint tick;
    private bool running, boardShown, scoreShown;
    private Roster? rosterShown;

    private double Now() => watch.Elapsed.TotalSeconds;

    /// <summary>Joins <paramref name="host"/> in place of the match's own start.</summary>
    public static TdmClient Join(GameManger gm, System.Net.IPEndPoint host)
    {
        var c = gm.GameObject.AddComponent<TdmClient>();
        c.gm = gm;
        var name = Prefs.GetString(ProfileKeys.UserName, "").Trim();
        var transport = new UdpTransport(NetProtocol.ConnectionKey(ClientJoin.GameVersion));
        LinkOptions.ApplyTo(transport);
        c.net = new NetClient(transport, name.Length == 0 ? "Player" : name, c.Now);
        c.net.Connect(host);
        Status = "connecting";
        c.ShowWaiting();
        return c;
    }

    protected override void OnDestroy()
    {
        net?.Leave();
        net?.Dispose();
        if (PlayerBot.Foes == this) PlayerBot.Foes = null;
        if (SquadSeams.DamageRule == this) SquadSeams.DamageRule = null;
    }

    protected override void OnFrame()
    {
        if (net is null || gm is null) return;
        net.Poll();
        if (net.Seat is { } seat && views is null)
        {
            views = new FigureViews(seat.Figure);
            Status = "waiting";
        }
        if (net.Roster is { } r && r != rosterShown)
        {
            rosterShown = r;
            MatchMakingNames.Show(gm.Match.matchMakingObj, r);
        }
        foreach (var s in net.NewSnapshots) views?.Feed(s);
        if (net.Latest is { } latest && net.Seat is { } mine)
        {
            if (!running && latest.Phase == MatchPhase.Running) BeginPlay(mine, latest);
            if (running) Play(mine, latest);
        }
        foreach (var e in net.NewEvents) Note(e);
        if (net.Result is { } result && !boardShown) ShowBoard(result);
        if (net.State == ClientState.Gone) Stop(net.GoneReason);
    }

    // ---- the screens before play --------------------------------------------------------------------

    private void ShowWaiting()
    {
        var m = gm!.Match;
        gm.tdm = true;
        adsManager.Instance?.HideRectBannerAd();
        gm.tdmScoreObj?.SetActive(false);
        gm.timerStates?.SetActive(false);
        gm.KitCrosshair(false);
        gm.GamePlayPanel?.SetActive(false);
        m.matchMakingObj?.SetActive(true);
        MatchMakingNames.SetStatus(m.matchMakingObj, "Joining the match...");
        // Nothing here scores or respawns: the host decides every hit.
        RespawnTDMChar.instance = null;
        SquadSeams.DamageRule = this;
    }

    private void BeginPlay(Welcome seat, Snapshot first)
    {
        running = true;
        Status = "playing";
        var m = gm!.Match;
        m.matchMakingObj?.SetActive(false);
        m.startGameObj?.SetActive(false);
        m._agents?.SetActive(true);
        gm.GamePlayPanel?.SetActive(true);
        gm.tdmScoreObj?.SetActive(true);
        gm.Mainplayer?.SetActive(true);
        gm.KitCrosshair(true);
        GameManger.Sound?.TDMMusicOn();
        TakeBodies(seat.Figure);
        PlayerBot.Foes = this;
        var own = Find(first, seat.Figure);
        var start = own?.Position ?? gm.Mainplayer?.Transform.Position ?? Vector3.Zero;
        prediction = new ClientPrediction<Vector3>(start, NetMoveRule.Step, NetMoveRule.Apart);
        if (own is { } o) Walker?.Teleport(new Vector3(o.Position.X, Walker.Transform.Position.Y, o.Position.Z), o.Yaw);
        madeUntil = Now();
    }

    /// <summary>The bots' bodies become the other figures' puppets: brains, guns and paths off.</summary>
    private void TakeBodies(byte own)
    {
        var agents = gm!.Match._agents;
        if (agents is null) return;
        var all = agents.GetComponentsInChildren<BotHealth>(includeInactive: true)
            .Where(h => h.GetComponentInParent<RespawnTDMChar>() is null).OrderBy(h => h.GameObject.Name, StringComparer.Ordinal).ToList();
        var blue = new Queue<BotHealth>(all.Where(h => !h.isEnemy));
        var red = new Queue<BotHealth>(all.Where(h => h.isEnemy));
        foreach (var h in all)
        {
            h.brain?.Stop();
            if (h.gun is not null) h.gun.Enabled = false;
            if (h.GetComponent<NavAgent>() is { } a) a.Enabled = false;
        }
        for (byte f = 0; f < 8; f++)
        {
            if (f == own) continue;
            var mine = f < TdmScore.PlacesPerTeam ? blue : red;
            var other = f < TdmScore.PlacesPerTeam ? red : blue;
            // A team short of bodies (a red client's blue side) borrows the other team's spare.
            if (mine.Count > 0) bodies[f] = mine.Dequeue();
            else if (other.Count > 0) bodies[f] = other.Dequeue();
        }
        foreach (var spare in blue.Concat(red)) spare.GameObject.SetActive(false);
    }

    // ---- play ---------------------------------------------------------------------------------------

    private PlayerWalker? Walker => gm?.Mainplayer?.GetComponent<PlayerWalker>();
    private MouseLook? Look => gm?.Mainplayer?.GetComponentInChildren<MouseLook>();
    private WeaponInventory? Inventory => gm?.Mainplayer?.GetComponentInChildren<WeaponInventory>();

    private void Play(Welcome seat, Snapshot latest)
    {
        SendInput(latest);
        foreach (var s in net!.NewSnapshots) Reconcile(seat.Figure, s);
        PlaceOthers(seat.Figure, latest);
        var score = gm!.Match.Score;
        var (blue, red, kills) = (score.BlueScore, score.RedScore, score.PlayerKills);
        score.BlueScore = latest.BlueScore;
        score.RedScore = latest.RedScore;
        if (Find(latest, seat.Figure) is { } own)
        {
            score.PlayerKills = own.Kills;
            FollowHealth(own);
        }
        // The labels are written only when a number changes, so a steady frame makes no strings.
        if (!scoreShown || (blue, red, kills) != (score.BlueScore, score.RedScore, score.PlayerKills)) gm.Match.ShowScoreLabels();
        scoreShown = true;
    }

    private void SendInput(Snapshot latest)
    {
        var now = Now();
        var made = 0;
        while (madeUntil + 1.0 / NetProtocol.TickRate <= now && made++ < MaxCommandsPerFrame)
        {
            madeUntil += 1.0 / NetProtocol.TickRate;
            var c = Command(++tick, now);
            prediction?.Apply(c);
            net!.Send(c);
        }
        if (madeUntil + 1.0 / NetProtocol.TickRate <= now) madeUntil = now;   // a long stall is not made up
    }

    private InputCommand Command(uint t, double now)
    {
        var input = gm!.inputStateComponent;
        var buttons = InputButtons.None;
        if (input is { fire: true }) buttons |= InputButtons.Fire;
        if (input is { reload: true }) buttons |= InputButtons.Reload;
        if (input is { sprint: true }) buttons |= InputButtons.Sprint;
        if (input is { crouchPressed: true }) buttons |= InputButtons.Crouch;
        if (input is { jump: true }) buttons |= InputButtons.Jump;
        var move = input is null ? Vector2.Zero : new Vector2(input.strafeAxis, input.forwardAxis);
        var look = Look;
        var yaw = look?.Yaw ?? gm.Mainplayer?.Transform.EulerAngles.Y ?? 0f;
        yaw = (yaw % 360f + 360f) % 360f;
        var weapon = (byte)Math.Clamp(Inventory?.currentWeapon ?? 0, 0, 255);
        var viewMs = (uint)(net!.Clock.ViewTime(now) * 1000);
        return new InputCommand(t, viewMs, move, yaw, look?.Pitch ?? 0f, buttons, weapon);
    }

    private void Reconcile(byte own, Snapshot s)
    {
        if (prediction is null || Find(s, own) is not { } host || !host.Is(FigureFlags.Alive)) return;
        var at = prediction.Reconcile(s.AckTick, host.Position);
        PredictionError = prediction.LastError;
        if (Walker is { } w && NetMoveRule.Apart(at, w.Transform.Position) > SnapDistance)
            w.Teleport(new Vector3(at.X, w.Transform.Position.Y, at.Z), Look?.Yaw ?? host.Yaw);
    }

    private void PlaceOthers(byte own, Snapshot latest)
    {
        var viewTime = net!.Clock.ViewTime(Now());
        foreach (var (figure, body) in bodies)
        {
            if (!body.Alive()) continue;
            var state = views!.Latest(figure);
            var alive = state is { } st && st.Is(FigureFlags.Alive);
            if (body.GameObject.ActiveSelf != alive) body.GameObject.SetActive(alive);
            if (!alive || !views.TryPose(figure, viewTime, out var pose)) continue;
            body.Transform.Position = pose.Position;
            body.Transform.Rotation = Mathx.Euler(0f, pose.Yaw, 0f);
            NetTrace.Current?.View(viewTime, figure, pose.Position);
            if (state is { } now) ViewError = MathF.Max(ViewError * 0.99f, Vector3.Distance(pose.Position, now.Position));
        }
    }

    private void FollowHealth(in FigureState own)
    {
        if (gm!.playerBodyComponent is not { } body) return;
        var alive = own.Is(FigureFlags.Alive);
        if (!alive && !body.IsDead)
        {
            body.invulnerable = false;
            body.ApplyDamage(body.hitPoints + 1f, null);
        }
        else if (alive && !body.IsDead && Math.Abs(body.hitPoints - own.Health) >= 1f)
        {
            body.hitPoints = own.Health;
            KitSeams.Hud?.HealthChanged(body.hitPoints);
        }
        body.invulnerable = alive;
    }

    private void Note(MatchEvent e)
    {
        if (e.Kind == MatchEventKind.Cue && Enum.IsDefined(typeof(TdmCue), (int)e.A)) TdmMatch.PlayCue((TdmCue)e.A);
    }

    // ---- the end ------------------------------------------------------------------------------------

    private void ShowBoard(Result result)
    {
        boardShown = true;
        var m = gm!.Match;
        var blue = net!.Seat is not { Team: NetTeam.Red };
        var won = blue ? result.BlueScore >= result.RedScore : result.RedScore > result.BlueScore;
        m._agents?.SetActive(false);
        gm.KitCrosshair(false);
        if (m.totalBTscore is { } bt) bt.Text = result.BlueScore.ToString();
        if (m.totalRTscore is { } rt) rt.Text = result.RedScore.ToString();
        TDMManager.instance?.ShowRows(result.Rows);
        foreach (var r in result.Rows) Log.Write($"Board {r.Team} {r.Row}: {TDMManager.PersonMark(r.Name, r.Person)} {r.Kills} {r.Deaths}");
        m.gameResults?.SetActive(true);
        m.vicImg?.SetActive(won);
        m.defImg?.SetActive(!won);
        if (GameManger.Sound is { } sound)
        {
            if (won) sound.TDMWin();
            else sound.TDMLose();
        }
        // The match's end as this player's team had it, as a match of one's own records it.
        adsManager.Instance?.LogEvent(won ? "Tdm_Win_Match" : "Tdm_Lose_Match");
        if (NetTrace.Current is { } trace)
        {
            trace.Counts("drop", net.Drops);
            trace.Count("link", "lost", net.Transport.Simulation.Lost);
            trace.Flush();
        }
    }

    private void Stop(string reason)
    {
        if (Status == reason) return;
        Status = reason;
        Log.Write("Joined match: " + reason);
        if (boardShown) return;
        running = false;
        gm!.Match._agents?.SetActive(false);
        gm.Match.matchMakingObj?.SetActive(true);
        MatchMakingNames.SetStatus(gm.Match.matchMakingObj, reason == "match over" ? "Match over" : "The match is gone: " + reason);
    }

    private static FigureState? Find(Snapshot s, byte figure)
    {
        foreach (var f in s.Figures)
            if (f.Id == figure) return f;
        return null;
    }

    // ---- the local rules ----------------------------------------------------------------------------

    /// <summary>Shots here hurt no one: the host judges them.</summary>
    public float Adjust(BotHealth victim, in BotHit hit) => 0f;

    /// <summary>The player bot fights the red figures shown (the other team's when this player is red).</summary>
    public void CollectFoes(List<BotFoe> foes)
    {
        var red = net?.Seat is not { Team: NetTeam.Red };
        foreach (var (figure, body) in bodies)
        {
            if (!body.Alive() || !body.GameObject.ActiveInHierarchy || (figure >= TdmScore.PlacesPerTeam) != red) continue;
            if (views?.Latest(figure) is { } s && s.Is(FigureFlags.Shielded)) continue;
            var b = body.brain;
            foes.Add(new BotFoe(body.Transform, b?.EyePosition ?? body.Transform.Position + Vector3.UnitY * 1.6f, b?.ChestPosition ?? body.Transform.Position + Vector3.UnitY * 1.2f));
        }
    }
}
