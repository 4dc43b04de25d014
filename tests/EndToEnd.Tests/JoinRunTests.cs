/*
 * Starts the program as a joining client against a FixtureHost, which serves made-up snapshots on
 * its own thread and counts the commands it receives. Because Run blocks until the program exits,
 * a second thread watches that count and calls Finish, which sends the board the script is waiting
 * for. The tests then check both ends: the script's expects through the exit code, and the host's
 * counters directly. Malformed addresses are tried without a host.
 */
using Dustline.Game;

namespace Dustline.EndToEnd.Tests;

/// <summary>The built program joining a match that a host in this test serves on a loopback port.</summary>
public sealed class JoinRunTests
{
    /// <summary>
    /// The waits carry the run from the start-up scene into the menu, scene 1, before the clicks
    /// that need it.
    /// </summary>
    private const string ToTheModeChoice = """
        wait 5.2
        expect scene == 1
        wait 3.1
        click UserRegistration.SkipRegistration
        click MainMenu.OnClickPlayBtn
        """;

    private static DustlineProcess.Result Run(TempFolder dir, string script, params string[] more) =>
        DustlineProcess.Run(["--headless", "--data-dir", dir.Path("data"), "--seed", "5", "--script", dir.Write("join.txt", script), .. more]);

    [Fact]
    public void The_join_screen_finds_the_host_and_picking_it_plays_the_hosts_match_to_its_board()
    {
        using var dir = new TempFolder();
        using var host = new FixtureHost();
        // The 60 second limit makes the host finish even if too few commands arrive, so the thread
        // ends and the count assertion below can report the failure.
        var done = new Thread(() =>
        {
            var end = DateTime.UtcNow.AddSeconds(60);
            while (host.CommandsSeen < 30 && DateTime.UtcNow < end) Thread.Sleep(20);
            host.Finish();
        });
        done.Start();
        // The port is passed as a preference, so the join screen can find a host on a port chosen
        // at run time. The expected rows come from FixtureHost.Board: Oda with 8 and 10, Mira with
        // 9 and 4.
        var run = Run(dir, $"""
            pref text username Mira
            pref int netPort {host.Port}
            {ToTheModeChoice}
            click ClientJoinMenu.ShowJoin
            waitfor 10 text ClientJoinMenu.statusText == 1 match found
            click ClientJoinMenu.JoinFound 0
            waitfor 20 value TdmClient.Status == playing
            waitfor 40 active GameManger.gameResults == 1
            expect log Board Red 0: Oda {TDMManager.PersonTag} 8 10 == 1
            expect log Board Blue 1: Mira {TDMManager.PersonTag} 9 4 == 1
            quit
            """);
        done.Join();
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Equal("Mira", host.JoinedName);
        Assert.True(host.CommandsSeen >= 30, $"{host.CommandsSeen} commands");
    }

    [Fact]
    public void Join_on_the_command_line_plays_the_hosts_match_with_the_player_bot_at_real_time()
    {
        using var dir = new TempFolder();
        using var host = new FixtureHost();
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var done = new Thread(() =>
        {
            var end = DateTime.UtcNow.AddSeconds(60);
            while (host.CommandsSeen < 300 && DateTime.UtcNow < end) Thread.Sleep(20);
            host.Finish();
        });
        done.Start();
        var run = Run(dir, """
            autoplay on
            waitfor 20 value TdmClient.Status == playing
            waitfor 60 active GameManger.gameResults == 1
            expect scene == 2
            expect log Board Red 0: Oda == 1
            quit
            """, "--join", $"127.0.0.1:{host.Port}");
        done.Join();
        Assert.True(run.ExitCode == 0, run.ToString());
        // The bot walked and fought the red person; a tick a command, so no more commands than real time allows.
        Assert.True(host.MovesSeen > 0 && host.ShotsSeen >= 10, $"{host.MovesSeen} moving, {host.ShotsSeen} firing of {host.CommandsSeen}");
        // The watch started before the program did, so start-up time counts too: 20 seconds
        // elapsed would allow 1220 commands.
        Assert.True(host.CommandsSeen <= watch.Elapsed.TotalSeconds * 61, $"{host.CommandsSeen} commands in {watch.Elapsed.TotalSeconds:0.0} s");
    }

    /// <summary>
    /// The cases are a missing port, port 0, a port above 65535 and a host name with characters it
    /// cannot contain.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1", "needs an address and a port")]
    [InlineData("127.0.0.1:0", "needs an address and a port")]
    [InlineData("127.0.0.1:70000", "needs an address and a port")]
    [InlineData("bad host!:47650", "needs an address and a port")]
    public void A_join_address_that_is_not_one_is_a_usage_error(string address, string message)
    {
        using var dir = new TempFolder();
        var run = DustlineProcess.Run(["--headless", "--data-dir", dir.Path("data"), "--join", address]);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains(message, run.Stderr);
    }
}
