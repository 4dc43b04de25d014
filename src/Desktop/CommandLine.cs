/*
 * Turns the arguments into a LaunchOptions, a request for help or one error text. Parse settles
 * help first, then Read walks the arguments once and passes each value to a helper that returns it
 * checked or throws FormatException, which Parse turns into the error. Rules between options are
 * checked after the walk, so their order does not matter. CheckPaths is a separate step that asks
 * the file system about options already read. A new option with a value needs an entry in
 * valueNames, an arm in Read's switch and a line in Usage.
 */
using System.Globalization;
using Dustline.Game;

namespace Dustline.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed record LaunchOptions
{
    public bool Headless { get; init; }
    /// <summary>
    /// Null here and in the properties below means the option was not given. That keeps --seed 0 or
    /// --host 0 apart from no option at all, and the conflict checks in Read rely on it.
    /// </summary>
    public string? DataDir { get; init; }
    public int? Seed { get; init; }
    public int? DeviceMemoryMB { get; init; }
    public int? Mission { get; init; }
    public int? HostPort { get; init; }
    public string? ScriptPath { get; init; }
    public string? ScreenshotPath { get; init; }
    public double? Speed { get; init; }
    public string? FrameLogPath { get; init; }
    public System.Net.IPEndPoint? Join { get; init; }
    /// <summary>A simulated bad link on everything the match's network sends: one-way latency and a share lost.</summary>
    public (double LatencyMs, double LossPercent)? NetSim { get; init; }
    public string? NetTracePath { get; init; }
}

/// <summary>The outcome of reading the command line: options, a request for help, or an error.</summary>
public sealed record CommandLineResult(LaunchOptions? Options, bool Help, string? Error);

/// <summary>Reads <c>dustline [--headless] [--data-dir DIR] ... [--help]</c>; options take <c>--name value</c> or <c>--name=value</c>.</summary>
public static class CommandLine
{
    /// <summary>The highest mission number <c>--mission</c> takes.</summary>
    public const int LastMission = MissionRules.MissionCount - 1;

    /// <summary>The range of <c>--speed</c>: slower than a hundredth of real time, or faster than a thousand times, is no use.</summary>
    public const double MinSpeed = 0.01, MaxSpeed = 1000;

    /// <summary>The most device memory <c>--device-memory</c> may claim: 1 TB.</summary>
    public const int MaxDeviceMemoryMB = 1024 * 1024;

    /// <summary>The range of <c>--net-sim</c>: a latency up to 5 s, a loss below all.</summary>
    public const double MaxSimLatencyMs = 5000, MaxSimLossPercent = 90;

    /// <summary>
    /// The last mission is filled in from its constant, but the range of --speed is plain text and
    /// has to be changed along with MinSpeed and MaxSpeed.
    /// </summary>
    public static readonly string Usage = $"""
        Usage: dustline [options]

          --headless            run without a window, as fast as the machine allows
          --data-dir DIR        keep the profile, analytics and logs in DIR (default: the user's data folder)
          --seed N              seed the run's randomness with N, so that a run can be repeated
          --device-memory MB    let the game see MB megabytes of device memory (default: this machine's)
          --mission N           start on mission N (0 to {LastMission}) instead of the menu
          --host PORT           start straight into a team deathmatch hosted on UDP port PORT (0: any free port)
          --script FILE         run the automation script FILE; a headless run ends when it ends
          --screenshot FILE     write the last frame to FILE (PNG) when the run ends (window only)
          --speed K             run headless frames K times faster than real time, 0.01 to 1000 (default: as fast as possible)
          --frame-log FILE      write each frame's times to FILE (CSV)
          --join ADDRESS:PORT   join the team match hosted at ADDRESS:PORT (headless runs go at real time)
          --net-sim MS,PERCENT  delay everything the match's network sends by MS milliseconds and lose PERCENT % of it
          --net-trace FILE      write what the match's network showed to FILE (CSV: figures, views, shots, hits, drops)
          --help                show this help and exit
        """;

