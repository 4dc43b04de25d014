/*
 * Runs a real host and its clients in one process over loopback, through the HostedMatch helper. A
 * test joins clients, waits for the fighting to start, then advances the match with m.Until, which
 * runs frames until a condition holds or a time limit passes, and takes an action that usually
 * sends a command. Commands carry a tick that must keep growing, and snapshots answer with
 * AckTick, the last one applied. That is how the tests know when the host has caught up and its
 * state can be compared with the client's. Host state is read directly from m.Host and m.Gm,
 * client state from what arrived over the wire.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using Dustline.Engine;
using Dustline.Packages.FpsKit;
using Dustline.Packages.Net;
using Dustline.Packages.SquadAi;

namespace Dustline.Game.Tests.Tdm;

/// <summary>
/// The team deathmatch hosted for people: a client on loopback is seated in a bot's place, its commands move
/// and fire that bot's body on the host, its kills score there, a client that drops gives the place back to
/// the bot at once, and a storm of bad packets leaves the match going.
/// </summary>
public class HostMatchTests
{
    /// <summary>
    /// Goes through three stages on one client: walking, a kill with aimed fire, then the traces of
    /// that kill in snapshots, events and the host's feed. The tick runs on through all of them.
    /// </summary>
    [Fact]
    public void A_persons_commands_move_their_figure_no_faster_than_running_and_their_shots_score_on_the_host()
    {
        using var m = new HostedMatch();
        var ana = m.Join("ana");
        Assert.Equal(TdmSeating.FigureOf(new TdmPlace(TdmTeam.Red, 0)), ana.Seat!.Figure);
        m.UntilFighting();
        var me = ana.Seat.Figure;
        var body = m.Host.Figures[me].Piloted;
        Assert.NotNull(body);
        Assert.True(body.brain!.piloted);
        // The navigation agent is off while a person holds the body, so it cannot pull against the
        // commands.
        Assert.False(body.brain.agent!.Enabled);
        m.HoldBots(me);
        m.Pace();

        // A second of sprinting along the body's own facing.
        uint tick = 0;
        var yaw = body.Transform.EulerAngles.Y;
        var start = body.Transform.Position;
        var hostStart = m.Host.HostNow;
        // The tick is raised before each send, so the first command is 1 and none repeats.
        m.Until(() => tick >= NetProtocol.TickRate, 5, "a second of commands",
            () => ana.Send(HostedMatch.Command(++tick, ana.Clock.ViewTime(HostedMatch.Now()), new Vector2(0f, 1f), yaw, 0f, InputButtons.Sprint)));
        // Ten commands with no movement follow, so the figure is at rest when the distance is
        // measured.
        var stop = tick + 10;
        m.Until(() => tick >= stop, 5, "the stop",
            () => ana.Send(HostedMatch.Command(++tick, ana.Clock.ViewTime(HostedMatch.Now()), Vector2.Zero, yaw)));
        // Until this tick is acknowledged, some commands may still be on their way and the
        // position is not final.
        m.Until(() => ana.Latest is { } s && s.AckTick >= stop, 5, "the host applying them");
        var moved = body.Transform.Position - start;
        moved.Y = 0f;
        var hostSeconds = m.Host.HostNow - hostStart;
        // The lower bound shows that the commands did move the body. The upper one uses the host's
        // own elapsed time, stop included, so a slow machine does not break it. This check also
        // comes before the next line because a zero move cannot be normalized.
        Assert.InRange(moved.Length(), 0.5f * MoveRule.SprintSpeed, (float)(CommandValidator.MaxSpeed * hostSeconds) + 0.05f);
        // A dot product of 0.9 allows about 26 degrees between the move and the facing.
        Assert.True(Vector3.Dot(Vector3.Normalize(moved), Aim.Direction(yaw, 0f)) > 0.9f, $"moved {moved} for yaw {yaw}");

        // A blue bot stands six metres ahead; the person aims at its head as their snapshots show it and holds fire.
        var target = m.BodyOf(TdmSeating.FigureOf(new TdmPlace(TdmTeam.Blue, 1)));
        var ahead = body.Transform.Position + Aim.Direction(yaw, 0f) * 6f;
        // Brings the point onto the navigation mesh, looking up to two metres around it, before
        // the bot is put there.
        Navigation.SamplePosition(ahead, 2f, out ahead);
        target.Transform.Position = ahead;
        var targetFigure = m.Host.FigureOf(target.brain)!.Id;
        var views = new FigureViews(me);
        var redBefore = m.Gm.Match.Score.RedScore;
        var kills = new List<MatchEvent>();
        m.Until(() => m.Gm.Match.Score.RedScore > redBefore, 15, "the person's kill", () =>
        {
            // Snapshots go into views before a pose is asked for, so the aim rests on the newest
            // data the client has.
            foreach (var s in ana.NewSnapshots) views.Feed(s);
            // Kill events are kept as they come, because the one looked for below may arrive
            // before this loop ends.
            kills.AddRange(ana.NewEvents.Where(e => e.Kind == MatchEventKind.Kill));
            var now = HostedMatch.Now();
            var view = ana.Clock.ViewTime(now);
            // Until both the target's and the person's own poses are known, the aim stays straight
            // ahead.
            var (aimYaw, aimPitch) = (yaw, 0f);
            if (views.TryPose(targetFigure, view, out var pose) && views.Latest(me) is { } mine)
                (aimYaw, aimPitch) = Aim.Angles(pose.Position + new Vector3(0f, 1.68f, 0f) - (mine.Position + new Vector3(0f, MoveRule.EyeHeight, 0f)));
            // The command carries the same view time the target's pose was taken at, so it tells
            // the host which moment the aim belongs to.
            ana.Send(HostedMatch.Command(++tick, view, Vector2.Zero, aimYaw, aimPitch, InputButtons.Fire));
        });
        Assert.Equal(redBefore + 1, m.Gm.Match.Score.RedScore);
        Assert.Equal((1, 1), (m.Host.Figures[me].Kills, m.Host.Figures[me].PersonKills));
        // The hits the host landed reach the shooter's client, head hits among them, for its weapon panel.
        var landed = m.Host.Figures[me];
        Assert.True(landed.Hits >= 1 && landed.Heads >= 1, $"{landed.Hits} hits, {landed.Heads} on the head");
        // Hits are counted on the host first and reach the client with a later snapshot, so this
        // waits instead of checking at once.
        m.Until(() => ana.Latest?.Figures.FirstOrDefault(f => f.Id == me) is { } f && (f.Hits, f.Heads) == (landed.Hits, landed.Heads), 3, "the hits in a snapshot");
        // The score on the host can rise before the event reaches the client, so both the kept
        // events and the newest ones are searched.
        m.Until(() => kills.Any(k => k.B == targetFigure) || ana.NewEvents.Any(e => e.Kind == MatchEventKind.Kill && e.B == targetFigure), 3, "the kill's event");
        var kill = kills.Concat(ana.NewEvents).First(e => e.Kind == MatchEventKind.Kill && e.B == targetFigure);
        Assert.Equal(me, kill.A);
        // The host's own feed names the person and their weapon, not the body's bot and its rifle.
        Assert.Contains(KillFeed.Instance!.Lines, l => (l.Killer, l.Weapon, l.Victim) == ("ana", WeaponCatalog.Shipped[HostedMatch.Weapon].Name, KillFeed.BotName(target.GameObject.Name)));
        Assert.Equal(0, m.Host.Host!.Drops.Total);
    }

    /// <summary>
    /// Compares three paths made from the same commands: the host's body, the client's prediction
    /// corrected by snapshots, and a plain replay with no correction. A second stage then sends too
    /// many commands and measures how far they carry the figure.
    /// </summary>
    [Fact]
    public void The_host_moves_a_persons_figure_by_each_command_once_as_the_client_predicts_it_and_cuts_a_flood_to_sprinting()
    {
        using var m = new HostedMatch(seed: 5);
        var ana = m.Join("ana");
        m.UntilFighting();
        var me = ana.Seat!.Figure;
        var body = m.Host.Figures[me].Piloted!;
        m.HoldBots();
        m.Pace();
        var yaw = body.Transform.EulerAngles.Y;
        var start = new MoveState(body.Transform.Position, Vector3.Zero);
        var prediction = new ClientPrediction<MoveState>(start, FigureMotion.Step, (a, b) => MoveRule.Apart(a.Position, b.Position));
        var replay = start;
        var worst = 0f;
        // For each new snapshot, looks up what was predicted for the acknowledged tick and
        // corrects it with the host's position. Only the position is replaced; the rest of the
        // kept state stays. A tick with no kept prediction is passed over. The largest error of
        // the whole run is remembered, so a brief jump cannot hide behind a good ending.
        void Reconcile()
        {
            foreach (var s in ana.NewSnapshots)
            {
                var mine = s.Figures.Single(f => f.Id == me);
                if (!prediction.TryPredicted(s.AckTick, out var kept)) continue;
                prediction.Reconcile(s.AckTick, kept with { Position = mine.Position });
                worst = MathF.Max(worst, prediction.LastError);
            }
        }

        // Three seconds of an honest client: sprint, walk sideways firing, turn and stop, its packets as a rough link
        // delivers them: twice a second nothing for twelve frames, then all of them at once.
        uint tick = 0;
        var frame = 0;
        // Commands are quantised before use, so the client steps with the same rounded values it
        // sends. Ticks up to 59 sprint ahead, 60 to 119 go sideways with fire and sprint held, 120
        // to 149 go diagonally, and from 150 there is no movement. From 120 on the yaw turns one
        // degree a tick.
        InputCommand Honest(uint t) => Quantise.Command(HostedMatch.Command(t, ana.Clock.ViewTime(HostedMatch.Now()),
            t < 60 ? new Vector2(0f, 1f) : t < 120 ? new Vector2(1f, 0f) : t < 150 ? new Vector2(-0.5f, 0.5f) : Vector2.Zero,
            yaw + (t < 120 ? 0f : t - 120f), 0f, t < 60 ? InputButtons.Sprint : t < 120 ? InputButtons.Fire | InputButtons.Sprint : InputButtons.None));
        m.Until(() => tick >= 180, 10, "three seconds of commands", () =>
        {
            Reconcile();
            var k = frame++ % 30;
            // In each 30 frames, 17 send one command, 12 send none and the last sends 13: 17 + 13
            // = 30, so the average stays at one a frame and 180 commands take six rounds.
            for (var n = k < 17 ? 1 : k < 29 ? 0 : 13; n > 0; n--)
            {
                var c = Honest(++tick);
                prediction.Apply(c);
                // Prediction, replay and host must get the very same command, or the comparison
                // below means nothing.
                replay = FigureMotion.Step(replay, c);
                ana.Send(c);
            }
        });
        m.Until(() => ana.Latest is { } s && s.AckTick >= tick, 5, "the host applying them", Reconcile);
        // Within a millimetre: a moving command that was skipped or applied twice would put the
        // body further off than that.
        Assert.True(MoveRule.Apart(replay.Position, body.Transform.Position) < 0.001f, $"host at {body.Transform.Position}, the commands lead to {replay.Position}");
        Assert.True(worst < 0.03f, $"the prediction was {worst} m from the host");
        // Rules out an agreement that comes only from nobody having moved.
        Assert.True(MoveRule.Apart(start.Position, replay.Position) > 3f);
        // The bursts of 13 must not be taken for a flood; the validator left the honest commands
        // as they were.
        Assert.Equal(0, m.Host.Host!.Clients.Single().Validator.Corrections.Total);

        // A client sending three ticks a frame, back toward the start, is held to the tick budget: no faster than sprinting.
        var from = body.Transform.Position;
        var back = Aim.Angles(start.Position - from).Yaw;
        var hostFrom = m.Host.HostNow;
        m.Until(() => m.Host.HostNow - hostFrom >= 1, 5, "a second of flooding", () =>
        {
            for (var n = 0; n < 3; n++) ana.Send(HostedMatch.Command(++tick, ana.Clock.ViewTime(HostedMatch.Now()), new Vector2(0f, 1f), back, 0f, InputButtons.Sprint));
        });
        // Commands still queued would go on moving the figure after the measurement.
        m.Until(() => m.Host.Host.Clients.Single().Queued == 0, 5, "the queue drained");
        var flooded = MoveRule.Apart(from, body.Transform.Position);
        Assert.True(m.Host.Host.Clients.Single().Validator.Corrections[Correction.TooManyTicks] > 0);
        // The allowance is full speed for the host time that passed, plus the burst: BurstTicks
        // commands at sprinting speed, each worth 1 / TickRate seconds. The lower bound shows that
        // the surplus is cut without stopping the figure.
        Assert.InRange(flooded, 0.5f * MoveRule.SprintSpeed,
            (float)(CommandValidator.MaxSpeed * (m.Host.HostNow - hostFrom) + CommandValidator.BurstTicks * MoveRule.SprintSpeed / NetProtocol.TickRate));
    }

    /// <summary>
    /// Watches the gun on the host and the same figure in the client's snapshots through two
    /// reloads, one from an empty clip and one asked for part way through.
    /// </summary>
    [Fact]
    public void A_persons_weapon_on_the_host_fires_its_clip_reloads_by_itself_for_the_weapons_time_and_reloads_when_asked()
    {
        using var m = new HostedMatch(seed: 3);
        var ana = m.Join("ana");
        m.UntilFighting();
        var me = ana.Seat!.Figure;
        var figure = m.Host.Figures[me];
        var gun = figure.Piloted!.brain!.gun!;
        var weapon = WeaponCatalog.Shipped[HostedMatch.Weapon];
        m.HoldBots();
        m.Pace();
        uint tick = 0;
        var buttons = InputButtons.Fire;
        var shown = new List<FigureState>();
        // Keeps the person's figure from each new snapshot, then sends one command. It reads
        // buttons at the time of the call, so changing that variable changes what the next frame
        // sends.
        void Send()
        {
            foreach (var s in ana.NewSnapshots) shown.Add(s.Figures.Single(f => f.Id == me));
            ana.Send(HostedMatch.Command(++tick, ana.Clock.ViewTime(HostedMatch.Now()), Vector2.Zero, 0f, -70f, buttons));
        }

        // Fire held: the clip's rounds leave, then the empty gun reloads by itself for the weapon's reload time.
        var fired = gun.ShotsFired;
        // No reload button is sent in this stage; the reload has to come from the empty clip
        // alone.
        m.Until(() => figure.Gun.Reloading, 10, "the empty clip's reload", Send);
        var reloadFrom = m.Host.HostNow;
        Assert.Equal(weapon.Clip, gun.ShotsFired - fired);
        var quiet = true;
        m.Until(() => !figure.Gun.Reloading, 10, "the reload's end", () =>
        {
            // Once false it stays false, so a single shot in any frame of the reload is caught.
            quiet &= gun.ShotsFired - fired == weapon.Clip;
            Send();
        });
        // Both ends of the reload are seen only at frame boundaries, hence the small margins.
        Assert.InRange(m.Host.HostNow - reloadFrom, weapon.ReloadTime - 0.02, weapon.ReloadTime + 0.1);
        Assert.True(quiet, "a shot left while reloading");
        // Goes at least four rounds into the new clip, so it is part used when fire is let go.
        m.Until(() => gun.ShotsFired - fired > weapon.Clip + 3, 5, "firing again", Send);

        // Fire let go part way through a clip and reload asked for once: a reload of the weapon's time, a full clip.
        buttons = InputButtons.None;
        // Waits until the newest snapshot agrees with the host about the rounds left. The count is
        // checked first because shown[^1] fails on an empty list.
        m.Until(() => shown.Count > 0 && shown[^1].Clip == figure.Gun.Clip, 3, "the clip shown", Send);
        // With rounds left and some missing, the next reload can only be the one asked for.
        Assert.InRange(figure.Gun.Clip, 1, weapon.Clip - 1);
        // The reload button is in one command only; it is cleared again before the frames that
        // wait for the reload to start.
        buttons = InputButtons.Reload;
        Send();
        buttons = InputButtons.None;
        m.Until(() => figure.Gun.Reloading, 3, "the asked reload", Send);
        reloadFrom = m.Host.HostNow;
        m.Until(() => !figure.Gun.Reloading, 10, "the asked reload's end", Send);
        Assert.InRange(m.Host.HostNow - reloadFrom, weapon.ReloadTime - 0.02, weapon.ReloadTime + 0.1);
        m.Until(() => shown[^1] is { Clip: var c } && c == weapon.Clip && !shown[^1].Is(FigureFlags.Reloading), 3, "the full clip shown", Send);

        // Once commands came, the snapshots showed the weapon in hand, the clip running down and the reloads.
        Assert.All(shown.SkipWhile(f => f.Weapon == FigureWeapons.BotRifle), f => Assert.Equal(HostedMatch.Weapon, f.Weapon));
        Assert.Contains(shown, f => f is { Clip: 0 } && f.Is(FigureFlags.Reloading));
        Assert.Contains(shown, f => f.Clip is > 0 and < 30);
        // One reload from the empty clip and one asked for; a repeat of either would make three.
        Assert.Equal(2, figure.Gun.Reloads);
    }

    /// <summary>
    /// Compares the host's queue of waiting commands before a death with the queue after the
    /// respawn, while the client sends without a pause.
    /// </summary>
    [Fact]
    public void A_persons_commands_wait_no_longer_at_the_host_after_their_figure_died_and_came_back()
    {
        using var m = new HostedMatch(seed: 5);
        var ana = m.Join("ana");
        m.UntilFighting();
        var me = ana.Seat!.Figure;
        var figure = m.Host.Figures[me];
        var first = figure.Piloted!;
        var remote = m.Host.Host!.Clients.Single();
        m.HoldBots(me);
        m.Pace();

        // One command a frame, as a client at the tick rate sends them, through the death and the respawn.
        uint tick = 0;
        void Send() => ana.Send(HostedMatch.Command(++tick, ana.Clock.ViewTime(HostedMatch.Now()), Vector2.Zero, 0f));
        m.Until(() => tick >= 30, 5, "commands before the death", Send);
        var waitingBefore = remote.Queued;
        // One point more than the health it has kills the body at once, with no attacker named.
        first.ApplyDamage(first.health + 1f, null, BotAttacker.None);
        // The respawned figure has another body, so it must differ from the first as well as be
        // alive. Commands keep going out meanwhile, which is what could fill the queue.
        m.Until(() => figure.Piloted is { IsDead: false } back && back != first, 15, "the person's figure back", Send);
        var waiting = new List<int>();
        // Sixty samples are averaged, each taken just after a send, so one uneven frame does not
        // decide. If commands were left lying during the death, each second of it would add about
        // sixty.
        m.Until(() => waiting.Count >= 60, 5, "a second of commands after the respawn", () => { Send(); waiting.Add(remote.Queued); });

        // Each tick took its command: what waits is what arrived since the last tick, not the death's seconds.
        Assert.True(waiting.Average() <= waitingBefore + 3, $"{waiting.Average():0.0} commands waiting after the respawn, {waitingBefore} before the death");
    }

    [Fact]
    public void A_client_that_drops_gives_its_place_back_to_the_bot_within_a_second_and_the_others_see_it()
    {
        using var m = new HostedMatch(seed: 7);
        var gone = m.Join("gone");
        var stays = m.Join("stays");
        m.UntilFighting();
        var figure = m.Host.Figures[gone.Seat!.Figure];
        var body = figure.Piloted!;
        Assert.True(body.brain!.piloted);
        m.Pace();

        // Killed without a word: its socket simply stops.
        m.Clients.Remove(gone);
        gone.Transport.Dispose();
        var watch = Stopwatch.StartNew();
        m.Until(() => figure.Person is null, 3, "the place back to the bot");
        // Measured in real time: one second for the host to notice the silence, and a little for
        // the frames around it.
        Assert.InRange(watch.Elapsed.TotalSeconds, 0, 1.2);
        // The hand-over has several parts: the figure lets go of the body, the brain drives again,
        // the gun loses its judge and the navigation agent is back on.
        Assert.Null(figure.Piloted);
        Assert.False(body.brain.piloted);
        Assert.Null(body.brain.gun!.judge);
        // The bot may have been killed since; only a living one needs its agent.
        Assert.True(body.IsDead || body.brain.agent!.Enabled);

        m.Until(() => stays.Roster is { } r && r.Entries.Single(e => e.Figure == figure.Id) is { Person: false }, 3, "the roster without the dropped one");
        Assert.Contains(stays.Roster!.Entries, e => e.Person && e.Name == "stays");
        // Despite its name this is the sum of both teams' scores, so a kill by either side shows
        // that the match goes on.
        var blue = m.Gm.Match.Score.BlueScore + m.Gm.Match.Score.RedScore;
        m.Until(() => m.Gm.Match.Score.BlueScore + m.Gm.Match.Score.RedScore > blue, 60, "the match going on");
        Assert.Equal(ClientState.Seated, stays.State);
    }

    /// <summary>
    /// Stops the host in the middle of a match and checks what each client is left with: the
    /// reason, the score and the full board.
    /// </summary>
    [Fact]
    public void A_host_that_stops_mid_match_gives_its_clients_the_match_as_it_stands_and_its_end_at_once()
    {
        using var m = new HostedMatch(seed: 13);
        var ana = m.Join("ana");
        var oda = m.Join("oda");
        m.UntilFighting();
        m.Pace();
        var total = m.Gm.Match.Score.BlueScore + m.Gm.Match.Score.RedScore;
        // Waits for a point, so the result has to carry a score that was made in play.
        m.Until(() => m.Gm.Match.Score.BlueScore + m.Gm.Match.Score.RedScore > total, 60, "a point scored");
        // No frame is run after this, so the score stays as it is while the host closes.
        var (blue, red) = (m.Gm.Match.Score.BlueScore, m.Gm.Match.Score.RedScore);

        // The host waits for its clients to go while they, elsewhere, take its last messages.
        var host = m.Host;
        var watch = Stopwatch.StartNew();
        // Close waits for the clients, and they only read messages when polled. It therefore gets
        // its own thread while this one does the polling; on a single thread it would wait out its
        // whole limit.
        var closing = new Thread(host.Close);
        closing.Start();
        while (!m.Clients.All(c => c.State == ClientState.Gone) && watch.Elapsed.TotalSeconds < 2)
        {
            foreach (var c in m.Clients) c.Poll();
            Thread.Sleep(1);
        }
        Assert.InRange(watch.Elapsed.TotalSeconds, 0, 0.5);
        Assert.True(closing.Join(TimeSpan.FromSeconds(2)));
        // Returning well under CloseWaitSeconds shows that the host left because its clients had
        // gone, not because time ran out.
        Assert.InRange(watch.Elapsed.TotalSeconds, 0, NetHost.CloseWaitSeconds * 0.8);
        foreach (var c in m.Clients)
        {
            Assert.Equal("match over", c.GoneReason);
            Assert.Equal((blue, red), (c.Result!.BlueScore, c.Result.RedScore));
            Assert.Equal(8, c.Result.Rows.Length);
            Assert.Contains(c.Result.Rows, r => r.Person && r.Name == "ana");
            // Each point comes from one death, so the deaths on the board add up to both scores
            // together.
            Assert.Equal(blue + red, c.Result.Rows.Sum(r => r.Deaths));
        }
    }

    /// <summary>
    /// Sends 3000 junk packets by two ways while an honest client keeps playing, then checks the
    /// host's drop counters, that client's seat and the score.
    /// </summary>
    [Fact]
    public void Thousands_of_malformed_and_oversized_packets_during_a_match_are_dropped_and_counted_and_the_match_goes_on()
    {
        using var m = new HostedMatch(seed: 11);
        var good = m.Join("good");
        m.UntilFighting();
        var at = new IPEndPoint(IPAddress.Loopback, m.Host.Host!.Port);
        using var raw = new UdpClient(AddressFamily.InterNetwork);
        // This transport connects with the right key but sends no request to join, so it has a
        // connection and, despite its name, no seat.
        var seated = new UdpTransport(HostMatch.ConnectionKey);
        var peer = seated.Connect(at);
        var events = new List<NetEvent>();
        // Polling is part of the condition because this transport is not one of the helper's
        // clients and moves only when the test polls it.
        m.Until(() => { seated.Poll(events); return events.Any(e => e.Kind == NetEventKind.Connected); }, 5, "the attacker's connection");
        // The fixed seed gives the same lengths and bytes on each run.
        var random = new Random(19);
        var snapshotsBefore = 0;
        var frames = 0;
        uint tick = 0;
        for (var i = 0; i < 3000; i++)
        {
            // Each tenth packet is longer than the limit, up to 3999 bytes; the others have 0 to
            // 79 bytes, empty ones included.
            var junk = new byte[i % 10 == 0 ? random.Next(NetProtocol.MaxPacketBytes + 1, 4000) : random.Next(0, 80)];
            random.NextBytes(junk);
            // A third of them begin with the right version byte, so the version alone does not
            // give them away.
            if (junk.Length > 1 && i % 3 == 0) junk[0] = NetProtocol.Version;
            // Even numbers go over the connection and odd ones as bare datagrams from an unknown
            // sender. The oversized ones fall on multiples of ten, so they all take the
            // connection.
            if (i % 2 == 0) seated.Send(peer, junk, Delivery.Reliable);
            else if (junk.Length <= 1400) raw.Send(junk, junk.Length, at);
            // One frame for each 20 packets, 150 in all, so the match and the good client run on
            // during the storm.
            if (i % 20 != 0) continue;
            seated.Poll(events);
            m.Frame(() => good.Send(HostedMatch.Command(++tick, good.Clock.ViewTime(HostedMatch.Now()), new Vector2(0f, 1f), 0f)));
            snapshotsBefore += good.NewSnapshots.Count;
            frames++;
        }
        var drops = m.Host.Host.Drops;
        // The reliable half reaches the host a window of packets at a time, so a loaded machine takes a while.
        m.Until(() => drops.Total >= 1000, 30, "the storm counted", () => seated.Poll(events));
        Assert.True(drops[DropReason.Oversized] + drops[DropReason.Malformed] + drops[DropReason.UnknownPeer] > 0, drops.ToString());

        // The good client is still seated and served, and the match still scores.
        var newest = good.Latest!.Tick;
        // More than a second's worth of new ticks must arrive, so snapshots already under way do
        // not count as service.
        m.Until(() => good.Latest!.Tick > newest + NetProtocol.TickRate, 10, "snapshots after the storm");
        Assert.Equal(ClientState.Seated, good.State);
        Assert.NotNull(m.Host.Figures[good.Seat!.Figure].Piloted);
        var total = m.Gm.Match.Score.BlueScore + m.Gm.Match.Score.RedScore;
        m.Until(() => m.Gm.Match.Score.BlueScore + m.Gm.Match.Score.RedScore > total, 60, "a point after the storm");
        seated.Dispose();
    }

    [Fact]
    public void A_port_already_taken_is_said_once_and_the_match_is_played_alone()
    {
        // Port 0 lets the system pick a free port, which this socket then holds. It is declared
        // before the match and so released after it.
        using var taken = new UdpClient(new IPEndPoint(IPAddress.Any, 0));
        var port = ((IPEndPoint)taken.Client.LocalEndPoint!).Port;
        using var m = new HostedMatch(port: port, served: false);
        m.Game.Seconds(2f);
        Assert.Null(HostMatch.instance);
        // Two seconds of frames have passed, so a message repeated on each attempt or frame would
        // be counted more than once.
        Assert.Equal(1, m.Game.Log.CountContaining($"The match cannot be hosted on port {port}"));
        m.Until(() => m.Gm.Match._agents is { ActiveInHierarchy: true }, 60, "match begin");
    }

    [Fact]
    public void The_hosts_board_names_and_marks_the_people_and_shows_the_numbers_its_client_gets()
    {
        using var m = new HostedMatch(seed: 11);
        var mira = m.Join("mira");
        // The host's board is compared only after the client has its result, so both sides show
        // the same final numbers.
        m.Until(() => mira.Result is not null, 60, "the board sent");
        var board = TDMManager.instance!;
        foreach (var row in mira.Result!.Rows)
        {
            // A row names its team and its place in that team's list, and together they pick the
            // label set on the host's board.
            var shown = (row.Team == NetTeam.Red ? board.pr_red : board.pr_blue)!.ps[row.Row];
            // The name goes through PersonMark because the board shows people with a mark, while
            // the result carries the plain name and a flag.
            Assert.Equal((TDMManager.PersonMark(row.Name, row.Person), row.Kills.ToString(), row.Deaths.ToString()),
                (shown.player_names!.Text, shown.player_kills!.Text, shown.player_deaths!.Text));
        }
        Assert.Contains(mira.Result.Rows, r => r.Person && r.Name == "mira");

        // Mira's row is her own tally on the host, not a share of the team's; each team's kills still add up to its score.
        var seat = m.Host.Figures[mira.Seat!.Figure];
        var hers = mira.Result.Rows.Single(r => r.Person && r.Name == "mira");
        // PersonKills and PersonDeaths are the person's own counts, kept apart from the figure's
        // Kills.
        Assert.Equal((seat.PersonKills, seat.PersonDeaths), (hers.Kills, hers.Deaths));
        // The bots' rows take up what the people's rows leave, so each team's column still sums to
        // its score.
        Assert.Equal((mira.Result.BlueScore, mira.Result.RedScore),
            (mira.Result.Rows.Where(r => r.Team == NetTeam.Blue).Sum(r => r.Kills), mira.Result.Rows.Where(r => r.Team == NetTeam.Red).Sum(r => r.Kills)));
    }
}
