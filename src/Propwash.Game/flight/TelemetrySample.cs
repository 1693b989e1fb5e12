using System.Numerics;

namespace Propwash.Game.Flight;

/// <summary>
/// One physics step of the drone: world position (m) and velocity (m/s), Euler angles in degrees
/// (x pitch, y heading, z roll), total thrust (N), the command channels as the flight model used them
/// (each nominally in [-1, 1]), whether the drone is armed and crashed, and in a race the seconds since its
/// start on the physics clock and the index of the last gate passed (−1 before the first and outside a race);
/// the body's rotation rates in °/s about its own axes (x roll right, y pitch nose down, z yaw right) and the four
/// motor outputs 0..1 (front left, front right, rear right, rear left; 0 in the modes without motors).
/// </summary>
public readonly record struct TelemetrySample(
    Vector3 Position,
    Vector3 Velocity,
    Vector3 EulerAngles,
    float Thrust,
    float CommandPitch,
    float CommandRoll,
    float CommandThrottle,
    float CommandYaw,
    bool Armed,
    bool Crashed,
    float RaceTime = 0f,
    int Gate = -1,
    Vector3 BodyRates = default,
    System.Numerics.Vector4 Motors = default);
