using System.Diagnostics;
using System.Globalization;
using Propwash.Desktop.Audio;
using Propwash.Desktop.CommandLine;
using Propwash.Desktop.Devices;
using Propwash.Desktop.Devices.Evdev;
using Propwash.Desktop.Rendering;
using Propwash.Desktop.Rendering.Fonts;
using Propwash.Desktop.Rendering.Ui;
using Propwash.Engine.Input;
using Raylib_cs;
using Camera = Propwash.Engine.Rendering.Camera;

namespace Propwash.Desktop.Hosting;

/// <summary>
/// The game loop in a window: devices in, one runtime tick, the scene and UI drawn, sound out. F3 shows the
/// frame time, F11 switches full screen, F12 saves a screenshot into the data folder. The store saves when the
/// window closes.
/// </summary>
internal static class WindowLoop
{
    public static int Run(GameSession session, CommandLineOptions options, RunLimit limit, FrameStats stats, StopSignal stop, TextWriter stderr,
        StartupTimer startup)
    {
        // Raylib's own chatter stays off the console; what matters (no audio, a shader that failed) is logged by us.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        var flags = ConfigFlags.Msaa4xHint | ConfigFlags.ResizableWindow;
        if (!options.NoVsync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, "Propwash");
        startup.Mark("window");
        if (!Raylib.IsWindowReady())
        {
            stderr.WriteLine("propwash: cannot open a window (is there a display?); --headless runs without one");
            session.Log.Error("The window could not be opened.");
            return GameHost.ExitFailed;
        }
        try
        {
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetWindowMinSize(480, 270);
            if (options.Fullscreen) Raylib.ToggleBorderlessWindowed();
            if (options.EmptyWindow) return RunEmpty(session, options, limit, stats, stop, stderr, startup);
            using var host = new WindowHost(session, options, startup);
            return host.Run(limit, stats, stop, stderr);
        }
        finally
        {
            Raylib.CloseWindow();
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

    /// <summary>Everything that lives as long as the window: renderer, fonts, sound and devices.</summary>
    private sealed class WindowHost : IDisposable
    {
        private readonly GameSession _session;
        private readonly CommandLineOptions _options;
        private readonly SceneRenderer _scene;
        private readonly FontLibrary _fonts;
        private readonly TextPainter _painter = new();
        private readonly UiRenderer _ui;
        private readonly FrameTimeOverlay _overlay = new();
        private readonly HostToast _toast = new();
        private readonly AudioOutput? _audio;
        private readonly MousePointer _mouse = new();
        private readonly RaylibKeyboard _keyboard = new();
        private readonly ControllerHub _controllers;
        private readonly StartupTimer _startup;

        public WindowHost(GameSession session, CommandLineOptions options, StartupTimer startup)
        {
            _session = session;
            _options = options;
            _startup = startup;
            var log = session.Log;
            _scene = new SceneRenderer(log);
            startup.Mark("renderer");
            _fonts = new FontLibrary(log, FontLocator.Find());
            _ui = new UiRenderer(_fonts, _painter);
            startup.Mark("fonts");
            _audio = AudioOutput.TryOpen(log);
            startup.Mark("audio");

            var input = session.Runtime.Input;
            input.Keyboard = _keyboard;
            // No input folder (containers, virtual displays) means no joysticks; skip the listing each second.
            EvdevControllerSource? evdev = session.ReplayDevices
                ?? (OperatingSystem.IsLinux() && Directory.Exists(EvdevControllerSource.DefaultDirectory) ? new EvdevControllerSource(log.Info) : null);
            _controllers = new ControllerHub(input, log, new RaylibGamepads(), evdev, session.Script);
        }

        public int Run(RunLimit limit, FrameStats stats, StopSignal stop, TextWriter stderr)
        {
            var runtime = _session.Runtime;
            while (!Raylib.WindowShouldClose() && !stop.Requested && !limit.IsReached(runtime))
            {
                long start = Stopwatch.GetTimestamp();
                Frame(advance: true);
                EndOfFrame(_startup, _session);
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
            _controllers.Dispose();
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
            _controllers.Update();
            runtime.Tick(dt);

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
            _scene.Draw(runtime, width, height, advance);
            _ui.Draw(runtime, height);
            _overlay.Draw(_fonts, _painter, width, uiScale);
            _toast.Draw(_fonts, _painter, width, height, uiScale, advance ? runtime.Clock.UnscaledDeltaTime : 0f);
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
