using Propwash.Engine.Scenes;

namespace Propwash.Game.GameFlow;

/// <summary>
/// "Quit Propwash?" over the location chooser: asked by its Quit button (Escape); Quit (Enter) ends the run as
/// closing the window does, Stay (Escape) goes back to the cards.
/// </summary>
public sealed class QuitQuestion : Behaviour
{
    public const string QuestionText = "Quit Propwash?";

    public SceneObject panel = null!;

    public bool IsAsking => panel.ActiveSelf;

    public void Ask() => panel.SetActive(true);

    public void Stay() => panel.SetActive(false);

    public void Quit()
    {
        Log.Info("Quit from the location chooser.");
        Runtime.Quit();
    }
}
