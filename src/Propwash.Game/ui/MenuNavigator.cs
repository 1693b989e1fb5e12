using Propwash.Engine;
using Propwash.Engine.Scenes;
using Propwash.Engine.UI;

namespace Propwash.Game.UI;

/// <summary>
/// Walks a menu without a mouse: <see cref="ScreenKeys"/> moves the focus with the arrow keys and presses the
/// focused item with Enter (a button clicks, a switch flips); left and right move a focused slider instead.
/// The focus starts on the first item each time the menu is shown and skips hidden or disabled ones; the
/// focused item shows its marker when it has one, else its panel takes the focus colour. The mouse moving onto
/// an item focuses it.
/// </summary>
public sealed class MenuNavigator : Behaviour
{
    /// <summary>Slider presses from one end to the other (whole-number sliders step at least 1).</summary>
    public const int SliderSteps = 50;

    public readonly List<Selectable> items = new();

    /// <summary>An object shown while its item has the focus, in place of the focus colour.</summary>
    public readonly Dictionary<Selectable, SceneObject> markers = new();

    /// <summary>The panel colour of the focused button; the others keep their own.</summary>
    public Color focusColour = new(0.16f, 0.47f, 0.86f, 0.95f);

    /// <summary>Menus on top win the keys when two are shown.</summary>
    public int Priority;

    private readonly List<(Image? Image, Color Colour)> _panels = new();
    private int _focus;
    private int _hovered = -1;

    public int FocusIndex => _focus;

    public Selectable? Focused => EnsureFocus() ? items[_focus] : null;

    public override void OnEnable() => (_focus, _hovered) = (-1, -1);

    public override void LateUpdate() => PlaceFrame();

    /// <summary>Moves the focus <paramref name="step"/> live buttons on from the focused one (a fresh menu focuses its first), wrapping round at the ends.</summary>
    public void Move(int step)
    {
        if (!EnsureFocus() || step == 0) return;
        int n = items.Count, at = _focus;
        for (int tries = 0; tries < n; tries++)
        {
            at = ((at + Math.Sign(step)) % n + n) % n;
            if (IsLive(items[at]))
            {
                _focus = at;
                break;
            }
        }
        PlaceFrame();
    }

    /// <summary>Keeps the focus on a live button: the first one when the focused one is gone. False when none is live.</summary>
    private bool EnsureFocus()
    {
        if (_focus >= 0 && _focus < items.Count && IsLive(items[_focus])) return true;
        for (int i = 0; i < items.Count; i++)
        {
            if (!IsLive(items[i])) continue;
            _focus = i;
            return true;
        }
        _focus = -1;
        return false;
    }

    private static bool IsLive(Selectable b) => b.IsActiveAndEnabled && b.Interactable;

    /// <summary>Puts the focus on button <paramref name="index"/> (the mouse hovering one does the same).</summary>
    public void FocusOn(int index)
    {
        if (index < 0 || index >= items.Count) return;
        _focus = index;
        PlaceFrame();
    }

    /// <summary>Presses the focused item: a button clicks, a switch flips; false when none is live or it is a slider.</summary>
    public bool PressFocused()
    {
        switch (Focused)
        {
            case Button button:
                button.Click();
                return true;
            case Toggle toggle:
                toggle.IsOn = !toggle.IsOn;
                return true;
            default:
                return false;
        }
    }

    /// <summary>Moves a focused slider one step towards its end (<paramref name="direction"/> &gt; 0: the maximum); false when the focus is not on a slider.</summary>
    public bool Step(int direction)
    {
        if (Focused is not Slider slider || direction == 0) return false;
        float step = (slider.Max - slider.Min) / SliderSteps;
        if (slider.WholeNumbers) step = MathF.Max(1f, MathF.Round(step));
        slider.Value += Math.Sign(direction) * step;
        return true;
    }

    private void PlaceFrame()
    {
        // The pointer coming onto a button takes the focus; one resting there does not hold it against the keys
        // and the d-pad.
        int hovered = -1;
        for (int i = 0; i < items.Count; i++)
            if (items[i].IsHovered) hovered = i;
        if (hovered >= 0 && hovered != _hovered) _focus = hovered;
        _hovered = hovered;
        if (_panels.Count != items.Count) RememberPanels();
        var focused = Focused;
        for (int i = 0; i < items.Count; i++)
        {
            bool on = ReferenceEquals(items[i], focused);
            if (markers.TryGetValue(items[i], out var marker))
            {
                if (marker.ActiveSelf != on) marker.SetActive(on);
                continue;
            }
            if (_panels[i].Image is not { } image) continue;
            var colour = on ? focusColour : _panels[i].Colour;
            if (image.Color != colour) image.Color = colour;
        }
    }

    private void RememberPanels()
    {
        _panels.Clear();
        foreach (var item in items)
        {
            var image = item.GetComponent<Image>();
            _panels.Add((image, image?.Color ?? Color.White));
        }
    }
}
