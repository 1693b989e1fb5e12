/*
 * Turns the argument list into a filled options record or the first error met. Parse walks the
 * arguments from left to right and replaces an immutable record with a changed copy for each
 * option. Flags are set in its own switch; options with a value pass TakesValue and then
 * WithValue, which checks and converts the text. Conflicts runs after the whole list is read, so
 * the order of the options makes no difference to it. Nothing is kept between calls, and bad input
 * comes back as a failed CommandLineResult.
 */
using System.Globalization;
using Propwash.Desktop.Rendering.Quality;
using Propwash.Game.Settings;

namespace Propwash.Desktop.CommandLine;

/// <summary>
/// Reads the command line. Options take their value as the next argument or after '='. Unknown options, stray
/// arguments, repeated options, missing or malformed values and options that contradict each other are errors
/// with a message that names the argument; the caller exits with code 2.
/// </summary>
internal static class CommandLineParser
{
    /// <summary>
    /// Both limits are inclusive and apply to width and height separately, so 160x16384 is
    /// accepted.
    /// </summary>
    public const int MinSide = 160;
    public const int MaxSide = 16384;

    public static CommandLineResult Parse(IReadOnlyList<string> args)
    {
        var o = new CommandLineOptions();
        // Holds names without their values, so "--frames=5 --frames 6" counts as a repeat. The
        // short help forms never reach it and may be repeated.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            // The length test catches a bare "--", which has the prefix but names no option.
            if (!arg.StartsWith("--", StringComparison.Ordinal) || arg.Length == 2)
            {
                // Reading goes on after a help request, so a bad argument later in the list still
                // fails.
                if (arg is "-h" or "-?") { o = o with { Help = true }; continue; }
                return CommandLineResult.Fail($"unexpected argument '{arg}' (options start with --; see --help)");
            }
            string name = arg, inline = "";
            bool hasInline = false;
            int eq = arg.IndexOf('=');
            // The split is at the first '=', so "--scene=a=b" gives the name "--scene" and the
            // value "a=b". IndexOf returns -1 when there is none, and the argument stays whole.
            if (eq > 0)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
                hasInline = true;
            }
            if (!seen.Add(name)) return CommandLineResult.Fail($"{name} is given more than once");

