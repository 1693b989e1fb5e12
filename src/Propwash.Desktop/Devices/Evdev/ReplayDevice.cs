/*
 * Turns a JSON description of a controller into a checked record, or fails on the first mistake it
 * meets with a message that names the source and usually the field. Load fetches the text and
 * hands it to Parse, which wraps Read so that leftover JSON errors surface as FormatException too.
 * Read takes the fields in a fixed order, because events are checked against the buttons and axes
 * collected before them. The small helpers below it each convert one kind of value and build their
 * errors through Bad. The only shared state is the constant table of axis names, so calls do not
 * affect one another.
 */
using System.Globalization;
using System.Text.Json;

namespace Propwash.Desktop.Devices.Evdev;

/// <summary>
/// A controller described in a file, for diagnostics (<c>--replay-device</c>): its name, identity, buttons and
/// absolute axes with their ranges and rest values, when it is plugged in and out, and the axis moves it
/// sends, in seconds since the run started. <see cref="ReplayEvdevFileSystem"/> serves it to the evdev reader
/// as a node, so it goes through the same reader, hub and input registry as a real device.
/// </summary>
public sealed record ReplayDevice(
    string Name,
    EvdevDeviceId Id,
    IReadOnlyList<int> Buttons,
    IReadOnlyList<ReplayDevice.Axis> Axes,
    double ConnectAtSeconds,
    double? DisconnectAtSeconds,
    IReadOnlyList<ReplayDevice.Move> Moves)
{
    /// <summary>The serial the device reports (most report none).</summary>
    public string Serial { get; init; } = "";

    /// <summary>Where it is plugged in, as the kernel names the port ("usb-0000:00:14.0-2/input0").</summary>
    public string PhysicalPath { get; init; } = "";

    /// <summary>An absolute axis: its ABS code, the range it announces and the value it rests at.</summary>
    public sealed record Axis(int Code, int Minimum, int Maximum, int Value);

    /// <summary>At <paramref name="AtSeconds"/> axis (or, with <paramref name="IsButton"/>, button) <paramref name="Code"/> reports <paramref name="Value"/>.</summary>
    public sealed record Move(double AtSeconds, int Code, int Value, bool IsButton = false);

    private const int MaxAxes = 16;
    /// <summary>
    /// Limits the trimmed name as well as the serial and the physical path, which go through Text.
    /// </summary>
    private const int MaxNameLength = 200;

    /// <summary>
    /// Ordinal comparison makes the names case-sensitive, so "abs_x" is refused. An axis without a
    /// name here can still be given by its code number. The keys are also listed in the error for
    /// an unknown name.
    /// </summary>
    private static readonly Dictionary<string, int> AxisNames = new(StringComparer.Ordinal)
    {
        ["ABS_X"] = EvdevCodes.AbsX, ["ABS_Y"] = EvdevCodes.AbsY, ["ABS_Z"] = EvdevCodes.AbsZ,
        ["ABS_RX"] = EvdevCodes.AbsRx, ["ABS_RY"] = EvdevCodes.AbsRy, ["ABS_RZ"] = EvdevCodes.AbsRz,
        ["ABS_THROTTLE"] = EvdevCodes.AbsThrottle, ["ABS_RUDDER"] = EvdevCodes.AbsRudder,
        ["ABS_HAT0X"] = EvdevCodes.AbsHat0X, ["ABS_HAT0Y"] = EvdevCodes.AbsHat0Y,
    };

    /// <summary>Reads a description file; a bad one throws <see cref="FormatException"/> naming the file and what is wrong.</summary>
    public static ReplayDevice Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // The first exception is kept as the inner one, so the cause of the failed read is not
            // lost.
            throw new FormatException($"{path}: cannot read the device description: {e.Message}", e);
        }
        return Parse(text, path);
    }

    /// <summary>Parses a description; <paramref name="source"/> names it in error messages.</summary>
    public static ReplayDevice Parse(string json, string source = "device")
    {
        // FormatException does not match the filter below, so the precise messages from Read pass
        // through unchanged. An example of what is caught here is a "buttons" entry that is a
        // string with a lone surrogate: formatting it into the error message throws
        // InvalidOperationException.
        try
        {
            return Read(json, source);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            // Each field names its own mistakes; this keeps the promise for whatever the JSON layer still throws.
            throw new FormatException($"{source}: cannot be read ({e.Message})", e);
        }
    }

    private static ReplayDevice Read(string json, string source)
    {
        JsonDocument document;
        try
        {
            // Comments and trailing commas are accepted, although strict JSON refuses both.
            document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new FormatException($"{source}: not valid JSON ({e.Message})", e);
        }
        // Elements are only usable until the document is disposed, so the record returned from
        // this block may hold copied strings and numbers but no JsonElement.
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw Bad(source, "", "the description must be a JSON object");

            // A missing or non-string name becomes "" and fails the length check below, as does
            // one made only of spaces.
            string name = root.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? Str(n, source, "name").Trim() : "";
            if (name.Length == 0 || name.Length > MaxNameLength) throw Bad(source, "name", $"needs the device name (1 to {MaxNameLength} characters)");

            // Only vendor and product come from the description; the bus type and version are the
            // same for every device read here.
            var id = new EvdevDeviceId(3, Word(root, "vendor", source), Word(root, "product", source), 0x0111);

            var buttons = new List<int>();
            if (root.TryGetProperty("buttons", out var b))
            {
                if (b.ValueKind != JsonValueKind.Array) throw Bad(source, "buttons", "must be a list of key codes");
                foreach (var code in b.EnumerateArray())
                {
                    // The kind is tested first because TryGetInt32 throws on anything but a
                    // number; on a number such as 1.5 it returns false.
                    if (code.ValueKind != JsonValueKind.Number || !code.TryGetInt32(out int c) || c < 0 || c >= EvdevCodes.KeyCount)
                        throw Bad(source, "buttons", $"'{code}' is not a key code from 0 to {EvdevCodes.KeyCount - 1}");
                    buttons.Add(c);
                }
            }

            // At least one axis is required, unlike buttons, which may be left out. GetArrayLength
            // throws on a non-array, so the kind test must stay ahead of it.
            if (!root.TryGetProperty("axes", out var a) || a.ValueKind != JsonValueKind.Array || a.GetArrayLength() is 0 or > MaxAxes)
                throw Bad(source, "axes", $"needs a list of 1 to {MaxAxes} axes");
            var axes = new List<Axis>();
            foreach (var axis in a.EnumerateArray())
            {
                // Each pass adds exactly one axis or throws, so the count so far is the index of
                // the current entry.
                string field = $"axes[{axes.Count}]";
                if (axis.ValueKind != JsonValueKind.Object) throw Bad(source, field, "must be an object {\"code\", \"min\", \"max\"}");
                int code = AxisCode(axis, "code", source, field);
                // Codes are compared after conversion, so an axis given once by name and once by
                // number counts as repeated.
                if (axes.Any(x => x.Code == code)) throw Bad(source, field, "repeats an axis");
                int min = Int(axis, "min", source, field), max = Int(axis, "max", source, field);
                if (max <= min) throw Bad(source, field, $"max ({max}) must be above min ({min})");
                // Without "value" the axis rests at its midpoint, rounded by integer division: 0
                // to 255 gives 127, and -32768 to 32767 gives -32768 + 32767 = -1.
                int value = axis.TryGetProperty("value", out _) ? Int(axis, "value", source, field) : min + (max - min) / 2;
                axes.Add(new Axis(code, min, max, value));
            }

            double connect = Seconds(root, "connect_at", source, "") ?? 0;
            double? disconnect = Seconds(root, "disconnect_at", source, "");
            // A missing disconnect_at is null, which makes this comparison false, so the device
            // then has no disconnect time. Equal times are refused.
            if (disconnect <= connect) throw Bad(source, "disconnect_at", "must come after connect_at");

            var moves = new List<Move>();
            if (root.TryGetProperty("events", out var ev))
            {
                if (ev.ValueKind != JsonValueKind.Array) throw Bad(source, "events", "must be a list of {\"at\", \"axis\" or \"button\", \"value\"}");
                foreach (var e in ev.EnumerateArray())
                {
                    // Both the button branch and the axis branch add one move, so the count
                    // matches the entry's index in the file, before sorting.
                    string field = $"events[{moves.Count}]";
                    if (e.ValueKind != JsonValueKind.Object) throw Bad(source, field, "must be an object {\"at\", \"axis\" or \"button\", \"value\"}");
                    double at = Seconds(e, "at", source, field) ?? throw Bad(source, field, "needs 'at', seconds since the start");
                    // An event holding both "button" and "axis" is taken as a button event, and
                    // its axis is not looked at.
                    if (e.TryGetProperty("button", out _))
                    {
                        int button = Int(e, "button", source, field);
                        // A description without "buttons" has an empty list here, so any button
                        // event in it is refused.
                        if (!buttons.Contains(button)) throw Bad(source, field, "presses a button the device does not have");
                        int pressed = Int(e, "value", source, field);
                        if (pressed is not (0 or 1)) throw Bad(source, field, "a button's value is 1 (down) or 0 (up)");
                        moves.Add(new Move(at, button, pressed, IsButton: true));
                        continue;
                    }
                    int code = AxisCode(e, "axis", source, field);
                    if (!axes.Any(x => x.Code == code)) throw Bad(source, field, "moves an axis the device does not have");
                    moves.Add(new Move(at, code, Int(e, "value", source, field)));
                }
            }
            // Stable: moves at the same time keep their order and arrive in one report.
            var ordered = moves.OrderBy(m => m.AtSeconds).ToList();
            return new ReplayDevice(name, id, buttons, axes, connect, disconnect, ordered)
            {
                Serial = Text(root, "serial", source),
                PhysicalPath = Text(root, "phys", source),
            };
        }
    }

    /// <summary>
    /// Accepts a name from the table or a whole number below AbsMtFirst, and returns the code in
    /// both cases.
    /// </summary>
    private static int AxisCode(JsonElement e, string property, string source, string field)
    {
        if (!e.TryGetProperty(property, out var c)) throw Bad(source, field, $"needs '{property}' (ABS_X, ABS_Y, … or a code number)");
        int code;
        if (c.ValueKind == JsonValueKind.String)
        {
            string text = Str(c, source, field);
            if (!AxisNames.TryGetValue(text, out code))
                throw Bad(source, field, $"'{text}' is not one of {string.Join(", ", AxisNames.Keys)}");
        }
        else if (c.ValueKind != JsonValueKind.Number || !c.TryGetInt32(out code) || code < 0 || code >= EvdevCodes.AbsMtFirst)
        {
            throw Bad(source, field, $"'{c}' is not an axis code from 0 to {EvdevCodes.AbsMtFirst - 1}");
        }
        return code;
    }

    /// <summary>
    /// An absent property gives "", but one that is present must be a string, so null is an error.
    /// The text is not trimmed.
    /// </summary>
    private static string Text(JsonElement e, string property, string source)
    {
        if (!e.TryGetProperty(property, out var v)) return "";
        if (v.ValueKind == JsonValueKind.String && Str(v, source, property) is { Length: <= MaxNameLength } text) return text;
        throw Bad(source, property, $"must be a text of at most {MaxNameLength} characters");
    }

    private static int Int(JsonElement e, string property, string source, string field)
    {
        if (e.TryGetProperty(property, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i)) return i;
        throw Bad(source, field, $"needs '{property}', a whole number");
    }

    /// <summary>
    /// A JSON number is read as decimal and a string as hex without a prefix: 1209 stays 1209,
    /// while "1209" becomes 0x1209, or 4617. Absent gives 0. Values above 65535 fail to convert and
    /// reach the throw.
    /// </summary>
    private static ushort Word(JsonElement e, string property, string source)
    {
        if (!e.TryGetProperty(property, out var v)) return 0;
        ushort w;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetUInt16(out w)) return w;
        if (v.ValueKind == JsonValueKind.String && ushort.TryParse(Str(v, source, property), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out w)) return w;
        throw Bad(source, property, "must be a number from 0 to 65535 or four hex digits like \"1209\"");
    }

    /// <summary>
    /// Null means absent and leaves the choice to the caller: connect_at falls back to 0,
    /// disconnect_at stays null and an event's "at" is an error.
    /// </summary>
    private static double? Seconds(JsonElement e, string property, string source, string field)
    {
        if (!e.TryGetProperty(property, out var v)) return null;
        // The finite test matters because a huge literal such as 1e999 can parse to infinity.
        if (v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double s) && double.IsFinite(s) && s >= 0) return s;
        throw Bad(source, field.Length == 0 ? property : $"{field}.{property}", "must be a number of seconds, 0 or more");
    }

    // JSON may escape half a surrogate pair, which no .NET string can hold: reading it throws.
    private static string Str(JsonElement v, string source, string field)
    {
        try
        {
            // Callers check that the value is a string first, so the result is not null and the
            // exception caught below can only mean undecodable text.
            return v.GetString()!;
        }
        catch (InvalidOperationException)
        {
            throw Bad(source, field, "is not valid text (it holds a lone surrogate)");
        }
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "throw Bad(...)", also
    /// after ??, and the compiler knows the path ends there. A typical message is "pad.json:
    /// axes[1]: repeats an axis"; an empty field drops the middle part.
    /// </summary>
    private static FormatException Bad(string source, string field, string reason) =>
        new(field.Length == 0 ? $"{source}: {reason}" : $"{source}: {field}: {reason}");
}
