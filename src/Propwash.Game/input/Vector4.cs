using System.Globalization;

namespace Propwash.Game.Input;

/// <summary>
/// A drone command or a per-channel factor: x pitch, y roll, z throttle, w yaw. A value type so that the
/// per-frame command path allocates nothing.
/// </summary>
public struct Vector4 : IEquatable<Vector4>
{
    public float x;
    public float y;
    public float z;
    public float w;

    public Vector4(float x, float y, float z, float w)
    {
        this.x = x;
        this.y = y;
        this.z = z;
        this.w = w;
    }

    /// <summary>(1, 1, 1, 1).</summary>
    public static Vector4 One() => new(1f, 1f, 1f, 1f);

    /// <summary>The component-wise product (not a scalar product): each channel scaled by the same channel of <paramref name="v"/>.</summary>
    public readonly Vector4 Dot(Vector4 v) => new(x * v.x, y * v.y, z * v.z, w * v.w);

    public readonly bool Equals(Vector4 other) =>
        x.Equals(other.x) && y.Equals(other.y) && z.Equals(other.z) && w.Equals(other.w);

    public override readonly bool Equals(object? obj) => obj is Vector4 other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(x, y, z, w);

    public static bool operator ==(Vector4 a, Vector4 b) => a.Equals(b);

    public static bool operator !=(Vector4 a, Vector4 b) => !a.Equals(b);

    public override readonly string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"({x}, {y}, {z}, {w})");
}
