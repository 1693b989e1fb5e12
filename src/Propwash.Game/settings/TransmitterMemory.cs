using System.Text.Json;
using Propwash.Engine.Input;
using Propwash.Engine.Logging;
using Propwash.Engine.Storage;

namespace Propwash.Game.Settings;

/// <summary>
/// What the game remembers of the pilot's transmitter under keys of its own, beside the settings record: which
/// devices hold the bound axes and their blocks of "Joystick N" numbers (so the next start gives the same radio
/// the same numbers whatever order the devices are found in), each bound axis's learned travel, and the buttons
/// bound to the game's keys. Each is one JSON text; a damaged one is reported once and treated as absent, so the pilot loses only
/// what it held and the game goes on.
/// </summary>
public static class TransmitterMemory
{
    public const string DevicesKey = "Transmitter devices";
    public const string CalibrationKey = "Transmitter calibration";
    public const string ButtonsKey = "Transmitter buttons";

    /// <summary>
    /// What a radio button or switch can be bound to, with the key it stands for: reset (back onto the drone),
    /// camera (the next camera), select (the next step of the set-up page) and back (the settings window, as Escape).
    /// </summary>
    public static readonly (string Id, string Title, Key Key)[] ButtonActions =
        [("reset", "Reset", Key.R), ("camera", "Camera", Key.C), ("select", "Select", Key.Enter), ("back", "Back", Key.Escape)];

    /// <summary>The record fields of the four stick axes, the keys of the calibration.</summary>
    public static readonly string[] StickFields =
        [nameof(SettingsFile.horizontalLeft), nameof(SettingsFile.verticalLeft), nameof(SettingsFile.horizontalRight), nameof(SettingsFile.verticalRight)];

    /// <summary>The bound axis name of a stick field of the record.</summary>
    public static string NameOf(SettingsFile record, string field) => field switch
    {
        nameof(SettingsFile.horizontalLeft) => record.horizontalLeft,
        nameof(SettingsFile.verticalLeft) => record.verticalLeft,
        nameof(SettingsFile.horizontalRight) => record.horizontalRight,
        nameof(SettingsFile.verticalRight) => record.verticalRight,
        _ => "",
    } ?? "";

    /// <summary>Keeps the stored devices' numbers for them. Call before devices are found, and again at any time.</summary>
    public static void ReserveDevices(PreferenceStore store, InputRegistry input, Log? log)
    {
        if (Parse(store, DevicesKey, JsonValueKind.Array, log) is not { } root) return;
        foreach (var d in root.EnumerateArray())
        {
            if (d.ValueKind != JsonValueKind.Object) continue;
            var identity = new ControllerIdentity(Str(d, "name"), (ushort)Int(d, "vendor"), (ushort)Int(d, "product"), Str(d, "serial"), Str(d, "port"));
            if (identity.Name.Length == 0) continue;
            if (!input.Reserve(identity, Int(d, "first"), Int(d, "count")))
                log?.Info($"Input: {identity.Name} cannot have its stored numbers back ({Int(d, "first")} on); it takes free ones when it connects.");
        }
    }

    /// <summary>Stores the devices that hold the record's bound axes, with their blocks.</summary>
    public static void SaveDevices(PreferenceStore store, InputRegistry input, SettingsFile record)
    {
        var blocks = new List<JoystickBlock>();
        foreach (var field in StickFields)
            if (input.BlockOf(NameOf(record, field)) is { } b && !blocks.Exists(x => x.FirstNumber == b.FirstNumber)) blocks.Add(b);
        var list = blocks.Select(b => new Dictionary<string, object>
        {
            ["name"] = b.Identity.Name, ["vendor"] = (int)b.Identity.Vendor, ["product"] = (int)b.Identity.Product,
            ["serial"] = b.Identity.Serial ?? "", ["port"] = b.Identity.Location ?? "", ["first"] = b.FirstNumber, ["count"] = b.Count,
        });
        store.SetValue(DevicesKey, PreferenceValue.Of(JsonSerializer.Serialize(list)));
    }

    /// <summary>The stored travel of each stick field that has one.</summary>
    public static Dictionary<string, StoredTravel> LoadCalibration(PreferenceStore store, Log? log)
    {
        var result = new Dictionary<string, StoredTravel>(StringComparer.Ordinal);
        if (Parse(store, CalibrationKey, JsonValueKind.Object, log) is not { } root) return result;
        foreach (var field in StickFields)
        {
            if (!root.TryGetProperty(field, out var e) || e.ValueKind != JsonValueKind.Object) continue;
            if (!e.TryGetProperty("travel", out var v) || v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 3) continue;
            var n = v.EnumerateArray().Select(x => x.ValueKind == JsonValueKind.Number ? x.GetSingle() : float.NaN).ToArray();
            var c = new AxisCalibration(n[0], n[1], n[2]);
            if (c.IsUsable && Str(e, "axis").Length > 0) result[field] = new StoredTravel(Str(e, "axis"), Str(e, "device"), c);
        }
        return result;
    }

