using Propwash.Engine.Scenes;
using Propwash.Game.Flight;

namespace Propwash.Game.Scenes;

/// <summary>
/// The flight test scene's stand-in for a location's coordinator: initialises the drone at creation, arms it
/// at the first frame and again three seconds (scaled) after every crash, the way a location re-arms it.
/// </summary>
public sealed class FlightTestCoordinator : Behaviour
{
    /// <summary>The drone to fly (scene).</summary>
    public DroneController drone = null!;

    /// <summary>Re-arms completed since the scene loaded.</summary>
    public int RearmCount { get; private set; }

    public override void Awake()
    {
        drone.OnCrashed += OnDroneCrashed;
        drone.Init();
    }

    public override void Start() => Rearm();

    public override void OnDestroy() => drone.OnCrashed -= OnDroneCrashed;

    /// <summary>Puts the drone back on its pad, motionless, with the throttle at the bottom, and enables it.</summary>
    public void Rearm()
    {
        DroneRearm.Apply(drone);
        RearmCount++;
    }

    private void OnDroneCrashed() => Invoke(Rearm, DroneRearm.DelaySeconds);
}
