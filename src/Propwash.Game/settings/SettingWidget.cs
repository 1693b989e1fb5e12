namespace Propwash.Game.Settings;

/// <summary>How the settings window shows a <see cref="Setting"/>.</summary>
public enum SettingWidget
{
    /// <summary>Not in the window.</summary>
    None,

    /// <summary>A two-way switch: on exactly when the value is 1; its on or off label is bold.</summary>
    Switch,

    /// <summary>A slider, with a read-out when the setting has a read-out format.</summary>
    Slider,

    /// <summary>A row of options, one of them lit (see <see cref="Setting.Options"/>).</summary>
    Choice,

    /// <summary>An inversion toggle: on exactly when the multiplier is not 1; on stores -1, off stores 1.</summary>
    Inversion,
}
