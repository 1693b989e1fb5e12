using Propwash.Engine;
using Propwash.Game.Flight;
using Propwash.Game.Input;
using Propwash.Game.Settings;

namespace Propwash.Game.Scenes;

/// <summary>
/// Adds the pilot's controls to a scene in one call: the input pipeline connected to the drone, both
/// on-screen sticks with the keyboard fingers, the transmitter watch with its notice, the settings record holder (the scene's own if it has one),
/// the settings controller wired to all of them, and the settings window. It initialises nothing: the
/// scene's coordinator does that at creation.
/// </summary>
public static class ControlsBuilder
{
    /// <param name="runtime">The runtime whose active scene is being built.</param>
    /// <param name="drone">The player's drone.</param>
    /// <param name="onControlButton">Runs when the window's control-mode button is pressed.</param>
    public static FlightControls Build(Runtime runtime, DroneController drone, Action? onControlButton = null)
    {
        var holder = runtime.FindObjectOfType<SettingsFileScene>(includeInactive: true)
            ?? runtime.CreateObject("Settings Holder").AddComponent<SettingsFileScene>();

        var pipeline = runtime.CreateObject("Drone Command Input").AddComponent<DroneCommandInput>();
        pipeline.ConnectToDrone(drone);

        var sticks = OnScreenSticksBuilder.Build(runtime);
        var watch = TransmitterWatch.Build(runtime, pipeline, sticks);

        var settings = runtime.CreateObject("Settings Controller").AddComponent<SettingsController>();
        settings.droneCommandInput = pipeline;
        settings.LeftScreenJoystick = sticks.Left;
        settings.RightScreenJoystick = sticks.Right;
        var window = SettingsWindowBuilder.Build(runtime, settings, onControlButton: onControlButton);

        return new FlightControls
        {
            Pipeline = pipeline,
            Sticks = sticks,
            Watch = watch,
            Settings = settings,
            Holder = holder,
            Window = window,
        };
    }
}
