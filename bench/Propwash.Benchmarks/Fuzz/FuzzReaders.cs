/*
 * Lists the readers the fuzzer can drive, pairing for each the seed inputs to mutate with a
 * function that reads one input and judges the outcome. Each Read function calls the game's parser
 * on the bytes, returns null when the result keeps the promise, and otherwise returns a sentence
 * saying what was wrong. Exceptions are not caught here: they pass to the caller, where the row's
 * Promised test tells a refusal from a finding. The checks share WellFormed for text, and several
 * seed lists share RepositoryFiles for fixtures.
 */
using System.Text;
using System.Text.Json;
using Propwash.Desktop.CommandLine;
using Propwash.Desktop.Devices.Evdev;
using Propwash.Desktop.Rendering;
using Propwash.Engine;
using Propwash.Engine.Input;
using Propwash.Engine.Services.Analytics;
using Propwash.Engine.Services.RemoteConfig;
using Propwash.Engine.Storage;
using Propwash.Engine.Timing;
using Propwash.Engine.UI;
using Propwash.Game.Content;
using Propwash.Game.Scenes;

namespace Propwash.Benchmarks.Fuzz;

/// <summary>
/// Every reader of outside input the game has, one row each: a new reader (replays, track files, network
/// messages, board requests) is one more row here.
/// </summary>
public static class FuzzReaders
{
    /// <summary>
    /// Static initialisers run in textual order, so this must stay above All; below it, the rows
    /// would be built with a bound of zero.
    /// </summary>
    private static readonly TimeSpan TwoSeconds = TimeSpan.FromSeconds(2);

    /// <summary>
    /// Seeds and Read are passed as methods and not run here, so building the table reads no files
    /// and may refer to fields declared further down, such as StreamAxes. The location row's size
    /// limit lies 1,024 bytes above LocationFile.MaxBytes, so inputs slightly over that limit can
    /// be tried too.
    /// </summary>
    public static IReadOnlyList<FuzzReader> All { get; } =
    [
        // Read as the catalog reads a file at start: within its budget, refused with its reasons, never thrown.
        new("location", "nothing throws; a bad file is refused with its reasons", LocationSeeds, ReadLocation, _ => false,
            LocationLoadBudget.Default.Time + TimeSpan.FromSeconds(1), (int)LocationFile.MaxBytes + 1024),
        new("preferences", "nothing throws; unreadable entries are dropped; a refused file salvages without throwing", PreferenceSeeds, ReadPreferences, _ => false, TwoSeconds, 1 << 20),
        new("remote-config", "nothing throws; a bad answer is refused", RemoteConfigSeeds, ReadRemoteConfig, _ => false, TwoSeconds, 128 * 1024),
        new("controller-csv", "FormatException naming file, line and reason", ControllerSeeds, ReadControllerScript, e => e is FormatException, TwoSeconds, 1 << 20),
        new("replay-device", "FormatException naming file, field and reason", ReplayDeviceSeeds, ReadReplayDevice, e => e is FormatException, TwoSeconds, 1 << 20),
        new("evdev-stream", "nothing throws; every axis reads within [-1, 1]", EvdevStreamSeeds, ReadEvdevStream, _ => false, TwoSeconds, 1 << 20),
        new("events", "nothing throws; a line that is not a whole event is skipped", EventSeeds, ReadEvents, _ => false, TwoSeconds, 1 << 20),
        new("thumbnail", "nothing throws; a damaged picture reads as none", ThumbnailSeeds, ReadThumbnail, _ => false, TwoSeconds, 1 << 20),
        new("command-line", "nothing throws; a bad line is an error message", CommandLineSeeds, ReadCommandLine, _ => false, TwoSeconds, 64 * 1024),
    ];

    /// <summary>
    /// The match is exact and case-sensitive; null means no such row, which FuzzCommand reports as
    /// a usage error.
    /// </summary>
    public static FuzzReader? Find(string name) => All.FirstOrDefault(r => r.Name == name);

    // ---- location files ----

