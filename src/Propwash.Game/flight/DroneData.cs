using System.Numerics;

namespace Propwash.Game.Flight;

/// <summary>
/// The drone's telemetry for the HUD and the battery display, refreshed by the flight model in its frame update.
/// </summary>
public sealed class DroneData
{
    /// <summary>Metres straight down to the first surface; 0 when none lies within 100 m.</summary>
    public float height;

    /// <summary>Speed in m/s rounded to a whole number (halves to even).</summary>
    public float speed;

    /// <summary>The drone's Euler angles in degrees, each in [0, 360).</summary>
    public Vector3 tilt;

    /// <summary>The scene's battery, or none.</summary>
    public IDroneBattery? batteryController;
}
