using System.Diagnostics;
using System.Net;
using System.Numerics;
using Dustline.Engine;
using Dustline.Game;
using Dustline.Packages.Net;
using Dustline.Packages.SquadAi;

namespace Dustline.Scenes.Tests;

/// <summary>The gameplay scene joining a match that a host on a loopback port serves with made-up snapshots.</summary>
public sealed class TdmClientSceneTests
{
    private sealed class OneSeat : INetSeats
    {
        public int FreePlaces => 1;
        public Welcome? Seat(string name) => new(1, NetTeam.Blue, 1, 0);
        public void Unseat(byte figure, string reason) { }
    }

    private static readonly Stopwatch Watch = Stopwatch.StartNew();
    private static double Now() => Watch.Elapsed.TotalSeconds;

    private static FigureState Figure(byte id, Vector3 at, bool person = false) =>
        new(id, FigureFlags.Alive | (id >= 4 ? FigureFlags.Red : 0) | (person ? FigureFlags.Person : 0), at, 90f, 0f, 150, 3, (byte)(id == 1 ? 5 : 0), 0);

    [Fact]
    public void A_joined_match_shows_the_hosts_people_figures_and_score_sends_its_input_and_ends_on_the_hosts_board()
    {
        using var host = new NetHost(new UdpTransport(NetProtocol.ConnectionKey(ClientJoin.GameVersion)), new OneSeat(), "den", Now);
        host.Listen(IPAddress.Loopback, 0);
        using var f = new GameplayFixture(MissionRules.TdmMission, profile: p => p.SetString(ProfileKeys.UserName, "Mira"),
            content: _ => ClientJoin.Address = new IPEndPoint(IPAddress.Loopback, host.Port));
        var gm = f.Gm;
        var game = f.Game;
        bool Served(Func<bool> done) { host.Poll(); Thread.Sleep(1); return done(); }

        game.RunUntil(() => Served(() => host.Clients.Count == 1 && TdmClient.Status == "waiting"), 60f, "the client seated");
        Assert.Equal("Mira", host.Clients.Single().Name);
        var client = host.Clients.Single();
        Assert.True(f.Shown(gm.Match.matchMakingObj));
        Assert.False(f.Shown(gm.Match._agents));

        // Match making names the people: the client's own name and a red person's, in place of faces.
        host.SendAll(new Roster([new(0, NetTeam.Blue, 0, true, "Host"), new(1, NetTeam.Blue, 1, true, "Mira"), new(4, NetTeam.Red, 0, true, "Oda"),
            new(5, NetTeam.Red, 1, false, "Bot")]), Delivery.Reliable);
        Label Name(string path) => gm.Match.matchMakingObj!.Transform.Find(path)!.GameObject.GetComponent<Label>()!;
        game.RunUntil(() => Served(() => Name("Red Team/Slot 0/Name").Text == "Oda"), 10f, "the roster's names");
        Assert.Equal("Mira", Name("Blue Team/Slot 1/Name").Text);
        Assert.False(gm.Match.matchMakingObj!.Transform.Find("Red Team/Slot 0/Avatar")!.GameObject.ActiveSelf);
        Assert.True(gm.Match.matchMakingObj!.Transform.Find("Red Team/Slot 1/Avatar")!.GameObject.ActiveSelf);

        // Running: each other figure stands where the host has it; the score panel is the host's.
        var red0 = new Vector3(10f, 0f, 470f);
        var mine = new Vector3(2f, 0f, 430f);
        var t0 = Now();
        void Snap(MatchPhase phase, float moved)
        {
            var figures = new[] { Figure(0, new(0f, 0f, 430f)), Figure(1, mine, person: true), Figure(4, red0 + new Vector3(moved, 0f, 0f), person: true) };
            host.SendSnapshot(client, (uint)((Now() - t0) * NetProtocol.TickRate) + 1, phase, 7, 3, figures, []);
        }
        double lastSent = 0;
        bool Serving(Func<bool> done)
        {
            host.Poll();
            if (Now() - lastSent > 0.05) { lastSent = Now(); Snap(MatchPhase.Running, 0f); }
            Thread.Sleep(1);
            return done();
        }
        game.RunUntil(() => Serving(() => TdmClient.Status == "playing"), 10f, "play");
        var redBody = gm.Match._agents!.GetComponentsInChildren<BotHealth>().First(h => h.GameObject.Name == "Team 2 Player 1");
        game.RunUntil(() => Serving(() => Vector3.Distance(redBody.Transform.Position, red0) < 0.05f), 10f, "the red figure placed");
        Assert.Equal("7", gm.Match.playerScoreText!.Text);
        Assert.Equal("3", gm.Match.enemyScoreText!.Text);
        Assert.Equal("5", gm.Match.playerKillsText!.Text);
        Assert.False(redBody.brain!.Enabled);

        // The player starts where the host has its figure, and is moved where the host puts it right.
        var player = gm.Mainplayer!.Transform;
        Assert.True(MoveRule.Apart(player.Position, mine) < TdmClient.SnapDistance, $"player at {player.Position}");
        mine += new Vector3(6f, 0f, 0f);
        game.RunUntil(() => Serving(() => MoveRule.Apart(player.Position, mine) < TdmClient.SnapDistance), 10f, "the player put right");

        // The player's input reaches the host as commands, ticking on.
        game.RunUntil(() => Serving(() => client.Queued > 3), 10f, "commands at the host");
        var first = client.Next().Tick;
        Assert.True(client.Next().Tick > first);

        // The host's board: its numbers in every row, people marked; the client's own team won.
        host.SendAll(new Result(40, 31, [new(NetTeam.Blue, 0, "Host", true, 12, 3), new(NetTeam.Blue, 1, "Mira", true, 9, 4),
            new(NetTeam.Red, 0, "Oda", true, 8, 10), new(NetTeam.Red, 1, "Team 2 Player 2", false, 7, 9)]), Delivery.Reliable);
        game.RunUntil(() => Serving(() => f.Shown(gm.gameResults)), 10f, "the board");
        var board = TDMManager.instance!;
        Assert.Equal(["Host (person)", "9", "4"], [board.pr_blue!.ps[0].player_names!.Text, board.pr_blue.ps[1].player_kills!.Text, board.pr_blue.ps[1].player_deaths!.Text]);
        Assert.Equal(["Oda (person)", "Team 2 Player 2", "7"], [board.pr_red!.ps[0].player_names!.Text, board.pr_red.ps[1].player_names!.Text, board.pr_red.ps[1].player_kills!.Text]);
        Assert.True(f.Shown(gm.Match.vicImg));
        // The client records its own match's end, as its team had it.
        Assert.Equal((1, 0), (game.Runtime.Analytics.Count(AnalyticsLog.EngineService, "Tdm_Win_Match"), game.Runtime.Analytics.Count(AnalyticsLog.EngineService, "Tdm_Lose_Match")));

        // The host stops: the client says the match is over.
        host.Dispose();
        game.RunUntil(() => TdmClient.Status == "match over", 10f, "match over");
    }
}
