using Propwash.Engine.Input;
using Propwash.Engine.Scenes;

namespace Propwash.Engine.UI;

/// <summary>
/// A widget the player works with: <see cref="Button"/>, <see cref="Toggle"/>, <see cref="Slider"/>. Its
/// widget catches the pointer; presses, drags and releases arrive in the frame's input phase through
/// <see cref="UiSystem"/>. The renderer reads <see cref="State"/> (or <see cref="CurrentTint"/>, a
/// multiplier for the colour of the <see cref="Image"/> on the same object) to show hover and press.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    private Widget? _widget;
    private int _pressCount;
    private bool _pointerInside;

    /// <summary>When false the widget still blocks the pointer but ignores it and looks disabled.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The widget of this object; one is added when the object has none yet.</summary>
    public Widget Widget => Graphic.WidgetOf(this, ref _widget);

    /// <summary>True while a pointer that went down here is held (wherever it is now).</summary>
    public bool IsPressed => _pressCount > 0;

    /// <summary>True while the host's hover pointer (<see cref="UiSystem.PointerPosition"/>) is over this widget and nothing covers it.</summary>
    public bool IsHovered => IsActiveAndEnabled && Runtime.Ui.HoveredObject == SceneObject;

    /// <summary>Disabled when not interactable; pressed while held with the pointer still on it; hovered; else normal.</summary>
    public SelectionState State
    {
        get
        {
            if (!Interactable) return SelectionState.Disabled;
            if (IsPressed && _pointerInside) return SelectionState.Pressed;
            return IsHovered ? SelectionState.Hovered : SelectionState.Normal;
        }
    }

    public Color NormalTint { get; set; } = Color.White;
    public Color HoveredTint { get; set; } = new(0.9f, 0.9f, 0.9f);
    public Color PressedTint { get; set; } = new(0.72f, 0.72f, 0.72f);
    public Color DisabledTint { get; set; } = new(0.7f, 0.7f, 0.7f, 0.5f);

    /// <summary>The tint of the current <see cref="State"/>.</summary>
    public Color CurrentTint => State switch
    {
        SelectionState.Disabled => DisabledTint,
        SelectionState.Pressed => PressedTint,
        SelectionState.Hovered => HoveredTint,
        _ => NormalTint,
    };

    /// <summary>A pointer went down on this widget. Overrides call the base first.</summary>
    public virtual void OnPointerDown(PointerEvent e)
    {
        _pressCount++;
        _pointerInside = true;
    }

    /// <summary>A held pointer moved. Overrides call the base first.</summary>
    public virtual void OnDrag(PointerEvent e) => _pointerInside = Widget.ContainsScreenPoint(e.Position);

    /// <summary>A held pointer came up. Overrides call the base first.</summary>
    public virtual void OnPointerUp(PointerEvent e)
    {
        if (_pressCount > 0) _pressCount--;
    }

    /// <summary>Hidden or disabled widgets forget their presses (no release will reach them).</summary>
    public override void OnDisable()
    {
        _pressCount = 0;
        _pointerInside = false;
    }

    internal override void ResetForCopy()
    {
        base.ResetForCopy();
        _pressCount = 0;
        _pointerInside = false;
    }
}
