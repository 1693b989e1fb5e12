using Propwash.Engine;
using Propwash.Engine.Scenes;
using Propwash.Game.Flight;
using Propwash.Game.Input;
using Propwash.Game.Settings;

namespace Propwash.Game.Scenes;

/// <summary>
/// Adds the pilot's controls to a scene in one call: the input pipeline connected to the drone, both
/// on-screen sticks with the keyboard fingers, the transmitter watch with its notice, the settings record holder (the scene's own if it has one),
/// the settings controller wired to all of them, and the settings window. It initialises nothing: the
/// location's coordinator does that at creation. A scene without a coordinator asks for
/// <paramref name="standalone"/>, which adds <see cref="StandaloneControls"/> to do the coordinator's part.
/// </summary>
public static class ControlsBuilder
{
    /// <param name="runtime">The runtime whose active scene is being built.</param>
    /// <param name="drone">The player's drone.</param>
    /// <param name="settingsHost">The object to carry the settings controller (the coordinator's object); null makes one.</param>
    /// <param name="onControlButton">Runs when the window's control-mode button is pressed.</param>
    /// <param name="standalone">Add the stand-in coordinator for scenes without one.</param>
    public static FlightControls Build(Runtime runtime, DroneController drone, SceneObject? settingsHost = null, Action? onControlButton = null, bool standalone = false)
    {
        var holder = runtime.FindObjectOfType<SettingsFileScene>(includeInactive: true)
            ?? runtime.CreateObject("Settings Holder").AddComponent<SettingsFileScene>();

        var pipeline = runtime.CreateObject("Drone Command Input").AddComponent<DroneCommandInput>();
        pipeline.ConnectToDrone(drone);

        var sticks = OnScreenSticksBuilder.Build(runtime);
        var watch = TransmitterWatch.Build(runtime, pipeline, sticks);

        var host = settingsHost ?? runtime.CreateObject("Settings Controller");
        var settings = host.AddComponent<SettingsController>();
        settings.droneCommandInput = pipeline;
        settings.LeftScreenJoystick = sticks.Left;
        settings.RightScreenJoystick = sticks.Right;

        StandaloneControls? stand = null;
        Action? controlButton = onControlButton;
        if (standalone)
        {
            stand = new StandaloneControls();
            controlButton ??= () => stand.ControlVoid(1);
        }
        var window = SettingsWindowBuilder.Build(runtime, settings, onControlButton: controlButton);

        if (stand is not null)
        {
            stand.drone = drone;
            stand.pipeline = pipeline;
            stand.settings = settings;
            stand.window = window.UI;
            stand.LeftScreenJoystick = sticks.Left;
            stand.RightScreenJoystick = sticks.Right;
            stand.watch = watch;
            // Last, so the objects it wires at creation are all there.
            runtime.CreateObject("Standalone Controls").AddComponent(stand);
            StandaloneControls.BuildSettingsButton(runtime, stand.OpenSettings);
        }

        return new FlightControls
        {
            Pipeline = pipeline,
            Sticks = sticks,
            Watch = watch,
            Settings = settings,
            Holder = holder,
            Window = window,
            Standalone = stand,
        };
    }
}
