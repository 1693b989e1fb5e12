using System.Globalization;
using Propwash.Desktop.CommandLine;
using Propwash.Desktop.Devices.Evdev;
using Propwash.Engine;
using Propwash.Engine.Input;
using Propwash.Engine.Logging;
using Propwash.Engine.Services.RemoteConfig;
using Propwash.Engine.Storage;
using Propwash.Game.Flight;
using Propwash.Game.GameFlow;
using Propwash.Game.Input;
using Propwash.Game.RacingTrack;
using Propwash.Game.Scenes;
using Propwash.Game.Settings;

namespace Propwash.Desktop.Hosting;

/// <summary>
/// One run of the game as the command line set it up: data folder, log, preference store, runtime with every
/// scene registered, the scripted controller (flown as this run's transmitter) and telemetry recorder if asked
/// for, and the first scene loaded.
/// Disposing saves the store and closes the files.
/// </summary>
internal sealed class GameSession : IDisposable
{
    private readonly TelemetryRecorder? _telemetry;
    private readonly string? _telemetryPath;
    private bool _disposed;

    private GameSession(Runtime runtime, Log log, string dataDir, bool persistent, TelemetryRecorder? telemetry, string? telemetryPath,
        IControllerDevice? script, EvdevControllerSource? replayDevices)
    {
        Runtime = runtime;
        Log = log;
        DataDir = dataDir;
        IsPersistent = persistent;
        _telemetry = telemetry;
        _telemetryPath = telemetryPath;
        Script = script;
        ReplayDevices = replayDevices;
    }

    public Runtime Runtime { get; }

    /// <summary>The desktop's analytics back-ends and crash reporter for this run.</summary>
    public PlatformServices Platform { get; private init; } = null!;

    public Log Log { get; }

    /// <summary>The data folder (full path), even when it could not be created.</summary>
    public string DataDir { get; }

    /// <summary>False when the data folder could not be made: state lives in memory for this run.</summary>
    public bool IsPersistent { get; }

    /// <summary>
    /// Once the session is disposed: one line naming the progress that the last save could not write and why,
    /// or null when everything reached the file.
    /// </summary>
    public string? LostProgress { get; private set; }

    /// <summary>Why the --telemetry file stopped taking rows, or null; final once the session is disposed.</summary>
    public string? TelemetryFailure => _telemetry?.Failure;

    /// <summary>The <c>--controller</c> script, first among the controllers; null without one.</summary>
    public IControllerDevice? Script { get; }

    /// <summary>The <c>--replay-device</c> device as an evdev directory, read in place of /dev/input; null without one.</summary>
    public EvdevControllerSource? ReplayDevices { get; }

