namespace Propwash.Game.Flight;

/// <summary>
/// What the flight model needs of the drone's battery component: a drain report per physics step and the charge.
/// The flight model finds the battery by this type; a scene without one flies on.
/// </summary>
public interface IDroneBattery
{
    /// <summary>Charge as a fraction in [0, 1]; at 0 or less the flight model applies no forces.</summary>
    float Charge { get; }

    /// <summary>Reports one physics step of <paramref name="deltaTime"/> seconds of flight.</summary>
    void DecreaseBatteryLevel(float deltaTime);
}