    /// <summary>
    /// Serves both as the list of known options that take a value and as the wording of the "needs
    /// a value" error. --headless is absent because it takes none, and Read tests for it by name.
    /// Names are case-sensitive.
    /// </summary>
    private static readonly Dictionary<string, string> valueNames = new(StringComparer.Ordinal)
    {
        ["--data-dir"] = "DIR",
        ["--seed"] = "N",
        ["--device-memory"] = "MB",
        ["--mission"] = "N",
        ["--host"] = "PORT",
        ["--script"] = "FILE",
        ["--screenshot"] = "FILE",
        ["--speed"] = "K",
        ["--frame-log"] = "FILE",
        ["--join"] = "ADDRESS:PORT",
        ["--net-sim"] = "MS,PERCENT",
        ["--net-trace"] = "FILE",
    };

    /// <summary>
    /// Help wins over any mistake elsewhere: "--mission 999 --help" gives help, not an error.
    /// </summary>
    public static CommandLineResult Parse(IReadOnlyList<string> args)
    {
        if (args.Any(a => a is "--help" or "-h")) return new CommandLineResult(null, true, null);
        try
        {
            return new CommandLineResult(Read(args), false, null);
        }
        catch (FormatException e)
        {
            // Only FormatException becomes an error text, so a new check in Read has to throw that
            // type for its message to reach the result.
            return new CommandLineResult(null, false, e.Message);
        }
    }

    private static LaunchOptions Read(IReadOnlyList<string> args)
    {
        var o = new LaunchOptions();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Values are consumed together with their option, so what arrives here without two
            // dashes is a stray word or a single-dash argument.
            if (!arg.StartsWith("--", StringComparison.Ordinal))
                throw new FormatException($"unexpected argument '{arg}'");
            var name = arg;
            string? inline = null;
            // Splits at the first equals sign, so "--data-dir=a=b" keeps "a=b" as its value.
            // "--seed=" gives an empty string, not null, so it goes to the value check instead of
            // taking the next argument.
            var eq = arg.IndexOf('=');
            if (eq > 0)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }
            // Has to come before the lookup in valueNames below, which would throw another kind of
            // exception for an unknown name.
            if (name != "--headless" && !valueNames.ContainsKey(name)) throw new FormatException($"unknown option '{name}'");
            // The name is stored without its value, so "--seed 1 --seed=2" is refused as a repeat.
            if (!seen.Add(name)) throw new FormatException($"{name} is given twice");

            if (name == "--headless")
            {
                if (inline is not null) throw new FormatException("--headless takes no value");
                o = o with { Headless = true };
                continue;
            }

