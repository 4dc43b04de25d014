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

    /// <summary>Times the player was moved to the host's place, being farther than <see cref="SnapDistance"/> from it.</summary>
    public static int Snaps;

    /// <summary>A share of the player's distance from the predicted place closed each 1/60 s.</summary>
    public const float TrimShare = 0.1f;

    /// <summary>How far each shown figure was from the host's newest state of it, at most, metres (a second's worth).</summary>
    public static float ViewError;

    public GameManger? gm;

    private readonly Stopwatch watch = Stopwatch.StartNew();
    private readonly Dictionary<byte, BotHealth> bodies = new();
    private readonly Dictionary<byte, PuppetGun> guns = new();
    // The player's shots made in each command the host has not acknowledged yet.
    private readonly Queue<(uint Tick, int Shots)> unconfirmedShots = new();
    private int shotsCounted;
    // The host's count of the player's shots that landed, as far as the round's stats have it.
    private int hitsCounted, headsCounted;
    private readonly List<MatchEvent> events = new();
    private NetClient? net;
    private FigureViews? views;
    private ClientPrediction<MoveState>? prediction;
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
        GameRuntime.Current.Time.KeepRealTime = true;   // the host's match runs on the wall clock
        Status = "connecting";
        Snaps = 0;
        c.ShowWaiting();
        return c;
    }

    protected override void OnDestroy()
    {
        if (net is not null) GameRuntime.Current.Time.KeepRealTime = false;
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
        // The host's kills, the player's own death among them, fill the feed.
        if (KillFeed.Instance is { } feed) feed.reportsOwnDeath = false;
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
        prediction = new ClientPrediction<MoveState>(new MoveState(start, Vector3.Zero), FigureMotion.Step, (a, b) => MoveRule.Apart(a.Position, b.Position));
        if (Walker is { } w)
        {
            // The walker keeps the figure's movement rule, so what the player does is what the host does.
            (w.walkSpeed, w.sprintSpeed, w.crouchSpeed, w.proneSpeed, w.acceleration) = (MoveRule.WalkSpeed, MoveRule.SprintSpeed, MoveRule.CrouchSpeed, MoveRule.ProneSpeed, MoveRule.Acceleration);
            w.eyeHeight = MoveRule.EyeHeight;
            if (own is { } o) w.Teleport(new Vector3(o.Position.X, w.Transform.Position.Y, o.Position.Z), o.Yaw);
        }
        if (RoundStats.Current is { } stats) stats.hitsJudgedElsewhere = true;   // the host's verdicts come in the snapshots
        madeUntil = Time.RealNow;
    }

    /// <summary>The bots' bodies become the other figures' puppets: brains, guns and paths off.</summary>
    private void TakeBodies(byte own)
    {
        var agents = gm!.Match._agents;
        if (agents is null) return;
        var all = agents.GetComponentsInChildren<BotHealth>(includeInactive: true)
            .Where(h => h.GetComponentInParent<RespawnTDMChar>() is null).OrderBy(h => h.GameObject.Name, StringComparer.Ordinal).ToList();
        var (cast, spare) = PuppetCast.Of(own, all.Where(h => !h.isEnemy).ToList(), all.Where(h => h.isEnemy).ToList(),
            h => Objects.Instantiate(h.GameObject, h.Transform.Position, h.Transform.Rotation, agents.Transform).GetComponent<BotHealth>()!);
        foreach (var (figure, body) in cast)
        {
            bodies[figure] = body;
            if (PuppetGun.Of(body.GameObject) is { } gun) guns[figure] = gun;
            body.brain?.Stop();
            if (body.gun is not null) body.gun.Enabled = false;
            if (body.GetComponent<NavAgent>() is { } a) a.Enabled = false;
        }
        foreach (var h in spare) h.GameObject.SetActive(false);
    }

    // ---- play ---------------------------------------------------------------------------------------

    private PlayerWalker? Walker => gm?.Mainplayer?.GetComponent<PlayerWalker>();
    private MouseLook? Look => gm?.Mainplayer?.GetComponentInChildren<MouseLook>();
    private WeaponInventory? Inventory => gm?.Mainplayer?.GetComponentInChildren<WeaponInventory>();

    private void Play(Welcome seat, Snapshot latest)
    {
        SendInput(latest);
        foreach (var s in net!.NewSnapshots) Reconcile(seat.Figure, s);
        Trim();
        PlaceOthers(seat.Figure, latest);
        var score = gm!.Match.Score;
        var (blue, red, kills) = (score.BlueScore, score.RedScore, score.PlayerKills);
        score.BlueScore = latest.BlueScore;
        score.RedScore = latest.RedScore;
        if (Find(latest, seat.Figure) is { } own)
        {
            score.PlayerKills = own.Kills;
            FollowHealth(own);
            FollowHits(own);
        }
        foreach (var s in net.NewSnapshots)
            if (Find(s, seat.Figure) is { } mine) FollowClip(mine, s.AckTick);
        // The labels are written only when a number changes, so a steady frame makes no strings.
        if (!scoreShown || (blue, red, kills) != (score.BlueScore, score.RedScore, score.PlayerKills)) gm.Match.ShowScoreLabels();
        scoreShown = true;
    }

    // Commands follow the frames' own clock, the one the walker moves by, so each covers the walking it stands for.
    private void SendInput(Snapshot latest)
    {
        var now = Now();
        var frames = (double)Time.RealNow;
        var made = 0;
        while (madeUntil + 1.0 / NetProtocol.TickRate <= frames && made++ < MaxCommandsPerFrame)
        {
            madeUntil += 1.0 / NetProtocol.TickRate;
            // Rounded as the host reads it, so the prediction steps exactly as the host will.
            var c = Quantise.Command(Command(++tick, now));
            prediction?.Apply(c);
            net!.Send(c);
        }
        if (madeUntil + 1.0 / NetProtocol.TickRate <= frames) madeUntil = frames;   // a long stall is not made up
    }

    private InputCommand Command(uint t, double now)
    {
        var input = gm!.inputStateComponent;
        var buttons = InputButtons.None;
        if (input is { fire: true }) buttons |= InputButtons.Fire;
        // A reload asked for (its key, its pad button, the player bot) or started by an empty clip is held while it runs.
        var held = Inventory?.Current;
        if (input is { reload: true } || held is { IsReloading: true }) buttons |= InputButtons.Reload;
        unconfirmedShots.Enqueue((t, PlayerWeapon.ShotsFired - shotsCounted));
        shotsCounted = PlayerWeapon.ShotsFired;
        if (unconfirmedShots.Count > ClientPrediction<MoveState>.Capacity) unconfirmedShots.Dequeue();
        if (input is { sprint: true }) buttons |= InputButtons.Sprint;
        if (Walker is { Stance: var stance }) buttons |= stance switch { Stance.Crouched => InputButtons.Crouch, Stance.Prone => InputButtons.Prone, _ => InputButtons.None };
        if (input is { jump: true }) buttons |= InputButtons.Jump;
        // The stick as the walker takes it: a walking key is full walking speed.
        var move = input is null ? Vector2.Zero : new Vector2(input.strafeAxis, input.forwardAxis) / PlayerInputState.WalkAxis;
        if (move.LengthSquared() > 1f) move = Vector2.Normalize(move);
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
        // The host sends where the figure is; its speed is the rule's, as predicted for that tick.
        var speed = prediction.TryPredicted(s.AckTick, out var kept) ? kept.Velocity : prediction.Current.Velocity;
        var at = prediction.Reconcile(s.AckTick, new MoveState(host.Position, speed)).Position;
        PredictionError = prediction.LastError;
        if (Walker is { } w && MoveRule.Apart(at, w.Transform.Position) > SnapDistance)
        {
            Snaps++;
            w.Teleport(new Vector3(at.X, w.Transform.Position.Y, at.Z), Look?.Yaw ?? host.Yaw);
        }
    }

    // What little the walker and the prediction drift apart (rounding, frame times) is closed a share a frame.
    private void Trim()
    {
        if (prediction is null || Walker is not { controller: { } mover } w || gm?.playerBodyComponent is { IsDead: true }) return;
        var gap = prediction.Current.Position - w.Transform.Position;
        gap.Y = 0f;
        if (gap.LengthSquared() is > 1e-6f and <= SnapDistance * SnapDistance)
            mover.Move(gap * MathF.Min(1f, TrimShare * Time.Delta * NetProtocol.TickRate));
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
            if (state is { } shown && guns.TryGetValue(figure, out var gun)) gun.Show(shown.Weapon);
            NetTrace.Current?.View(viewTime, figure, pose.Position);
            if (state is { } now) ViewError = MathF.Max(ViewError * 0.99f, Vector3.Distance(pose.Position, now.Position));
        }
    }

    // The host judges the player's shots: its landed ones go to the weapon in hand as they arrive.
    private void FollowHits(in FigureState own)
    {
        if (own.Hits < hitsCounted) (hitsCounted, headsCounted) = (0, 0);   // a new seat counts again
        if (own.Hits == hitsCounted) return;
        if (RoundStats.Current is { } stats && Inventory?.Current is { } weapon)
            stats.Landed(CombatFeed.WeaponName(weapon), own.Hits - hitsCounted, own.Heads - headsCounted);
        (hitsCounted, headsCounted) = (own.Hits, own.Heads);
    }

    // The clip shows the host's rounds less the shots the host has not seen yet; the host's reload plays here too.
    private void FollowClip(in FigureState own, uint ackTick)
    {
        while (unconfirmedShots.Count > 0 && unconfirmedShots.Peek().Tick <= ackTick) unconfirmedShots.Dequeue();
        if (!own.Is(FigureFlags.Alive) || Inventory is not { } inventory || inventory.currentWeapon != own.Weapon || inventory.Current is not { UsesAmmo: true } weapon) return;
        var pending = 0;
        foreach (var (_, shots) in unconfirmedShots) pending += shots;
        if (own.Is(FigureFlags.Reloading) && !weapon.IsReloading)
        {
            weapon.bulletsLeft = Math.Min(weapon.bulletsLeft, weapon.bulletsPerClip - 1);
            weapon.Reload();
        }
        if (!weapon.IsReloading) weapon.bulletsLeft = Math.Clamp(own.Clip - pending, 0, weapon.bulletsPerClip);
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
        if (e.Kind == MatchEventKind.Kill && KillFeed.Instance is { } feed) feed.Add(KillLine(feed, e));
    }

    /// <summary>The host's kill as the feed shows it: names as on the board (this player's as the feed names
    /// its own player), the killer's weapon, sides as this player's team sees them.</summary>
    private KillLine KillLine(KillFeed feed, in MatchEvent kill)
    {
        var ownRed = net?.Seat is { Team: NetTeam.Red };
        bool Friend(byte figure) => (figure >= TdmScore.PlacesPerTeam) == ownRed;
        string Name(byte figure) =>
            figure == net?.Seat?.Figure ? KillFeed.PlayerName
            : net?.Roster?.Entries.FirstOrDefault(r => r.Figure == figure) is { Name: { Length: > 0 } n } ? n
            : $"Bot {figure % TdmScore.PlacesPerTeam + 1}";
        var known = kill.A < 2 * TdmScore.PlacesPerTeam;
        var killer = known ? Name(kill.A) : "Enemy";
        var weapon = known && views?.Latest(kill.A) is { } k ? FigureWeapons.Name(k.Weapon) : CombatFeed.NpcWeapon;
        return new KillLine(killer, feed.SideColor(known ? Friend(kill.A) : !Friend(kill.B)), weapon, Name(kill.B), feed.SideColor(Friend(kill.B)), kill.C == 1);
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
