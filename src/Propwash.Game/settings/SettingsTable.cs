using System.Globalization;
using Propwash.Engine;
using Propwash.Engine.Logging;
using Propwash.Engine.Storage;

namespace Propwash.Game.Settings;

/// <summary>
/// The settings, each declared once (<see cref="Setting"/>), in storage order, and everything made from them:
/// loading and saving a record, first-run values, presets, and the rows of the settings window.
/// <para>
/// Loading never fails and never throws. A missing entry under the presence marker gives 0, 0.0 or the empty
/// text. A stored entry that cannot be used (dropped from a damaged file, of another type, or a float that is
/// not finite) gives the setting's first-run value; a number outside its envelope is brought to the nearer
/// bound. Each such repair is one log line and is written back to the store, so store and record agree.
/// </para>
/// </summary>
public sealed partial class SettingsTable
{
    private readonly Dictionary<int, Setting> _byWindowIndex = [];

    /// <summary>The settings of the game.</summary>
    public static SettingsTable Default { get; } = new([.. FlightSettings(), .. TransmitterSettings(), .. PilotSettingRows()]);

    /// <summary>A table of <paramref name="settings"/>; keys and window indices must be unique.</summary>
    public SettingsTable(IEnumerable<Setting> settings)
    {
        Settings = [.. settings];
        var keys = new HashSet<string>(StringComparer.Ordinal);
        foreach (var s in Settings)
        {
            if (!keys.Add(s.Key)) throw new ArgumentException($"Two settings share the key \"{s.Key}\".", nameof(settings));
            if (s.WindowIndex is int index && !_byWindowIndex.TryAdd(index, s))
                throw new ArgumentException($"Two settings share the window index {index}.", nameof(settings));
        }
        LastWindowIndex = _byWindowIndex.Count == 0 ? -1 : _byWindowIndex.Keys.Max();
    }

    /// <summary>Every setting, in storage order.</summary>
    public IReadOnlyList<Setting> Settings { get; }

    /// <summary>The highest window index in use, -1 when none is.</summary>
    public int LastWindowIndex { get; }

    /// <summary>The setting of a field name or own key.</summary>
    public Setting this[string name] => Settings.First(s => s.Name == name);

    /// <summary>This table with <paramref name="setting"/> added at the end.</summary>
    public SettingsTable With(Setting setting) => new([.. Settings, setting]);

    /// <summary>The setting shown by window entry <paramref name="index"/>, or null for a free index.</summary>
    public Setting? AtWindowIndex(int index) => _byWindowIndex.GetValueOrDefault(index);

    /// <summary>The window rows of <paramref name="section"/>, in the order they are shown.</summary>
    public IEnumerable<Setting> InSection(SettingsSection section) =>
        Settings.Where(s => s.WindowIndex is not null && s.Widget != SettingWidget.None && s.Section == section).OrderBy(s => s.WindowOrder);

