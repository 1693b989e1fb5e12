using System.Numerics;

namespace Propwash.Game.Flight;

/// <summary>
/// The quad the Pilot mode flies: a 5-inch racer of 650 g on a 220 mm X frame (body axes x right, y up,
/// z forward). Thrust is quadratic in the motor's speed and falls as air flows through the propellers at their
/// pitch speed; the speed follows its command with a first-order lag; drag acts on the area the airflow sees.
/// </summary>
public sealed record PilotAirframe
{
    /// <summary>The stock quad.</summary>
    public static PilotAirframe Default { get; } = new();

    public float Mass { get; init; } = 0.65f;

    /// <summary>Principal moments in kg·m² about x (pitch), y (yaw) and z (roll): measured 5-inch frames lie near these.</summary>
    public Vector3 Inertia { get; init; } = new(3.2e-3f, 5.5e-3f, 2.8e-3f);

    /// <summary>Metres from the centre to each motor along x and along z (a 220 mm diagonal).</summary>
    public float MotorOffset { get; init; } = 0.078f;

    /// <summary>Static thrust of all four motors at full speed over the weight.</summary>
    public float ThrustToWeight { get; init; } = 8f;

    /// <summary>Motor speed at zero command, as a share of full speed: armed motors never stop.</summary>
    public float IdleSpeed { get; init; } = 0.05f;

    /// <summary>Seconds for a motor to cover 63 % of a speed change.</summary>
    public float MotorTimeConstant { get; init; } = 0.03f;

    /// <summary>The propellers' drag torque over their thrust, in metres: what turns the body about yaw.</summary>
    public float YawTorquePerThrust { get; init; } = 0.012f;

    /// <summary>Moment of inertia in kg·m² of one motor bell and propeller: spinning them up turns the body the other way.</summary>
    public float RotorInertia { get; init; } = 8e-6f;

    /// <summary>A motor's full speed in rad/s (about 27,500 rpm).</summary>
    public float MotorFullSpeed { get; init; } = 2880f;

    /// <summary>
    /// Air speed through the propellers, m/s, at which a motor at full speed stops pushing (a 4.5-inch pitch at
    /// about 27,500 rpm); slower motors reach it sooner.
    /// </summary>
    public float PitchSpeed { get; init; } = 52f;

    /// <summary>Drag coefficient of the bluff body.</summary>
    public float DragCoefficient { get; init; } = 1f;

    /// <summary>Area in m² the airflow sees along x (side on), y (from above: frame, arms, blades) and z (head on).</summary>
    public Vector3 DragAreas { get; init; } = new(0.012f, 0.020f, 0.010f);

    /// <summary>How often per second motors, controller and rotation are stepped.</summary>
    public int SubStepsPerSecond { get; init; } = 1000;

    /// <summary>Full static thrust of one motor in newtons under <paramref name="gravity"/> (m/s², positive).</summary>
    public float MotorThrust(float gravity) => ThrustToWeight * Mass * gravity / 4f;

    /// <summary>The throttle command (0..1) that holds the quad in a hover at rest.</summary>
    public float HoverCommand => (MathF.Sqrt(1f / ThrustToWeight) - IdleSpeed) / (1f - IdleSpeed);
}
