/*
 * Checks the program's command line at two levels. Good argument lists go straight to
 * CommandLine.Parse and are compared as LaunchOptions. The other tests go through the Run helper,
 * which calls the whole program in this process with captured output, so they also cover the exit
 * code and which stream a message goes to. Several of them pass a data folder that does not exist
 * yet and then check that it is still missing, which shows that the program stopped before the
 * game started.
 */
using Dustline.Engine.Hosting;

namespace Dustline.Desktop.Tests.Program;

public class CommandLineTests
{
    /// <summary>
    /// The rows cover both ways of giving a value, "--seed -42" and "--seed=7", and the inclusive
    /// ends of the ranges: speed 0.01 and 1000, port 0, mission 0 and 26, net-sim 0,0 and 5000,90.
    /// A negative number is taken as a value although it starts with a dash, the .png ending is
    /// matched in any case, and a blank after the net-sim comma is allowed.
    /// </summary>
    public static TheoryData<string[], LaunchOptions> GoodArgumentLists => new()
    {
        { [], new LaunchOptions() },
        { ["--headless"], new LaunchOptions { Headless = true } },
        {
            ["--headless", "--data-dir", "/tmp/d", "--seed", "-42", "--device-memory", "1024", "--mission", "26",
             "--script", "run.txt", "--speed", "2.5", "--frame-log", "frames.csv"],
            new LaunchOptions
            {
                Headless = true, DataDir = "/tmp/d", Seed = -42, DeviceMemoryMB = 1024, Mission = 26,
                ScriptPath = "run.txt", Speed = 2.5, FrameLogPath = "frames.csv",
            }
        },
        { ["--seed=7", "--mission=0", "--data-dir=my data"], new LaunchOptions { Seed = 7, Mission = 0, DataDir = "my data" } },
        { ["--screenshot", "shot.png", "--script", "s.txt"], new LaunchOptions { ScreenshotPath = "shot.png", ScriptPath = "s.txt" } },
        { ["--headless", "--speed", "0.25"], new LaunchOptions { Headless = true, Speed = 0.25 } },
        { ["--headless", "--host", "47650"], new LaunchOptions { Headless = true, HostPort = 47650 } },
        { ["--host=0"], new LaunchOptions { HostPort = 0 } },
        { ["--headless", "--speed", "0.01"], new LaunchOptions { Headless = true, Speed = 0.01 } },
        { ["--headless", "--speed", "1000"], new LaunchOptions { Headless = true, Speed = 1000 } },
        { ["--screenshot", "Shot.PNG"], new LaunchOptions { ScreenshotPath = "Shot.PNG" } },
        { ["--host", "0", "--net-sim", "100,5", "--net-trace", "net.csv"], new LaunchOptions { HostPort = 0, NetSim = (100, 5), NetTracePath = "net.csv" } },
        { ["--net-sim=0,0"], new LaunchOptions { NetSim = (0, 0) } },
        { ["--net-sim", "5000,90"], new LaunchOptions { NetSim = (5000, 90) } },
        { ["--net-sim", "12.5, 0.5"], new LaunchOptions { NetSim = (12.5, 0.5) } },
    };

    [Theory]
    [MemberData(nameof(GoodArgumentLists))]
    public void Good_argument_lists_give_their_options(string[] args, LaunchOptions expected)
    {
        var result = CommandLine.Parse(args);
        Assert.Null(result.Error);
        Assert.False(result.Help);
        // The whole LaunchOptions is compared, so an option that the arguments do not name must
        // have kept its default.
        Assert.Equal(expected, result.Options);
    }

