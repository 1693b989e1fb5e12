using System.Numerics;
using Propwash.Engine;

namespace Propwash.Game.Flight;

/// <summary>
/// The flight model's formulas as pure functions of their inputs, in 32-bit floats and in the exact order of
/// operations the model uses, so the physics step and its tests compute the same bits.
/// Frame: x right, y up, z forward; newtons, metres per second, degrees.
/// </summary>
internal static class FlightMath
{
    /// <summary>Half the sea-level air density in kg/m³.</summary>
    public const float HalfAirDensity = 0.6125f;

    /// <summary>
    /// Propeller pitch speed in m/s: motor rpm (<paramref name="kv"/> × <paramref name="Vload"/>) times pitch in
    /// inches, converted to miles per hour and then to metres per second.
    /// </summary>
    public static float PropellerPitchSpeed(float Vload, float kv, float Pitch) =>
        Vload * kv * Pitch * 5f * 0.00018939393f * 0.44703928f;

    /// <summary>
    /// Share of the thrust left at a climb speed along the body's up axis: 1 at rest, 0 at the pitch speed,
    /// negative above it and above 1 while descending. 1 when the pitch speed is exactly 0.
    /// </summary>
    public static float SpeedFactor(float Vmax, float climbSpeed) => Vmax == 0f ? 1f : (Vmax - climbSpeed) / Vmax;

    /// <summary>
    /// Thrust in newtons along the body's up axis. <paramref name="throttleMapping"/> -1 maps the stick's full range
    /// from no thrust to full thrust; any other value holds the weight at centre, scales it down to zero below
    /// centre and raises it toward full thrust above. Full thrust is <paramref name="throttle"/> × |g|.
    /// </summary>
    public static float Thrust(int throttleMapping, float throttleCommand, float throttle, float gravityY, float mass, float speedFactor)
    {
        float g = gravityY;
        if (throttleMapping == -1)
            return -(g * (throttle * ((throttleCommand + 1f) * 0.5f)) * speedFactor);

        float weight = -g * mass;
        float t;
        if (throttleCommand >= 0f)
            t = MathX.Clamp(weight + throttleCommand * (g * mass - g * throttle), weight, -(g * throttle));
        else
            t = (throttleCommand + 1f) * weight;
        return t * speedFactor;
    }

    /// <summary>
    /// Drag in newtons along one body axis for the velocity component <paramref name="v"/> along it, the axis's
    /// reference area and the angle between the axis and the world velocity (degrees). The cosine carries the
    /// sign, so the result opposes the motion along the axis.
    /// </summary>
    public static float DragComponent(float v, float Cd, float area, float thetaDeg) =>
        v * (v * (Cd * -HalfAirDensity * (area * MathF.Cos(thetaDeg * 3.1415927f / 180f))));

    /// <summary>Drag in body axes from the body-axis velocity, the world velocity and the body's world axes.</summary>
    public static Vector3 Drag(Vector3 bodyVelocity, Vector3 worldVelocity, Vector3 right, Vector3 up, Vector3 forward,
        float Cd, float Afront, float Atop) =>
        new(
            DragComponent(bodyVelocity.X, Cd, Afront, MathX.UnsignedAngle(right, worldVelocity)),
            DragComponent(bodyVelocity.Y, Cd, Atop, MathX.UnsignedAngle(up, worldVelocity)),
            DragComponent(bodyVelocity.Z, Cd, Afront, MathX.UnsignedAngle(forward, worldVelocity)));

    /// <summary>
    /// An Euler angle brought toward [-180, 180): 180 or more loses one turn, then whole turns are taken off
    /// (the quotient by 360 cut toward zero). Values already in [-180, 180) are unchanged.
    /// </summary>
    public static float LinearAngle(float angle)
    {
        float l = angle;
        if (l >= 180f) l -= 360f;
        return l - 360f * MathF.Truncate(l / 360f);
    }

    /// <summary>Acro angular velocity (rad/s, world axes): each deflection times its rate about its body axis.</summary>
    public static Vector3 AcroRates(float pitchCommand, float rollCommand, float yawCommand,
        float pitchRate, float rollRate, float yawRate, Vector3 right, Vector3 forward, Vector3 up) =>
        pitchCommand * pitchRate * right - rollCommand * rollRate * forward + yawCommand * yawRate * up;

    /// <summary>
    /// Thrust raised so that its vertical share carries the weight less the drag along the up axis; only at or
    /// above centre stick, never lowered, never above full thrust. On the side (up.y = 0) this is full thrust.
    /// </summary>
    public static float TiltCompensated(float Ft, float dragUp, float upY, float mass, float gravityY, float throttle, float throttleCommand)
    {
        float e = (-mass * gravityY) / MathF.Abs(upY) - (Ft + dragUp);
        if (e > 0f && throttleCommand >= 0f)
            Ft = MathX.Clamp(Ft + e, 0f, -(throttle * gravityY));
        return Ft;
    }
}
