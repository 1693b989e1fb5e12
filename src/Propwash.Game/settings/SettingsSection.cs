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

    /// <summary>The transmitter page: the page places each of these beside its axis's binding by name.</summary>
    Transmitter,
}