    private static IReadOnlyList<byte[]> LocationSeeds() =>
    [
        .. Directory.GetFiles(LocationCatalog.DefaultFolder, "*.json").Order(StringComparer.Ordinal).Select(File.ReadAllBytes),
        // What the shipped ones leave out, so that mutations reach it too: a given racing line, a pit, ramps, lamps.
        """
        { "displayName": "Pit Field",
          "terrain": { "size": [200, 160], "resolution": 64,
            "height": { "shape": "pit", "base": 10, "amplitude": 1, "scale": 40, "seed": 3,
                        "pit": { "center": [0, 20], "radius": [50, 35], "depth": 8, "terraces": 2, "wobble": 1 } },
            "ramps": [ { "from": [20, 0], "to": [45, 20], "width": 6, "falloff": 2, "color": "#887766" } ],
            "flatten": [ { "center": [0, -60], "radius": 6, "falloff": 4, "height": 10 } ],
            "colors": { "bands": [ { "height": 0, "color": "#777777" }, { "height": 9, "color": "#55AA33" } ], "slopeFrom": 25, "slopeTo": 45, "variation": 0.2 } },
          "props": [ { "kind": "box", "position": [30, 0, -50], "rotation": [0, 30, 0], "scale": [4, 2, 4], "color": "#AA5533" } ],
          "scatter": [ { "kind": "bush", "count": 20, "seed": 2, "center": [-60, -40], "radius": 20, "spacing": 2, "scale": [0.8, 1.2] } ],
          "lighting": { "ambient": "#303030", "cell": 2, "lights": [ { "position": [0, 12, -60], "intensity": 20, "range": 40 } ] },
          "atmosphere": { "fogStart": 100, "fogEnd": 400 },
          "range": { "center": [0, 10, -30], "radius": 70 },
          "start": { "position": [0, 0.05, -60], "heading": 0 },
          "lookAtCamera": { "position": [8, 2, -66] },
          "tracks": [ { "trackId": "line", "displayName": "Line", "start": { "position": [0, 0.05, -60] },
                        "gates": [ { "position": [0, 3, -45], "size": [3, 3] }, { "position": [15, 3, -30], "rotation": 60, "look": "arch" } ],
                        "racingLine": [ [0, 1, -58], [0, 3, -45], [8, 3, -36], [15, 3, -30] ] } ] }
        """u8.ToArray(),
    ];

    /// <summary>
    /// A refusal must carry at least one error, and each must start with the file name passed in,
    /// so a player can tell which file is meant. An accepted definition must come with no errors
    /// and then pass AcceptedLocationCheck.
    /// </summary>
    private static string? ReadLocation(byte[] input)
    {
        var result = LocationFile.FromBytes("Fuzzed.json", input);
        if (result.Definition is null)
            return result.Errors.Count == 0 || result.Errors.Any(e => !e.StartsWith("Fuzzed.json: ", StringComparison.Ordinal))
                ? "refused without a reason naming the file" : null;
        return result.Errors.Count > 0 ? "accepted with errors" : AcceptedLocationCheck.Problem(result.Definition);
    }

    // ---- the preference file ----

    private static IReadOnlyList<byte[]> PreferenceSeeds()
    {
        // The values sit at the edges of what a preference can hold: NaN, negative zero, the
        // smallest int, and a name with a character outside ASCII.
        var entries = new Dictionary<string, PreferenceValue>
        {
            ["SeenDisclamer"] = PreferenceValue.Of(1), ["track_meadow_loop"] = PreferenceValue.Of(41.25f),
            ["Camera"] = PreferenceValue.Of(2), ["MasterVolume"] = PreferenceValue.Of(float.NaN),
            ["splits_meadow_loop"] = PreferenceValue.Of("5.1;9.8;14.2"), ["Name"] = PreferenceValue.Of("Pilot ✈"),
            ["Negative"] = PreferenceValue.Of(-0f), ["Big"] = PreferenceValue.Of(int.MinValue),
        };
        using var buffer = new MemoryStream();
        // The writer holds output back until it is flushed, so this using ends, and disposes it,
        // before the buffer is copied.
        using (var writer = new Utf8JsonWriter(buffer, PreferencesJson.WriterOptions)) PreferencesJson.Write(writer, entries);
        var seeds = new List<byte[]> { buffer.ToArray() };
        seeds.AddRange(RepositoryFiles("tests/Propwash.Desktop.Tests/Controls/Fixtures", "*.json"));
        return seeds;
    }

