using System.Globalization;
using Propwash.Engine.Scenes;
using Propwash.Engine.UI;

namespace Propwash.Game.Settings;

/// <summary>Shows the on-screen sticks' current control mode next to the window's mode button; rebuilds its text only when the mode changes.</summary>
public sealed class ControlModeLabel : Behaviour
{
    public Text? label;

    /// <summary>Put in front of the mode number.</summary>
    public string Prefix = "Stick mode ";

    private int _shown = int.MinValue;

    public override void OnEnable() => Refresh();

    public override void Update() => Refresh();

    private void Refresh()
    {
        if (label is null) return;
        int mode = Runtime.Prefs.GetInt(SettingsController.ControlModeKey, 0);
        if (mode == _shown) return;
        _shown = mode;
        label.Content = mode is >= 1 and <= 4 ? Prefix + mode.ToString(CultureInfo.CurrentCulture) : Prefix.TrimEnd();
    }
}
