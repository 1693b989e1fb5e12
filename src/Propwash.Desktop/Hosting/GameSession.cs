using Propwash.Desktop.CommandLine;
using Propwash.Desktop.Devices.Evdev;
using Propwash.Engine;
using Propwash.Engine.Input;
using Propwash.Engine.Logging;
using Propwash.Engine.Services.RemoteConfig;
using Propwash.Engine.Storage;
using Propwash.Game.Flight;
using Propwash.Game.Input;
using Propwash.Game.Scenes;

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
    private bool _disposed;

    private GameSession(Runtime runtime, Log log, string dataDir, bool persistent, TelemetryRecorder? telemetry,
        IControllerDevice? script, EvdevControllerSource? replayDevices)
    {
        Runtime = runtime;
        Log = log;
        DataDir = dataDir;
        IsPersistent = persistent;
        _telemetry = telemetry;
        Script = script;
        ReplayDevices = replayDevices;
    }

    public Runtime Runtime { get; }

    public Log Log { get; }

    /// <summary>The data folder (full path), even when it could not be created.</summary>
    public string DataDir { get; }

    /// <summary>False when the data folder could not be made: state lives in memory for this run.</summary>
    public bool IsPersistent { get; }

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

    /// <summary>Sets up a run, or returns null with the reason in <paramref name="error"/> (a bad argument).</summary>
    public static GameSession? Create(CommandLineOptions options, out string? error)
    {
        error = null;
        string dataDir = DataFolder.Resolve(options.DataDir);
        var bootLog = new Log();
        bool persistent = DataFolder.Ensure(dataDir, bootLog);
        var log = persistent ? Log.ToFile(Path.Combine(dataDir, Log.FileName)) : bootLog;
        if (!persistent)
            foreach (var line in bootLog.Errors) Console.Error.WriteLine(line);

        var prefs = persistent ? PreferenceStore.Open(dataDir, log) : new PreferenceStore();
        var runtime = new Runtime(new RuntimeOptions { Log = log, Prefs = prefs });
        runtime.Services.Set(new RemoteConfigService(runtime, RemoteConfigSettings(persistent ? dataDir : null, log)));
        runtime.Screen.Width = options.Width;
        runtime.Screen.Height = options.Height;
        SceneCatalog.Register(runtime);

        string scene = options.Scene ?? SceneCatalog.DefaultScene;
        TelemetryRecorder? telemetry = null;
        IControllerDevice? script = null;
        EvdevControllerSource? replay = null;
        try
        {
            if (!runtime.Scenes.Contains(scene))
            {
                error = $"there is no scene '{scene}'; the scenes are: {string.Join(", ", runtime.Scenes.Names.Order(StringComparer.Ordinal))}";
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
                    writer = OpenTelemetry(telemetryPath);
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
            runtime.Scenes.LoadSceneNow(scene);
            return new GameSession(runtime, log, dataDir, persistent, telemetry, script, replay);
        }
        catch
        {
            telemetry?.Dispose();
            replay?.Dispose();
            Abandon(runtime, log);
            throw;
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Log.Info($"Propwash closing after {Runtime.Clock.FrameCount} frames");
        Runtime.Dispose();
        ReplayDevices?.Dispose();
        _telemetry?.Dispose();
        Log.Dispose();
    }

    private static TextWriter OpenTelemetry(string path)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var stream = new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read);
        return new StreamWriter(stream, new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: false), 1 << 16);
    }

    private static GameSession? Abandon(Runtime runtime, Log log)
    {
        runtime.Dispose();
        log.Dispose();
        return null;
    }
}
