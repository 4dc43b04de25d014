using System.Diagnostics;

namespace Dustline.EndToEnd.Tests;

/// <summary>Runs the built program (<c>dotnet dustline.dll</c>, built beside these tests) as a child process.</summary>
public static class DustlineProcess
{
    private static readonly TimeSpan timeout = TimeSpan.FromSeconds(120);

    public static string ProgramPath
    {
        get
        {
            var path = Path.Combine(AppContext.BaseDirectory, "dustline.dll");
            return File.Exists(path) ? path : throw new FileNotFoundException("The program was not built beside the tests", path);
        }
    }

    public sealed record Result(int ExitCode, string Stdout, string Stderr)
    {
        public override string ToString() => $"exit code {ExitCode}\n--- stdout\n{Stdout}\n--- stderr\n{Stderr}";
    }

    /// <summary>How the program is started with these arguments, its output and input redirected.</summary>
    /// <param name="program">Another copy of the program to run; the one built beside the tests when null.</param>
    public static ProcessStartInfo StartInfo(IEnumerable<string> args, string? program = null)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        info.ArgumentList.Add(program ?? ProgramPath);
        foreach (var a in args) info.ArgumentList.Add(a);
        return info;
    }

    /// <param name="environment">Variables to set for the child; a null value removes the variable.</param>
    /// <param name="program">Another copy of the program to run; the one built beside the tests when null.</param>
    public static Result Run(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null, string? program = null)
    {
        var info = StartInfo(args, program);
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null) info.Environment.Remove(name);
            else info.Environment[name] = value;
        }

        using var process = Process.Start(info) ?? throw new InvalidOperationException("dotnet did not start");
        process.StandardInput.Close();
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"dustline {string.Join(' ', args)} did not end within {timeout.TotalSeconds} s");
        }
        process.WaitForExit();
        return new Result(process.ExitCode, stdout.Result, stderr.Result);
    }
}

/// <summary>A test that needs a display (run the tests under xvfb-run on a machine without one).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            Skip = "No display: run the tests under xvfb-run to include the window tests";
    }
}
