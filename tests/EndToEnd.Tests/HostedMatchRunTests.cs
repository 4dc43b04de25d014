/*
 * Plays one match between two parties running at once: the host as a child process driven by its
 * script, and a NetClient polled inside the test. The client loop sends commands and gathers
 * phases and figure counts until the process exits, the link ends or time runs out. A second loop
 * then polls until the client learns that the host has gone. Only after that are the two accounts
 * compared: the scores the host printed, the board the client received and the events in the
 * host's analytics database.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using Dustline.Game;
using Dustline.Packages.Net;

namespace Dustline.EndToEnd.Tests;

/// <summary>
/// The built program started with <c>--host</c>, headless, its player played by the bot, and a client of this
/// test that joins it over loopback: seated in a red bot's place under its name, served snapshots of the eight
/// figures through the match, and sent the host's board at the end, whose scores are the host's own.
/// </summary>
public class HostedMatchRunTests
{
    /// <summary>
    /// Binding to port 0 makes the system pick an unused port. The probe is closed on return, which
    /// is what lets the host bind that number afterwards.
    /// </summary>
    internal static int FreePort()
    {
        using var probe = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.Client.LocalEndPoint!).Port;
    }

    [Fact]
    public async Task A_hosted_match_seats_a_joining_client_serves_it_to_the_end_and_sends_it_the_board()
    {
        using var dir = new TempFolder();
        var port = FreePort();
        var script = dir.Write("host.txt", """
            autoplay on
            wait 1200
            expect active GameManger.gameResults == 1
            print value GameManger.playerScore
            print value GameManger.enemyScore
            wait 1
            quit
            """);
        var info = DustlineProcess.StartInfo(["--headless", "--data-dir", dir.Path("data"), "--seed", "11", "--device-memory", "4096", "--speed", "8",
            "--host", port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--script", script]);
        using var process = Process.Start(info)!;
        process.StandardInput.Close();
        // Both streams are read from the start, since a child that fills an unread pipe would
        // block and never exit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();

        var clock = Stopwatch.StartNew();
        using var client = new NetClient(new UdpTransport(HostMatch.ConnectionKey), "visitor", () => clock.Elapsed.TotalSeconds);
        client.Connect(new IPEndPoint(IPAddress.Loopback, port));
        var phases = new HashSet<MatchPhase>();
        var figures = 0;
        uint tick = 0;
        // The clock starts before the connection and is not restarted, so the 110 here and the 170
        // in the later loop are both counted from the same moment.
        while (!process.HasExited && clock.Elapsed.TotalSeconds < 110)
        {
            client.Poll();
            // The && binds first: an Idle client ends the loop at once, but a Gone one ends it
            // only when it already holds the board.
            if (client.State == ClientState.Idle || client.State == ClientState.Gone && client.Result is not null) break;
            foreach (var s in client.NewSnapshots)
            {
                phases.Add(s.Phase);
                figures = Math.Max(figures, s.Figures.Length);
            }
            // Ticks start at 1 and rise by one per command. The view time is turned from seconds
            // into whole milliseconds, and the client holds forward and fire throughout.
            client.Send(new InputCommand(++tick, (uint)(client.Clock.ViewTime(clock.Elapsed.TotalSeconds) * 1000), new Vector2(0f, 1f), 0f, 0f, InputButtons.Fire, 0));
            await Task.Delay(5);
        }
        Assert.True(process.WaitForExit(TimeSpan.FromSeconds(60)), "the host did not end");
        // A host that quits tells its clients the match is over as it goes, not by the link's silence.
        while (client.State != ClientState.Gone && clock.Elapsed.TotalSeconds < 170)
        {
            client.Poll();
            await Task.Delay(5);
        }
        Assert.Equal(ClientState.Gone, client.State);
        Assert.Equal("match over", client.GoneReason);
        var run = new DustlineProcess.Result(process.ExitCode, await stdout, await stderr);
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains($"Hosting the team deathmatch on port {port}", run.Stderr);

        // Figure 4 is red row 0, as blue holds figures 0 to 3 and red 4 to 7.
        Assert.Equal(new Welcome(4, NetTeam.Red, 0, 0), client.Seat);
        Assert.Contains(client.Roster!.Entries, e => e is { Figure: 4, Person: true, Name: "visitor" });
        Assert.Equal(8, figures);
        Assert.Contains(MatchPhase.Running, phases);
        // A line such as "value GameManger.playerScore = 40" is cut after its last equals sign,
        // and int.Parse accepts the leading space. The script prints the player's score first, so
        // the array is blue, then red.
        var scores = run.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => int.Parse(l[(l.LastIndexOf('=') + 1)..])).ToArray();
        Assert.True(client.Result is not null, $"no board; {client.GoneReason}; {client.Drops}; {run}");
        var result = client.Result!;
        Assert.Equal(scores, new[] { (int)result.BlueScore, result.RedScore });
        Assert.Equal(40, Math.Max(result.BlueScore, result.RedScore));
        Assert.Equal(8, result.Rows.Length);
        // Each team's score must equal the kills of its own rows, which ties the board's totals to
        // its lines.
        Assert.Equal(result.BlueScore, result.Rows.Where(r => r.Team == NetTeam.Blue).Sum(r => r.Kills));
        Assert.Equal(result.RedScore, result.Rows.Where(r => r.Team == NetTeam.Red).Sum(r => r.Kills));
        Assert.Single(result.Rows, r => r.Person && r.Name == "visitor" && r.Team == NetTeam.Red && r.Row == 0);
        var events = Autoplay.EngineEvents(dir.Path("data/analytics.db"));
        Assert.Single(events, "Tdm_Start");
        Assert.Single(events, e => e is "Tdm_Win_Match" or "Tdm_Lose_Match");
    }
}