            string? error = null;
            switch (name)
            {
                // A flag does not consume the next argument: "--headless=1" is refused here by
                // NoValue, while in "--headless 1" the "1" is refused on the next pass as a stray
                // argument.
                case "--help": o = o with { Help = true }; error = NoValue(name, hasInline); break;
                case "--headless": o = o with { Headless = true }; error = NoValue(name, hasInline); break;
                case "--stats": o = o with { Stats = true }; error = NoValue(name, hasInline); break;
                case "--fullscreen": o = o with { Fullscreen = true }; error = NoValue(name, hasInline); break;
                case "--empty-window": o = o with { EmptyWindow = true }; error = NoValue(name, hasInline); break;
                case "--no-vsync": o = o with { NoVsync = true }; error = NoValue(name, hasInline); break;
                case "--open-settings": o = o with { OpenSettings = true }; error = NoValue(name, hasInline); break;
                case "--open-tracks": o = o with { OpenTracks = true }; error = NoValue(name, hasInline); break;
                case "--no-hud": o = o with { NoHud = true }; error = NoValue(name, hasInline); break;
                case "--autopilot": o = o with { Autopilot = true }; error = NoValue(name, hasInline); break;
                default:
                    // Checked before the next argument is taken, so a misspelt option is reported
                    // by its own name and not as one lacking a value.
                    if (!TakesValue(name)) return CommandLineResult.Fail($"unknown option '{name}' (see --help)");
                    // The ++i consumes the value so that the loop does not read it again as an
                    // option. An empty inline value, as in "--scene=", is "" and not null, so
                    // WithValue judges it.
                    string? value = hasInline ? inline : (i + 1 < args.Count ? args[++i] : null);
                    // A separate value starting with "--" is taken as the next option, so "--scene
                    // --stats" reports a missing value. A value that really starts that way must
                    // be given after '='.
                    if (value is null || (!hasInline && value.StartsWith("--", StringComparison.Ordinal)))
                        return CommandLineResult.Fail($"{name} needs a value");
                    (o, error) = WithValue(o, name, value);
                    break;
            }
            if (error is not null) return CommandLineResult.Fail(error);
        }
        // Help wins over contradictions: "--help --autopilot" succeeds although --autopilot alone
        // is refused.
        if (o.Help) return CommandLineResult.Ok(o);
        var conflict = Conflicts(o);
        return conflict is null ? CommandLineResult.Ok(o) : CommandLineResult.Fail(conflict);
    }

    /// <summary>
    /// Keep this list in step with WithValue. A name added only here falls through to that method's
    /// last arm, which handles --screenshot.
    /// </summary>
    private static bool TakesValue(string name) => name is "--scene" or "--frames" or "--seconds" or "--data-dir"
        or "--controller" or "--replay-device" or "--telemetry" or "--screenshot" or "--size" or "--race" or "--crash-test" or "--quality"
        or "--antialias";

    private static string? NoValue(string name, bool hasInline) => hasInline ? $"{name} takes no value" : null;

    /// <summary>
    /// Returns the changed record with a null error, or the record as it came with a message; Parse
    /// stops at the first message.
    /// </summary>
    private static (CommandLineOptions, string?) WithValue(CommandLineOptions o, string name, string value)
    {
        switch (name)
        {
            case "--scene":
                return value.Trim().Length == 0 ? (o, "--scene needs a scene name") : (o with { Scene = value.Trim() }, null);
            case "--frames":
                // NumberStyles.None admits digits only, so "+5", "-5", " 5" and "1,000" fail, as
                // does a number too big for an int. Zero parses and is caught by the lower bound.
                if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames < 1)
                    return (o, $"--frames needs a whole number of frames of at least 1, not '{value}'");
                return (o with { Frames = frames }, null);
            case "--seconds":
                // The invariant culture makes "2.5" read the same under every system locale, and
                // signs and exponents are refused. The finite check is needed because neither NaN
                // nor infinity is caught by "seconds <= 0".
                if (!double.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double seconds)
                    || !double.IsFinite(seconds) || seconds <= 0)
                    return (o, $"--seconds needs a number of seconds above 0 (like 2.5), not '{value}'");
                return (o with { Seconds = seconds }, null);
            case "--size":
                return ParseSize(o, value);
            case "--race":
                if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int track) || track < 1)
                    return (o, $"--race needs a track number of at least 1 (as the track chooser numbers them), not '{value}'");
                return (o with { Race = track }, null);
            case "--quality":
                return GraphicsQualityChoice.TryParse(value, out var quality)
                    ? (o with { Quality = quality }, null)
                    : (o, $"--quality needs 'low', 'medium' or 'high', not '{value}'");
            case "--antialias":
                // Lowercased first, so "Filter" works; the --crash-test words are matched exactly.
                return value.ToLowerInvariant() switch
                {
                    "multisample" => (o with { Smoothing = SceneSmoothing.Multisample }, null),
                    "filter" => (o with { Smoothing = SceneSmoothing.EdgeFilter }, null),
                    "off" => (o with { Smoothing = SceneSmoothing.None }, null),
                    _ => (o, $"--antialias needs 'multisample', 'filter' or 'off', not '{value}'"),
                };
            case "--crash-test":
                return value switch
                {
                    "hook" => (o with { CrashTest = CrashTestKind.Hook }, null),
                    "thread" => (o with { CrashTest = CrashTestKind.Thread }, null),
                    _ => (o, $"--crash-test needs 'hook' or 'thread', not '{value}'"),
                };
            default:
                // Paths are kept as given, without the trimming that --scene gets.
                if (value.Length == 0) return (o, $"{name} needs a file or folder name");
                return name switch
                {
                    "--data-dir" => (o with { DataDir = value }, null),
                    "--controller" => (o with { ControllerFile = value }, null),
                    "--replay-device" => (o with { ReplayDeviceFile = value }, null),
                    "--telemetry" => (o with { TelemetryFile = value }, null),
                    _ => value.EndsWith(".png", StringComparison.OrdinalIgnoreCase)
                        ? (o with { ScreenshotFile = value }, null)
                        : (o, $"--screenshot writes PNG files; '{value}' does not end in .png"),
                };
        }
    }

    private static (CommandLineOptions, string?) ParseSize(CommandLineOptions o, string value)
    {
        // For "1280x720" x is 4, so the spans are "1280" and "720". "x720" fails on x > 0, "1280x"
        // on its empty second span, and "1x2x3" because "2x3" is not a number.
        int x = value.IndexOfAny(['x', 'X']);
        if (x > 0
            && int.TryParse(value.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(value.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int h))
        {
            // Well-formed sizes out of range get their own message, so "100x720" is told the
            // limits and not the format.
            if (w < MinSide || h < MinSide || w > MaxSide || h > MaxSide)
                return (o, $"--size {value}: width and height must each be between {MinSide} and {MaxSide} pixels");
            return (o with { Width = w, Height = h }, null);
        }
        return (o, $"--size needs WIDTHxHEIGHT in pixels (like 1280x720), not '{value}'");
    }

    /// <summary>
    /// Returns the first clash in the order tested, or null when the options fit together.
    /// </summary>
    private static string? Conflicts(CommandLineOptions o)
    {
        if (o.Frames is not null && o.Seconds is not null) return "--frames and --seconds cannot be used together; choose one";
        if (o.Autopilot && o.Race is null) return "--autopilot flies a race; give the track with --race N";
        // These tests rely on null or false meaning "not given". Width and Height hold defaults
        // instead, so a given --size cannot be told apart here.
        if (o.Headless)
        {
            if (o.ScreenshotFile is not null) return "--screenshot needs a window; it cannot be used with --headless";
            if (o.Fullscreen) return "--fullscreen needs a window; it cannot be used with --headless";
            if (o.EmptyWindow) return "--empty-window needs a window; it cannot be used with --headless";
            if (o.Quality is not null) return "--quality needs a window; it cannot be used with --headless";
            if (o.Smoothing is not null) return "--antialias needs a window; it cannot be used with --headless";
        }
        return null;
    }
}
