using System.Numerics;
using Propwash.Engine;
using Propwash.Game.Cameras;
using Propwash.Game.Flight;
using Propwash.Game.UI;

namespace Propwash.Game.Scenes;

/// <summary>
/// The pilot's side of a flyable scene and its coordinator, the same for a location and a test field. The scene
/// builds its world, its range checker and its track controller first, then <see cref="Pilot"/> (cameras and
/// controls), then its optional parts, then <see cref="Coordinator"/> (the screens and, last, <see cref="GameFlow.Game"/>).
/// </summary>
public static class CoordinatorBuilder
{
    /// <summary>The three cameras round the drone and the pilot's controls, the settings window hidden.</summary>
    public static (CameraManager Cameras, FlightControls Controls) Pilot(Runtime runtime, DroneController drone, Vector3 lookAtSpot)
    {
        var cameras = CameraRigBuilder.Build(runtime, drone, lookAtSpot);
        var controls = ControlsBuilder.Build(runtime, drone);
        controls.Window.UI.SceneObject.SetActive(false);
        return (cameras, controls);
    }

    /// <summary>The screens with their hub and the coordinator that wires everything at creation.</summary>
    public static GameFlow.Game Coordinator(Runtime runtime, CameraManager cameras, FlightControls controls)
    {
        var screens = ScreensBuilder.Build(runtime, controls.Window.UI, controls.Pipeline);
        KeysCardBuilder.Build(runtime, screens.GetComponent<ScreenKeys>()!, screens.gameUI, controls);
        var game = new GameFlow.Game
        {
            Settings = controls.Settings,
            droneCommandInput = controls.Pipeline,
            cameraManager = cameras,
            LeftScreenJoystick = controls.Sticks.Left,
            RightScreenJoystick = controls.Sticks.Right,
            settingsWindow = controls.Window.UI,
            uiController = screens,
        };
        controls.Settings.ControlButton!.OnClick += () => game.ControlVoid(1);
        runtime.CreateObject("Game").AddComponent(game);
        return game;
    }
}
