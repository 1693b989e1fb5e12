using Propwash.Desktop.CommandLine;
using Propwash.Desktop.Rendering.Fonts;
using Propwash.Engine;
using Propwash.Engine.Services.Crashes;
using Propwash.Game.Scenes;

namespace Propwash.Desktop.Hosting;

/// <summary>Runs the command line: help, a headless run or a window, then the stats line. Returns the exit code.</summary>
internal static class GameHost
{
    public const int ExitOk = 0;
    public const int ExitFailed = 1;
    public const int ExitBadArguments = 2;

    /// <param name="locationsFolder">Replaces the game's own location folder (tests).</param>
    /// <param name="startup">Times the start-up from the process start (the executable); else from this call.</param>
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr, string? locationsFolder = null, StartupTimer? startup = null)
    {
        startup ??= new StartupTimer(0);
        var parsed = CommandLineParser.Parse(args);
        if (parsed.Options is not { } options)
        {
            stderr.WriteLine($"propwash: {parsed.Error}");
            stderr.WriteLine(HelpText.Usage);
            return ExitBadArguments;
        }
        if (options.Help)
        {
            stdout.WriteLine(Help(locationsFolder));
            return ExitOk;
        }

        TriggerSweepWarmup.Start();
        GameSession? session;
        string? error;
        WindowLoop.Opening? window = null;
        Exception? openFailure = null;
        // Probed before the window library is touched, which dies in native code without a display; the session
        // is still built, so a bad scene or option is named first, with its own exit code.
        string? noDisplay = options.Headless ? null : DisplayProbe.Problem();
        if (options.Headless || noDisplay is not null)
        {
            session = GameSession.Create(options, out error, locationsFolder, startup.Main);
        }
        else
        {
            // The session and the window do not depend on each other and each takes a good part of the start-up:
            // the session is built on a worker while the window opens hidden here (the window must stay on this thread).
            FontLocator.LookAhead();
            var lane = startup.Alongside();
            var building = Task.Factory.StartNew(() => (GameSession.Create(options, out var e, locationsFolder, lane), e),
                CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
            try
            {
                window = WindowLoop.Open(options, startup);
            }
            catch (Exception e)
            {
                openFailure = e;
            }
            window?.Host?.PrepareWhile(() => !building.IsCompleted);
            try
            {
                (session, error) = building.GetAwaiter().GetResult();
            }
            catch
            {
                window?.Dispose();
                throw;
            }
            startup.Mark("session ready");
        }
        if (session is null)
        {
            window?.Dispose();
            stderr.WriteLine($"propwash: {error}");
            return ExitBadArguments;
        }
        if (noDisplay is not null)
        {
            session.Log.Error($"No window: {noDisplay}.");
            session.Dispose();
            stderr.WriteLine($"propwash: {noDisplay}");
            return ExitFailed;
        }
        session.Runtime.MakeCurrent();
        if (options.CrashTest is not null && CrashReportsOff(session) is { } off)
        {
            // The test would throw with nothing to write its report: say so instead of crashing for nothing.
            window?.Dispose();
            session.Dispose();
            stderr.WriteLine($"propwash: --crash-test: {off}");
            if (session.LostProgress is { } lostToo) stderr.WriteLine($"propwash: {lostToo}");
            return ExitFailed;
        }

        int exit = ExitOk;
        var stats = new FrameStats();
        using (var stop = new StopSignal())
        {
            try
            {
                var limit = new RunLimit(options.Frames, options.Seconds);
                if (options.Headless)
                    HeadlessLoop.Run(session, limit, stats, stop, startup);
                else if (openFailure is not null)
                    System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(openFailure);
                else
                    exit = WindowLoop.Run(window!, session, options, limit, stats, stop, stderr, startup);
            }
            catch (Exception e)
            {
                session.Log.Error($"The run failed: {e}");
                session.Platform.Crashes.Report(e, "the frame loop (the run ended)");
                stderr.WriteLine($"propwash: the run failed: {e.Message}");
                exit = ExitFailed;
            }
            finally
            {
                window?.Dispose();
            }
        }
        var clock = session.Runtime.Clock;
        session.Dispose();
        if (session.LostProgress is { } lost)
        {
            // The run itself may have gone well, but what the pilot did is gone: not a success.
            stderr.WriteLine($"propwash: {lost}");
            if (exit == ExitOk) exit = ExitFailed;
        }
        if (session.TelemetryFailure is { } failure)
        {
            // The rows that reached the file are whole, but the file is short: not a success.
            stderr.WriteLine($"propwash: --telemetry: cannot write {options.TelemetryFile} to the end ({failure}); the rows before are whole");
            if (exit == ExitOk) exit = ExitFailed;
        }
        if (options.Stats) stdout.WriteLine(stats.ToJson(clock.PhysicsStepCount, clock.DroppedPhysicsStepCount, clock.ClampedFrameCount, startup.TotalMs));
        return exit;
    }

    /// <summary>Why crash reports are off for this run, or null when the crash folder can be written.</summary>
    private static string? CrashReportsOff(GameSession session)
    {
        var crashes = session.Platform.Crashes;
        if (crashes.CheckDependenciesAsync().GetAwaiter().GetResult() == CrashReporterStatus.Available) return null;
        return crashes.Problem ?? "crash reports are off";
    }

    private static string Help(string? locationsFolder)
    {
        using var runtime = new Runtime();
        var rejected = SceneCatalog.Register(runtime, locationsFolder);
        return HelpText.Build(runtime.Scenes.Names, SceneCatalog.TestScenes, rejected.Select(r => r.FileName));
    }
}
