using Propwash.Engine.Storage;
using Propwash.Game.Flight;

namespace Propwash.Game.Settings;

/// <summary>
/// The Pilot flight mode's settings, each under a key of its own beside the settings record (the record and
/// its presence marker never carry them, so a record written before the mode existed loads unchanged). A key
/// never written reads its first-run value: the mode off, the first preset's rates. <see cref="SettingsTable"/>
/// declares the same keys, so loading a record repairs a damaged value of these too.
/// </summary>
public readonly record struct PilotSettings(bool Enabled, PilotRates Rates, int PresetIndex)
{
    /// <summary>1: the Pilot mode flies the drone; -1 (the first-run value): the record's own mode does.</summary>
    public const string ModeKey = "PilotMode";

    /// <summary>Index into <see cref="PilotRatePreset.All"/> of the preset last chosen, or <see cref="CustomPreset"/>.</summary>
    public const string PresetKey = "PilotRatePreset";

    /// <summary>The chosen-preset value once a rate has been set by hand.</summary>
    public const int CustomPreset = -1;

    private static readonly string[] CentreKeys = ["PilotRollCentre", "PilotPitchCentre", "PilotYawCentre"];
    private static readonly string[] MaxKeys = ["PilotRollMax", "PilotPitchMax", "PilotYawMax"];
    private static readonly string[] ExpoKeys = ["PilotRollExpo", "PilotPitchExpo", "PilotYawExpo"];

    /// <summary>The rates a first start flies.</summary>
    public static PilotRates FirstRunRates => PilotRatePreset.All[0].Rates;

    /// <summary>The preset chosen, or none when the rates were set by hand (or the index is unknown).</summary>
    public PilotRatePreset? Preset => (uint)PresetIndex < (uint)PilotRatePreset.All.Count ? PilotRatePreset.All[PresetIndex] : null;

    /// <summary>Key of an axis's centre rate, °/s.</summary>
    public static string CentreKey(PilotAxis axis) => CentreKeys[(int)axis];

    /// <summary>Key of an axis's maximum rate, °/s.</summary>
    public static string MaxKey(PilotAxis axis) => MaxKeys[(int)axis];

    /// <summary>Key of an axis's expo, 0..1.</summary>
    public static string ExpoKey(PilotAxis axis) => ExpoKeys[(int)axis];

    /// <summary>The settings as stored. Allocation-free, so the flight model may read them every physics step.</summary>
    public static PilotSettings Read(PreferenceStore store)
    {
        var first = FirstRunRates;
        var rates = new PilotRates(ReadAxis(store, PilotAxis.Roll, first.Roll), ReadAxis(store, PilotAxis.Pitch, first.Pitch),
            ReadAxis(store, PilotAxis.Yaw, first.Yaw));
        return new PilotSettings(ReadInt(store, ModeKey, -1) == 1, rates, ReadInt(store, PresetKey, 0));
    }

    /// <summary>Turns the mode on or off.</summary>
    public static void WriteEnabled(PreferenceStore store, bool enabled) => store.SetInt(ModeKey, enabled ? 1 : -1);

    /// <summary>Stores one axis's curve as the curve holds it; the rates count as set by hand from now on.</summary>
    public static void WriteAxis(PreferenceStore store, PilotAxis axis, PilotAxisRates rates)
    {
        StoreAxis(store, axis, rates);
        store.SetInt(PresetKey, CustomPreset);
    }

    /// <summary>Stores every axis of <paramref name="preset"/> and remembers it as the chosen preset.</summary>
    public static void ApplyPreset(PreferenceStore store, PilotRatePreset preset)
    {
        int index = -1;
        for (int i = 0; i < PilotRatePreset.All.Count; i++)
        {
            if (PilotRatePreset.All[i] == preset) index = i;
        }
        StoreAxis(store, PilotAxis.Roll, preset.Rates.Roll);
        StoreAxis(store, PilotAxis.Pitch, preset.Rates.Pitch);
        StoreAxis(store, PilotAxis.Yaw, preset.Rates.Yaw);
        store.SetInt(PresetKey, index);
    }

    private static void StoreAxis(PreferenceStore store, PilotAxis axis, PilotAxisRates rates)
    {
        store.SetFloat(CentreKey(axis), rates.CentreRate);
        store.SetFloat(MaxKey(axis), rates.MaxRate);
        store.SetFloat(ExpoKey(axis), rates.Expo);
    }

    private static PilotAxisRates ReadAxis(PreferenceStore store, PilotAxis axis, PilotAxisRates first) => new(
        ReadFloat(store, CentreKey(axis), first.CentreRate), ReadFloat(store, MaxKey(axis), first.MaxRate), ReadFloat(store, ExpoKey(axis), first.Expo));

    /// <summary>The float under <paramref name="key"/>, or <paramref name="first"/> when none is usable: a value of another type or not finite reads as never written, as the settings table treats it.</summary>
    internal static float ReadFloat(PreferenceStore store, string key, float first) =>
        store.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Float && float.IsFinite(v.Float) ? v.Float : first;

    private static int ReadInt(PreferenceStore store, string key, int first) =>
        store.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Int ? v.Int : first;
}
