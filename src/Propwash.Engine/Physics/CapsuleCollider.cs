using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Propwash.Engine.Physics;

/// <summary>A capsule collider along the object's local y axis, centred on <see cref="Collider.Center"/>.</summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;

    /// <summary>Radius in local units (default 0.5); scaled by the larger of the object's x and z scale.</summary>
    public float Radius
    {
        get => _radius;
        set => SetLength(ref _radius, value);
    }

    /// <summary>Total height including both caps, in local units (default 2); never less than two radii.</summary>
    public float Height
    {
        get => _height;
        set => SetLength(ref _height, value);
    }

    private (float Radius, float HalfSegment) Scaled(Vector3 scale)
    {
        float r = MathF.Max(_radius * MathF.Max(scale.X, scale.Z), ShapeLimits.MinimumSize);
        float half = MathF.Max(_height * scale.Y * 0.5f - r, 0f);
        return (r, half);
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var (r, half) = Scaled(scale);
        return new CapsuleShape(r, 2f * half);
    }

    internal override Bounds ComputeBounds(Vector3 worldCenter, Quaternion rotation, Vector3 scale)
    {
        var (r, half) = Scaled(scale);
        var axis = Vector3.Abs(Vector3.Transform(new Vector3(0f, half, 0f), rotation));
        return new Bounds(worldCenter, 2f * (axis + new Vector3(r)));
    }
}
