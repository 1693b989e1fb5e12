using Propwash.Engine;

namespace Propwash.Game.Scenes;

/// <summary>
/// The flight test field with the pilot's controls live: input pipeline, on-screen sticks with keyboard flying,
/// the HUD and the settings window (button or Escape), so the drone is flown from sticks, keyboard, mouse or a
/// transmitter the way a location flies it, under the same coordinator.
/// </summary>
public static class ControlsFieldScene
{
    public const string Name = "Field";

    public static void Build(Runtime runtime) => FlightTestScene.BuildField(runtime, pilotControls: true);
}
