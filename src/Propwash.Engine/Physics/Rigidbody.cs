using System.Numerics;
using Jitter2.Dynamics;
using Propwash.Engine.Scenes;

namespace Propwash.Engine.Physics;

/// <summary>
/// Puts its scene object under the physics world: gravity, forces, collisions and damping move it in
/// each fixed step, and the object's transform follows the body after every step. A plain component
/// (there is nothing to enable or disable); while its object is inactive the body leaves the world and
/// keeps its velocities, which it has again when the object is activated.
/// <para>
/// Its colliders are those on its own object and on child objects that have no rigid body of their own;
/// they form one compound body. Writing the object's position or rotation (or a parent's) teleports the
/// body at once, velocities kept. Units: kilograms, metres, seconds, newtons, radians per second; all
/// vectors are in world axes unless a member says body axes.
/// </para>
/// <para>
/// Each fixed step, in order: gravity and the forces and torques gathered since the last step are applied
/// (Δv = F/m·dt), then damping (v ← v / (1 + d·dt), likewise for the angular velocity), then the collision
/// solver moves the body. A body that lies still for a while sleeps; reading it then gives zero velocity,
/// and writing its velocity or adding a force wakes it at once.
/// </para>
/// </summary>
public sealed class Rigidbody : Component
{
    /// <summary>Below this mass (kg) a body would explode numerically; lighter values are raised to it.</summary>
    public const float MinimumMass = 1e-4f;

    private float _mass = 1f;
    private float _linearDamping;
    private float _angularDamping = 0.05f;
    private Vector3 _centerOfMass;
    private Vector3 _inertia;
    private bool _centerOfMassSet;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private bool _useGravity = true;
    private bool _isKinematic;

    /// <summary>The world's record of this body; null until the body first enters the world.</summary>
    internal BodyState? State;