    private static string? ReadPreferences(byte[] input)
    {
        var entries = new Dictionary<string, PreferenceValue>();
        var dropped = new List<(string Key, string Problem)>();
        // The collections start empty so that a refusal can be checked for leftovers: a reader
        // that fails halfway must not leave part of its entries behind.
        if (!PreferencesJson.TryRead(input, entries, dropped, out string problem))
        {
            if (entries.Count != 0 || dropped.Count != 0 || problem.Length == 0) return "refused the file but kept entries or gave no reason";
            // The store then keeps what stood whole before the damage.
            PreferencesJson.TrySalvage(input, entries);
        }
        // Runs over the entries of a normal read or of a salvage alike, so salvaged keys and texts
        // are held to the same rule.
        foreach (var (key, value) in entries)
        {
            if (!WellFormed(key)) return "accepted a key that is not valid text";
            // Only text entries have a text to check; null is tested first because WellFormed
            // reads the length.
            if (value.Kind == PreferenceKind.Text && (value.Text is null || !WellFormed(value.Text))) return $"accepted a text under '{key}' that is not valid text";
        }
        return null;
    }

    // ---- remote configuration (the answer and its cache) ----

    private static IReadOnlyList<byte[]> RemoteConfigSeeds() =>
    [
        Encoding.UTF8.GetBytes(RemoteConfigJson.Write(new Dictionary<string, int> { ["ads_interval"] = 3, ["review_after_races"] = 5, ["min"] = int.MinValue })),
        "{}"u8.ToArray(),
    ];

    private static string? ReadRemoteConfig(byte[] input)
    {
        // The answer arrives as text, and the cache is read as text, both as UTF-8.
        var values = RemoteConfigJson.Parse(Encoding.UTF8.GetString(input), out string? error);
        // A null result is a proper refusal only together with a non-empty error.
        if (values is null) return error is { Length: > 0 } ? null : "refused without a reason";
        return values.Keys.All(WellFormed) ? null : "accepted a key that is not valid text";
    }

    // ---- controller scripts (--controller) ----

    private static IReadOnlyList<byte[]> ControllerSeeds() =>
        [.. RepositoryFiles("docs/flights", "*.csv"), .. RepositoryFiles("tests/Propwash.Desktop.Tests/Controls/Fixtures", "*.csv"),
         "time,Joystick 1,Joystick 28\n0,0.5,-1\n1e3,1,1\n"u8.ToArray()];

    /// <summary>
    /// A malformed script leaves through FormatException, which this row's Promised test allows, so
    /// the lines after Parse judge accepted scripts.
    /// </summary>
    private static string? ReadControllerScript(byte[] input)
    {
        var controller = ScriptedController.Parse(Encoding.UTF8.GetString(input), new GameClock(), "fuzzed.csv");
        if (!double.IsFinite(controller.Duration) || controller.Duration < 0) return $"accepted a script {controller.Duration} s long";
        if (controller.AxisCount > InputRegistry.MaxJoystickAxes) return $"accepted {controller.AxisCount} axes";
        // Nothing advances the new clock, so each axis is read once, at the clock's starting
        // point.
        for (int a = 0; a < controller.AxisCount; a++)
        {
            float v = controller.ReadAxis(a);
            if (!float.IsFinite(v) || v < -1f || v > 1f) return $"axis {a} reads {v}";
        }
        return null;
    }

    // ---- replayed evdev devices (--replay-device) ----

    private static IReadOnlyList<byte[]> ReplayDeviceSeeds() =>
    [
        .. RepositoryFiles("tests/Propwash.Desktop.Tests/Devices/Fixtures", "*.json"),
        """
        { "name": "Radio", "vendor": "1209", "product": 20308, "serial": "A1", "phys": "usb-1/input0", "buttons": [288, 289],
          "axes": [ {"code": "ABS_X", "min": 0, "max": 2047, "value": 1024}, {"code": 2, "min": -512, "max": 511} ],
          "connect_at": 0.5, "disconnect_at": 9,
          "events": [ {"at": 1, "axis": "ABS_X", "value": 2047}, {"at": 1, "button": 288, "value": 1}, {"at": 2.5, "axis": 2, "value": -512} ] }
        """u8.ToArray(),
    ];

