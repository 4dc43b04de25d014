/*
 * Checks that a profile outlives the process that wrote it, by running the built program twice on
 * one data folder. The first run sets values through script commands and the second checks them
 * with "expect", so a lost value shows as a non-zero exit code. One test lets the writing run quit
 * by itself; the other ends it with SIGTERM in the middle of a wait.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Dustline.EndToEnd.Tests;

public partial class ProfileRunTests
{
    [Fact]
    public void Profile_values_written_by_one_run_are_read_by_the_next()
    {
        using var dir = new TempFolder();
        // One value of each kind; the user name holds a space, so the text must be kept to the end
        // of its line.
        var write = dir.Write("write.txt", "pref int cash 77\npref float volume 0.5\npref text username Ann Lee\nquit\n");
        var read = dir.Write("read.txt", "expect pref cash == 77\nexpect pref volume == 0.5\nexpect pref username == Ann Lee\n");
        var first = DustlineProcess.Run(["--headless", "--data-dir", dir.Path("data"), "--script", write]);
        Assert.True(first.ExitCode == 0, first.ToString());
        var second = DustlineProcess.Run(["--headless", "--data-dir", dir.Path("data"), "--script", read]);
        Assert.True(second.ExitCode == 0, second.ToString());
    }

    [Fact]
    public async Task A_terminated_run_stops_cleanly_and_keeps_its_profile()
    {
        using var dir = new TempFolder();
        var script = dir.Write("long.txt", "pref int cash 5\nprint pref cash\nwait 100000\n");
        // Started directly, because the test needs the process id while the run is still going.
        var info = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[] { DustlineProcess.ProgramPath, "--headless", "--speed", "1", "--data-dir", dir.Path("data"), "--script", script })
            info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        // Reading begins before the signal, so the message is collected while the test waits for
        // the exit.
        var stderr = process.StandardError.ReadToEndAsync();
        // Blocks until the script has set the value; a signal sent earlier could find nothing to
        // keep.
        Assert.Equal("pref cash = 5", process.StandardOutput.ReadLine());
        Assert.Equal(0, kill(process.Id, SIGTERM));
        Assert.True(process.WaitForExit(TimeSpan.FromSeconds(30)), "the run did not stop on SIGTERM");
        Assert.Equal(130, process.ExitCode);
        Assert.Equal("Dustline was terminated.", (await stderr).Trim());
        Assert.EndsWith("Dustline stopping: exit code 130, Dustline was terminated.", File.ReadAllLines(dir.Path("data/logs/debug.log"))[^1]);

        var check = dir.Write("check.txt", "expect pref cash == 5\n");
        var next = DustlineProcess.Run(["--headless", "--data-dir", dir.Path("data"), "--script", check]);
        Assert.True(next.ExitCode == 0, next.ToString());
    }

    private const int SIGTERM = 15;

    /// <summary>
    /// Returns 0 when the signal was sent and -1 on failure.
    /// </summary>
    [LibraryImport("libc", SetLastError = true)]
    private static partial int kill(int pid, int signal);
}
