/*
 * Hands the objects ControlsBuilder creates to scene code as one set, complete and fixed from
 * creation, so FlightTestScene can disable the pipeline or attach telemetry to it.
 */
using Propwash.Game.Input;
using Propwash.Game.Settings;

namespace Propwash.Game.Scenes;

/// <summary>Everything <see cref="ControlsBuilder"/> adds to a scene.</summary>
public sealed class FlightControls
{
    public required DroneCommandInput Pipeline { get; init; }
    public required OnScreenSticks Sticks { get; init; }
    public required TransmitterWatch Watch { get; init; }
    public required SettingsController Settings { get; init; }
    public required SettingsFileScene Holder { get; init; }
    public required SettingsWindow Window { get; init; }
}
