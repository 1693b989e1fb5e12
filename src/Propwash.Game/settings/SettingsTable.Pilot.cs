/*
 * Declares the Pilot mode's settings: its on/off key, centre, max and expo for three axes, a rates
 * preset and two camera angles. These rows name no field of the settings record; their values live
 * in the preference store. Rates and preset are linked through hooks: moving a rate slider calls
 * TakePilotAxis for that axis, while choosing a preset sets the rates and then calls
 * ShowPilotRates.
 */
using Propwash.Engine.Storage;
using Propwash.Game.Cameras;
using Propwash.Game.Flight;
using static Propwash.Game.Settings.Setting;

namespace Propwash.Game.Settings;

// The Pilot mode under keys of its own (see PilotSettings); loading repairs them like the record's entries.
// The window shows them in the first column while the mode is chosen; rows from 30 on.
public sealed partial class SettingsTable
{
    private const int FirstPilotWindowIndex = 30;

    private static IEnumerable<Setting> PilotSettingRows()
    {
        // Has no WindowIndex, so no widget is bound to it; the flight mode choice at index 0
        // writes it through PilotSettings.WriteEnabled.
        yield return OwnKey(PilotSettings.ModeKey, PreferenceValue.Of(-1)) with { Envelope = new(-1f, 1f) };
        var first = PilotSettings.FirstRunRates;
        // Index 30 is kept for the preset row yielded after the loop, so roll takes 31 to 33,
        // pitch 34 to 36 and yaw 37 to 39.
        int index = FirstPilotWindowIndex + 1;
        foreach (var axis in (PilotAxis[])[PilotAxis.Roll, PilotAxis.Pitch, PilotAxis.Yaw])
        {
            var rates = first[axis];
            string group = axis.ToString();
            yield return OwnKey(PilotSettings.CentreKey(axis), PreferenceValue.Of(rates.CentreRate)) with
            {
                Envelope = new(0f, PilotAxisRates.RateLimit),
                WindowIndex = index++, Widget = SettingWidget.Slider, Section = SettingsSection.PilotRates, Group = group,
                Label = "Centre", SliderRange = (0f, 500f), ReadOut = WholeNumber, WholeNumbers = true, AfterSet = c => c.TakePilotAxis(axis),
            };
            yield return OwnKey(PilotSettings.MaxKey(axis), PreferenceValue.Of(rates.MaxRate)) with
            {
                Envelope = new(0f, PilotAxisRates.RateLimit),
                WindowIndex = index++, Widget = SettingWidget.Slider, Section = SettingsSection.PilotRates, Group = group,
                Label = "Max", SliderRange = (100f, 1800f), ReadOut = WholeNumber, WholeNumbers = true, AfterSet = c => c.TakePilotAxis(axis),
            };
            yield return OwnKey(PilotSettings.ExpoKey(axis), PreferenceValue.Of(rates.Expo)) with
            {
                Envelope = new(0f, 1f),
                WindowIndex = index++, Widget = SettingWidget.Slider, Section = SettingsSection.PilotRates, Group = group,
                Label = "Expo", SliderRange = (0f, 1f), ReadOut = "F2", AfterSet = c => c.TakePilotAxis(axis),
            };
        }
        // Options follow the order of PilotRatePreset.All because the chosen option number indexes
        // that list. ChooseInWindow has already refused numbers outside it.
        yield return OwnKey(PilotSettings.PresetKey, PreferenceValue.Of(0)) with
        {
            Envelope = new(PilotSettings.CustomPreset, PilotRatePreset.All.Count - 1),
            // Above the rates it sets.
            WindowIndex = FirstPilotWindowIndex, Widget = SettingWidget.Choice, Section = SettingsSection.PilotRates, WindowOrder = -1,
            Label = "Rates preset (centre and max in °/s)", Options = [.. PilotRatePreset.All.Select(p => p.Name)],
            Choose = (_, store, option) => PilotSettings.ApplyPreset(store, PilotRatePreset.All[option]),
            AfterSet = c => c.ShowPilotRates(),
        };
        // The envelope is wider than the slider: a stored 150 survives loading and shows as 130,
        // yet stays 150 until the slider is moved.
        yield return OwnKey(PilotCamera.FieldOfViewKey, PreferenceValue.Of(PilotCamera.FirstRunFieldOfView)) with
        {
            Envelope = new(60f, 160f),
            WindowIndex = index++, Widget = SettingWidget.Slider, Section = SettingsSection.PilotCamera,
            Label = "Camera field of view, across (deg)", SliderRange = (100f, 130f), ReadOut = WholeNumber, WholeNumbers = true,
        };
        // Takes index 41 without advancing the counter; a row added below must use index++ here
        // first.
        yield return OwnKey(PilotCamera.UptiltKey, PreferenceValue.Of(PilotCamera.FirstRunUptilt)) with
        {
            Envelope = new(-90f, 90f),
            WindowIndex = index, Widget = SettingWidget.Slider, Section = SettingsSection.PilotCamera,
            Label = "Camera uptilt (deg)", SliderRange = (0f, 60f), ReadOut = WholeNumber, WholeNumbers = true,
        };
    }
}
