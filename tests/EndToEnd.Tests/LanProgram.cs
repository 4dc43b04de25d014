using System.Diagnostics;
using System.Text;

namespace Dustline.EndToEnd.Tests;

/// <summary>One copy of the built program in a LAN match, its output gathered as it runs and its wall time kept.</summary>
internal sealed class LanProgram : IDisposable
{
    private readonly Process process;
    private readonly StringBuilder stdout = new(), stderr = new();
    private readonly Stopwatch watch = Stopwatch.StartNew();
    private readonly ManualResetEventSlim sawLine = new();
    private readonly string? awaited;

    /// <param name="awaited">A text of a standard-error line that <see cref="WaitForLine"/> waits for.</param>
    public LanProgram(string name, IEnumerable<string> args, string? awaited = null)
    {
        Name = name;
        this.awaited = awaited;
        process = new Process { StartInfo = DustlineProcess.StartInfo(args), EnableRaisingEvents = true };
        process.OutputDataReceived += (_, e) => { if (e.Data is { } l) lock (stdout) stdout.AppendLine(l); };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not { } l) return;
            lock (stderr) stderr.AppendLine(l);
            if (awaited is not null && l.Contains(awaited, StringComparison.Ordinal)) sawLine.Set();
        };
        process.Exited += (_, _) => { WallSeconds = watch.Elapsed.TotalSeconds; sawLine.Set(); };
        process.Start();
        process.StandardInput.Close();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public string Name { get; }
    public double WallSeconds { get; private set; }
    public int ExitCode => process.ExitCode;

    public string Stdout { get { lock (stdout) return stdout.ToString(); } }
    public string Stderr { get { lock (stderr) return stderr.ToString(); } }

    /// <summary>Waits for the awaited line; false when the program ended or the time ran out first.</summary>
    public bool WaitForLine(TimeSpan timeout) => sawLine.Wait(timeout) && !process.HasExited;

    public bool WaitForExit(TimeSpan timeout)
    {
        if (!process.WaitForExit(timeout)) return false;
        process.WaitForExit();   // the output's last lines
        return true;
    }

    public override string ToString() => $"--- {Name}: exit {(process.HasExited ? process.ExitCode : "none (running)")}\n{Stdout}{Stderr}";

    public void Dispose()
    {
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.Dispose();
        sawLine.Dispose();
    }
}