    /// <summary>
    /// Each message needs only to occur somewhere in stderr, so some rows give just its beginning.
    /// Range rows step just past an end, such as mission 27 or port 65536. 99999999999 does not fit
    /// in 32 bits and is refused like text. NaN and Infinity parse as floating-point numbers, so a
    /// check of the format alone would let them through. An argument that starts with two dashes is
    /// not taken as a value, so "--data-dir --headless" lacks one, and "--seed 1 --seed=2" counts
    /// as a repeat although the forms differ.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--bogus" }, "unknown option '--bogus'")]
    [InlineData(new[] { "--bogus=1" }, "unknown option '--bogus'")]
    [InlineData(new[] { "play" }, "unexpected argument 'play'")]
    [InlineData(new[] { "-x" }, "unexpected argument '-x'")]
    [InlineData(new[] { "--seed" }, "--seed needs a value (N)")]
    [InlineData(new[] { "--data-dir", "--headless" }, "--data-dir needs a value (DIR)")]
    [InlineData(new[] { "--seed", "abc" }, "--seed needs a whole number, not 'abc'")]
    [InlineData(new[] { "--seed", "99999999999" }, "--seed needs a whole number")]
    [InlineData(new[] { "--device-memory", "0" }, "--device-memory needs a whole number of megabytes from 1 to 1048576, not '0'")]
    [InlineData(new[] { "--device-memory", "2000000" }, "--device-memory needs a whole number of megabytes from 1 to 1048576, not '2000000'")]
    [InlineData(new[] { "--device-memory", "1.5" }, "--device-memory needs a whole number")]
    [InlineData(new[] { "--mission", "27" }, "--mission needs a mission number from 0 to 26, not '27'")]
    [InlineData(new[] { "--mission", "-1" }, "--mission needs a mission number from 0 to 26")]
    [InlineData(new[] { "--host", "65536" }, "--host needs a port from 0 to 65535, not '65536'")]
    [InlineData(new[] { "--host", "http" }, "--host needs a port from 0 to 65535, not 'http'")]
    [InlineData(new[] { "--host", "4000", "--mission", "3" }, "--host starts the team deathmatch, so it cannot be used with --mission")]
    [InlineData(new[] { "--headless", "--speed", "0" }, "--speed needs a number from 0.01 to 1000, not '0'")]
    [InlineData(new[] { "--headless", "--speed", "1e-9" }, "--speed needs a number from 0.01 to 1000, not '1e-9'")]
    [InlineData(new[] { "--headless", "--speed", "1e-300" }, "--speed needs a number from 0.01 to 1000, not '1e-300'")]
    [InlineData(new[] { "--headless", "--speed", "1e300" }, "--speed needs a number from 0.01 to 1000, not '1e300'")]
    [InlineData(new[] { "--headless", "--speed", "-2" }, "--speed needs a number from 0.01 to 1000, not '-2'")]
    [InlineData(new[] { "--headless", "--speed", "NaN" }, "--speed needs a number from 0.01 to 1000, not 'NaN'")]
    [InlineData(new[] { "--headless", "--speed", "Infinity" }, "--speed needs a number from 0.01 to 1000, not 'Infinity'")]
    [InlineData(new[] { "--headless", "--speed", "fast" }, "--speed needs a number from 0.01 to 1000")]
    [InlineData(new[] { "--screenshot", "noext" }, "--screenshot needs a file name ending in .png, not 'noext'")]
    [InlineData(new[] { "--screenshot", "shot.jpg" }, "--screenshot needs a file name ending in .png, not 'shot.jpg'")]
    [InlineData(new[] { "--speed", "2" }, "--speed applies only to --headless runs")]
    [InlineData(new[] { "--headless", "--screenshot", "a.png" }, "--screenshot needs the window")]
    [InlineData(new[] { "--headless", "--headless" }, "--headless is given twice")]
    [InlineData(new[] { "--seed", "1", "--seed=2" }, "--seed is given twice")]
    [InlineData(new[] { "--headless=yes" }, "--headless takes no value")]
    [InlineData(new[] { "--script", " " }, "--script needs a path")]
    [InlineData(new[] { "--net-sim", "100" }, "--net-sim needs a latency of 0 to 5000 ms and a loss of 0 to 90 % (MS,PERCENT, e.g. 100,5), not '100'")]
    [InlineData(new[] { "--net-sim", "100,5,1" }, "--net-sim needs a latency")]
    [InlineData(new[] { "--net-sim", "5001,5" }, "--net-sim needs a latency")]
    [InlineData(new[] { "--net-sim", "100,91" }, "--net-sim needs a latency")]
    [InlineData(new[] { "--net-sim", "-1,5" }, "--net-sim needs a latency")]
    [InlineData(new[] { "--net-sim", "NaN,5" }, "--net-sim needs a latency")]
    [InlineData(new[] { "--net-sim", "100,Infinity" }, "--net-sim needs a latency")]
    [InlineData(new[] { "--net-trace", "" }, "--net-trace needs a path")]
    public void Bad_argument_lists_end_with_the_usage_and_exit_code_2(string[] args, string message)
    {
        var (code, stdout, stderr) = Run(args);
        Assert.Equal(ExitCodes.Usage, code);
        Assert.Contains(message, stderr);
        Assert.Contains("Usage: dustline", stderr);
        // Usage shown because of an error goes to stderr only, so a caller that reads stdout gets
        // nothing.
        Assert.Equal("", stdout);
    }

    /// <summary>
    /// Help wins over other arguments, even an unknown option: "--bogus --help" exits 0 with
    /// nothing on stderr.
    /// </summary>
    [Theory]
    [InlineData("--help")]
    [InlineData("--headless", "--help")]
    [InlineData("--bogus", "--help")]
    public void Help_prints_every_option_and_exits_0(params string[] args)
    {
        var (code, stdout, stderr) = Run(args);
        Assert.Equal(ExitCodes.Success, code);
        Assert.Equal("", stderr);
        // This list is kept by hand, so an option added to the program is checked here only once
        // it is added to the list too.
        foreach (var option in new[] { "--headless", "--data-dir DIR", "--seed N", "--device-memory MB", "--mission N", "--host PORT",
                     "--script FILE", "--screenshot FILE", "--speed K", "--frame-log FILE", "--net-sim MS,PERCENT", "--net-trace FILE", "--help" })
            Assert.Contains(option, stdout);
    }

