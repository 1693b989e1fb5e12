using System.Numerics;

namespace Propwash.Game.Flight;

/// <summary>The flight model's part of every re-arm: fresh settings, back on the start pose, motionless, flying again.</summary>
public static class DroneRearm
{
    /// <summary>Linear damping the drone's body gets at every re-arm (a water crash raises it to 10).</summary>
    public const float LinearDamping = 0.3f;

    /// <summary>Seconds from a crash to the re-arm, in scaled time.</summary>
    public const float DelaySeconds = 3f;

    public static void Apply(DroneController drone)
    {
        drone.Init();
        drone.ResetDrone();
        drone.Enabled = true;
        var propellers = drone.GetComponent<ElisaScript>();
        if (propellers is not null) propellers.Enabled = true;
        var body = drone.ourDrone;
        body.LinearDamping = LinearDamping;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
    }
}
