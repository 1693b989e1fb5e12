using Propwash.Engine;
using Propwash.Game.Flight;
using Propwash.Game.Input;
using Propwash.Game.Settings;

namespace Propwash.Game.Scenes;

/// <summary>
/// The flight test field with the pilot's controls: input pipeline, on-screen sticks with keyboard flying,
/// the settings window (button or Escape) and the controls' stand-in coordinator, so the drone is flown
/// from sticks, keyboard, mouse or a transmitter the way a location flies it.
/// </summary>
public static class ControlsFieldScene
{
    public const string Name = "Field";

    public static void Build(Runtime runtime)
    {
        FlightTestScene.Build(runtime);
        var drone = runtime.FindObjectOfType<DroneController>()
            ?? throw new InvalidOperationException("The flight test field has no drone.");
        // The stand-in controls re-arm the drone themselves; two coordinators would both answer every crash.
        runtime.FindObjectOfType<FlightTestCoordinator>(includeInactive: true)?.Destroy();
        var controls = ControlsBuilder.Build(runtime, drone, standalone: true);
        controls.Pipeline.SceneObject.AddComponent(new ArmedDroneTelemetry { drone = drone, pipeline = controls.Pipeline });
    }
}
