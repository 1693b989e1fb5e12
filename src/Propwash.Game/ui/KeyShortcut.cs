using Propwash.Engine.Input;
using Propwash.Engine.Scenes;
using Propwash.Engine.UI;

namespace Propwash.Game.UI;

/// <summary>
/// A desktop key that presses the button on the same object, through the button itself, so it acts only
/// while the button is shown and interactable. <see cref="ScreenKeys"/> hands out the presses; when two shown
/// buttons share a key, the higher <see cref="Priority"/> (the screen on top) takes it.
/// </summary>
public sealed class KeyShortcut : Behaviour
{
    public Key key;
    public int Priority;
    public Button? button;

    /// <summary>True while a press of <see cref="key"/> would reach the button.</summary>
    public bool IsLive => button is { IsActiveAndEnabled: true, Interactable: true } && IsActiveAndEnabled;
}