    /// <summary>
    /// As with controller scripts, a FormatException is the promised refusal. What follows checks
    /// that an accepted device can be used: a name, 1 to 16 axes each with a maximum above its
    /// minimum, codes inside the evdev tables, and times that are finite and not negative.
    /// </summary>
    private static string? ReadReplayDevice(byte[] input)
    {
        var device = ReplayDevice.Parse(Encoding.UTF8.GetString(input), "fuzzed.json");
        if (device.Name.Length is 0 or > 200 || !WellFormed(device.Name)) return "accepted a name outside 1 to 200 characters of valid text";
        if (!WellFormed(device.Serial) || !WellFormed(device.PhysicalPath)) return "accepted a serial or port that is not valid text";
        if (device.Axes.Count is 0 or > 16) return $"accepted {device.Axes.Count} axes";
        // The upper code limit is exclusive: AbsMtFirst itself is already refused.
        if (device.Axes.Any(a => a.Maximum <= a.Minimum || a.Code is < 0 or >= EvdevCodes.AbsMtFirst)) return "accepted an axis with no range or a code out of range";
        if (device.Buttons.Any(b => b is < 0 or >= EvdevCodes.KeyCount)) return "accepted a button code out of range";
        if (!double.IsFinite(device.ConnectAtSeconds) || device.ConnectAtSeconds < 0) return "accepted a connect time that is not a time";
        if (device.Moves.Any(m => !double.IsFinite(m.AtSeconds) || m.AtSeconds < 0)) return "accepted a move at a time that is not a time";
        return null;
    }

    // ---- the byte stream of an evdev node (input_event records) ----

    private static readonly int[] StreamAxes = [EvdevCodes.AbsX, EvdevCodes.AbsY, EvdevCodes.AbsZ, EvdevCodes.AbsRx, EvdevCodes.AbsHat0X, EvdevCodes.AbsHat0Y];
    /// <summary>
    /// Both lists serve the seed stream and the state that reads it, so the seeds' events name axes
    /// and buttons the parser has been told about.
    /// </summary>
    private static readonly int[] StreamButtons = [288, 289, 290, 291];

    /// <summary>
    /// Builds one stream of 40 reports, each with an axis move, every fifth also with a button, and
    /// each closed by a sync event.
    /// </summary>
    private static IReadOnlyList<byte[]> EvdevStreamSeeds()
    {
        var stream = new List<byte>();
        // Appends one record in the layout of 64-bit Linux: the timestamp in the first 16 bytes
        // stays zero, then come type, code and value at offsets 16, 18 and 20. BitConverter writes
        // in the machine's own byte order, as the kernel does.
        void Event(int type, int code, int value)
        {
            var e = new byte[EvdevEventParser.EventSize];
            BitConverter.TryWriteBytes(e.AsSpan(16), (ushort)type);
            BitConverter.TryWriteBytes(e.AsSpan(18), (ushort)code);
            BitConverter.TryWriteBytes(e.AsSpan(20), value);
            stream.AddRange(e);
        }
        for (int i = 0; i < 40; i++)
        {
            // Values run from 0 to 2047 and wrap, so step 22 gives 2134 - 2048 = 86. The hat axes
            // get them too: step 4 sends 388 to an axis that ReadEvdevStream declares as -1 to 1,
            // which tests out-of-range input.
            Event(EvdevCodes.EvAbs, StreamAxes[i % StreamAxes.Length], i * 97 % 2048);
            // Steps 0, 5, 10 and 15 reach buttons 0, 1, 2 and 3 in turn, with values 0, 1, 0 and
            // 1.
            if (i % 5 == 0) Event(EvdevCodes.EvKey, StreamButtons[i % 4], i % 2);
            // Steps 0, 13, 26 and 39 close with SynDropped, the kernel's sign that events were
            // lost, so the seeds reach that path as well as the normal report.
            Event(EvdevCodes.EvSyn, i % 13 == 0 ? EvdevCodes.SynDropped : EvdevCodes.SynReport, 0);
        }
        return [stream.ToArray()];
    }

