namespace Propwash.Game.Settings;

/// <summary>Where a <see cref="Setting"/> keeps its value.</summary>
public enum SettingHome
{
    /// <summary>A field of the settings record, stored under the record name followed by the setting's key suffix.</summary>
    RecordEntry,

    /// <summary>A key of its own in the preference store, which holds the value itself; the record does not carry it.</summary>
    OwnKey,
}
