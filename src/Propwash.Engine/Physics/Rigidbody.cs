using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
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
    private bool _centerOfMassSet;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private bool _useGravity = true;
    private bool _isKinematic;

    // ---- world state, owned by PhysicsWorld ----
    internal PhysicsWorld? World;
    internal RigidBody? Body;
    internal List<Collider> Colliders = new();
    internal bool ShapesDirty;
    internal bool MassDirty;
    internal Vector3 ForceSum;
    internal Vector3 TorqueSum;
    internal bool WakeRequested;
    internal bool MovedThisStep;
    // Centre of mass the Jitter body currently uses, body coordinates.
    internal Vector3 AppliedCenterOfMass;
    internal Vector3 AutomaticCenterOfMass;
    // Inertia about the centre of mass at unit density, and the matching mass, from the last shape build.
    internal JSymmetricMatrix UnitInertia;
    internal float UnitMass;
    internal float ThinnestHalfExtent;
    internal float BoundingRadius;
    // Transform-origin poses before and after the last step, for render interpolation.
    internal Vector3 PreviousPosition;
    internal Quaternion PreviousRotation = Quaternion.Identity;
    internal Vector3 CurrentPosition;
    internal Quaternion CurrentRotation = Quaternion.Identity;
    // Body (centre-of-mass) pose at the start of the step, for swept trigger tests.
    internal JVector StepStartPosition;
    internal JQuaternion StepStartOrientation = JQuaternion.Identity;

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
            MassDirty = true;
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
        get => _centerOfMassSet ? _centerOfMass : AutomaticCenterOfMass;
        set
        {
            if (!JitterMath.IsFinite(value)) return;
            if (_centerOfMassSet && value == _centerOfMass) return;
            _centerOfMass = value;
            _centerOfMassSet = true;
            ShapesDirty = true;
            World?.QueueShapes(this);
        }
    }

    /// <summary>Goes back to the centre of mass computed from the colliders.</summary>
    public void ResetCenterOfMass()
    {
        if (!_centerOfMassSet) return;
        _centerOfMassSet = false;
        ShapesDirty = true;
        World?.QueueShapes(this);
    }

    /// <summary>The centre of mass in world coordinates.</summary>
    public Vector3 WorldCenterOfMass => Transform.Position + Vector3.Transform(CenterOfMass, Transform.Rotation);

    /// <summary>Velocity of the centre of mass in world axes, m/s. Writing it wakes the body.</summary>
    public Vector3 Velocity
    {
        get => Body is null ? _velocity : Body.Data.Velocity.ToN();
        set
        {
            if (!JitterMath.IsFinite(value)) return;
            _velocity = value;
            if (Body is null || Body.MotionType == MotionType.Static) return;
            Body.Data.Velocity = value.ToJ();
            Wake();
        }
    }

    /// <summary>Angular velocity about world axes, rad/s (right-hand rule on the numbers: +z turns right into up). Writing it wakes the body.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is null ? _angularVelocity : Body.Data.AngularVelocity.ToN();
        set
        {
            if (!JitterMath.IsFinite(value)) return;
            _angularVelocity = value;
            if (Body is null || Body.MotionType == MotionType.Static) return;
            Body.Data.AngularVelocity = value.ToJ();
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
            if (Body is null) return;
            var v = Body.Data.Velocity;
            var w = Body.Data.AngularVelocity;
            Body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            Body.Data.Velocity = v;
            Body.Data.AngularVelocity = w;
            Wake();
        }
    }

    /// <summary>True while the body is asleep (at rest and left out of the solver until something wakes it).</summary>
    public bool IsSleeping => Body is not null && !Body.IsActive && !WakeRequested;

    /// <summary>Position of the object's origin, metres (the body's current pose).</summary>
    public Vector3 Position => Transform.Position;

    /// <summary>Rotation of the object (the body's current pose).</summary>
    public Quaternion Rotation => Transform.Rotation;

    /// <summary>Adds a force in newtons, world axes, acting through the centre of mass over the next step.</summary>
    public void AddForce(Vector3 worldForceNewtons)
    {
        if (!JitterMath.IsFinite(worldForceNewtons)) return;
        ForceSum += worldForceNewtons;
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
        TorqueSum += worldTorque;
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
        if (Body is null) return (Transform.Position, Transform.Rotation);
        float t = MathX.Clamp01(blend);
        return (Vector3.Lerp(PreviousPosition, CurrentPosition, t), Quaternion.Slerp(PreviousRotation, CurrentRotation, t));
    }

    // ---- lifecycle ----

    internal override void OnAwakeInternal() => PhysicsNode.Ensure(Transform);

    internal override void OnRunningChanged(bool running)
    {
        var world = Runtime.Physics as PhysicsWorld;
        if (world is null) return;
        if (running) world.AddBody(this);
        else world.RemoveBody(this);
    }

    internal override void ResetForCopy()
    {
        base.ResetForCopy();
        World = null;
        Body = null;
        Colliders = new List<Collider>();
        ShapesDirty = false;
        MassDirty = false;
        ForceSum = Vector3.Zero;
        TorqueSum = Vector3.Zero;
        WakeRequested = false;
        MovedThisStep = false;
        // A copy starts at rest, wherever the template was heading.
        _velocity = Vector3.Zero;
        _angularVelocity = Vector3.Zero;
    }

    // ---- called by the world ----

    internal void Wake()
    {
        if (Body is null) return;
        WakeRequested = true;
        Body.SetActivationState(true);
    }

    /// <summary>Keeps the values a body in the world holds, for when it leaves the world.</summary>
    internal void StoreState()
    {
        if (Body is null) return;
        _velocity = Body.Data.Velocity.ToN();
        _angularVelocity = Body.Data.AngularVelocity.ToN();
    }

    internal Vector3 StoredVelocity => _velocity;

    internal Vector3 StoredAngularVelocity => _angularVelocity;

    internal Vector3 DesiredCenterOfMass => _centerOfMassSet ? _centerOfMass : AutomaticCenterOfMass;

    internal bool CenterOfMassSet => _centerOfMassSet;

    /// <summary>Script wrote the object's pose (or a parent's): move the body there now, velocities kept.</summary>
    internal void OnPoseWritten()
    {
        if (Body is null) return;
        var pos = Transform.Position;
        var rot = Transform.Rotation;
        if (!JitterMath.IsFinite(pos) || !JitterMath.IsFinite(rot)) return;
        var bodyRot = Body.Orientation.ToN();
        var bodyOrigin = Body.Position.ToN() - Vector3.Transform(AppliedCenterOfMass, bodyRot);
        bool moved = Vector3.DistanceSquared(pos, bodyOrigin) > 1e-12f;
        bool turned = MathF.Abs(Quaternion.Dot(rot, bodyRot)) < 1f - 1e-7f;
        if (!moved && !turned) return;
        if (turned) Body.Orientation = rot.ToJ();
        Body.Position = (pos + Vector3.Transform(AppliedCenterOfMass, rot)).ToJ();
        // No sweep along a teleport: the next trigger test starts here.
        StepStartPosition = Body.Position;
        StepStartOrientation = Body.Orientation;
        // A flight model writing the pose in its physics hook is motion to draw smoothly; a write at any
        // other time is a jump the picture follows at once.
        if (!Runtime.Clock.InPhysicsStep)
        {
            if (moved) PreviousPosition = CurrentPosition = pos;
            if (turned) PreviousRotation = CurrentRotation = rot;
        }
        MovedThisStep = true;
        WakeRequested = true;
    }
}
