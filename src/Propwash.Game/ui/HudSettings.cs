using Propwash.Engine.Storage;

namespace Propwash.Game.UI;

/// <summary>The HUD's own settings, each under a key of its own in the settings table (not part of a drone's record).</summary>
public static class HudSettings
{
    /// <summary>1: speeds in km/h; -1 (the first-run value): in mph.</summary>
    public const string SpeedUnitKey = "HudSpeedInKmh";

    public static bool SpeedInKmh(PreferenceStore prefs) => prefs.GetInt(SpeedUnitKey, -1) == 1;
}
