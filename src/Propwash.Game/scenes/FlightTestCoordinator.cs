using System.Numerics;
using Propwash.Engine.Scenes;
using Propwash.Game.Flight;

namespace Propwash.Game.Scenes;

/// <summary>
/// The flight test scene's stand-in for a location's coordinator: initialises the drone at creation, arms it
/// at the first frame and again three seconds (scaled) after every crash, the way a location re-arms it.
/// </summary>
public sealed class FlightTestCoordinator : Behaviour
{
    /// <summary>Seconds from a crash to the re-arm.</summary>
    public const float RearmDelaySeconds = 3f;

    /// <summary>Linear damping the drone's body gets at every re-arm.</summary>
    public const float RearmLinearDamping = 0.3f;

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
        drone.Init();
        drone.ResetDrone();
        drone.Enabled = true;
        var propellers = drone.GetComponent<ElisaScript>();
        if (propellers is not null) propellers.Enabled = true;
        var body = drone.ourDrone;
        body.LinearDamping = RearmLinearDamping;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        RearmCount++;
    }

    private void OnDroneCrashed() => Invoke(Rearm, RearmDelaySeconds);
}
