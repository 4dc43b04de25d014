using System.Diagnostics;
using System.Reflection;
using Microsoft.Data.Sqlite;

namespace Dustline.Engine.Tests.Store;

/// <summary>A fresh folder under the system's temporary folder, removed afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "dustline-store-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }
    public string Profile => System.IO.Path.Combine(Path, SqlitePreferenceStore.FileName);
    public string Analytics => System.IO.Path.Combine(Path, SqliteAnalyticsSink.FileName);

    public string[] Files() => Directory.GetFiles(Path).Select(System.IO.Path.GetFileName).OfType<string>().Order(StringComparer.Ordinal).ToArray();

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>Captures what is written to standard error while it lives.</summary>
public sealed class StderrCapture : IDisposable
{
    private readonly TextWriter previous = Console.Error;
    private readonly StringWriter writer = new();

    public StderrCapture() => Console.SetError(writer);

    public string[] Lines => writer.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    public void Dispose() => Console.SetError(previous);
}

internal static class Threads
{
    /// <summary>Runs each action on its own thread, waits for all, and rethrows the first failure here.</summary>
    public static void RunAll(params Action[] actions)
    {
        var failures = new System.Collections.Concurrent.ConcurrentQueue<Exception>();
        var threads = actions.Select(a => new Thread(() =>
        {
            try { a(); }
            catch (Exception e) { failures.Enqueue(e); }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        if (failures.TryDequeue(out var first)) throw new AggregateException(first);
    }
}

internal static class Db
{
    /// <summary>A second, plain connection to a database file (no pooling, so the file is let go at once).</summary>
    public static SqliteConnection Connect(string path)
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        c.Open();
        return c;
    }

    public static object? Scalar(string path, string sql)
    {
        using var c = Connect(path);
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    public static void Execute(string path, string sql)
    {
        using var c = Connect(path);
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }
}

/// <summary>The StoreChild program run as a second process on a data folder.</summary>
internal sealed class ChildProcess : IDisposable
{
    private static readonly TimeSpan LineTimeout = TimeSpan.FromSeconds(60);
    private readonly Process process;

    private ChildProcess(Process process) => this.process = process;

    public static string Dll
    {
        get
        {
            var path = typeof(ChildProcess).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
                .Single(a => a.Key == "StoreChildDll").Value!;
            return File.Exists(path) ? path : throw new FileNotFoundException("The store's child program was not built", path);
        }
    }

    public static ChildProcess Start(params string[] args)
    {
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        info.ArgumentList.Add(Dll);
        foreach (var a in args) info.ArgumentList.Add(a);
        var p = Process.Start(info) ?? throw new InvalidOperationException("The child process did not start");
        return new ChildProcess(p);
    }

    public int Id => process.Id;

    /// <summary>The next line the child prints; fails if it ends or stays silent.</summary>
    public string ReadLine()
    {
        var line = process.StandardOutput.ReadLineAsync().WaitAsync(LineTimeout).GetAwaiter().GetResult();
        return line ?? throw new InvalidOperationException($"The child ended early: {process.StandardError.ReadToEnd()}");
    }

    /// <summary>Reads lines until one equals <paramref name="line"/>; returns the lines before it.</summary>
    public List<string> ReadUntil(string line)
    {
        var seen = new List<string>();
        for (var l = ReadLine(); l != line; l = ReadLine()) seen.Add(l);
        return seen;
    }

    /// <summary>Ends the child with SIGKILL: no finaliser, no flush, no close of the database.</summary>
    public void Kill()
    {
        process.Kill();
        process.WaitForExit();
    }

    public int WaitForExit()
    {
        if (!process.WaitForExit(LineTimeout)) throw new TimeoutException("The child did not end");
        return process.ExitCode;
    }

    public string StandardError => process.StandardError.ReadToEnd();

    public void Dispose()
    {
        try
        {
            if (!process.HasExited) Kill();
        }
        finally
        {
            process.Dispose();
        }
    }
}
