using Propwash.Engine.Storage;

namespace Propwash.Game.Settings;

/// <summary>
/// One tunable value, declared once: where it is stored and under which key, its type, its first-run and preset
/// values, the envelope a stored value is held to, and its entry in the settings window (index, widget, label,
/// slider range, read-out). <see cref="SettingsTable"/> turns a list of these into loading, saving, presets and
/// the window. Values travel as <see cref="PreferenceValue"/> of <see cref="Kind"/>.
/// </summary>
public sealed record Setting
{
    /// <summary>Read-out format of a whole number cut toward zero (29.9 shows 29).</summary>
    public const string WholeNumber = "whole";

    private Func<SettingsFile, PreferenceValue>? _get;
    private Action<SettingsFile, PreferenceValue>? _set;

    /// <summary>The record's field name, or the own key; names the setting in log lines.</summary>
    public required string Name { get; init; }

    public required SettingHome Home { get; init; }

    /// <summary>The key suffix after the record name (it begins with a space), or the whole own key.</summary>
    public required string Key { get; init; }

    public required PreferenceKind Kind { get; init; }

    /// <summary>The value of a first start; none for the axis names, which a first start leaves as they are.</summary>
    public PreferenceValue? FirstRun { get; init; }

    /// <summary>The values of the presets in the order of <see cref="SettingsPreset.Column"/>; none when presets leave it alone.</summary>
    public IReadOnlyList<PreferenceValue>? Presets { get; init; }

    /// <summary>The physical envelope of a stored number; none when every value means something (switches, names).</summary>
    public SettingEnvelope? Envelope { get; init; }

    /// <summary>The window entry's index; none when the window does not show the setting.</summary>
    public int? WindowIndex { get; init; }

    public SettingWidget Widget { get; init; }
    public SettingsSection Section { get; init; }

    /// <summary>Rows of a section stand in table order, those with a higher order after the others.</summary>
    public int WindowOrder { get; init; }

    /// <summary>The Pilot mode does not use it: its row hides while that mode is chosen.</summary>
    public bool PilotHides { get; init; }

    /// <summary>Sliders of one group share a row, each with its label over it; none: a row of its own.</summary>
    public string? Group { get; init; }

    /// <summary>The row's title, and a switch's texts for off and on.</summary>
    public string Label { get; init; } = "";
    public string OffLabel { get; init; } = "";
    public string OnLabel { get; init; } = "";

    /// <summary>A choice's options, by their labels, in the order the row shows them.</summary>
    public IReadOnlyList<string> Options { get; init; } = [];

    /// <summary>The option a choice shows as chosen (none lit outside the options); by default the stored number itself.</summary>
    public Func<SettingsFile, PreferenceStore, int>? Chosen { get; init; }

    /// <summary>What choosing an option writes; by default the option's number.</summary>
    public Action<SettingsFile, PreferenceStore, int>? Choose { get; init; }

    /// <summary>The slider's own limits; a value shown outside them sits at the nearer end.</summary>
    public (float Min, float Max) SliderRange { get; init; }

    /// <summary>The slider of a float holds whole numbers (an integer's always does).</summary>
    public bool WholeNumbers { get; init; }

    /// <summary>The slider's read-out: a fixed-point format ("F1", "F3"), <see cref="WholeNumber"/>, or none.</summary>
    public string? ReadOut { get; init; }

    /// <summary>When set, a widget change is taken only while this holds; otherwise the refresh puts the widget back.</summary>
    public Func<SettingsFile, bool>? Accepts { get; init; }

    /// <summary>Runs after a widget change was taken, before the entry is refreshed.</summary>
    public Action<SettingsController>? AfterSet { get; init; }

    /// <summary>Runs after the entry's widgets were refreshed.</summary>
    public Action<SettingsController>? AfterShow { get; init; }

    /// <summary>Hands the entry's widgets to the controller's named widget fields.</summary>
    public Action<SettingsController, SettingRow>? Expose { get; init; }

