using System.Diagnostics;
using System.Globalization;
using Propwash.Desktop.Audio;
using Propwash.Desktop.CommandLine;
using Propwash.Desktop.Devices;
using Propwash.Desktop.Devices.Evdev;
using Propwash.Desktop.Rendering;
using Propwash.Desktop.Rendering.Fonts;
using Propwash.Desktop.Rendering.Quality;
using Propwash.Desktop.Rendering.Ui;
using Propwash.Engine.Input;
using Propwash.Engine.Logging;
using Propwash.Game.Settings;
using Propwash.Game.UI;
using Raylib_cs;
using Camera = Propwash.Engine.Rendering.Camera;

namespace Propwash.Desktop.Hosting;

/// <summary>
/// The game loop in a window: devices in, one runtime tick, the scene and UI drawn, sound out. F3 shows the
/// frame time, F11 switches full screen, F12 saves a screenshot into the data folder. The store saves when the
/// window closes; while its saves fail a notice says so.
/// </summary>
internal static class WindowLoop
{
    /// <summary>
    /// Opens the window hidden, with its renderer, fonts and sound, so this can run while the session is built on
    /// another thread: a session that fails then closes a window nobody saw. Their lines wait in the opening's own
    /// log until <see cref="Run"/> hands them to the session's.
    /// </summary>
    public static Opening Open(CommandLineOptions options, StartupTimer startup)
    {
        var log = new Log();
        // Raylib's own chatter stays off the console; what matters (no audio, a shader that failed) is logged by us.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        // No multisampling here: the scene is smoothed in a target of its own only at the qualities that ask for it.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow;
        if (!options.NoVsync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, "Propwash");
        startup.Mark("window");
        if (!Raylib.IsWindowReady()) return new Opening(log, ready: false, host: null);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(480, 270);
        return new Opening(log, ready: true, host: options.EmptyWindow ? null : new WindowHost(options, log, startup));
    }

    /// <summary>Shows the opened window and runs the session in it until the window closes or the run ends.</summary>
    public static int Run(Opening window, GameSession session, CommandLineOptions options, RunLimit limit, FrameStats stats, StopSignal stop,
        TextWriter stderr, StartupTimer startup)
    {
        window.HandLinesTo(session.Log);
        if (!window.IsReady)
        {
            stderr.WriteLine("propwash: cannot open a window (is there a display?); --headless runs without one");
            session.Log.Error("The window could not be opened.");
            return GameHost.ExitFailed;
        }
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        if (options.Fullscreen) Raylib.ToggleBorderlessWindowed();
        if (window.Host is not { } host) return RunEmpty(session, options, limit, stats, stop, stderr, startup);
        return host.Run(session, limit, stats, stop, stderr);
    }

    /// <summary>An opened window and what lives as long as it; disposing closes it.</summary>
    internal sealed class Opening : IDisposable
    {
        private readonly Log _log;
        private bool _disposed;

        internal Opening(Log log, bool ready, WindowHost? host)
        {
            _log = log;
            IsReady = ready;
            Host = host;
        }

        public bool IsReady { get; }

        internal WindowHost? Host { get; }

        /// <summary>Writes the lines logged while opening into <paramref name="log"/>, errors as errors, in order.</summary>
        public void HandLinesTo(Log log)
        {
            var lines = _log.Lines;
            var errors = _log.Errors;
            int e = 0;
            for (int i = 0; i < lines.Count; i++)
            {
                if (e < errors.Count && ReferenceEquals(lines[i], errors[e]))
                {
                    log.Error(lines[i]);
                    e++;
                }
                else
                {
                    log.Info(lines[i]);
                }
            }
        }

        public void Dispose()
        {
            if (_disposed) return;
            _disposed = true;
            Host?.Dispose();
            if (IsReady) Raylib.CloseWindow();
        }
    }

    /// <summary>The benchmark's baseline: the same window, cleared and presented, nothing else.</summary>
    private static int RunEmpty(GameSession session, CommandLineOptions options, RunLimit limit, FrameStats stats, StopSignal stop, TextWriter stderr,
        StartupTimer startup)
    {
        int frames = 0;
        double realSeconds = 0;
        while (!Raylib.WindowShouldClose() && !stop.Requested && !(limit.Frames is { } f && frames >= f) && !(limit.Seconds is { } s && realSeconds >= s))
        {
            long start = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(40, 44, 52, 255));
            Raylib.EndDrawing();
            EndOfFrame(startup, session);
            frames++;
            realSeconds += Raylib.GetFrameTime();
            stats.AddFrame(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            if (!stats.Measuring && realSeconds >= 1.0) stats.BeginMeasuring();
        }
        stats.Finish();
        return options.ScreenshotFile is { } path && !Capture(path, session, stderr) ? GameHost.ExitFailed : GameHost.ExitOk;
    }

