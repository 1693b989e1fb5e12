using System.Numerics;

namespace Propwash.Engine;

/// <summary>
/// The system's shared numeric rules: clamping, angles, rounding, moving towards a target, and the
/// Euler-angle convention (degrees; x pitch, y heading, z roll; applied z first, then x, then y).
/// </summary>
public static class MathX
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>Below <paramref name="min"/> gives min; otherwise above <paramref name="max"/> gives max (crossed bounds: max wins). NaN passes through.</summary>
    public static float Clamp(float value, float min, float max)
    {
        if (value < min) value = min;
        if (value > max) value = max;
        return value;
    }

    /// <inheritdoc cref="Clamp(float, float, float)"/>
    public static double Clamp(double value, double min, double max)
    {
        if (value < min) value = min;
        if (value > max) value = max;
        return value;
    }

    /// <inheritdoc cref="Clamp(float, float, float)"/>
    public static int Clamp(int value, int min, int max)
    {
        if (value < min) value = min;
        if (value > max) value = max;
        return value;
    }

    public static float Clamp01(float value) => Clamp(value, 0f, 1f);

    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);

    public static float InverseLerp(float a, float b, float value) => a == b ? 0f : Clamp01((value - a) / (b - a));

    /// <summary>Rounds to the nearest whole number, halves to the even neighbour.</summary>
    public static float Round(float value) => MathF.Round(value, MidpointRounding.ToEven);

    /// <summary>Rounds to the nearest whole number, halves to the even neighbour.</summary>
    public static int RoundToInt(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);

    /// <summary>Moves <paramref name="current"/> towards <paramref name="target"/> by at most <paramref name="maxDelta"/>.</summary>
    public static float MoveTowards(float current, float target, float maxDelta)
    {
        float diff = target - current;
        if (MathF.Abs(diff) <= maxDelta) return target;
        return current + MathF.Sign(diff) * maxDelta;
    }

    /// <summary>Moves a point towards a target by at most <paramref name="maxDistance"/> metres.</summary>
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        Vector3 diff = target - current;
        float length = diff.Length();
        if (length <= maxDistance || length == 0f) return target;
        return current + diff / length * maxDistance;
    }

    /// <summary>Unsigned angle between two vectors in degrees, in [0, 180]; 0 when either is a zero vector.</summary>
    public static float UnsignedAngle(Vector3 from, Vector3 to)
    {
        float denominator = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denominator < 1e-15f) return 0f;
        float cos = Clamp(Vector3.Dot(from, to) / denominator, -1f, 1f);
        return MathF.Acos(cos) * Rad2Deg;
    }

    /// <summary>Shortest signed difference between two angles in degrees, in (-180, 180].</summary>
    public static float DeltaAngle(float current, float target)
    {
        float delta = (target - current) % 360f;
        if (delta > 180f) delta -= 360f;
        else if (delta <= -180f) delta += 360f;
        return delta;
    }

    /// <summary>Orientation from Euler angles in degrees: roll about z first, then pitch about x, then heading about y.</summary>
    public static Quaternion FromEuler(float pitchDeg, float headingDeg, float rollDeg)
    {
        var rx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitchDeg * Deg2Rad);
        var ry = Quaternion.CreateFromAxisAngle(Vector3.UnitY, headingDeg * Deg2Rad);
        var rz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rollDeg * Deg2Rad);
        return ry * rx * rz;
    }

    /// <inheritdoc cref="FromEuler(float, float, float)"/>
    public static Quaternion FromEuler(Vector3 eulerDeg) => FromEuler(eulerDeg.X, eulerDeg.Y, eulerDeg.Z);

    /// <summary>
    /// Euler angles in degrees of an orientation, each in [0, 360); the pitch is taken in [-90, 90] before
    /// wrapping. At a straight up or down nose the roll is folded into the heading.
    /// </summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, q);
        Vector3 right = Vector3.Transform(Vector3.UnitX, q);
        Vector3 up = Vector3.Transform(Vector3.UnitY, q);
        float sinPitch = Clamp(-forward.Y, -1f, 1f);
        float pitch = MathF.Asin(sinPitch) * Rad2Deg;
        float heading, roll;
        if (MathF.Abs(sinPitch) > 0.99999f)
        {
            heading = MathF.Atan2(-right.Z, right.X) * Rad2Deg;
            roll = 0f;
        }
        else
        {
            heading = MathF.Atan2(forward.X, forward.Z) * Rad2Deg;
            roll = MathF.Atan2(right.Y, up.Y) * Rad2Deg;
        }
        return new Vector3(WrapDegrees(pitch), WrapDegrees(heading), WrapDegrees(roll));
    }

    /// <summary>An angle in degrees brought into [0, 360).</summary>
    public static float WrapDegrees(float degrees)
    {
        float wrapped = degrees % 360f;
        if (wrapped < 0f) wrapped += 360f;
        // -0.00001 % 360 + 360 rounds to exactly 360 in float.
        return wrapped >= 360f ? 0f : wrapped;
    }

    /// <summary>An angle in degrees brought into (-180, 180].</summary>
    public static float SignedDegrees(float degrees)
    {
        float wrapped = WrapDegrees(degrees);
        return wrapped > 180f ? wrapped - 360f : wrapped;
    }
}
