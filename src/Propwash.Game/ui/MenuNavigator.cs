using Propwash.Engine;
using Propwash.Engine.Scenes;
using Propwash.Engine.UI;

namespace Propwash.Game.UI;

/// <summary>
/// Walks a menu's buttons without a mouse: <see cref="ScreenKeys"/> moves the focus with the arrow keys and
/// presses the focused button with Enter. The focus starts on the first button each time the menu is shown and
/// skips hidden or disabled ones; the focused button's panel takes the focus colour. The mouse moving onto a
/// button focuses it.
/// </summary>
public sealed class MenuNavigator : Behaviour
{
    public readonly List<Button> items = new();

    /// <summary>The panel colour of the focused button; the others keep their own.</summary>
    public Color focusColour = new(0.16f, 0.47f, 0.86f, 0.95f);

    /// <summary>Menus on top win the keys when two are shown.</summary>
    public int Priority;

    private readonly List<(Image? Image, Color Colour)> _panels = new();
    private int _focus;
    private int _hovered = -1;

    public int FocusIndex => _focus;

    public Button? Focused => EnsureFocus() ? items[_focus] : null;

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

    private static bool IsLive(Button b) => b.IsActiveAndEnabled && b.Interactable;

    /// <summary>Puts the focus on button <paramref name="index"/> (the mouse hovering one does the same).</summary>
    public void FocusOn(int index)
    {
        if (index < 0 || index >= items.Count) return;
        _focus = index;
        PlaceFrame();
    }

    /// <summary>Presses the focused button; false when none is live.</summary>
    public bool PressFocused()
    {
        if (Focused is not { } button) return false;
        button.Click();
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
            if (_panels[i].Image is not { } image) continue;
            var colour = ReferenceEquals(items[i], focused) ? focusColour : _panels[i].Colour;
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
