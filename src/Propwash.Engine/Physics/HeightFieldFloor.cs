using System.Numerics;
using Jitter2.LinearMath;

namespace Propwash.Engine.Physics;

/// <summary>
/// The floor rule of height fields. Jitter's triangles have no thickness: a thin body pushed a few
/// centimetres too far (by the solver, by the keep-out rule along an overhang's normal, by a pose
/// write) lies under them, and from there every contact pushes it further down. Over a height field
/// "under" has one answer, the triangle straight below or above the centre, so the body can be put back
/// exactly rather than by a sweep that may miss.
/// </summary>
internal static class HeightFieldFloor
{
    /// <summary>
    /// When the centre of <paramref name="rb"/> lies less than <paramref name="margin"/> above the field's surface,
    /// or under it, lifts the body along the field's up axis until its lowest point is on the surface and
    /// removes its velocity into the surface.
    /// </summary>
    public static void Lift(BodyState rb, ColliderState field, float margin)
    {
        var body = rb.Body!;
        if (rb.Colliders.Count == 0 || field.Component is not HeightFieldCollider grid) return;
        var centre = body.Position.ToN();
        var local = Vector3.Transform(centre, field.ToLocal);
        if (!grid.TriangleUnder(local.X, local.Z, out var la, out var lb, out var lc)) return;
        var a = Vector3.Transform(la, field.ToWorld);
        var normal = Vector3.Cross(Vector3.Transform(lb, field.ToWorld) - a, Vector3.Transform(lc, field.ToWorld) - a);
        float area = normal.Length();
        if (!(area > 0f)) return;
        normal /= area;
        float height = Vector3.Dot(centre - a, normal);
        if (height >= margin) return;

        var up = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, field.ToWorld));
        float upness = Vector3.Dot(up, normal);
        if (!(upness > 1e-3f)) return;
        float reach = rb.ReachAlong((-normal).ToJ());
        // Straight up keeps the centre over the same triangle, so the lift is exact.
        body.Position = (centre + up * ((reach - height) / upness)).ToJ();
        ref var data = ref body.Data;
        var n = normal.ToJ();
        float into = JVector.Dot(data.Velocity, n);
        if (into < 0f) data.Velocity -= n * into;
    }
}
