using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Dustline.Game;
using Xunit.Abstractions;

namespace Dustline.EndToEnd.Tests;

/// <summary>
/// A hosted match and a joined copy of the program, both headless with the player bot: the joined one is killed
/// outright mid-match, its bot takes the place back within a second, and the match is played on to its board.
/// </summary>
public sealed class KilledClientRunTests(ITestOutputHelper output)
{
    /// <summary>The host runs this many times real time so the whole match stays short; the client keeps real time.</summary>
    private const int HostSpeed = 8;

    /// <summary>The place goes back to its bot within this much wall time of the kill (the link's silence timeout is 0.9 s).</summary>
    private static readonly TimeSpan Handover = TimeSpan.FromSeconds(1);

    /// <summary>A program whose output lines are gathered as they come.</summary>
    private sealed class Running : IDisposable
    {
        private readonly ConcurrentQueue<string> lines = new();

        public Running(IEnumerable<string> args)
        {
            Process = Process.Start(DustlineProcess.StartInfo(args)) ?? throw new InvalidOperationException("dotnet did not start");
            Process.StandardInput.Close();
            Process.OutputDataReceived += (_, e) => { if (e.Data is not null) lines.Enqueue(e.Data); };
            Process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lines.Enqueue(e.Data); };
            Process.BeginOutputReadLine();
            Process.BeginErrorReadLine();
        }

        public Process Process { get; }
        public string Output => string.Join('\n', lines);

        public void WaitForLine(string text, TimeSpan within)
        {
            var end = DateTime.UtcNow + within;
            while (!lines.Any(l => l.Contains(text, StringComparison.Ordinal)))
            {
                if (Process.HasExited || DateTime.UtcNow > end)
                    throw new Xunit.Sdk.XunitException($"no \"{text}\" within {within.TotalSeconds} s\n{Output}");
                Thread.Sleep(20);
            }
        }

        public void Dispose()
        {
            if (!Process.HasExited) Process.Kill(entireProcessTree: true);
            Process.Dispose();
        }
    }

    private static (DateTime At, string Text)[] LogLines(string path) =>
        File.ReadAllLines(path).Where(l => l.Length > 24)
            .Select(l => (DateTime.ParseExact(l[..23], "yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture), l[24..])).ToArray();

    [Fact]
    public void A_client_killed_mid_match_gives_its_place_to_the_bot_within_a_second_and_the_match_ends_at_40()
    {
        using var dir = new TempFolder();
        var port = HostedMatchRunTests.FreePort().ToString(CultureInfo.InvariantCulture);
        var hostData = dir.Path("host");
        var hostScript = dir.Write("host.txt", """
            autoplay on
            wait 10
            waitfor 1500 active GameManger.gameResults == 1
            print value GameManger.playerScore
            print value GameManger.enemyScore
            wait 1
            quit
            """);
        var clientScript = dir.Write("client.txt", """
            autoplay on
            waitfor 30 value TdmClient.Status == playing
            print value TdmClient.Status
            wait 600
            """);
        using var host = new Running(["--headless", "--data-dir", hostData, "--seed", "7", "--speed", HostSpeed.ToString(CultureInfo.InvariantCulture),
            "--host", port, "--script", hostScript]);
        host.WaitForLine($"Hosting the team deathmatch on port {port}", TimeSpan.FromSeconds(60));

        DateTime killedAt;
        using (var client = new Running(["--headless", "--data-dir", dir.Path("client"), "--join", $"127.0.0.1:{port}", "--script", clientScript]))
        {
            client.WaitForLine("value TdmClient.Status = playing", TimeSpan.FromSeconds(40));
            Thread.Sleep(3000);   // a few seconds of play, a good part of the match still to come
            Assert.False(client.Process.HasExited, client.Output);
            killedAt = DateTime.Now;
            client.Process.Kill();
            Assert.True(client.Process.WaitForExit(5000));
        }

        Assert.True(host.Process.WaitForExit(TimeSpan.FromSeconds(150)), "the host did not end\n" + host.Output);
        host.Process.WaitForExit();
        Assert.True(host.Process.ExitCode == 0, $"exit code {host.Process.ExitCode}\n{host.Output}");

        var log = LogLines(Path.Combine(hostData, "logs", "debug.log"));
        Assert.Single(log, l => l.Text == "Seat Red 0: Player takes the bot's place");
        var handover = Assert.Single(log, l => l.Text.StartsWith("Seat Red 0: Player gone (", StringComparison.Ordinal) && l.Text.EndsWith("), back to its bot", StringComparison.Ordinal));
        var took = handover.At - killedAt;
        output.WriteLine($"{handover.Text} {took.TotalMilliseconds:0} ms after the kill");
        Assert.True(took >= TimeSpan.Zero && took < Handover, $"the place went back {took.TotalMilliseconds:0} ms after the kill ({handover.Text})");

        // The match went on after the handover to its end at 40, and the board's red row 0 is the bot's again.
        var end = Array.FindIndex(log, l => l.Text is "Level Complete" or "Level Failed");
        Assert.True(end > Array.IndexOf(log, handover), string.Join('\n', log.Select(l => l.Text)));
        var scores = host.Output.Split('\n').Where(l => l.StartsWith("value GameManger.", StringComparison.Ordinal))
            .Select(l => int.Parse(l[(l.LastIndexOf('=') + 1)..], CultureInfo.InvariantCulture)).ToArray();
        Assert.Equal(2, scores.Length);
        Assert.Equal(GameManger.TdmWinScore, scores.Max());
        var red0 = Assert.Single(log, l => l.Text.StartsWith("Board Red 0: ", StringComparison.Ordinal)).Text;
        Assert.DoesNotContain(TDMManager.PersonTag, red0);
        Assert.DoesNotContain("Board Red 0: Player ", red0);
    }
}
