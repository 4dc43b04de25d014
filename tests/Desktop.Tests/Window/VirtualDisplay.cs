using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Dustline.Desktop.Tests.Window;

/// <summary>
/// A display for the window tests: a private virtual X server large enough for 1920 × 1080 when Xvfb is
/// installed, else the display already named by DISPLAY. Where neither exists the window tests skip.
/// The private server ends when its last client goes, and this process holds a connection to it for
/// its whole life, so the server goes with the process however the process ends.
/// </summary>
internal static partial class VirtualDisplay
{
    private static readonly Lazy<string?> unavailable = new(Start);
    private static Process? server;
    private static IntPtr keepAlive;

    /// <summary>Null when a display is ready; otherwise why there is none.</summary>
    public static string? Unavailable => unavailable.Value;

    /// <summary>Whether the display is the private server (big enough for any test size).</summary>
    public static bool IsPrivate => server is not null;

    private static string? Start()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var xvfb = FindOnPath("Xvfb");
        if (xvfb is not null && StartServer(xvfb) is { } display)
        {
            setenv("DISPLAY", display, 1);
            return null;
        }
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        return "No display: DISPLAY is not set and Xvfb is not installed (apt-get install xvfb, or run the tests under xvfb-run)";
    }

    private static string? StartServer(string xvfb)
    {
        var psi = new ProcessStartInfo(xvfb, "-displayfd 1 -screen 0 1920x1080x24 -nolisten tcp -terminate")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        try
        {
            var p = Process.Start(psi);
            if (p is null) return null;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            var line = p.StandardOutput.ReadLineAsync();
            if (!line.Wait(TimeSpan.FromSeconds(10)) || !int.TryParse(line.Result, out var number))
            {
                if (!p.HasExited) p.Kill();
                return null;
            }
            keepAlive = XOpenDisplay($":{number}");
            if (keepAlive == IntPtr.Zero)
            {
                if (!p.HasExited) p.Kill();
                return null;
            }
            server = p;
            AppDomain.CurrentDomain.ProcessExit += (_, _) =>
            {
                if (!p.HasExited) p.Kill();
            };
            return $":{number}";
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin").Split(':'))
        {
            var path = Path.Combine(dir, name);
            if (File.Exists(path)) return path;
        }
        return null;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    // The native environment, which GLFW reads; Environment.SetEnvironmentVariable does not reach it.
    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);
}

/// <summary>A test that needs a display: skipped, with the reason, where none exists.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (VirtualDisplay.Unavailable is { } reason) Skip = reason;
    }
}

/// <summary>A theory that needs a display: skipped, with the reason, where none exists.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (VirtualDisplay.Unavailable is { } reason) Skip = reason;
    }
}
