using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Propwash.Engine.Physics;

/// <summary>
/// Builds a body's compound shape from its solid colliders: each collider's shape placed relative to the
/// centre of mass (the Jitter body's origin), the volume centre of the parts, and the inertia about the
/// centre of mass at unit density, scaled to the body's mass.
/// </summary>
internal static class BodyShapeBuilder
{
    /// <summary>Rebuilds the compound shape, centre of mass and mass properties of a body from its colliders.</summary>
    public static void Rebuild(BodyState rb, List<RigidBodyShape> scratch)
    {
        var body = rb.Body!;
        var rot = body.Orientation.ToN();
        var origin = body.Position.ToN() - Vector3.Transform(rb.AppliedCenterOfMass, rot);
        body.ClearShapes(MassInertiaUpdateMode.Preserve);

        // Volume centre of the solid parts, for a body whose centre of mass was never set.
        var weighted = Vector3.Zero;
        float volume = 0f;
        for (int i = 0; i < rb.Colliders.Count; i++)
        {
            var c = rb.Colliders[i];
            if (c.IsTrigger || c.Shape is null) continue;
            c.Shape.CalculateMassInertia(out _, out var com, out float m);
            weighted += (c.LocalPosition + Vector3.Transform(com.ToN(), c.LocalRotation)) * m;
            volume += m;
        }
        rb.AutomaticCenterOfMass = volume > 0f ? weighted / volume : Vector3.Zero;
        var centre = rb.Component.DesiredCenterOfMass;

        scratch.Clear();
        var inertia = JSymmetricMatrix.Zero;
        float unitMass = 0f;
        float thinnest = float.PositiveInfinity;
        float radius = 0f;
        ColliderState? first = null;
        for (int i = 0; i < rb.Colliders.Count; i++)
        {
            var c = rb.Colliders[i];
            if (c.IsTrigger || c.Shape is null) continue;
            first ??= c;
            var offset = c.LocalPosition - centre;
            var shape = new TransformedShape(c.Shape, offset.ToJ(), JitterMath.ToMatrix(c.LocalRotation));
            c.BodyShape = shape;
            scratch.Add(shape);
            shape.CalculateMassInertia(out var partInertia, out _, out float m);
            inertia = JSymmetricMatrix.Add(inertia, partInertia);
            unitMass += m;
            var identity = JQuaternion.Identity;
            var zero = JVector.Zero;
            c.Shape.CalculateBoundingBox(identity, zero, out var box);
            var half = (box.Max - box.Min) * 0.5f;
            thinnest = MathF.Min(thinnest, MathF.Min(half.X, MathF.Min(half.Y, half.Z)));
            radius = MathF.Max(radius, offset.Length() + c.Extent);
        }
        if (scratch.Count > 0) body.AddShapes(scratch, MassInertiaUpdateMode.Preserve);
        scratch.Clear();

        rb.UnitInertia = inertia;
        rb.UnitMass = unitMass;
        rb.ThinnestHalfExtent = thinnest;
        rb.BoundingRadius = radius;
        if (first is not null)
        {
            body.Friction = first.Component.Friction;
            body.Restitution = first.Component.Restitution;
        }
        if (centre != rb.AppliedCenterOfMass)
        {
            rb.AppliedCenterOfMass = centre;
            body.Position = (origin + Vector3.Transform(centre, rot)).ToJ();
            rb.StepStartPosition = body.Position;
        }
        ApplyMass(rb);
    }

    /// <summary>Gives the Jitter body the rigid body's mass, and its set inertia or the colliders' scaled to match.</summary>
    public static void ApplyMass(BodyState rb)
    {
        rb.MassDirty = false;
        var body = rb.Body;
        if (body is null) return;
        float mass = rb.Component.Mass;
        JSymmetricMatrix inertia;
        var principal = rb.Component.Inertia;
        if (principal != Vector3.Zero)
            inertia = JSymmetricMatrix.CreateScale(principal.X, principal.Y, principal.Z);
        else if (rb.UnitMass > 0f && JSymmetricMatrix.Inverse(rb.UnitInertia, out _))
            inertia = JSymmetricMatrix.Multiply(rb.UnitInertia, mass / rb.UnitMass);
        else
            inertia = JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, mass / 6f); // a unit cube's
        body.SetMassInertia(inertia, mass);
    }
}
