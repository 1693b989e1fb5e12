namespace Propwash.Game.Settings;

/// <summary>
/// The record names a settings record is stored under. Each field's key suffix is declared with the field in
/// <see cref="SettingsTable"/>.
/// </summary>
public static class SettingsKeys
{
    /// <summary>Record name of normal play.</summary>
    public const string DefaultDrone = "DefaultDrone";

    /// <summary>Record name of the tutorial.</summary>
    public const string TutorialDrone = "TutorialDrone";
}
