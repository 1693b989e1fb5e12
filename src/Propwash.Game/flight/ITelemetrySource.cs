namespace Propwash.Game.Flight;

/// <summary>
/// The player's drone as a flight recorder sees it. The recorder finds the first one in the loaded scenes and
/// reads it once per physics step, from its own FixedUpdate.
/// </summary>
public interface ITelemetrySource
{
    /// <summary>The drone's state at the start of the physics step being run.</summary>
    TelemetrySample ReadTelemetry();
}