    /// <summary>
    /// Remote tuning values come from the address in $PROPWASH_REMOTE_CONFIG_URL (http or https), else from
    /// remote-config.json in the data folder; the last good answer is cached there.
    /// </summary>
    private static RemoteConfigOptions RemoteConfigSettings(string? dataDir, Log log)
    {
        string? url = Environment.GetEnvironmentVariable(RemoteConfigUrlVariable);
        if (string.IsNullOrWhiteSpace(url)) return new RemoteConfigOptions { DataFolder = dataDir };
        if (Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
            return new RemoteConfigOptions { DataFolder = dataDir, Url = uri };
        log.Error($"${RemoteConfigUrlVariable} is not an http or https address; remote configuration uses the data folder only.");
        return new RemoteConfigOptions { DataFolder = dataDir };
    }

    /// <summary>The environment variable naming the remote configuration address.</summary>
    public const string RemoteConfigUrlVariable = "PROPWASH_REMOTE_CONFIG_URL";

    /// <summary>
    /// Sets up a run, or returns null with the reason in <paramref name="error"/> (a bad argument).
    /// <paramref name="locationsFolder"/> replaces the game's own location folder (tests).
    /// </summary>
    public static GameSession? Create(CommandLineOptions options, out string? error, string? locationsFolder = null, StartupLane? startup = null)
    {
        error = null;
        string dataDir = DataFolder.Resolve(options.DataDir);
        var bootLog = new Log();
        bool persistent = DataFolder.Ensure(dataDir, bootLog);
        // A log whose file cannot be made sends its errors to stderr, so the reason is seen.
        var log = persistent ? Log.InDataFolder(dataDir) : new Log(Path.Combine(dataDir, Log.FileName), echoToConsole: false);
        foreach (var line in bootLog.Errors) log.Error(line);

        // Even without a folder the store is backed by its file: every save then fails, so the pilot is told.
        var prefs = PreferenceStore.Open(dataDir, log);
        // Another copy of the game may share the folder: its progress is merged in, not overwritten.
        prefs.MergeRules = ProgressMergeRules.Instance;
        SaveController.ReportUnusableRecords(prefs, log);
        startup?.Mark("data folder and store");
        var runtime = new Runtime(new RuntimeOptions { Log = log, Prefs = prefs });
        runtime.Services.Set(new RemoteConfigService(runtime, RemoteConfigSettings(persistent ? dataDir : null, log)));
        runtime.Screen.Width = options.Width;
        runtime.Screen.Height = options.Height;
        var rejected = SceneCatalog.Register(runtime, locationsFolder);
        startup?.Mark("location catalog");

        runtime.Scenes.SceneLoaded += loaded => log.Info($"scene loaded: {loaded.Name}");
        string scene = options.Scene ?? SceneCatalog.DefaultScene;
        TelemetryRecorder? telemetry = null;
        IControllerDevice? script = null;
        EvdevControllerSource? replay = null;
        PlatformServices? platform = null;
        try
        {
            if (!runtime.Scenes.Contains(scene))
            {
                error = NoSuchScene(scene, runtime.Scenes.Names, rejected);
                return Abandon(runtime, log);
            }
            if (options.ControllerFile is { } scriptPath)
            {
                try
                {
                    // A four-channel transmitter for this run, even when the script moves fewer axes; the stored
                    // input choice stays as it is.
                    script = ScriptedController.Load(scriptPath, runtime.Clock, minimumAxes: 4);
                    runtime.Input.AddController(script);
                    runtime.Services.Set(TransmitterOverlay.ForScripts());
                }
                catch (FormatException e)
                {
                    error = $"--controller: {e.Message}";
                    return Abandon(runtime, log);
                }
            }
            // Before any device is found, so the pilot's radio gets its numbers of the last run whatever comes first.
            TransmitterMemory.ReserveDevices(prefs, runtime.Input, log);
            // The radio's buttons walk the chooser too, before any location has set the settings up.
            TransmitterMemory.ApplyButtons(prefs, runtime.Input, log);
            if (options.ReplayDeviceFile is { } devicePath)
            {
                ReplayDevice device;
                try
                {
                    device = ReplayDevice.Load(devicePath);
                }
                catch (FormatException e)
                {
                    error = $"--replay-device: {e.Message}";
                    return Abandon(runtime, log);
                }
                var files = new ReplayEvdevFileSystem(device, () => runtime.Clock.RealTime);
                replay = new EvdevControllerSource(log.Info, "replay", files, files.Time);
            }
            if (options.TelemetryFile is { } telemetryPath)
            {
                TextWriter writer;
                try
                {
                    writer = TelemetryFile.Open(telemetryPath);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                {
                    error = $"--telemetry: cannot write {telemetryPath}: {e.Message}";
                    return Abandon(runtime, log);
                }
                var holder = runtime.CreateObject("Telemetry recorder");
                holder.KeepAcrossLoads();
                telemetry = holder.AddComponent(new TelemetryRecorder(writer));
            }

            log.Info($"Propwash starting: scene {scene}, data folder {dataDir}{(options.Headless ? ", headless" : "")}");
            platform = PlatformServices.Install(runtime, log, persistent ? dataDir : null);
            if (options.CrashTest is { } crashTest) runtime.CreateObject("Crash test").AddComponent(new CrashTest(crashTest));
            startup?.Mark("services and devices");
            DirectStart.Open(runtime, options.Scene);
            startup?.Mark("scene build");
            if (options.OpenSettings) runtime.CreateObject("Settings at start").AddComponent<SettingsAtStart>();
            if (options.OpenTracks || options.NoHud)
                runtime.CreateObject("Screens at start").AddComponent(new ScreensAtStart { OpenTracks = options.OpenTracks, NoHud = options.NoHud });
            if (options.Race is int race && !StartRace(runtime, scene, race, options.Autopilot, out error))
            {
                platform.Dispose();
                telemetry?.Dispose();
                replay?.Dispose();
                return Abandon(runtime, log);
            }
            return new GameSession(runtime, log, dataDir, persistent, telemetry, options.TelemetryFile, script, replay) { Platform = platform };
        }
        catch
        {
            platform?.Dispose();
            telemetry?.Dispose();
            replay?.Dispose();
            Abandon(runtime, log);
            throw;
        }
    }

    /// <summary>Why <paramref name="scene"/> cannot be opened: its location file was refused (with every problem), or it does not exist.</summary>
    private static string NoSuchScene(string scene, IEnumerable<string> names, IReadOnlyList<RejectedLocation> rejected)
    {
        if (rejected.FirstOrDefault(r => r.Name == scene) is { } refused)
            return $"there is no scene '{scene}': its location file {refused.FileName} was rejected with {Count(refused.Errors.Count)}:\n  "
                + string.Join("\n  ", refused.Errors);
        return $"there is no scene '{scene}'; the scenes are: {string.Join(", ", names.Order(StringComparer.Ordinal))}";
    }

    private static string Count(int problems) => problems == 1 ? "1 problem" : $"{problems} problems";

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Log.Info($"Propwash closing after {Runtime.Clock.FrameCount} frames");
        Runtime.Dispose();
        LostProgress = Describe(Runtime.Prefs);
        // The host puts it on stderr once; an error line here would be echoed there a second time.
        if (LostProgress is not null) Log.Info(LostProgress);
        Platform.Dispose();
        ReplayDevices?.Dispose();
        _telemetry?.Dispose();
        if (TelemetryFailure is not null && _telemetryPath is not null && !TelemetryFile.CutTornRow(_telemetryPath))
            Log.Error($"The torn last row of {_telemetryPath} could not be cut off.");
        Log.Dispose();
    }

    /// <summary>What the store could not save and why, best times first; null when nothing is unsaved.</summary>
    private static string? Describe(PreferenceStore prefs)
    {
        const int named = 5;
        var unsaved = prefs.UnsavedKeys();
        if (unsaved.Count == 0) return null;
        var keys = unsaved.OrderBy(k => k.StartsWith(SaveController.BestTimePrefix, StringComparison.Ordinal) ? 0 : 1)
            .ThenBy(k => k, StringComparer.Ordinal).ToList();
        var names = keys.Take(named).Select(k => k.StartsWith(SaveController.BestTimePrefix, StringComparison.Ordinal)
            && prefs.TryGetValue(k, out var v) && v.Kind == PreferenceKind.Float
                ? $"the best time {k[SaveController.BestTimePrefix.Length..]} {v.Float.ToString("F2", CultureInfo.InvariantCulture)} s"
                : k);
        string more = keys.Count > named ? $" and {keys.Count - named} more" : "";
        return $"progress not saved to {prefs.FilePath} ({prefs.SaveFailure ?? "the save did not finish"}): "
            + $"{keys.Count} {(keys.Count == 1 ? "entry" : "entries")} lost, {string.Join(", ", names)}{more}";
    }

    /// <summary>Starts track <paramref name="race"/> (1-based) of the loaded location before its first frame.</summary>
    private static bool StartRace(Runtime runtime, string scene, int race, bool autopilot, out string? error)
    {
        error = null;
        var game = runtime.FindObjectOfType<Game.GameFlow.Game>();
        int tracks = game?.trackController?.tracks.Count ?? 0;
        if (game is null || race > tracks)
        {
            error = tracks == 0 ? $"--race: the scene '{scene}' has no race tracks" + (scene == StartupSceneBuilder.Name ? "; name a location with --scene NAME" : "") : $"--race {race}: the scene '{scene}' has tracks 1 to {tracks}";
            return false;
        }
        if (autopilot)
        {
            var pilot = new RacingAutopilot(runtime);
            runtime.Input.AddController(pilot);
            pilot.Bind(game);
        }
        game.SelectTrack(race - 1);
        return true;
    }

    private static GameSession? Abandon(Runtime runtime, Log log)
    {
        runtime.Dispose();
        log.Dispose();
        return null;
    }
}
