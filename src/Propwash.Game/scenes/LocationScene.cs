using Propwash.Engine;
using Propwash.Engine.Rendering;
using Propwash.Game.Flight;
using Propwash.Game.GameFlow;
using Propwash.Game.Input;
using Propwash.Game.Settings;

namespace Propwash.Game.Scenes;

/// <summary>
/// Completes a location's world into a flyable scene: the drone at the start pose, the pilot's controls and
/// settings window, the three cameras and their manager, the flight recorder's view of the drone, a tutorial
/// marker when the location is a tutorial, and last the coordinator, whose creation hook relies on the rest.
/// </summary>
public static class LocationScene
{
    public static GameFlow.Game Complete(Runtime runtime, LocationWorld world)
    {
        var start = world.Start.Transform;
        var drone = DroneBuilder.Build(runtime, start.Position, start.Rotation);

        var cameras = CameraRigBuilder.Build(runtime, drone, world.LookAtCameraSpot.Transform.Position);

        GameFlow.Game? game = null;
        var controls = ControlsBuilder.Build(runtime, drone, onControlButton: () => game?.ControlVoid(1));
        controls.Pipeline.SceneObject.AddComponent(new ArmedDroneTelemetry { drone = drone, pipeline = controls.Pipeline });
        controls.Window.UI.SceneObject.SetActive(false);

        if (world.Definition.Tutorial) runtime.CreateObject("Tutorial").AddComponent<TutorialOverrider>();

        game = new GameFlow.Game
        {
            Settings = controls.Settings,
            droneCommandInput = controls.Pipeline,
            cameraManager = cameras,
            LeftScreenJoystick = controls.Sticks.Left,
            RightScreenJoystick = controls.Sticks.Right,
            settingsWindow = controls.Window.UI,
        };
        runtime.CreateObject("Game").AddComponent(game);
        return game;
    }
}
