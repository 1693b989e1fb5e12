using Propwash.Engine.Scenes;
using Propwash.Game.UI;

namespace Propwash.Game.Settings;

/// <summary>
/// The transmitter-setup screen of the screen contract. Binding and testing run inside the settings window's
/// calibration panel instead, so this screen is never initialised, shown or hidden, and does nothing.
/// </summary>
public sealed class JoystickSetupUI : Behaviour, IScreenUI
{
    public void Init()
    {
    }

    public void Show()
    {
    }

    public void Hide()
    {
    }
}
