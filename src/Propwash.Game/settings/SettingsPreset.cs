namespace Propwash.Game.Settings;

/// <summary>
/// A tuning preset: fields 3 to 19 of the record, with the values <see cref="SettingsTable"/> declares in the
/// preset's column. It leaves the flight mode, the input source and the axis names alone, resets the four
/// inversions to normal, and saves nothing.
/// </summary>
public sealed record SettingsPreset(string Name, int Column)
{
    public static readonly SettingsPreset Beginner = new("Beginner", 0);
    public static readonly SettingsPreset Amateur = new("Amateur", 1);
    public static readonly SettingsPreset Pro = new("Pro", 2);

    public void ApplyTo(SettingsFile record) => SettingsTable.Default.ApplyPreset(record, this);
}