    private static string? ReadEvdevStream(byte[] input)
    {
        // Ranges and starting values match StreamAxes by position, so a new axis there needs an
        // entry in both lists here.
        ReadOnlySpan<EvdevAxisRange> ranges = [new(0, 2047), new(0, 2047), new(0, 2047), new(-32768, 32767), new(-1, 1), new(-1, 1)];
        var axes = new EvdevAxisState(StreamAxes, ranges, [1024, 1024, 0, 0, 0, 0]);
        var buttons = new EvdevButtonState(StreamButtons, hatDpad: true);
        var parser = new EvdevEventParser(axes, buttons);
        // Reads end wherever the kernel's buffer did: feed it in uneven pieces.
        for (int at = 0, piece = 7; at < input.Length; at += piece, piece = piece * 5 % 61 + 1)
        {
            // Piece lengths run 7, 36, 59, 52 and so on, staying between 1 and 61, so the loop
            // always moves forward and records get split at changing places. The minimum trims the
            // last piece to what is left.
            parser.Feed(input.AsSpan(at, Math.Min(piece, input.Length - at)));
            // Called after every piece, so the buttons made from the hat are updated on states in
            // the middle of the stream, not just on the final one.
            buttons.FollowHat(axes, countPresses: true);
        }
        // Whatever raw values arrived, each axis must end up finite and within -1 to 1.
        for (int a = 0; a < axes.AxisCount; a++)
        {
            float v = axes.Read(a);
            if (!float.IsFinite(v) || v < -1f || v > 1f) return $"axis {a} reads {v}";
        }
        return null;
    }

    // ---- the events file (events.jsonl) ----

    private static IReadOnlyList<byte[]> EventSeeds()
    {
        // A fixed time, rather than the clock, keeps it from making the seeds differ between runs.
        var when = new DateTime(2026, 12, 24, 10, 0, 0, DateTimeKind.Utc);
        var lines = new[]
        {
            EventsFile.Format(new AnalyticsEvent(when, "analytics", "location_visited", [AnalyticsParameter.Of("scene", "Meadow"), AnalyticsParameter.Of("visit_index", "0")])),
            EventsFile.Format(new AnalyticsEvent(when, "analytics", "race_finished", [AnalyticsParameter.Of("time", 41.25), AnalyticsParameter.Of("gap", double.NaN)])),
            EventsFile.Format(new AnalyticsEvent(when, "engine", "Meadow", [])),
        };
        // The closing newline ends the last event as a whole line.
        return [Encoding.UTF8.GetBytes(string.Join("\n", lines) + "\n")];
    }

    private static string? ReadEvents(byte[] input)
    {
        // As EventsFile.Read takes the file apart: UTF-8, line by line.
        using var reader = new StreamReader(new MemoryStream(input), Encoding.UTF8);
        while (reader.ReadLine() is { } line)
        {
            // A line that does not parse is allowed and skipped, so damage to one line does not
            // stop the checks on those after it.
            if (EventsFile.Parse(line) is not { } logged) continue;
            if (!WellFormed(logged.Name) || !WellFormed(logged.Backend)) return "accepted a name that is not valid text";
            foreach (var p in logged.Parameters)
            {
                // A parameter holds either a number or a text, and the text is required when it is
                // not a number.
                if (!WellFormed(p.Name) || (!p.IsNumber && (p.Text is null || !WellFormed(p.Text)))) return "accepted a parameter that is not valid text";
                // The second seed formats a gap of NaN, so a reader that gave it back as a number
                // would be reported here.
                if (p.IsNumber && !double.IsFinite(p.Number)) return $"accepted the number {p.Number}";
            }
        }
        return null;
    }

    // ---- the chooser's saved pictures (thumbnails/*.png) ----

