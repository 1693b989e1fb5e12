using System.Numerics;
using Jitter2.LinearMath;

namespace Propwash.Engine.Physics;

/// <summary>
/// The floor rule of height fields. Jitter's triangles have no thickness and its contacts are found once
/// a step, so a body whose corner swings or is turned into the ground between two contact tests, or whose
/// attitude a flight model holds, sinks a little further every step, and from under the surface every
/// contact pushes it further down. Over a height field "under" has one answer, the triangle straight
/// below or above the centre, so the sinking can be measured exactly every step and undone while it is
/// still shallow, rather than once the centre is at the surface.
/// </summary>
internal static class HeightFieldFloor
{
    /// <summary>
    /// How far <paramref name="rb"/> must rise along the field's <paramref name="up"/> axis to bring its lowest
    /// point onto the surface of the triangle under its centre (negative: it is above); false when the centre
    /// is not over the field, the triangle faces down, or the body is too high above it to reach it. Straight
    /// up keeps the centre over the same triangle, so the answer is exact however deep the body is.
    /// <paramref name="normal"/> is the triangle's.
    /// </summary>
    public static bool Sinking(BodyState rb, ColliderState field, out JVector up, out JVector normal, out float depth)
    {
        up = JVector.Zero;
        normal = JVector.Zero;
        depth = 0f;
        var body = rb.Body!;
        if (rb.Colliders.Count == 0 || field.Component is not HeightFieldCollider grid) return false;
        var centre = body.Position.ToN();
        var local = Vector3.Transform(centre, field.ToLocal);
        if (!grid.TriangleUnder(local.X, local.Z, out var la, out var lb, out var lc)) return false;
        var a = Vector3.Transform(la, field.ToWorld);
        var n = Vector3.Cross(Vector3.Transform(lb, field.ToWorld) - a, Vector3.Transform(lc, field.ToWorld) - a);
        float area = n.Length();
        if (!(area > 0f)) return false;
        n /= area;
        var axis = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, field.ToWorld));
        float upness = Vector3.Dot(axis, n);
        if (!(upness > 1e-3f)) return false;
        float height = Vector3.Dot(centre - a, n);
        if (height > rb.BoundingRadius) return false; // nothing of it reaches down that far
        up = axis.ToJ();
        normal = n.ToJ();
        depth = (rb.ReachAlong((-n).ToJ()) - height) / upness;
        return true;
    }
}
