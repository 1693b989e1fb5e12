using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Propwash.Engine.Physics;

/// <summary>
/// Ray queries against the collision shapes of a Jitter world. Convex shapes take Jitter's exact ray
/// test. Triangles take a sweep of a very thin sphere instead, because Jitter's ray test misses a ray
/// that passes exactly through an edge or corner, and terrain grids put those at round coordinates where
/// start pads and tests like to be. Rays start outside what they hit and see only the front of triangles.
/// </summary>
internal sealed class SurfaceCaster
{
    /// <summary>Radius of the sweep that stands in for a ray against triangles, metres.</summary>
    private const float ThinRadius = 1e-4f;

    private readonly DynamicTree.RayCastFilterPre _convexPre;
    private readonly DynamicTree.RayCastFilterPost _convexPost;
    private readonly DynamicTree.SweepCastFilterPre _trianglePre;
    private readonly DynamicTree.SweepCastFilterPost _trianglePost;
    private RigidBody? _exclude;
    private bool _staticOnly;
    private JVector _direction;

    public SurfaceCaster()
    {
        _convexPre = proxy => proxy is RigidBodyShape shape && shape is not TriangleShape && Accepts(shape);
        _convexPost = result => result.Normal.LengthSquared() > 0f; // a zero normal: the ray started inside
        _trianglePre = proxy => proxy is TriangleShape shape && Accepts(shape);
        _trianglePost = result => result.Lambda > 0f && result.Entity is TriangleShape t && Faces(t, _direction);
    }

    /// <summary>
    /// The nearest surface along a unit <paramref name="direction"/> within <paramref name="maxDistance"/>:
    /// every body's shapes except <paramref name="exclude"/>'s, or static geometry only.
    /// </summary>
    public bool Cast(World world, JVector origin, JVector direction, float maxDistance, RigidBody? exclude, bool staticOnly,
        out RigidBodyShape? shape, out JVector normal, out float distance)
    {
        _exclude = exclude;
        _staticOnly = staticOnly;
        _direction = direction;
        shape = null;
        normal = JVector.Zero;
        distance = maxDistance;
        try
        {
            var tree = world.DynamicTree;
            bool infinite = float.IsPositiveInfinity(maxDistance);
            bool found = infinite
                ? tree.RayCast(origin, direction, _convexPre, _convexPost, out var proxy, out var n, out float lambda)
                : tree.RayCast(origin, direction, maxDistance, _convexPre, _convexPost, out proxy, out n, out lambda);
            if (found && proxy is RigidBodyShape convex && lambda <= maxDistance)
            {
                shape = convex;
                normal = JVector.NormalizeSafe(n);
                distance = lambda;
            }

            float limit = shape is null ? maxDistance : distance;
            found = float.IsPositiveInfinity(limit)
                ? tree.SweepCastSphere(ThinRadius, origin, direction, _trianglePre, _trianglePost, out proxy, out _, out _, out _, out lambda)
                : tree.SweepCastSphere(ThinRadius, origin, direction, limit, _trianglePre, _trianglePost, out proxy, out _, out _, out _, out lambda);
            if (found && proxy is TriangleShape triangle && lambda + ThinRadius < limit)
            {
                shape = triangle;
                normal = FaceNormal(triangle);
                distance = lambda + ThinRadius;
            }
            return shape is not null;
        }
        finally
        {
            _exclude = null;
        }
    }

    private bool Accepts(RigidBodyShape shape)
    {
        var body = shape.RigidBody;
        if (body is null || body.Tag is null || ReferenceEquals(body, _exclude)) return false;
        return !_staticOnly || (body.MotionType == MotionType.Static && body.Tag is ColliderState);
    }

    private static bool Faces(TriangleShape triangle, JVector direction) => JVector.Dot(FaceNormal(triangle), direction) < 0f;

    private static JVector FaceNormal(TriangleShape triangle)
    {
        triangle.GetWorldVertices(out var a, out var b, out var c);
        return JVector.NormalizeSafe(JVector.Cross(b - a, c - a));
    }
}
