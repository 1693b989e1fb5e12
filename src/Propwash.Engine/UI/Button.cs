using Propwash.Engine.Input;

namespace Propwash.Engine.UI;

/// <summary>
/// A push button. A click — a pointer going down and coming up on this button — raises <see cref="OnClick"/>
/// in the frame's input phase, while the button is active, enabled and <see cref="Selectable.Interactable"/>.
/// Dragging off before letting go cancels the click.
/// </summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    /// <summary>The click listeners, run in the order added.</summary>
    public event Action? OnClick;

    /// <summary>Raises <see cref="OnClick"/> as a click would (nothing when inactive, disabled or not interactable).</summary>
    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        OnClick?.Invoke();
    }

    /// <summary>Removes every click listener.</summary>
    public void RemoveAllListeners() => OnClick = null;

    void IPointerClickHandler.OnPointerClick(PointerEvent e) => Click();
}