    /// <summary>Mass in kilograms (at least <see cref="MinimumMass"/>); a change takes effect at the next physics step.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            float m = value >= MinimumMass ? value : MinimumMass;
            if (float.IsPositiveInfinity(m)) m = float.MaxValue;
            if (m == _mass) return;
            _mass = m;
            State?.MassDirty = true;
        }
    }

    /// <summary>
    /// Principal moments of inertia in kg·m² about the body's own axes through the centre of mass. Zero (the
    /// default) takes the colliders' inertia scaled to the mass; a value with a component that is not a positive
    /// finite number is ignored. A change takes effect at the next physics step.
    /// </summary>
    public Vector3 Inertia
    {
        get => _inertia;
        set
        {
            bool usable = value == Vector3.Zero || (JitterMath.IsFinite(value) && value.X > 0f && value.Y > 0f && value.Z > 0f);
            if (!usable || value == _inertia) return;
            _inertia = value;
            State?.MassDirty = true;
        }
    }

    /// <summary>Linear damping d per second: each step v ← v / (1 + d·dt). Negative values count as 0.</summary>
    public float LinearDamping
    {
        get => _linearDamping;
        set => _linearDamping = value > 0f ? value : 0f;
    }

    /// <summary>Angular damping d per second: each step ω ← ω / (1 + d·dt). Default 0.05. Negative values count as 0.</summary>
    public float AngularDamping
    {
        get => _angularDamping;
        set => _angularDamping = value > 0f ? value : 0f;
    }

    /// <summary>
    /// Centre of mass in body coordinates (metres from the object's origin, along its axes). Until set it is
    /// the volume centre of the colliders; a change takes effect at the next physics step.
    /// </summary>
    public Vector3 CenterOfMass
    {
        get => DesiredCenterOfMass;
        set
        {
            if (!JitterMath.IsFinite(value)) return;
            if (_centerOfMassSet && value == _centerOfMass) return;
            _centerOfMass = value;
            _centerOfMassSet = true;
            QueueShapes();
        }
    }

    /// <summary>Goes back to the centre of mass computed from the colliders.</summary>
    public void ResetCenterOfMass()
    {
        if (!_centerOfMassSet) return;
        _centerOfMassSet = false;
        QueueShapes();
    }

    /// <summary>The centre of mass in world coordinates.</summary>
    public Vector3 WorldCenterOfMass => Transform.Position + Vector3.Transform(CenterOfMass, Transform.Rotation);

    /// <summary>Velocity of the centre of mass in world axes, m/s. Writing it wakes the body.</summary>
    public Vector3 Velocity
    {
        get => Body is { } body ? body.Data.Velocity.ToN() : _velocity;
        set
        {
            if (!JitterMath.IsFinite(value)) return;
            _velocity = value;
            if (Body is not { } body || body.MotionType == MotionType.Static) return;
            body.Data.Velocity = value.ToJ();
            State!.Resumes = false; // a velocity written is the script's to keep
            Wake();
        }
    }

    /// <summary>Angular velocity about world axes, rad/s (right-hand rule on the numbers: +z turns right into up). Writing it wakes the body.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is { } body ? body.Data.AngularVelocity.ToN() : _angularVelocity;
        set
        {
            if (!JitterMath.IsFinite(value)) return;
            _angularVelocity = value;
            if (Body is not { } body || body.MotionType == MotionType.Static) return;
            body.Data.AngularVelocity = value.ToJ();
            Wake();
        }
    }

    /// <summary>Whether the world's gravity pulls this body (default true).</summary>
    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            if (_useGravity == value) return;
            _useGravity = value;
            Wake();
        }
    }

    /// <summary>
    /// A kinematic body is moved only by its velocity and by pose writes; forces, gravity and collisions do
    /// not change its motion, but it pushes dynamic bodies.
    /// </summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (Body is not { } body) return;
            var v = body.Data.Velocity;
            var w = body.Data.AngularVelocity;
            body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            body.Data.Velocity = v;
            body.Data.AngularVelocity = w;
            Wake();
        }
    }

    /// <summary>True while the body is asleep (at rest and left out of the solver until something wakes it).</summary>
    public bool IsSleeping => State is { Body: { } body } s && !body.IsActive && !s.WakeRequested;

    /// <summary>Position of the object's origin, metres (the body's current pose).</summary>
    public Vector3 Position => Transform.Position;

    /// <summary>Rotation of the object (the body's current pose).</summary>
    public Quaternion Rotation => Transform.Rotation;

    /// <summary>Adds a force in newtons, world axes, acting through the centre of mass over the next step.</summary>
    public void AddForce(Vector3 worldForceNewtons)
    {
        if (!JitterMath.IsFinite(worldForceNewtons)) return;
        if (State is null) return;
        State.ForceSum += worldForceNewtons;
        if (worldForceNewtons != Vector3.Zero) Wake();
    }

    /// <summary>Adds a force in newtons given in body axes (turned by the current rotation), over the next step.</summary>
    public void AddRelativeForce(Vector3 bodyAxesForceNewtons) =>
        AddForce(Vector3.Transform(bodyAxesForceNewtons, Transform.Rotation));

    /// <summary>Adds a world force acting at a world point over the next step; the torque (r × F about the centre of mass) follows.</summary>
    public void AddForceAtPosition(Vector3 worldForceNewtons, Vector3 worldPoint)
    {
        if (!JitterMath.IsFinite(worldForceNewtons) || !JitterMath.IsFinite(worldPoint)) return;
        AddForce(worldForceNewtons);
        AddTorque(Vector3.Cross(worldPoint - WorldCenterOfMass, worldForceNewtons));
    }

    /// <summary>Adds a torque in newton-metres about world axes over the next step.</summary>
    public void AddTorque(Vector3 worldTorque)
    {
        if (!JitterMath.IsFinite(worldTorque)) return;
        if (State is null) return;
        State.TorqueSum += worldTorque;
        if (worldTorque != Vector3.Zero) Wake();
    }

    /// <summary>Adds a torque in newton-metres about body axes over the next step.</summary>
    public void AddRelativeTorque(Vector3 bodyTorque) => AddTorque(Vector3.Transform(bodyTorque, Transform.Rotation));

    /// <summary>
    /// The pose to draw: <paramref name="blend"/> (usually <see cref="Timing.GameClock.BlendFactor"/>) of the way
    /// from the pose after the step before last to the pose after the last step. Drawing lags one step behind
    /// the simulation in exchange for smooth motion. Pose writes in a physics hook count as motion and are
    /// drawn smoothly too; a pose write at any other time jumps straight to the new pose.
    /// </summary>
    public (Vector3 Position, Quaternion Rotation) GetRenderPose(float blend)
    {
        if (State is not { Body: not null } s) return (Transform.Position, Transform.Rotation);
        float t = MathX.Clamp01(blend);
        return (Vector3.Lerp(s.PreviousPosition, s.CurrentPosition, t), Quaternion.Slerp(s.PreviousRotation, s.CurrentRotation, t));
    }

    // ---- lifecycle ----

    internal override void OnAwakeInternal() => PhysicsNode.Ensure(Transform);

    internal override void OnRunningChanged(bool running)
    {
        if (running) Runtime.PhysicsWorld.AddBody(this);
        else Runtime.PhysicsWorld.RemoveBody(this);
    }

    internal override void ResetForCopy()
    {
        base.ResetForCopy();
        State = null;
        // A copy starts at rest, wherever the template was heading.
        _velocity = Vector3.Zero;
        _angularVelocity = Vector3.Zero;
    }

    // ---- for the world ----

    private RigidBody? Body => State?.Body;

    private void Wake() => State?.Wake();

    private void QueueShapes()
    {
        if (State is { Body: not null } s) Runtime.PhysicsWorld.QueueShapes(s);
    }

    /// <summary>Keeps the velocities a body in the world holds, for when it leaves the world.</summary>
    internal void StoreVelocities(Vector3 velocity, Vector3 angularVelocity)
    {
        _velocity = velocity;
        _angularVelocity = angularVelocity;
    }

    internal Vector3 StoredVelocity => _velocity;

    internal Vector3 StoredAngularVelocity => _angularVelocity;

    internal Vector3 DesiredCenterOfMass => _centerOfMassSet ? _centerOfMass : State?.AutomaticCenterOfMass ?? Vector3.Zero;
}
