using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Propwash.Engine.Physics;

/// <summary>
/// Jitter keeps one friction and restitution per body and takes the larger of two; colliders of one
/// compound body may differ, so each new contact pair gets the geometric mean of the two colliders'
/// frictions (ice stays slippery on anything) and the larger restitution.
/// </summary>
internal static class ContactMaterials
{
    /// <summary>A new contact pair: combine the two colliders' materials.</summary>
    public static void Combine(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        var a = ColliderOf(arbiter.Body1, data.Key.Key1, data.Key.Key2)?.Component;
        var b = ColliderOf(arbiter.Body2, data.Key.Key2, data.Key.Key1)?.Component;
        if (a is null || b is null) return;
        data.Friction = MathF.Sqrt(a.Friction * b.Friction);
        data.Restitution = MathF.Max(a.Restitution, b.Restitution);
    }

    private static ColliderState? ColliderOf(RigidBody body, ulong shapeId, ulong otherShapeId)
    {
        switch (body.Tag)
        {
            case ColliderState c:
                return c; // a static body holds one collider
            case BodyState rb:
                var list = rb.Colliders;
                for (int i = 0; i < list.Count; i++)
                    if (list[i].BodyShape?.ShapeId == shapeId) return list[i];
                for (int i = 0; i < list.Count; i++)
                    if (list[i].BodyShape?.ShapeId == otherShapeId) return list[i];
                return null;
            default:
                return null;
        }
    }

    /// <summary>The collider a shape in the world stands for.</summary>
    public static Collider? ColliderOf(RigidBodyShape shape)
    {
        var body = shape.RigidBody;
        if (body is null) return null;
        switch (body.Tag)
        {
            case ColliderState c:
                return c.Component;
            case BodyState rb:
                var list = rb.Colliders;
                for (int i = 0; i < list.Count; i++)
                    if (ReferenceEquals(list[i].BodyShape, shape)) return list[i].Component;
                return null;
            default:
                return null;
        }
    }
}
