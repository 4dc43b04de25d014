/*
 * Takes one launch from the command line to an exit code in three stages. Run parses the
 * arguments, loads the script and opens a hidden window; Start waits for the content check and
 * opens the optional frame log and network trace; RunGame prepares the data folder and the debug
 * log, builds the runtime and a host, and runs the host until it gives a result. A stage that
 * cannot go on writes its reason to stderr and returns a code at once. The debug log opens before
 * the runtime and closes after it, because closing the host and runtime may still write to it.
 */
using System.Runtime.InteropServices;
using Dustline.Desktop.Window;
using Dustline.Engine;
using Dustline.Engine.Automation;
using Dustline.Engine.Hosting;
using Dustline.Game;
using Dustline.Scenes;

namespace Dustline.Desktop;

/// <summary>The program: reads the command line, opens the player's data, picks a host and runs the game.</summary>
public static class DustlineProgram
{
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        var parsed = CommandLine.Parse(args);
        if (parsed.Help)
        {
            stdout.WriteLine(CommandLine.Usage);
            return ExitCodes.Success;
        }
        // CheckPaths runs only when parsing gave no error, so the options are expected to be there
        // by then.
        if ((parsed.Error ?? CommandLine.CheckPaths(parsed.Options!)) is { } error)
        {
            stderr.WriteLine($"dustline: {error}");
            stderr.WriteLine();
            stderr.WriteLine(CommandLine.Usage);
            return ExitCodes.Usage;
        }
        var options = parsed.Options!;
        // The content files are checked on a worker while the script loads and the window opens.
        var contentCheck = Task.Run(StartupWork.Run);

        // Game layers that add script commands or subjects register them here.
        var vocabulary = ScriptVocabulary.CreateStandard();
        // All additions come before Script.Load, which is given this vocabulary to read the script
        // with.
        InteractionVocabulary.AddTo(vocabulary);
        ClickAnyCommand.AddTo(vocabulary);
        Packages.Ads.AdsScriptVocabulary.AddTo(vocabulary);
        Packages.Analytics.AnalyticsScriptVocabulary.AddTo(vocabulary);
        Packages.FpsKit.KitScriptVocabulary.AddTo(vocabulary);
        Packages.Haptics.HapticFeedback.Rumble = new Window.GamepadRumble();
        Script? script = null;
        if (options.ScriptPath is { } scriptPath)
        {
            try
            {
                script = Script.Load(scriptPath, vocabulary);
            }
            catch (ScriptLoadException e)
            {
                // A script that loads badly has its own exit code; one that cannot be read at all
                // counts as a usage error, like a wrong path.
                stderr.WriteLine(e.Message);
                return ExitCodes.ScriptFailed;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                stderr.WriteLine($"dustline: the script {scriptPath} cannot be read: {e.Message}");
                return ExitCodes.Usage;
            }
        }

        if (!options.Headless && !WindowHost.DisplayAvailable())
        {
            stderr.WriteLine(WindowHost.NoDisplayMessage);
            return ExitCodes.Usage;
        }

