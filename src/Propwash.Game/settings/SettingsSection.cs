namespace Propwash.Game.Settings;

/// <summary>The part of the settings window a setting's row sits in.</summary>
public enum SettingsSection
{
    /// <summary>Flight tuning sliders, the window's first column.</summary>
    Tuning,

    /// <summary>The two-way switches, the middle column above the presets.</summary>
    Modes,

    /// <summary>The stick response column, under the curve preview.</summary>
    Response,

    /// <summary>The Pilot mode's preset and rate curves, in the first column while the mode is chosen.</summary>
    PilotRates,

    /// <summary>The Pilot mode's on-board camera, under its rates.</summary>
    PilotCamera,

    /// <summary>The transmitter page: the page places each of these beside its axis's binding by name.</summary>
    Transmitter,
}
