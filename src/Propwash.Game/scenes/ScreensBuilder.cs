using System.Numerics;
using Propwash.Engine;
using Propwash.Engine.Input;
using Propwash.Engine.UI;
using Propwash.Game.Input;
using Propwash.Game.Settings;
using Propwash.Game.UI;

namespace Propwash.Game.Scenes;

/// <summary>
/// Builds the screens of a location scene and their hub: the flight HUD, the race layer, the track chooser,
/// the hub's settings button (top right, Escape) and the desktop keys that press the shown buttons. The
/// settings window comes built; Escape presses its close button, the arrow keys and Enter walk its rows, and
/// while it is open no other key reaches the screens. It initialises nothing:
/// the coordinator does that at creation.
/// </summary>
public static class ScreensBuilder
{
    public static UIController Build(Runtime runtime, SettingsUI settingsWindow, DroneCommandInput pipeline)
    {
        var keysObj = runtime.CreateObject("Screen keys");
        var keys = keysObj.AddComponent(new ScreenKeys { sticks = pipeline });
        keys.blockers.Add(settingsWindow.SceneObject);
        if (settingsWindow.GetComponent<MenuNavigator>() is { } settingsMenu) keys.menus.Add(settingsMenu);
        if (settingsWindow.closeButton is { } close)
            keys.shortcuts.Add(close.SceneObject.AddComponent(new KeyShortcut { key = Key.Escape, Priority = 100, button = close }));

        var hud = HudBuilder.Build(runtime, keys, pipeline, out var maps);
        var race = RaceScreenBuilder.Build(runtime, keys);
        var chooser = TrackChooserBuilder.Build(runtime, keys);

        var corner = new Vector2(1f, 1f);
        // The hub's button heads the HUD's button column but stays outside the HUD's own show and hide.
        var settingsButton = OsdStyle.KeyButton(runtime, keys, "Settings Button", null, corner, corner, new Vector2(-OsdStyle.Margin, -OsdStyle.Margin),
            HudBuilder.ButtonSize, "Settings", Key.Escape, "Esc");
        settingsButton.SceneObject.AddComponent<Canvas>().SortOrder = HudBuilder.SortOrder;

        return keysObj.AddComponent(new UIController
        {
            gameUI = hud,
            settingsUI = settingsWindow,
            raceUI = race,
            mapConfigurationScreen = chooser,
            settingsButton = settingsButton,
            mapsButton = maps,
        });
    }
}
