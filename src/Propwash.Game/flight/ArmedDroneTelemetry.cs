using Propwash.Engine.Scenes;
using Propwash.Game.Input;
using Propwash.Game.RacingTrack;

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
        var racer = drone.GetComponent<TrackRacerData>();
        return new TelemetrySample(drone.Position, drone.WorldVelocity, drone.EulerAngles, drone.Thrust, c.x, c.y, c.z, c.w, armed, drone.IsCrashed,
            racer?.RaceSeconds ?? 0f, racer is null ? -1 : racer.completedWaypoints.Count - 1, drone.BodyRates, drone.MotorOutputs);
    }
}
