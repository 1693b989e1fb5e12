namespace Propwash.Game.Settings;

/// <summary>
/// The values a record gets when none is stored: stabilized flight, on-screen sticks and the beginner preset,
/// with the transmitter axes unset, as <see cref="SettingsTable"/> declares them.
/// </summary>
public static class FirstRunSettings
{
    /// <summary>A new record holding the first-run values.</summary>
    public static SettingsFile Create()
    {
        var record = new SettingsFile();
        ApplyTo(record);
        return record;
    }

    /// <summary>Writes the first-run values into every field but the four axis names.</summary>
    public static void ApplyTo(SettingsFile record) => SettingsTable.Default.ApplyFirstRun(record);
}