            var valueName = valueNames[name];
            var value = inline;
            if (value is null)
            {
                // An argument with two leading dashes is read as the next option, not as a value;
                // a value that begins so needs the equals form. One dash is fine: "--seed -5"
                // works.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new FormatException($"{name} needs a value ({valueName})");
                // Moves the loop past the value, so that it is not read as an option.
                value = args[++i];
            }
            // Each arm replaces the record with a copy that has one property changed. The last arm
            // catches a name that is in valueNames but has no arm of its own.
            o = name switch
            {
                "--data-dir" => o with { DataDir = PathValue(name, value) },
                "--seed" => o with { Seed = IntValue(name, value, int.MinValue, int.MaxValue, "a whole number") },
                "--device-memory" => o with { DeviceMemoryMB = IntValue(name, value, 1, MaxDeviceMemoryMB, $"a whole number of megabytes from 1 to {MaxDeviceMemoryMB}") },
                "--mission" => o with { Mission = IntValue(name, value, 0, LastMission, $"a mission number from 0 to {LastMission}") },
                "--host" => o with { HostPort = IntValue(name, value, 0, ushort.MaxValue, $"a port from 0 to {ushort.MaxValue}") },
                "--script" => o with { ScriptPath = PathValue(name, value) },
                "--screenshot" => o with { ScreenshotPath = PngPath(name, value) },
                "--speed" => o with { Speed = SpeedValue(value) },
                "--frame-log" => o with { FrameLogPath = PathValue(name, value) },
                "--join" => o with { Join = ClientJoin.Parse(value) ?? throw new FormatException($"--join needs an address and a port (ADDRESS:PORT), not '{value}'") },
                "--net-sim" => o with { NetSim = NetSimValue(value) },
                "--net-trace" => o with { NetTracePath = PathValue(name, value) },
                _ => throw new FormatException($"unknown option '{name}'"),
            };
        }
        // These checks wait until all the arguments are read, so a clashing pair is refused
        // whichever comes first.
        if (o.HostPort is not null && o.Mission is not null) throw new FormatException("--host starts the team deathmatch, so it cannot be used with --mission");
        if (o.Join is not null && o.Mission is not null) throw new FormatException("--join starts the joined match, so it cannot be used with --mission");
        if (o.HostPort is not null && o.Join is not null) throw new FormatException("--host and --join cannot be used together");
        if (o.Speed is not null && !o.Headless) throw new FormatException("--speed applies only to --headless runs");
        if (o.ScreenshotPath is not null && o.Headless) throw new FormatException("--screenshot needs the window, so it cannot be used with --headless");
        return o;
    }

    /// <summary>
    /// Judges only the text: blank values and control characters such as a line break are refused,
    /// and whether the path exists is not asked.
    /// </summary>
    private static string PathValue(string name, string value) =>
        string.IsNullOrWhiteSpace(value) || value.Any(char.IsControl) ? throw new FormatException($"{name} needs a path, not '{value}'") : value;

    /// <summary>
    /// Takes digits with an optional leading sign; spaces and thousands separators are refused. A
    /// number too large for an int fails to parse and gets the same message as one out of range.
    /// </summary>
    private static int IntValue(string name, string value, int min, int max, string what) =>
        int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) && n >= min && n <= max
            ? n
            : throw new FormatException($"{name} needs {what}, not '{value}'");

    /// <summary>
    /// Exponents are accepted, so "1e2" is 100. "NaN" parses too, but fails both range comparisons
    /// and is refused.
    /// </summary>
    private static double SpeedValue(string value) =>
        double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var k) && k is >= MinSpeed and <= MaxSpeed
            ? k
            : throw new FormatException(FormattableString.Invariant($"--speed needs a number from {MinSpeed} to {MaxSpeed}, not '{value}'"));

    /// <summary>
    /// "100,5" gives 100 ms and 5 %. The comma separates the two numbers, so decimals need a point,
    /// as in "0.5,2"; one part or three are refused.
    /// </summary>
    private static (double, double) NetSimValue(string value)
    {
        var parts = value.Split(',');
        if (parts.Length == 2 && Number(parts[0]) is { } ms and >= 0 and <= MaxSimLatencyMs && Number(parts[1]) is { } loss and >= 0 and <= MaxSimLossPercent)
            return (ms, loss);
        throw new FormatException(FormattableString.Invariant(
            $"--net-sim needs a latency of 0 to {MaxSimLatencyMs} ms and a loss of 0 to {MaxSimLossPercent} % (MS,PERCENT, e.g. 100,5), not '{value}'"));

        // Gives null for text that is not a number, which fails the pattern above. Spaces around a
        // number are trimmed, while signs and exponents are not accepted.
        static double? Number(string text) =>
            double.TryParse(text.Trim(), NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var n) ? n : null;
    }

    /// <summary>
    /// The path check runs first, so a blank value gets its message. Only the ending is tested, in
    /// any case: "last.PNG" passes.
    /// </summary>
    private static string PngPath(string name, string value) =>
        PathValue(name, value).EndsWith(".png", StringComparison.OrdinalIgnoreCase)
            ? value
            : throw new FormatException($"{name} needs a file name ending in .png, not '{value}'");

    /// <summary>
    /// What the file system says against the paths given, checked before the run starts: a data folder
    /// that is a file. Null when nothing is wrong.
    /// </summary>
    public static string? CheckPaths(LaunchOptions options) =>
        options.DataDir is { } dir && File.Exists(dir) && !Directory.Exists(dir)
            ? $"--data-dir needs a folder, and {dir} is a file"
            : null;
}
