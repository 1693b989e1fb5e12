using System.Numerics;
using Jitter2.Collision.Shapes;
using Propwash.Engine.Scenes;

namespace Propwash.Engine.Physics;

/// <summary>
/// A collision shape on a scene object. With a <see cref="Rigidbody"/> on its object or on a parent it is a
/// part of that body; otherwise it is static geometry. Sizes are in the object's local units and scale
/// with the object.
/// <para>
/// A trigger does not collide: ray casts pass through it, and when a collider of a rigid body starts to
/// overlap it, <see cref="Behaviour.OnTriggerEnter"/> runs once, inside the physics step in which the
/// overlap begins, on every behaviour (disabled ones too) of both objects, each given the other collider;
/// a collider on a child of a rigid body also notifies the body's object. A body is swept from its pose at
/// the start of the step to its pose at the end, so it cannot skip a thin trigger however fast it flies;
/// a teleport is a jump, not a sweep. Two static colliders never report each other.
/// </para>
/// <para>
/// Where two colliders touch, the contact uses the geometric mean of their frictions and the larger of
/// their restitutions. A body whose step would carry its centre through static geometry is stopped on
/// the surface instead (inelastically); over a <see cref="HeightFieldCollider"/>, whatever happened in the
/// step, no body ends it with its centre under the surface.
/// </para>
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private bool _enabled = true;
    private Vector3 _center;
    private float _friction = 0.6f;
    private float _restitution = 0.2f;

    /// <summary>The world's record of this collider; null until the collider is first queued.</summary>
    internal ColliderState? State;

    /// <summary>Whether this collider reports entries instead of colliding.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            MarkDirty();
        }
    }

    /// <summary>Whether the collider takes part in physics (default true).</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (Awakened && !IsDestroyed) Runtime.RefreshRunning(this);
        }
    }

    internal override bool IsSwitchedOn => _enabled;

    /// <summary>Centre of the shape in the object's local coordinates.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            if (_center == value || !JitterMath.IsFinite(value)) return;
            _center = value;
            MarkDirty();
        }
    }

    /// <summary>Coulomb friction coefficient, 0 (ice) and up; default 0.6.</summary>
    public float Friction
    {
        get => _friction;
        set
        {
            float f = value > 0f && float.IsFinite(value) ? value : 0f;
            if (f == _friction) return;
            _friction = f;
            State?.StaticBody?.Friction = f;
        }
    }

    /// <summary>Bounciness from 0 (none) to 1 (fully elastic); default 0.2.</summary>
    public float Restitution
    {
        get => _restitution;
        set
        {
            float r = MathX.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
            if (r == _restitution) return;
            _restitution = r;
            State?.StaticBody?.Restitution = r;
        }
    }

    /// <summary>The world-space axis-aligned box around the shape as it is now.</summary>
    public Bounds Bounds
    {
        get
        {
            var t = Transform;
            return ComputeBounds(t.TransformPoint(_center), t.Rotation, Vector3.Abs(t.LossyScale));
        }
    }

    /// <summary>The rigid body this collider is part of, or null when it is static geometry.</summary>
    public Rigidbody? AttachedRigidbody => FindOwner(requireRunning: false);

    // ---- shape description, per kind ----

    /// <summary>The convex shape centred at the origin in its own axes, object scale applied; null for triangle meshes.</summary>
    internal abstract RigidBodyShape? CreateShape(Vector3 scale);

    /// <summary>World bounds of the shape with its centre at <paramref name="worldCenter"/>.</summary>
    internal abstract Bounds ComputeBounds(Vector3 worldCenter, Quaternion rotation, Vector3 scale);

    /// <summary>Static triangle geometry stands alone even under a rigid body.</summary>
    internal virtual bool AlwaysStatic => false;

    // ---- lifecycle ----

    internal override void OnAwakeInternal() => PhysicsNode.Ensure(Transform);

    internal override void OnRunningChanged(bool running) => MarkDirty();

    internal override void OnDestroyInternal() => MarkDirty();

    internal override void ResetForCopy()
    {
        base.ResetForCopy();
        State = null;
    }

    /// <summary>Stores a length of the shape (its magnitude; a non-finite value is ignored) and rebuilds the shape when it changed.</summary>
    private protected void SetLength(ref float field, float value)
    {
        float length = MathF.Abs(value);
        if (length == field || !float.IsFinite(length)) return;
        field = length;
        MarkDirty();
    }

    /// <summary>Asks the world to register this collider again before the next step or query.</summary>
    internal void MarkDirty()
    {
        // Before its awakening a collider is not in any world; it registers when it starts running.
        if (!Awakened && State is not { Registered: true }) return;
        Runtime.PhysicsWorld.QueueCollider(this);
    }

    /// <summary>The nearest rigid body on this object or a parent (destroyed ones skipped).</summary>
    internal Rigidbody? FindOwner(bool requireRunning)
    {
        if (AlwaysStatic) return null;
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is Rigidbody rb && !rb.IsDestroyed && (!requireRunning || rb.Running)) return rb;
            }
        }
        return null;
    }
}
