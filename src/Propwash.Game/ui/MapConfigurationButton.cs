using Propwash.Engine.Scenes;
using Propwash.Engine.UI;

namespace Propwash.Game.UI;

/// <summary>
/// An entry of the track chooser: its button and its index on the screen (0 free flight, k the track at
/// position k − 1). A press raises <see cref="OnButtonClicked"/>; the button is wired at creation, so no press
/// is missed in the frame the chooser first shows.
/// </summary>
public abstract class MapConfigurationButton : Behaviour
{
    public event Action? OnButtonClicked;

    public Button button = null!;
    public int i;

    public override void Awake() => button.OnClick += () => OnButtonClicked?.Invoke();
}