    private static void EndOfFrame(StartupTimer startup, GameSession session)
    {
        if (startup.IsFinished) return;
        startup.FinishFirstFrame();
        session.Log.Info(startup.Describe());
    }

    internal static bool Capture(string path, GameSession session, TextWriter? stderr)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Report($"cannot save the screenshot {path}: {e.Message}");
            return false;
        }
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (!ok)
        {
            Report($"cannot save the screenshot {full}");
            return false;
        }
        session.Log.Info($"Screenshot saved: {full}");
        return true;

        void Report(string message)
        {
            session.Log.Error(message);
            stderr?.WriteLine($"propwash: {message}");
        }
    }

    /// <summary>Everything that lives as long as the window: renderer, fonts, sound, and the devices once a session runs.</summary>
    internal sealed class WindowHost : IDisposable
    {
        private readonly CommandLineOptions _options;
        private readonly StartupTimer _startup;
        private readonly SceneRenderer _scene;
        private readonly FontLibrary _fonts;
        private readonly TextPainter _painter = new();
        private readonly UiRenderer _ui;
        private readonly FrameTimeOverlay _overlay = new();
        private readonly HostToast _toast = new();
        private string? _saveFailure;
        private readonly AudioOutput? _audio;
        private readonly MousePointer _mouse = new();
        private readonly RaylibKeyboard _keyboard = new();
        private readonly string? _renderer;
        private GameSession _session = null!;
        private GraphicsQualityChoice _quality = null!;
        private ControllerHub? _controllers;
        private LocationThumbnails? _thumbnails;

        public WindowHost(CommandLineOptions options, Log log, StartupTimer startup)
        {
            _options = options;
            _startup = startup;
            _scene = new SceneRenderer(log);
            _renderer = GlRenderer.Name();
            startup.Mark("renderer");
            _fonts = new FontLibrary(log, FontLocator.Found());
            _ui = new UiRenderer(_fonts, _painter);
            startup.Mark("fonts");
            _audio = AudioOutput.TryOpen(log);
            startup.Mark("sound");
        }

        /// <summary>
        /// The first frame's work that needs no session, done while <paramref name="waiting"/> says the session is
        /// still being built: the flight screens' font atlases at this window's size (the first also readies the
        /// driver's mipmap code). Each check comes between two atlases, so a ready session waits for one at most.
        /// </summary>
        public void PrepareWhile(Func<bool> waiting)
        {
            float uiScale = Raylib.GetScreenHeight() / 720f;
            foreach (var (size, bold) in FirstFaces)
            {
                if (!waiting()) return;
                _fonts.Get(size * uiScale, bold);
            }
        }

        // The faces the flight screens and the start screen draw first at 720 pixels high, most used first.
        private static readonly (float Size, bool Bold)[] FirstFaces = [(24f, true), (34f, true), (16f, true), (16f, false), (24f, false), (48f, true)];

        public int Run(GameSession session, RunLimit limit, FrameStats stats, StopSignal stop, TextWriter stderr)
        {
            _session = session;
            var log = session.Log;
            _quality = new GraphicsQualityChoice(session.Runtime.Prefs, RendererDefaults.QualityFor(_renderer), _renderer ?? "unknown", _options.Quality, log);
            session.Runtime.Services.Set(_quality);
            var input = session.Runtime.Input;
            input.Keyboard = _keyboard;
            // No input folder (containers, virtual displays) means no joysticks; skip the listing each second.
            EvdevControllerSource? evdev = session.ReplayDevices
                ?? (OperatingSystem.IsLinux() && Directory.Exists(EvdevControllerSource.DefaultDirectory) ? new EvdevControllerSource(log.Info) : null);
            _controllers = new ControllerHub(input, log, new RaylibGamepads(), evdev, session.Script);
            _thumbnails = new LocationThumbnails(session.IsPersistent ? session.DataDir : null, new LocationThumbnailRenderer(_scene).Render, log);
            session.Runtime.Services.Set<ILocationPictures>(_thumbnails);
            return RunFrames(limit, stats, stop, stderr);
        }

        private int RunFrames(RunLimit limit, FrameStats stats, StopSignal stop, TextWriter stderr)
        {
            var runtime = _session.Runtime;
            while (!Raylib.WindowShouldClose() && !stop.Requested && !limit.IsReached(runtime))
            {
                long start = Stopwatch.GetTimestamp();
                Frame(advance: true);
                stats.AddDraws(_scene.Counts);
                EndOfFrame(_startup, _session);
                // After the frame is shown, so the chooser appears at once and its pictures fill in one a frame.
                _thumbnails!.RenderNext();
                double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                stats.AddFrame(ms);
                _overlay.Record(ms);
                if (!stats.Measuring && runtime.Clock.RealTime >= 1.0) stats.BeginMeasuring();
            }
            stats.Finish();
            if (_options.ScreenshotFile is not { } path) return GameHost.ExitOk;
            // The picture of the last frame, drawn once more without moving the game on.
            Raylib.BeginDrawing();
            Draw(advance: false);
            bool saved = Capture(path, _session, stderr);
            Raylib.EndDrawing();
            return saved ? GameHost.ExitOk : GameHost.ExitFailed;
        }

        public void Dispose()
        {
            _controllers?.Dispose();
            _audio?.Dispose();
            _ui.Dispose();
            _fonts.Dispose();
            _scene.Dispose();
        }

        private void Frame(bool advance)
        {
            var runtime = _session.Runtime;
            float dt = Raylib.GetFrameTime();
            int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
            runtime.Screen.Width = width;
            runtime.Screen.Height = height;

            _mouse.Update(runtime.Input, runtime.Ui, Raylib.GetMousePosition(), height,
                Raylib.IsMouseButtonPressed(MouseButton.Left), Raylib.IsMouseButtonDown(MouseButton.Left), Raylib.IsWindowFocused());
            runtime.Ui.PointerPosition = Raylib.IsCursorOnScreen() ? _mouse.Position : null;
            _controllers!.Update();
            runtime.Tick(dt);
            if (!_startup.IsFinished) _startup.Mark("first tick");

            // The keyboard drained this frame's presses inside the tick.
            if (_keyboard.WasPressed(Key.F3)) _overlay.Toggle();
            if (_keyboard.WasPressed(Key.F11)) Raylib.ToggleBorderlessWindowed();
            bool screenshot = _keyboard.WasPressed(Key.F12);

            Raylib.BeginDrawing();
            Draw(advance);
            if (screenshot) SaveScreenshot();
            Raylib.EndDrawing();

            if (_audio is not null)
            {
                var camera = Camera.FindActive(runtime);
                var listener = camera?.Transform.Position ?? System.Numerics.Vector3.Zero;
                var right = camera?.Transform.Right ?? System.Numerics.Vector3.UnitX;
                _audio.Update(_scene.Snapshot, listener, right);
            }
        }

        private void Draw(bool advance)
        {
            var runtime = _session.Runtime;
            int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
            float uiScale = height / 720f;
            var profile = GraphicsProfile.For(_quality.Current, RendererDefaults.IsSoftware(_renderer));
            _scene.Profile = _options.Smoothing is { } smoothing ? profile with { Smoothing = smoothing } : profile;
            _scene.Draw(runtime, width, height, advance);
            // A flat overlay would sit across both eyes of a headset.
            if (Camera.FindActive(runtime) is not { Stereo: true }) _ui.Draw(runtime, height);
            _overlay.Draw(_fonts, _painter, width, uiScale);
            ShowSaveFailure(runtime.Prefs.SaveFailure);
            _toast.Draw(_fonts, _painter, width, height, uiScale, advance ? runtime.Clock.UnscaledDeltaTime : 0f);
        }

        /// <summary>Holds the notice while saves fail; a new text only when the reason changes.</summary>
        private void ShowSaveFailure(string? failure)
        {
            if (ReferenceEquals(failure, _saveFailure)) return;
            _saveFailure = failure;
            _toast.Hold(failure is null ? null : $"Progress is not being saved: {failure}");
        }

        private void SaveScreenshot()
        {
            string name = "screenshot-" + DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            string path = Path.Combine(_session.DataDir, name + ".png");
            for (int n = 2; File.Exists(path); n++) path = Path.Combine(_session.DataDir, $"{name}-{n}.png");
            _toast.Show(Capture(path, _session, null) ? $"Screenshot saved: {Path.GetFileName(path)}" : "The screenshot could not be saved");
        }
    }
}
