using Propwash.Engine.Scenes;
using Propwash.Game.UI;

namespace Propwash.Desktop.Hosting;

/// <summary>
/// --open-tracks opens the track chooser at the end of the first frame, once the coordinator has armed the
/// drone, for screenshots of it. --no-hud keeps the flight screens (HUD and settings button) hidden for the
/// whole run, whatever shows them again, so a frame-rate figure can be taken without them.
/// </summary>
internal sealed class ScreensAtStart : Behaviour
{
    public bool OpenTracks;
    public bool NoHud;

    private UIController? _ui;

    public override void LateUpdate()
    {
        // Found once: a search of the scene every frame would cost more than the HUD it stands in for.
        if ((_ui ??= Runtime.FindObjectOfType<UIController>()) is not { } ui)
        {
            Log.Error("--open-tracks, --no-hud: this scene has no flight screens.");
            SceneObject.Destroy();
            return;
        }
        if (OpenTracks)
        {
            OpenTracks = false;
            ui.ShowMapConfigurationUI();
        }
        if (!NoHud)
        {
            SceneObject.Destroy();
            return;
        }
        if (ui.gameUI.SceneObject.ActiveSelf) ui.HideGameUI();
        if (ui.settingsButton.SceneObject.ActiveSelf) ui.HideSettingsButton();
    }
}
