using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Propwash.Engine.Physics;

/// <summary>
/// What the physics world keeps for one collider: whether and how it is registered, the shape it
/// built, the body that carries it or the static body that stands for it, and its pose. Made by the
/// world the first time the collider is queued, and kept while the component lives.
/// </summary>
internal sealed class ColliderState
{
    public ColliderState(Collider component) => Component = component;

    public Collider Component { get; }

    public bool Registered;
    public bool Queued;

    /// <summary>Registration number: a fresh one at every registration, in registration order.</summary>
    public int Id;

    public int TestStamp;

    /// <summary>The body this collider is a part of, or null for static geometry and unregistered colliders.</summary>
    public BodyState? Owner;

    public RigidBody? StaticBody;
    public RigidBodyShape? Shape;

    /// <summary>The shape placed in its owner's compound body.</summary>
    public TransformedShape? BodyShape;

    public bool InTriggerList;

    // Pose of the shape centre relative to the owner's origin (attached), or in the world (static).
    public Vector3 LocalPosition;
    public Quaternion LocalRotation = Quaternion.Identity;
    public Vector3 WorldPosition;
    public Quaternion WorldRotation = Quaternion.Identity;

    public Vector3 BuiltScale;
    public float Extent;

    // A height field's grid to and from world space, as it was registered.
    public Matrix4x4 ToWorld;
    public Matrix4x4 ToLocal;
    public JBoundingBox TriggerBox;

    public bool IsTrigger => Component.IsTrigger;
}