    private static IReadOnlyList<byte[]> ThumbnailSeeds()
    {
        // Every damaged picture would otherwise print a warning.
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Error);
        var picture = new Picture(LocationThumbnailRenderer.Width, LocationThumbnailRenderer.Height, "Meadow");
        var pixels = new Color[picture.Width * picture.Height];
        // Red counts up along the pixels and wraps after 250, while green carries the row, so the
        // image is not one flat colour and the encoded bytes have some variety to mutate.
        for (int i = 0; i < pixels.Length; i++) pixels[i] = Color.FromBytes((byte)(i % 251), (byte)(i / picture.Width), 90);
        picture.SetPixels(pixels);
        var small = new Picture(4, 3, "Small");
        // Twelve pixels fill the 4 by 3 picture exactly.
        small.SetPixels(Enumerable.Repeat(Color.White, 12).ToArray());
        return [PngPictures.Encode(picture), PngPictures.Encode(small)];
    }

    /// <summary>
    /// Null from the decoder is the promised answer to a damaged picture. A decoded one must have
    /// positive sides and exactly width times height pixels, since code that walks it by row would
    /// otherwise run past the end.
    /// </summary>
    private static string? ReadThumbnail(byte[] input)
    {
        if (PngPictures.Decode(input, "Meadow") is not { } picture) return null;
        return picture.Width > 0 && picture.Height > 0 && picture.Pixels.Length == picture.Width * picture.Height ? null : "decoded a picture whose size does not match its pixels";
    }

    // ---- the command line (one argument a line) ----

    private static IReadOnlyList<byte[]> CommandLineSeeds() =>
    [
        .. new[]
        {
            "--scene\nMeadow\n--headless\n--seconds\n5\n--stats",
            "--race=2\n--autopilot\n--size\n1280x720\n--quality\nlow\n--data-dir\n/tmp/x",
            "--frames\n100\n--controller\nfly.csv\n--telemetry\nt.csv\n--screenshot\ns.png\n--no-hud",
            "--replay-device\nradio.json\n--open-settings\n--fullscreen\n--crash-test\nhook",
            "--help",
        }.Select(Encoding.UTF8.GetBytes),
    ];

    private static string? ReadCommandLine(byte[] input)
    {
        // Each line becomes one argument, so a value may contain spaces, and a mutated newline
        // splits or joins arguments.
        var args = Encoding.UTF8.GetString(input).Split('\n');
        var result = CommandLineParser.Parse(args);
        // Without options there must be a message; the --help seed is held to this as well.
        if (result.Options is not { } o) return result.Error is { Length: > 0 } ? null : "refused without a message";
        // Both ends of the side limits are allowed. The options tested after this may be absent,
        // and an absent one matches none of the patterns.
        if (o.Width is < CommandLineParser.MinSide or > CommandLineParser.MaxSide || o.Height is < CommandLineParser.MinSide or > CommandLineParser.MaxSide)
            return $"accepted a window of {o.Width}x{o.Height}";
        if (o.Frames is < 0) return $"accepted {o.Frames} frames";
        if (o.Seconds is { } s && (!double.IsFinite(s) || s < 0)) return $"accepted {s} seconds";
        if (o.Race is < 1) return $"accepted race {o.Race}";
        return null;
    }

    // ---- shared ----

    /// <summary>True when <paramref name="text"/> is valid UTF-16 (no half of a surrogate pair on its own).</summary>
    internal static bool WellFormed(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            // A high surrogate followed by a low one is a whole character, so the extra increment
            // skips its second half. Any surrogate that reaches the else branch stands alone: a
            // high one before "A", or at the end of the text, gives false.
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) i++;
            else if (char.IsSurrogate(text[i])) return false;
        }
        return true;
    }

    /// <summary>Files of the repository the tool was built in or is run from; none elsewhere.</summary>
    private static List<byte[]> RepositoryFiles(string folder, string pattern)
    {
        // The build's own folder is tried before the current one, so the tool finds the fixtures
        // even when started from elsewhere.
        foreach (string start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            // Climbs from the starting folder to the root, where Parent is null.
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                if (!File.Exists(Path.Combine(dir.FullName, "Propwash.slnx"))) continue;
                string path = Path.Combine(dir.FullName, folder);
                // The first folder holding the solution file settles the answer: if the wanted
                // subfolder is absent there, the list is empty and the search ends. Ordinal
                // sorting gives the seeds the same order on each machine, which GetFiles does not
                // guarantee.
                return Directory.Exists(path) ? Directory.GetFiles(path, pattern).Order(StringComparer.Ordinal).Select(File.ReadAllBytes).ToList() : [];
            }
        }
        // Outside a repository the callers still have the seeds written in their own code.
        return [];
    }
}