        // The window opens before Start waits for the content check, so the two overlap. The
        // finally below then runs however Start ends, even when it returns before a WindowHost
        // exists.
        if (!options.Headless) WindowHost.OpenHidden();
        try
        {
            return Start(options, script, contentCheck, stdout, stderr);
        }
        finally
        {
            WindowHost.CloseUnused();
        }
    }

    private static int Start(LaunchOptions options, Script? script, Task<IReadOnlyList<string>> contentCheck, TextWriter stdout, TextWriter stderr)
    {
        // Blocks until the worker is done. GetResult rethrows the worker's own exception, where
        // Result would wrap it in an AggregateException.
        if (contentCheck.GetAwaiter().GetResult() is { Count: > 0 } faults)
        {
            stderr.WriteLine($"Dustline cannot start: its content files hold {faults.Count} fault{(faults.Count == 1 ? "" : "s")}:");
            foreach (var f in faults) stderr.WriteLine(f);
            return ExitCodes.Crashed;
        }

        FrameLog? frameLog = null;
        if (options.FrameLogPath is { } frameLogPath)
        {
            try
            {
                frameLog = new FrameLog(frameLogPath, stderr);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                stderr.WriteLine($"dustline: the frame log {frameLogPath} cannot be written: {e.Message}");
                return ExitCodes.Usage;
            }
        }
        NetTrace? netTrace = null;
        if (options.NetTracePath is { } netTracePath)
        {
            try
            {
                netTrace = new NetTrace(netTracePath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The frame log is already open here and RunGame, which otherwise takes charge of
                // it, will not be reached.
                frameLog?.Dispose();
                stderr.WriteLine($"dustline: the network trace {netTracePath} cannot be written: {e.Message}");
                return ExitCodes.Usage;
            }
        }
        // A using on null does nothing. A real trace closes only after RunGame's finally, so it
        // outlives the host and the runtime.
        using (netTrace) return RunGame(options, script, frameLog, netTrace, stdout, stderr);
    }

    private static int RunGame(LaunchOptions options, Script? script, FrameLog? frameLog, NetTrace? netTrace, TextWriter stdout, TextWriter stderr)
    {
        var dataDir = Path.GetFullPath(options.DataDir ?? DataFolder.Default());
        var logPath = Path.Combine(dataDir, "logs", "debug.log");
        // A null answer means the folder can be used; otherwise the text says what is wrong. Only
        // the default folder is passed as ours, not one named on the command line.
        var problem = DataFolder.Prepare(dataDir, ours: options.DataDir is null);
        var keep = problem is null;
        DebugLog log;
        if (!keep)
        {
            stderr.WriteLine($"Dustline cannot write to its data folder {dataDir} ({problem}), so nothing of this run will be kept: the profile, the analytics and the log stay in memory until the game ends.");
            log = new DebugLog(console: stderr);
        }
        else
        {
            try
            {
                // A failure here costs only the log file: keep stays true, so the profile and
                // analytics still go to the data folder.
                log = new DebugLog(logPath, console: stderr);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                stderr.WriteLine($"The debug log {logPath} cannot be written ({e.Message.TrimEnd('.')}); the game goes on without it.");
                log = new DebugLog(console: stderr);
            }
        }
        var details = log.WritesFile ? $"the details are in {logPath}" : "the debug log could not be written";

        GameRuntime? runtime = null;
        GameHost? host = null;
        // Held in a variable because the finally must remove this same delegate, and must do so
        // before the log it writes to is disposed.
        var unhandled = new UnhandledExceptionEventHandler((_, e) =>
            log.Write($"Unhandled error on another thread: {e.ExceptionObject}"));
        AppDomain.CurrentDomain.UnhandledException += unhandled;
        try
        {
            // The seed is logged even when it comes from the clock, so a run's seed can be given
            // again later. The simulated link below uses it too.
            var seed = options.Seed ?? Environment.TickCount;
            log.Write($"Dustline starting: {(options.Headless ? "headless" : "window")}, seed {seed}, data folder {dataDir}{(keep ? "" : " (not written)")}");
            runtime = CreateRuntime(options, dataDir, keep, seed, log);
            if (options.Headless)
            {
                SceneCatalogue.InstallSystems(runtime);
                // A speed given in the options wins. Without one, a run that joins a match gets
                // 1.0 and any other passes null on.
                host = new HeadlessHost(runtime, options.Speed ?? (options.Join is null ? null : 1.0));
            }
            else
            {
                // One input source serves both the game's systems and the renderer.
                var devices = new RaylibInputSource();
                SceneCatalogue.InstallSystems(runtime, devices);
                host = new WindowHost(runtime, new GameFrameRenderer(devices), options.ScreenshotPath, Path.Combine(dataDir, "screenshots"));
            }
            host.FrameLog = frameLog;
            // The host holds the frame log from here on. Clearing the local leaves the finally to
            // close it only when building the runtime or the host failed first.
            frameLog = null;
            if (script is not null)
                host.AddDriver(new ScriptRunner(script, new ScriptRunnerOptions { Output = stdout, EndRunAtEnd = options.Headless }));

            // Disposed on leaving the try block, before the finally disposes the host, so the
            // handlers are unregistered while the host still exists.
            using var signals = new StopOnSignals(host);
            var result = host.Run(rt =>
            {
                // The join address, trace and link settings are static, and are set before Boot so
                // that the first scene already finds them. Hosting starts only after Boot.
                ClientJoin.Address = options.Join;
                NetTrace.Current = netTrace;
                if (options.NetSim is { } sim)
                {
                    LinkOptions.LatencySeconds = sim.LatencyMs / 1000;
                    LinkOptions.Loss = sim.LossPercent / 100;
                    LinkOptions.Seed = seed;
                }
                // Joining overrides the chosen mission: a client always boots the TdmMission.
                SceneCatalogue.Boot(rt, options.Join is null ? options.Mission : MissionRules.TdmMission);
                if (options.HostPort is { } port) HostMatch.Start(port);
            });
            log.Write($"Dustline stopping: exit code {result.ExitCode}{(result.Message is null ? "" : ", " + result.Message)}");
            Report(result, stderr, details);
            return result.ExitCode;
        }
        catch (Exception e)
        {
            // The log gets the whole exception with its stack; the console gets one line that says
            // where to look.
            log.Write($"Unhandled error: {e}");
            stderr.WriteLine($"Dustline stopped after an unexpected error ({e.GetType().Name}: {e.Message}); {details}.");
            return ExitCodes.Crashed;
        }
        finally
        {
            frameLog?.Dispose();
            // Closed in reverse order of building, as the host was made on top of the runtime.
            // Either may be null if building failed.
            DisposeQuietly(host, log);
            DisposeQuietly(runtime, log); // closes the profile and the analytics database
            AppDomain.CurrentDomain.UnhandledException -= unhandled;
            log.Dispose();
        }
    }

    /// <param name="keep">Whether the data folder can be written; without it the profile lives in memory and analytics go nowhere.</param>
    private static GameRuntime CreateRuntime(LaunchOptions options, string dataDir, bool keep, int seed, DebugLog log)
    {
        // Opened outside the try: if this throws, there is nothing yet to close.
        IPreferenceStore prefs = keep ? SqlitePreferenceStore.Open(dataDir, log) : new MemoryPreferenceStore();
        IAnalyticsSink? analytics = null;
        try
        {
            if (keep) analytics = new SqliteAnalyticsSink(dataDir, log);
            return new GameRuntime(new RuntimeOptions
            {
                Scenes = SceneCatalogue.Create(),
                Seed = seed,
                Prefs = prefs,
                AnalyticsSink = analytics,
                DeviceMemoryMB = options.DeviceMemoryMB,
                LinkOpener = options.Headless ? new HeadlessLinkOpener(log) : new DesktopLinkOpener(),
                DataDir = dataDir,
                Log = log,
                ClassWideAssemblies = SceneCatalogue.ClassWideAssemblies,
                Headless = options.Headless,
            });
        }
        catch
        {
            // No runtime exists to own the two stores, so they are closed here. The bare throw
            // keeps the stack trace for RunGame's catch, which logs it.
            analytics?.Dispose();
            prefs.Dispose();
            throw;
        }
    }

    private static void Report(HostResult result, TextWriter stderr, string details)
    {
        switch (result.ExitCode)
        {
            case ExitCodes.Success:
                return;
            case ExitCodes.Crashed:
                stderr.WriteLine($"Dustline stopped after an unexpected error ({result.Message}); {details}.");
                return;
            // Other codes, such as an interrupted run, carry a message that is printed as it
            // stands.
            default:
                stderr.WriteLine(result.Message);
                return;
        }
    }

    private static void DisposeQuietly(IDisposable? d, DebugLog log)
    {
        try
        {
            d?.Dispose();
        }
        catch (Exception e)
        {
            // Reached only when d is not null, since the null-conditional call does nothing on
            // null. The error is logged and swallowed so that the remaining closes still happen.
            log.Write($"Closing {d!.GetType().Name} failed: {e}");
        }
    }

    /// <summary>Ctrl+C and termination end the run after the current frame, so that the profile closes cleanly.</summary>
    private sealed class StopOnSignals : IDisposable
    {
        /// <summary>
        /// Kept referenced for the whole run, because a registration that is garbage collected
        /// stops handling its signal.
        /// </summary>
        private readonly PosixSignalRegistration[] registrations;

        public StopOnSignals(GameHost host)
        {
            registrations =
            [
                PosixSignalRegistration.Create(PosixSignal.SIGINT, c => Stop(host, c, "interrupted")),
                PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => Stop(host, c, "terminated")),
            ];
        }

        private static void Stop(GameHost host, PosixSignalContext context, string how)
        {
            // Cancels the default handling, which would end the process at once. The handler runs
            // off the game's thread, so it only asks the host to stop.
            context.Cancel = true;
            host.RequestStop(HostResult.Interrupted($"Dustline was {how}."));
        }

        public void Dispose()
        {
            foreach (var r in registrations) r.Dispose();
        }
    }
}
