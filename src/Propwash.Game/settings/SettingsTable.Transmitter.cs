using Propwash.Engine.Storage;
using static Propwash.Game.Settings.Setting;

namespace Propwash.Game.Settings;

// What the transmitter set-up learns beyond the record's axis names, under keys of its own (the record's entries
// stay as they are): see TransmitterMemory.
public sealed partial class SettingsTable
{
    private static IEnumerable<Setting> TransmitterSettings() =>
    [
        OwnKey(TransmitterMemory.DevicesKey, PreferenceValue.Of("")),
        OwnKey(TransmitterMemory.CalibrationKey, PreferenceValue.Of("")),
        OwnKey(TransmitterMemory.ButtonsKey, PreferenceValue.Of("")),
    ];
}
