using Propwash.Engine.Scenes;

namespace Propwash.Game.Settings;

/// <summary>
/// Holds the scene's current settings record. The settings controller replaces the record on each
/// initialisation, so readers keep this holder and read <see cref="settingsFile"/> at every use.
/// </summary>
public sealed class SettingsFileScene : Component
{
    /// <summary>The current record; none until the settings controller (or a test scene) sets one.</summary>
    public SettingsFile? settingsFile;
}
