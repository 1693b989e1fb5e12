using Propwash.Desktop.Rendering.Quality;
using Propwash.Game.Settings;

namespace Propwash.Desktop.CommandLine;

/// <summary>What the command line asked for. Null means "not given".</summary>
internal sealed record CommandLineOptions
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    public string? Scene { get; init; }
    public bool Headless { get; init; }

    /// <summary>Stop after this many frames.</summary>
    public int? Frames { get; init; }

    /// <summary>Stop once this much unscaled frame time has passed.</summary>
    public double? Seconds { get; init; }

    /// <summary>Start this track of the location (1-based, as the track chooser numbers them) at the first frame.</summary>
    public int? Race { get; init; }

    /// <summary>Let the autopilot fly the race (needs <see cref="Race"/>).</summary>
    public bool Autopilot { get; init; }

    public string? DataDir { get; init; }
    public string? ControllerFile { get; init; }

    /// <summary>Diagnostics: a described controller served to the evdev reader in place of /dev/input.</summary>
    public string? ReplayDeviceFile { get; init; }
    public string? TelemetryFile { get; init; }
    public string? ScreenshotFile { get; init; }
    public bool Stats { get; init; }
    public bool Help { get; init; }
    public int Width { get; init; } = DefaultWidth;
    public int Height { get; init; } = DefaultHeight;
    public bool Fullscreen { get; init; }

    /// <summary>Opens the settings window after the first frame (screenshots of the window).</summary>
    public bool OpenSettings { get; init; }

    /// <summary>Diagnostics: throw on purpose to try the crash reporter, in a frame hook or on a worker thread.</summary>
    public CrashTestKind? CrashTest { get; init; }

    /// <summary>Opens the track chooser after the first frame (screenshots of it).</summary>
    public bool OpenTracks { get; init; }

    /// <summary>Diagnostics: the flight screens stay hidden (the frame-rate figure without them).</summary>
    public bool NoHud { get; init; }

    /// <summary>The graphics quality of this run in place of the stored choice; never saved.</summary>
    public GraphicsQuality? Quality { get; init; }

    /// <summary>How this run smooths the scene's edges in place of its quality's own way; never saved.</summary>
    public SceneSmoothing? Smoothing { get; init; }

    /// <summary>Benchmark mode: open the window and clear it, nothing else (not in --help).</summary>
    public bool EmptyWindow { get; init; }

    /// <summary>Benchmark mode: present frames as fast as possible (not in --help).</summary>
    public bool NoVsync { get; init; }
}
