using Propwash.Engine.Scenes;

namespace Propwash.Desktop.Hosting;

/// <summary>
/// --open-settings: opens the settings window at the end of the first frame, once the scene's coordinator has
/// armed the drone, so a screenshot can show the window. Then it removes itself.
/// </summary>
internal sealed class SettingsAtStart : Behaviour
{
    public override void LateUpdate()
    {
        if (Runtime.FindObjectOfType<Game.GameFlow.Game>() is { } game) game.OpenSettings();
        else Log.Error("--open-settings: this scene has no settings window.");
        SceneObject.Destroy();
    }
}
