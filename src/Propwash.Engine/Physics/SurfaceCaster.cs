using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Propwash.Engine.Physics;

/// <summary>
/// Ray queries against the collision shapes of a Jitter world. Convex shapes take Jitter's exact ray
/// test. Triangles take a sweep of a very thin sphere instead, because Jitter's ray test misses a ray
/// that passes exactly through an edge or corner, and terrain grids put those at round coordinates where
/// start pads and tests like to be. Rays start outside what they hit and see only the front of triangles.
/// <para>
/// The physics step's own short casts against static geometry (<see cref="CastStatic"/>) take one query of the
/// segment's box instead, with an exact ray test that counts a hit on an edge or corner: a sliding body casts
/// along its path every step, and the sphere sweep through a tree of every terrain triangle was a third of
/// its step.
/// </para>
/// </summary>
internal sealed class SurfaceCaster
{
    /// <summary>Radius of the sweep that stands in for a ray against triangles, metres.</summary>
    private const float ThinRadius = 1e-4f;

    /// <summary>How far outside a triangle's edges, as a share of the triangle, a ray still hits it.</summary>
    private const float EdgeTolerance = 1e-5f;

    private readonly DynamicTree.RayCastFilterPre _convexPre;
    private readonly DynamicTree.RayCastFilterPost _convexPost;
    private readonly DynamicTree.SweepCastFilterPre _trianglePre;
    private readonly DynamicTree.SweepCastFilterPost _trianglePost;
    private RigidBody? _exclude;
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
    /// every body's shapes except <paramref name="exclude"/>'s.
    /// </summary>
    public bool Cast(World world, JVector origin, JVector direction, float maxDistance, RigidBody? exclude,
        out RigidBodyShape? shape, out JVector normal, out float distance)
    {
        _exclude = exclude;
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

    /// <summary>
    /// The nearest static surface along a unit <paramref name="direction"/> within a short
    /// <paramref name="maxDistance"/> (every shape whose box the segment's box meets is tested): the same
    /// surfaces <see cref="Cast"/> finds with static geometry only.
    /// </summary>
    public static bool CastStatic(World world, JVector origin, JVector direction, float maxDistance,
        out RigidBodyShape? shape, out JVector normal, out float distance)
    {
        var end = origin + direction * maxDistance;
        var box = new JBoundingBox(JVector.Min(origin, end), JVector.Max(origin, end));
        var segment = new StaticSegment(origin, direction, maxDistance);
        world.DynamicTree.Query(ref segment, in box);
        shape = segment.Shape;
        normal = segment.Normal;
        distance = segment.Distance;
        return shape is not null;
    }

    private static bool IsStatic(RigidBody? body) =>
        body is not null && body.MotionType == MotionType.Static && body.Tag is ColliderState;

    /// <summary>
    /// Where the ray from <paramref name="origin"/> along <paramref name="direction"/> meets the front of a
    /// triangle, edges and corners included; false when it passes, starts behind or runs along it.
    /// </summary>
    private static bool RayHitsFront(TriangleShape triangle, in JVector origin, in JVector direction, out JVector normal, out float distance)
    {
        normal = JVector.Zero;
        distance = 0f;
        triangle.GetWorldVertices(out var a, out var b, out var c);
        var ab = b - a;
        var ac = c - a;
        var p = JVector.Cross(direction, ac);
        float det = JVector.Dot(ab, p);
        // det = −dot(direction, cross(ab, ac)): positive where the ray meets the front.
        if (!(det > 1e-12f)) return false;
        float inverse = 1f / det;
        var s = origin - a;
        float u = JVector.Dot(s, p) * inverse;
        if (u < -EdgeTolerance || u > 1f + EdgeTolerance) return false;
        var q = JVector.Cross(s, ab);
        float v = JVector.Dot(direction, q) * inverse;
        if (v < -EdgeTolerance || u + v > 1f + EdgeTolerance) return false;
        distance = JVector.Dot(ac, q) * inverse;
        if (!(distance > 0f)) return false;
        normal = JVector.NormalizeSafe(JVector.Cross(ab, ac));
        return true;
    }

    /// <summary>Gathers the nearest static hit of one segment from the shapes a box query hands it.</summary>
    private struct StaticSegment(JVector origin, JVector direction, float maxDistance) : ISink<IDynamicTreeProxy>
    {
        private readonly JVector _origin = origin;
        private readonly JVector _direction = direction;
        public RigidBodyShape? Shape;
        public JVector Normal;
        public float Distance = maxDistance;

        public void Add(in IDynamicTreeProxy proxy)
        {
            if (proxy is not RigidBodyShape shape || !IsStatic(shape.RigidBody)) return;
            JVector normal;
            float distance;
            if (shape is TriangleShape triangle)
            {
                if (!RayHitsFront(triangle, _origin, _direction, out normal, out distance)) return;
            }
            else
            {
                // A zero normal: the ray started inside.
                if (!shape.RayCast(_origin, _direction, out normal, out distance) || normal.LengthSquared() == 0f) return;
                normal = JVector.NormalizeSafe(normal);
            }
            if (!(distance <= Distance) || (Shape is not null && distance == Distance)) return;
            Shape = shape;
            Normal = normal;
            Distance = distance;
        }
    }

    private bool Accepts(RigidBodyShape shape)
    {
        var body = shape.RigidBody;
        return body is not null && body.Tag is not null && !ReferenceEquals(body, _exclude);
    }

    private static bool Faces(TriangleShape triangle, JVector direction) => JVector.Dot(FaceNormal(triangle), direction) < 0f;

    private static JVector FaceNormal(TriangleShape triangle)
    {
        triangle.GetWorldVertices(out var a, out var b, out var c);
        return JVector.NormalizeSafe(JVector.Cross(b - a, c - a));
    }
}
