using Propwash.Engine.Input;

namespace Propwash.Engine.UI;

/// <summary>
/// An on/off switch. A click flips <see cref="IsOn"/> (while active, enabled and interactable). Setting
/// <see cref="IsOn"/> to a new value, by click or by code, raises <see cref="OnValueChanged"/>; setting the
/// value it already has raises nothing. The <see cref="Checkmark"/> object is active exactly while on.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private Widget? _checkmark;

    /// <summary>Raised with the new state after it changed.</summary>
    public event Action<bool>? OnValueChanged;

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    /// <summary>The widget shown while on (its object is activated and deactivated); optional.</summary>
    public Widget? Checkmark
    {
        get => _checkmark;
        set
        {
            _checkmark = value;
            ShowCheckmark();
        }
    }

    /// <summary>Sets the state without raising <see cref="OnValueChanged"/>.</summary>
    public void SetIsOnWithoutNotify(bool isOn) => Set(isOn, notify: false);

    /// <summary>Removes every change listener.</summary>
    public void RemoveAllListeners() => OnValueChanged = null;

    void IPointerClickHandler.OnPointerClick(PointerEvent e)
    {
        if (Interactable && IsActiveAndEnabled) IsOn = !_isOn;
    }

    private void Set(bool isOn, bool notify)
    {
        if (_isOn == isOn) return;
        _isOn = isOn;
        ShowCheckmark();
        if (notify) OnValueChanged?.Invoke(isOn);
    }

    private void ShowCheckmark()
    {
        if (_checkmark is { IsDestroyed: false } c) c.SceneObject.SetActive(_isOn);
    }
}
