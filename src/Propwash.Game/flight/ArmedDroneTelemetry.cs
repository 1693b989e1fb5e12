using Propwash.Engine.Scenes;
using Propwash.Game.Input;

namespace Propwash.Game.Flight;

/// <summary>
/// The player's drone for the flight recorder, with "armed" meaning what the pilot sees: the input pipeline
/// is on and its arming wait has ended, so the sticks reach the drone.
/// </summary>
public sealed class ArmedDroneTelemetry : Behaviour, ITelemetrySource
{
    public DroneController? drone;
    public DroneCommandInput? pipeline;

    public TelemetrySample ReadTelemetry()
    {
        if (drone is null) return default;
        var c = drone.Command;
        bool armed = pipeline is { isTurnedOn: true, isConfigured: true };
        return new TelemetrySample(drone.Position, drone.WorldVelocity, drone.EulerAngles, drone.Thrust, c.x, c.y, c.z, c.w, armed, drone.IsCrashed);
    }
}
