using System.Numerics;
using Propwash.Engine.Physics;

namespace Propwash.Benchmarks.Physics;

/// <summary>Holds a body on a horizontal circle at speed, on the ground or in flight.</summary>
internal static class CircleSteering
{
    /// <summary>
    /// The force this step: the pull to the centre, a soft spring onto the circle, speed kept along it, and in
    /// flight the weight carried and a spring onto the centre's height.
    /// </summary>
    public static Vector3 Force(Rigidbody body, Vector3 centre, float radius, float speed, bool flying)
    {
        var p = body.Position;
        var v = body.Velocity;
        var flat = new Vector3(p.X - centre.X, 0f, p.Z - centre.Z);
        float r = MathF.Max(flat.Length(), 1f);
        var outward = flat / r;
        var tangent = new Vector3(-outward.Z, 0f, outward.X);
        float m = body.Mass;
        float vt = Vector3.Dot(v, tangent);
        var force = tangent * (m * 4f * (speed - vt))
            - outward * (m * vt * vt / r + m * 2f * (r - radius) + m * 2f * Vector3.Dot(v, outward));
        if (flying) force += new Vector3(0f, 9.81f * m + 4f * m * (centre.Y - p.Y) - 2f * m * v.Y, 0f);
        return force;
    }
}
