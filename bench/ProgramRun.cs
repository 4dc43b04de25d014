using System.Diagnostics;

namespace Dustline.Bench;

/// <summary>
/// One run of the built program (<c>dotnet dustline.dll</c> beside the benchmarks) as a child process: its exit
/// code, its output, and the peak working set read from the kernel while it runs.
/// </summary>
public sealed record ProgramRun(int ExitCode, string Stdout, string Stderr, double PeakMB, TimeSpan Took, bool TimedOut)
{
    /// <summary>Ended by the game or its script (0, or 1 for a script line that did not hold), with no crash report.</summary>
    public bool IsClean => ExitCode is 0 && !TimedOut && !Unhandled;

    /// <summary>A crash (exit code 3), a runtime abort, or the crash sentence on standard error.</summary>
    public bool Unhandled => !TimedOut && (ExitCode is not (0 or 1 or 2 or 130) || Stderr.Contains("unexpected error", StringComparison.Ordinal));

    public static string ProgramPath
    {
        get
        {
            var path = Path.Combine(AppContext.BaseDirectory, "dustline.dll");
            return File.Exists(path) ? path : throw new FileNotFoundException("The program was not built beside the benchmarks", path);
        }
    }

    public static ProgramRun Start(IEnumerable<string> args, TimeSpan timeout)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        info.ArgumentList.Add(ProgramPath);
        foreach (var a in args) info.ArgumentList.Add(a);
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(info) ?? throw new InvalidOperationException("dotnet did not start");
        process.StandardInput.Close();
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        var peakKb = 0L;
        var timedOut = false;
        while (!process.WaitForExit(100))
        {
            peakKb = Math.Max(peakKb, PeakKb(process.Id));
            if (clock.Elapsed <= timeout) continue;
            timedOut = true;
            process.Kill(entireProcessTree: true);
        }
        process.WaitForExit();
        return new ProgramRun(process.ExitCode, stdout.Result, stderr.Result, peakKb / 1024.0, clock.Elapsed, timedOut);
    }

    /// <summary>The process's high-water mark of resident memory (VmHWM) in kB; 0 once it is gone.</summary>
    private static long PeakKb(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { }
        return 0;
    }
}
