using Propwash.Engine.Scenes;
using Propwash.Engine.UI;
using Propwash.Game.UI;

namespace Propwash.Game.Settings;

/// <summary>The settings window's panel: shows and hides the window and reports its close button. Makes no decisions.</summary>
public sealed class SettingsUI : Behaviour, IScreenUI
{
    /// <summary>Raised when the close button is pressed.</summary>
    public event Action? OnCloseButtonClicked;

    /// <summary>The transmitter-setup screen; the window itself never uses it.</summary>
    public JoystickSetupUI? joystickSetupUI;

    public Button? closeButton;

    private bool _wired;

    /// <summary>Makes a press of the close button raise <see cref="OnCloseButtonClicked"/>. Once is enough; later calls add nothing.</summary>
    public void Init()
    {
        if (_wired || closeButton is null) return;
        _wired = true;
        closeButton.OnClick += () => OnCloseButtonClicked?.Invoke();
    }

    public void Show() => SceneObject.SetActive(true);

    public void Hide() => SceneObject.SetActive(false);
}
