using Propwash.Engine.Storage;
using Propwash.Game.Flight;
using static Propwash.Game.Settings.Setting;

namespace Propwash.Game.Settings;

// The Pilot mode under keys of its own (see PilotSettings); loading repairs them like the record's entries.
public sealed partial class SettingsTable
{
    private static IEnumerable<Setting> PilotSettingRows()
    {
        yield return OwnKey(PilotSettings.ModeKey, PreferenceValue.Of(-1)) with { Envelope = new(-1f, 1f) };
        var first = PilotSettings.FirstRunRates;
        foreach (var axis in (PilotAxis[])[PilotAxis.Roll, PilotAxis.Pitch, PilotAxis.Yaw])
        {
            var rates = first[axis];
            yield return OwnKey(PilotSettings.CentreKey(axis), PreferenceValue.Of(rates.CentreRate)) with { Envelope = new(0f, PilotAxisRates.RateLimit) };
            yield return OwnKey(PilotSettings.MaxKey(axis), PreferenceValue.Of(rates.MaxRate)) with { Envelope = new(0f, PilotAxisRates.RateLimit) };
            yield return OwnKey(PilotSettings.ExpoKey(axis), PreferenceValue.Of(rates.Expo)) with { Envelope = new(0f, 1f) };
        }
        yield return OwnKey(PilotSettings.PresetKey, PreferenceValue.Of(0)) with
        {
            Envelope = new(PilotSettings.CustomPreset, PilotRatePreset.All.Count - 1),
        };
    }
}