    /// <summary>
    /// Loads the record stored under <paramref name="recordName"/>. False, with the record untouched, when the
    /// store has no presence marker of that name. Repairs are logged to <paramref name="log"/> when there is one.
    /// </summary>
    public bool Load(SettingsFile record, string recordName, PreferenceStore store, Log? log)
    {
        if (store.WasDropped(recordName))
        {
            // The entries are still there; taking this for a first start would overwrite them.
            store.SetInt(recordName, 1);
            log?.Error($"Settings: the marker \"{recordName}\" could not be read from the preferences file; its record loads as stored.");
        }
        if (!store.HasKey(recordName)) return false;
        var stored = new bool[Settings.Count];
        for (int i = 0; i < Settings.Count; i++)
        {
            var s = Settings[i];
            string key = s.StoreKey(recordName);
            PreferenceValue value;
            string? problem = null;
            if (store.WasDropped(key)) problem = "could not be read from the preferences file";
            else if (!store.TryGetValue(key, out value))
            {
                // Never written: a record entry reads 0, an own key its first-run value.
                if (s.Home == SettingHome.RecordEntry) s.Write(record, store, s.Zero);
                continue;
            }
            else if (value.Kind != s.Kind) problem = $"holds {Describe(value)} where {Article(s.Kind)} belongs";
            else if (value.Kind == PreferenceKind.Float && !float.IsFinite(value.Float)) problem = $"is {Describe(value)}";
            else
            {
                if (s.Home == SettingHome.RecordEntry) s.Write(record, store, value);
                stored[i] = true;
                continue;
            }
            Repair(record, store, log, s, key, s.FirstRunOrZero, $"{problem}; using its first-run value {Show(s.FirstRunOrZero)}");
        }

        // Thrust envelopes scale with the mass, so they are checked once the mass is.
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < Settings.Count; i++)
            {
                var s = Settings[i];
                if (!stored[i] || s.Envelope is not SettingEnvelope envelope || envelope.TimesMass != (pass == 1)) continue;
                var (min, max) = envelope.For(MassForEnvelopes(record));
                var value = s.Read(record, store);
                float number = value.Kind == PreferenceKind.Int ? value.Int : value.Float;
                float held = MathX.Clamp(number, min, max);
                if (held == number) continue;
                var clamped = value.Kind == PreferenceKind.Int ? PreferenceValue.Of((int)held) : PreferenceValue.Of(held);
                string bounds = envelope.TimesMass ? $"{Show(min)} to {Show(max)} (for a mass of {Show(record.sliderMass)} kg)" : $"{Show(min)} to {Show(max)}";
                Repair(record, store, log, s, s.StoreKey(recordName), clamped, $"is {Show(value)}, outside {bounds}; using {Show(clamped)}");
            }
        }
        return true;
    }

    /// <summary>Writes the presence marker, then every record entry in storage order. Own keys are stored as they change.</summary>
    public void Save(SettingsFile record, string recordName, PreferenceStore store)
    {
        store.SetInt(recordName, 1);
        foreach (var s in Settings)
        {
            if (s.Home == SettingHome.RecordEntry) store.SetValue(s.StoreKey(recordName), s.Read(record, store));
        }
    }

    /// <summary>Writes the first-run value of every record field that has one (all but the axis names).</summary>
    public void ApplyFirstRun(SettingsFile record)
    {
        foreach (var s in Settings)
        {
            if (s.Home == SettingHome.RecordEntry && s.FirstRun is PreferenceValue value) s.Write(record, null, value);
        }
    }

    /// <summary>Writes the preset's value of every record field that the presets set.</summary>
    public void ApplyPreset(SettingsFile record, SettingsPreset preset)
    {
        foreach (var s in Settings)
        {
            if (s.Home == SettingHome.RecordEntry && s.Presets is { } values) s.Write(record, null, values[preset.Column]);
        }
    }

    private void Repair(SettingsFile record, PreferenceStore store, Log? log, Setting s, string key, PreferenceValue value, string what)
    {
        s.Write(record, store, value);
        store.SetValue(key, value);
        log?.Error($"Settings: \"{key}\" {what}.");
    }

    // A record without a mass (a missing entry reads 0) leaves the body's mass as it is, so its thrust is held
    // only to the envelope of the heaviest drone.
    private float MassForEnvelopes(SettingsFile record)
    {
        var envelope = Settings.FirstOrDefault(s => s.Name == nameof(SettingsFile.sliderMass))?.Envelope;
        if (envelope is not SettingEnvelope e) return record.sliderMass;
        return record.sliderMass > 0f ? MathX.Clamp(record.sliderMass, e.Min, e.Max) : e.Max;
    }

    private static string Article(PreferenceKind kind) => kind switch
    {
        PreferenceKind.Int => "an integer",
        PreferenceKind.Float => "a float",
        _ => "a text",
    };

    private static string Describe(PreferenceValue value) => value.Kind == PreferenceKind.Float && !float.IsFinite(value.Float)
        ? Show(value) + ", not a finite number"
        : Article(value.Kind) + " " + Show(value);

    private static string Show(PreferenceValue value) => value.Kind switch
    {
        PreferenceKind.Int => value.Int.ToString(CultureInfo.InvariantCulture),
        PreferenceKind.Float => Show(value.Float),
        _ => "\"" + value.Text + "\"",
    };

    private static string Show(float value) => value.ToString(CultureInfo.InvariantCulture);
}