    /// <summary>An integer field of the record, with its first-run value.</summary>
    public static Setting Int(string field, Func<SettingsFile, int> get, Action<SettingsFile, int> set, int firstRun) =>
        Field(field, PreferenceKind.Int, r => PreferenceValue.Of(get(r)), (r, v) => set(r, v.Int)) with { FirstRun = PreferenceValue.Of(firstRun) };

    /// <summary>An integer field that the presets set; a first start takes the first preset's value.</summary>
    public static Setting Int(string field, Func<SettingsFile, int> get, Action<SettingsFile, int> set, params int[] presets) =>
        Int(field, get, set, presets[0]) with { Presets = [.. presets.Select(PreferenceValue.Of)] };

    /// <summary>A float field of the record, with its first-run value.</summary>
    public static Setting Float(string field, Func<SettingsFile, float> get, Action<SettingsFile, float> set, float firstRun) =>
        Field(field, PreferenceKind.Float, r => PreferenceValue.Of(get(r)), (r, v) => set(r, v.Float)) with { FirstRun = PreferenceValue.Of(firstRun) };

    /// <summary>A float field that the presets set; a first start takes the first preset's value.</summary>
    public static Setting Float(string field, Func<SettingsFile, float> get, Action<SettingsFile, float> set, params float[] presets) =>
        Float(field, get, set, presets[0]) with { Presets = [.. presets.Select(PreferenceValue.Of)] };

    /// <summary>A text field of the record; neither a first start nor a preset touches it.</summary>
    public static Setting Text(string field, Func<SettingsFile, string> get, Action<SettingsFile, string> set) =>
        Field(field, PreferenceKind.Text, r => PreferenceValue.Of(get(r) ?? ""), (r, v) => set(r, v.Text ?? ""));

    private static Setting Field(string field, PreferenceKind kind, Func<SettingsFile, PreferenceValue> get, Action<SettingsFile, PreferenceValue> set) => new()
    {
        Name = field,
        Home = SettingHome.RecordEntry,
        Key = " " + field,
        Kind = kind,
        _get = get,
        _set = set,
    };

    /// <summary>A setting kept under a key of its own, read with <paramref name="firstRun"/> until it is written.</summary>
    public static Setting OwnKey(string key, PreferenceValue firstRun) => new()
    {
        Name = key,
        Home = SettingHome.OwnKey,
        Key = key,
        Kind = firstRun.Kind,
        FirstRun = firstRun,
    };

    /// <summary>The key of this setting in the store, for the record stored under <paramref name="recordName"/>.</summary>
    public string StoreKey(string recordName) => Home == SettingHome.RecordEntry ? recordName + Key : Key;

    /// <summary>The current value: the record's field, or the own key's stored value (its first-run value until written).</summary>
    public PreferenceValue Read(SettingsFile record, PreferenceStore store)
    {
        if (Home == SettingHome.RecordEntry) return _get!(record);
        return store.TryGetValue(Key, out var stored) && stored.Kind == Kind ? stored : FirstRunOrZero;
    }

    /// <summary>Sets the record's field, or stores the own key (only a record entry may go without a store).</summary>
    public void Write(SettingsFile record, PreferenceStore? store, PreferenceValue value)
    {
        if (Home == SettingHome.RecordEntry) _set!(record, value);
        else (store ?? throw new ArgumentNullException(nameof(store))).SetValue(Key, value);
    }

    /// <summary>What a missing entry gives: 0, 0.0 or the empty text.</summary>
    public PreferenceValue Zero => Kind switch
    {
        PreferenceKind.Int => PreferenceValue.Of(0),
        PreferenceKind.Float => PreferenceValue.Of(0f),
        _ => PreferenceValue.Of(""),
    };

    /// <summary>The value that replaces an entry that cannot be used.</summary>
    public PreferenceValue FirstRunOrZero => FirstRun ?? Zero;
}