    [Fact]
    public void A_script_that_cannot_be_read_exits_2_naming_it()
    {
        // The new GUID in the name makes sure that no such file exists.
        var missing = Path.Combine(Path.GetTempPath(), $"dustline-missing-{Guid.NewGuid():N}.txt");
        var (code, _, stderr) = Run(["--headless", "--script", missing]);
        Assert.Equal(ExitCodes.Usage, code);
        Assert.Contains($"the script {missing} cannot be read", stderr);
    }

    [Fact]
    public void A_network_trace_that_cannot_be_made_exits_2_naming_it()
    {
        using var dir = new TempFolder();
        // The parent folder is never created, so opening the trace for writing must fail.
        var trace = dir.Path("no-such-folder/net.csv");
        var (code, _, stderr) = Run(["--headless", "--data-dir", dir.Path("data"), "--net-trace", trace]);
        Assert.Equal(ExitCodes.Usage, code);
        Assert.Contains($"the network trace {trace} cannot be written", stderr);
        // The data folder would be made by a started game, so its absence shows that the trace is
        // opened first.
        Assert.False(Directory.Exists(dir.Path("data")), "the game must not have started");
    }

    [Fact]
    public void A_malformed_script_stops_before_the_game_starts_naming_each_bad_line()
    {
        using var dir = new TempFolder();
        var script = dir.Write("bad.txt", "wait 1\njump high\n\nframes x\n");
        var (code, _, stderr) = Run(["--headless", "--data-dir", dir.Path("data"), "--script", script]);
        // A script that can be read but not parsed gives ScriptFailed, whereas one that cannot be
        // read gives Usage.
        Assert.Equal(ExitCodes.ScriptFailed, code);
        // Both bad lines are reported in one run: parsing goes on past the first error.
        Assert.Contains($"{script}:2: \"jump high\": unknown command 'jump'", stderr);
        Assert.Contains($"{script}:4: \"frames x\": N must be a whole number, not 'x'", stderr);
        Assert.False(Directory.Exists(dir.Path("data")), "the game must not have started");
    }

    [Fact]
    public void Without_a_display_the_window_run_says_to_use_headless_and_exits_2()
    {
        // Environment variables belong to the whole process, and the program runs inside it, so
        // the old values are kept and put back in the finally block even when an assertion fails.
        var saved = (Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        // Setting null removes the variable. Both must go, since either one can announce a display
        // on Linux.
        Environment.SetEnvironmentVariable("DISPLAY", null);
        Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
        try
        {
            using var dir = new TempFolder();
            var (code, _, stderr) = Run(["--data-dir", dir.Path("data")]);
            Assert.Equal(ExitCodes.Usage, code);
            Assert.Equal(Dustline.Desktop.Window.WindowHost.NoDisplayMessage, stderr.Trim());
        }
        finally
        {
            // A variable that was unset was saved as null, and writing null back leaves it unset.
            Environment.SetEnvironmentVariable("DISPLAY", saved.Item1);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", saved.Item2);
        }
    }

    [Fact]
    public void A_headless_run_with_a_script_writes_the_log_in_the_data_folder_and_exits_0()
    {
        using var dir = new TempFolder();
        var script = dir.Write("run.txt", "pref int cash 25\nwait 0.5\nprint pref cash\nexpect pref cash == 25\n");
        var (code, stdout, stderr) = Run(["--headless", "--seed", "3", "--data-dir", dir.Path("data"), "--script", script]);
        // The captured stderr is the assertion's message, so a failure shows what the program
        // complained about.
        Assert.True(code == ExitCodes.Success, stderr);
        // Equality, not Contains: in a headless run stdout carries only what the script prints.
        Assert.Equal("pref cash = 25", stdout.Trim());
        // The log is read after Run has returned, by its path under the folder given with
        // --data-dir.
        var log = File.ReadAllText(dir.Path("data/logs/debug.log"));
        Assert.Contains("seed 3", log);
        Assert.Contains("Scene 0 (Startup) loading", log);
    }

    /// <summary>
    /// Runs the program in this process, not as a child, so it shares the test's environment
    /// variables and current folder. The text is collected once the program has returned, and an
    /// exception that escapes it fails the test directly.
    /// </summary>
    private static (int code, string stdout, string stderr) Run(string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = DustlineProgram.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }
}
