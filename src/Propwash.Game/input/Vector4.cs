namespace Propwash.Game.Input;

/// <summary>
/// A drone command: x pitch, y roll, z throttle, w yaw, each nominally in [-1, 1].
/// </summary>
public struct Vector4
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

    /// <summary>The component-wise product (not a scalar product).</summary>
    public readonly Vector4 Dot(Vector4 v) => new(x * v.x, y * v.y, z * v.z, w * v.w);

    /// <summary>(1, 1, 1, 1).</summary>
    public static Vector4 One() => new(1f, 1f, 1f, 1f);

    public override readonly string ToString() => $"({x}, {y}, {z}, {w})";
}
