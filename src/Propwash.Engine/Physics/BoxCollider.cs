using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Propwash.Engine.Physics;

/// <summary>A box collider: <see cref="Size"/> edge lengths along the object's axes, centred on <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>Full edge lengths in local units (default 1 × 1 × 1); scaled by the object's scale.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            var size = Vector3.Abs(value);
            if (size == _size || !JitterMath.IsFinite(size)) return;
            _size = size;
            MarkDirty();
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale) => new BoxShape(Vector3.Max(_size * scale, new Vector3(ShapeLimits.MinimumSize)).ToJ());

    internal override Bounds ComputeBounds(Vector3 worldCenter, Quaternion rotation, Vector3 scale)
    {
        var half = _size * scale * 0.5f;
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        // Extent along each world axis: |R| times the half size.
        var extents = new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
        return new Bounds(worldCenter, extents * 2f);
    }
}