    /// <summary>Stores the travel of each stick field given, in place of the stored ones.</summary>
    public static void SaveCalibration(PreferenceStore store, IReadOnlyDictionary<string, StoredTravel> calibration)
    {
        var map = calibration.ToDictionary(p => p.Key, p => new Dictionary<string, object>
        {
            ["axis"] = p.Value.Axis, ["device"] = p.Value.Device,
            ["travel"] = new[] { p.Value.Travel.Minimum, p.Value.Travel.Centre, p.Value.Travel.Maximum },
        });
        store.SetValue(CalibrationKey, PreferenceValue.Of(JsonSerializer.Serialize(map)));
    }

    /// <summary>
    /// Gives each bound axis of the record the travel stored for it, when it is still the axis (and, once the
    /// numbers are a device's, the device) the travel was learned on; the others read over their announced range.
    /// </summary>
    public static void ApplyCalibration(PreferenceStore store, InputRegistry input, SettingsFile record, Log? log)
    {
        var calibration = LoadCalibration(store, log);
        foreach (var field in StickFields)
        {
            string name = NameOf(record, field);
            if (name.Length == 0) continue;
            bool fits = calibration.TryGetValue(field, out var t) && t.Axis == name
                && (input.BlockOf(name) is not { } block || block.Identity.Name == t.Device);
            input.SetCalibration(name, fits ? t.Travel : null);
        }
    }

    /// <summary>The stored button of each action that has one: the device and its button (0-based).</summary>
    public static Dictionary<string, (ControllerIdentity Device, int Button)> LoadButtons(PreferenceStore store, Log? log)
    {
        var result = new Dictionary<string, (ControllerIdentity, int)>(StringComparer.Ordinal);
        if (Parse(store, ButtonsKey, JsonValueKind.Object, log) is not { } root) return result;
        foreach (var (id, _, _) in ButtonActions)
        {
            if (!root.TryGetProperty(id, out var b) || b.ValueKind != JsonValueKind.Object) continue;
            var device = new ControllerIdentity(Str(b, "name"), (ushort)Int(b, "vendor"), (ushort)Int(b, "product"), Str(b, "serial"));
            int button = Int(b, "button");
            if (device.Name.Length > 0 && button is >= 0 and < 64) result[id] = (device, button);
        }
        return result;
    }

    /// <summary>Stores <paramref name="button"/> of <paramref name="device"/> for the action <paramref name="id"/>, keeping the others.</summary>
    public static void SaveButton(PreferenceStore store, string id, ControllerIdentity device, int button, Log? log)
    {
        var all = LoadButtons(store, log);
        all[id] = (device, button);
        var map = all.ToDictionary(p => p.Key, p => new Dictionary<string, object>
        {
            ["name"] = p.Value.Device.Name, ["vendor"] = (int)p.Value.Device.Vendor, ["product"] = (int)p.Value.Device.Product,
            ["serial"] = p.Value.Device.Serial ?? "", ["button"] = p.Value.Button,
        });
        store.SetValue(ButtonsKey, PreferenceValue.Of(JsonSerializer.Serialize(map)));
    }

    /// <summary>Lets each stored button stand for its action's key.</summary>
    public static void ApplyButtons(PreferenceStore store, InputRegistry input, Log? log)
    {
        input.ClearKeyBindings();
        var all = LoadButtons(store, log);
        foreach (var (id, _, key) in ButtonActions)
            if (all.TryGetValue(id, out var b)) input.BindKey(key, b.Device, b.Button);
    }

    private static JsonElement? Parse(PreferenceStore store, string key, JsonValueKind kind, Log? log)
    {
        if (!store.TryGetValue(key, out var value) || value.Kind != PreferenceKind.Text || string.IsNullOrWhiteSpace(value.Text)) return null;
        try
        {
            using var document = JsonDocument.Parse(value.Text!);
            if (document.RootElement.ValueKind == kind) return document.RootElement.Clone();
        }
        catch (JsonException)
        {
        }
        log?.Error($"Settings: \"{key}\" cannot be read; the transmitter set-up it held is not used (set it up again on the transmitter page).");
        return null;
    }

    private static string Str(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";

    private static int Int(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? i : 0;
}
