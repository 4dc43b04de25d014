using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;

namespace Dustline.EndToEnd.Tests;

/// <summary>
/// The built program in a real window on the test's display, with a script that says where to press (its
/// <c>print point …</c> and <c>print adclose</c> lines) and when (<c>print log step:…</c> markers), driven by
/// real X events through xdotool: pointer moves, presses with a short hold, key down and up, relative motion.
/// </summary>
internal sealed class XSession : IDisposable
{
    private readonly Process process;
    private readonly BlockingCollection<string> lines = new();
    private readonly List<string> seen = new();
    private readonly System.Text.StringBuilder stderr = new();
    private string? window;

    public XSession(string script, params string[] args)
    {
        var info = DustlineProcess.StartInfo(args.Append("--script").Append(script));
        Clock = Stopwatch.StartNew();
        process = Process.Start(info) ?? throw new InvalidOperationException("dotnet did not start");
        process.StandardInput.Close();
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) lines.CompleteAdding();
            else lines.Add(e.Data);
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null) lock (stderr) stderr.AppendLine(e.Data);
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    /// <summary>Since the program was started.</summary>
    public Stopwatch Clock { get; }

    /// <summary>Why the pointer tests cannot run here, or null when they can.</summary>
    public static string? SkipReason =>
        string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ? "No X display: run the tests under xvfb-run to include the pointer tests"
        : !XdotoolAvailable ? "xdotool is not installed (apt-get install xdotool)"
        : null;

    /// <summary>Whether xdotool is there to drive the display.</summary>
    public static bool XdotoolAvailable =>
        Environment.GetEnvironmentVariable("PATH")?.Split(':').Any(d => File.Exists(Path.Combine(d, "xdotool"))) ?? false;

    /// <summary>The value of the next line the script prints for <paramref name="subject"/> ("WHAT = VALUE").</summary>
    public string Printed(string subject, double seconds = 120)
    {
        var prefix = subject + " = ";
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (true)
        {
            var left = until - DateTime.UtcNow;
            if (left <= TimeSpan.Zero) throw Failure($"no '{prefix}…' within {seconds} s");
            if (!lines.TryTake(out var line, left))
            {
                if (lines.IsCompleted) throw Failure($"the program ended before printing '{prefix}…'");
                continue;
            }
            seen.Add(line);
            if (line.StartsWith(prefix, StringComparison.Ordinal)) return line[prefix.Length..];
        }
    }

    /// <summary>Waits for the script's marker <c>print log step:NAME</c>.</summary>
    public void Step(string name, double seconds = 120) => Printed("log step:" + name, seconds);

    /// <summary>Presses where the script printed <paramref name="subject"/> ("X Y"); false when it printed "none".</summary>
    public bool PressPrinted(string subject, double seconds = 120)
    {
        var value = Printed(subject, seconds);
        if (value == "none") return false;
        var parts = value.Split(' ');
        Press(int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture));
        return true;
    }

    /// <summary>As <see cref="PressPrinted"/>, for a subject that must be pressable.</summary>
    public void Press(string subject, double seconds = 120)
    {
        if (!PressPrinted(subject, seconds)) throw Failure($"{subject} could not be pressed");
    }

    /// <summary>Moves the pointer to a window pixel and presses the left button there for a short hold.</summary>
    public void Press(int x, int y)
    {
        Xdo("mousemove", "--window", Window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
        Thread.Sleep(40);
        Xdo("mousedown", "1");
        Thread.Sleep(70);
        Xdo("mouseup", "1");
    }

    /// <summary>Presses at one window pixel, moves to another in <paramref name="steps"/> steps with the button held, and lets go.</summary>
    public void Drag(int fromX, int fromY, int toX, int toY, int steps = 10)
    {
        Xdo("mousemove", "--window", Window, fromX.ToString(CultureInfo.InvariantCulture), fromY.ToString(CultureInfo.InvariantCulture));
        Thread.Sleep(40);
        Xdo("mousedown", "1");
        for (var i = 1; i <= steps; i++)
        {
            Thread.Sleep(30);
            var x = fromX + (toX - fromX) * i / steps;
            var y = fromY + (toY - fromY) * i / steps;
            Xdo("mousemove", "--window", Window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
        }
        Thread.Sleep(70);
        Xdo("mouseup", "1");
    }

    /// <summary>A press and release sent together, with no hold: both land inside one frame.</summary>
    public void Tap(int x, int y) =>
        Xdo("mousemove", "--window", Window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture), "click", "1");

    public void HoldButton(double seconds)
    {
        Xdo("mousedown", "1");
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        Xdo("mouseup", "1");
    }

    public void Key(string key)
    {
        Xdo("keydown", key);
        Thread.Sleep(70);
        Xdo("keyup", key);
    }

    /// <summary>A key's press and release sent together, with no hold.</summary>
    public void TapKey(string key) => Xdo("key", key);

    /// <summary>Types text into whatever has the keyboard.</summary>
    public void Type(string text) => Xdo("type", "--delay", "80", text);

    public void KeyDown(string key) => Xdo("keydown", key);
    public void KeyUp(string key) => Xdo("keyup", key);

    /// <summary>Relative pointer motion, as a mouse reports it to a captured cursor.</summary>
    public void MoveBy(int dx, int dy) =>
        Xdo("mousemove_relative", "--", dx.ToString(CultureInfo.InvariantCulture), dy.ToString(CultureInfo.InvariantCulture));

    /// <summary>Waits for the program to end; its exit code.</summary>
    public int Exit(double seconds = 60)
    {
        if (!process.WaitForExit(TimeSpan.FromSeconds(seconds))) throw Failure($"the program did not end within {seconds} s");
        process.WaitForExit();
        return process.ExitCode;
    }

    public Exception Failure(string what)
    {
        while (lines.TryTake(out var rest)) seen.Add(rest);
        lock (stderr) return new InvalidOperationException($"{what}\n--- stdout\n{string.Join('\n', seen)}\n--- stderr\n{stderr}");
    }

    private string Window => window ??= FindWindow();

    private static string FindWindow()
    {
        for (var i = 0; i < 100; i++)
        {
            var found = Xdo("search", "--name", "^Dustline$").Split('\n', StringSplitOptions.RemoveEmptyEntries);
            if (found.Length > 0) return found[^1];
            Thread.Sleep(100);
        }
        throw new InvalidOperationException("No Dustline window appeared");
    }

    private static string Xdo(params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info) ?? throw new InvalidOperationException("xdotool did not start");
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output;
    }

    public void Dispose()
    {
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.WaitForExit();
        process.Dispose();
    }
}

/// <summary>A test that drives a real window with X events: it needs a display and xdotool.</summary>
public sealed class XWindowFactAttribute : FactAttribute
{
    public XWindowFactAttribute() => Skip = XSession.SkipReason;
}

/// <summary>As <see cref="XWindowFactAttribute"/>, for a table of cases.</summary>
public sealed class XWindowTheoryAttribute : TheoryAttribute
{
    public XWindowTheoryAttribute() => Skip = XSession.SkipReason;
}
