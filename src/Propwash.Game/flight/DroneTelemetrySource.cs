namespace Propwash.Game.Flight;

/// <summary>
/// Reads a <see cref="DroneController"/> for the telemetry recorder. The flight model runs only while the drone
/// is armed (a crash disables it until the coordinator arms it again), so running and not crashed counts as armed.
/// </summary>
internal sealed class DroneTelemetrySource(DroneController drone) : ITelemetrySource
{
    public DroneController Drone { get; } = drone;

    public TelemetrySample ReadTelemetry()
    {
        var command = Drone.Command;
        return new TelemetrySample(Drone.Position, Drone.WorldVelocity, Drone.EulerAngles, Drone.Thrust,
            command.x, command.y, command.z, command.w,
            Armed: Drone.IsActiveAndEnabled && !Drone.IsCrashed, Crashed: Drone.IsCrashed, BodyRates: Drone.BodyRates, Motors: Drone.MotorOutputs);
    }
}
