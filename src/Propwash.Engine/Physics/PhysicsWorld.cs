using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Propwash.Engine.Scenes;

namespace Propwash.Engine.Physics;

/// <summary>
/// The rigid-body world of one runtime, on Jitter2. The runtime steps it once per fixed step, after the
/// physics hooks of the behaviours; each step applies gravity, forces and damping, solves collisions,
/// writes the bodies' poses back to their objects and then delivers the step's trigger entries.
/// Changes to colliders and bodies made between steps take effect at the next step or query.
/// Everything runs on the runtime's thread; the step allocates nothing once the scene is built.
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    /// <summary>Solver passes per fixed step; two keep a 0.02 s step as stiff as Jitter's preferred 0.01 s.</summary>
    private const int Substeps = 2;

    // Below this share of its own thickness left above a surface, a body's centre counts as having
    // passed through it.
    private const float PassThroughShare = 0.25f;

    // How far a body's displacement over a step may differ from its velocity times the step, metres.
    private const float SetBackSlack = 0.005f;

    private readonly Runtime _runtime;
    private readonly List<BodyState> _bodies = new();
    private readonly List<ColliderState> _queuedColliders = new();
    private readonly List<BodyState> _queuedShapes = new();
    private readonly List<ColliderState> _triggers = new();
    private readonly List<ColliderState> _heightFields = new();
    private readonly List<RigidBodyShape> _shapeScratch = new();
    private readonly TriggerTracker _tracker;
    private readonly Action<Arbiter> _onBeginCollide;
    private readonly SurfaceCaster _caster = new();
    private World? _world;
    private PairTable? _pairTable;
    private Vector3 _gravity = new(0f, -9.81f, 0f);
    private int _nextColliderId;
    private bool _triggersChanged;
    private bool _disposed;

    public PhysicsWorld(Runtime runtime)
    {
        _runtime = runtime;
        _tracker = new TriggerTracker(runtime.Log);
        _onBeginCollide = ContactMaterials.Combine;
    }

    /// <summary>Gravity in m/s², world axes; default (0, −9.81, 0). A change wakes every body.</summary>
    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            if (!JitterMath.IsFinite(value) || value == _gravity) return;
            _gravity = value;
            for (int i = 0; i < _bodies.Count; i++) _bodies[i].Wake();
        }
    }

    /// <summary>Rigid bodies now in the world (on active objects).</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>
    /// Casts a ray from <paramref name="origin"/> along <paramref name="direction"/> (any length but zero) for at
    /// most <paramref name="maxDistance"/> metres and reports the nearest solid collider hit. Triggers are passed
    /// through, as is every collider of <paramref name="exclude"/> and any collider the ray starts inside.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, Rigidbody? exclude = null)
    {
        hit = default;
        if (_disposed || !(maxDistance > 0f) || !JitterMath.IsFinite(origin) || !JitterMath.IsFinite(direction)) return false;
        float length = direction.Length();
        if (!(length > 1e-12f)) return false;
        Sync();
        if (_world is null) return false;
        var dir = direction / length;
        if (!_caster.Cast(_world, origin.ToJ(), dir.ToJ(), maxDistance, exclude?.State?.Body,
                out var shape, out var normal, out float distance)) return false;
        var collider = ContactMaterials.ColliderOf(shape!);
        if (collider is null) return false;
        var n = normal.ToN();
        hit = new RaycastHit(distance, origin + dir * distance, n == Vector3.Zero ? -dir : n, collider);
        return true;
    }

    /// <summary>Advances the world by <paramref name="seconds"/>, then delivers the step's trigger entries.</summary>
    public void Step(float seconds)
    {
        if (_disposed || !(seconds > 0f) || !float.IsFinite(seconds)) return;
        if (_world is null && _queuedColliders.Count == 0) return;
        Sync();
        if (_world is null) return;

        for (int i = 0; i < _bodies.Count; i++)
        {
            PrepareStep(_bodies[i], seconds);
            HoldWrittenAttitude(_bodies[i]);
        }
        _world.Step(seconds, multiThread: false);
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (!rb.AttitudeHeld) continue;
            rb.AttitudeHeld = false;
            BodyShapeBuilder.ApplyMass(rb);
            rb.Body!.Data.AngularVelocity = rb.HeldAngularVelocity;
        }
        _pairTable?.Trim();
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (!rb.Component.IsKinematic && float.IsFinite(rb.ThinnestHalfExtent))
            {
                if (rb.Body!.IsActive) KeepOutOfStaticGeometry(rb);
                // Last, so that nothing the solver or the rule above did can leave a body under the ground.
                KeepOnHeightFields(rb);
                AccountForDisplacement(rb, seconds);
            }
            FinishStep(rb);
        }

        _tracker.Detect(_bodies, _triggers, _triggersChanged);
        _triggersChanged = false;
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].MovedThisStep = false;
        _tracker.Deliver();
    }

    /// <summary>Releases the simulation's unmanaged memory; the world does nothing afterwards.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _world?.Dispose();
        _world = null;
    }

    // ---- registration ----

    private World Jitter
    {
        get
        {
            if (_world is not null) return _world;
            ObjectDisposedException.ThrowIf(_disposed, this);
            _world = new World
            {
                Gravity = JVector.Zero, // applied per body, so that a force or gravity acts in the step it is given
                SubstepCount = Substeps,
                AllowDeactivation = true,
                // Regular mode solves contacts in the order the broad phase found them, and Jitter's pair
                // table is laid out by System.HashCode, which is seeded afresh in every process.
                SolveMode = SolveMode.Deterministic,
            };
            // Nearly every proxy is static ground that never moves; reshaping the tree each step only costs.
            _world.DynamicTree.EnableAutomaticOptimization = false;
            _pairTable = PairTable.Attach(_world.DynamicTree, out var problem);
            if (problem is not null)
                _runtime.Log.Error($"{problem}; every physics step scans {_world.DynamicTree.HashSetInfo.TotalSize} or more slots.");
            else
                _runtime.Log.Info($"Physics: Jitter2's broad-phase pair table is kept at {PairTable.Slots} slots while it holds few pairs.");
            return _world;
        }
    }

    internal void AddBody(Rigidbody component)
    {
        if (_disposed) return;
        var rb = component.State ??= new BodyState(component);
        if (rb.Body is not null) return;
        var body = Jitter.CreateRigidBody();
        body.Tag = rb;
        body.Damping = (0f, 0f);
        body.AffectedByGravity = false;
        body.DeactivationThreshold = (0.1f, 0.1f);
        body.MotionType = component.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.BeginCollide += _onBeginCollide;

        var t = component.Transform;
        var pos = t.Position;
        var rot = t.Rotation;
        rb.AppliedCenterOfMass = component.DesiredCenterOfMass;
        body.Orientation = rot.ToJ();
        body.Position = (pos + Vector3.Transform(rb.AppliedCenterOfMass, rot)).ToJ();
        body.Data.Velocity = component.StoredVelocity.ToJ();
        body.Data.AngularVelocity = component.StoredAngularVelocity.ToJ();
        rb.Body = body;
        rb.PreviousPosition = rb.CurrentPosition = pos;
        rb.PreviousRotation = rb.CurrentRotation = rot;
        rb.StepStartPosition = body.Position;
        rb.StepStartOrientation = body.Orientation;
        rb.MovedThisStep = true;
        _bodies.Add(rb);
        QueueShapes(rb);
        QueueSubtree(component.SceneObject);
    }

    internal void RemoveBody(Rigidbody component)
    {
        var rb = component.State;
        var body = rb?.Body;
        if (rb is null || body is null) return;
        component.StoreVelocities(body.Data.Velocity.ToN(), body.Data.AngularVelocity.ToN());
        rb.Body = null;
        rb.ForceSum = Vector3.Zero;
        rb.TorqueSum = Vector3.Zero;
        _bodies.Remove(rb);
        if (_world is not null && !_disposed) _world.Remove(body);
        // Its colliders become static geometry, or leave with their object.
        for (int i = 0; i < rb.Colliders.Count; i++) QueueCollider(rb.Colliders[i]);
        QueueSubtree(component.SceneObject);
    }

    internal void QueueCollider(Collider component) => QueueCollider(component.State ??= new ColliderState(component));

    private void QueueCollider(ColliderState c)
    {
        if (c.Queued || _disposed) return;
        c.Queued = true;
        _queuedColliders.Add(c);
    }

    internal void QueueShapes(BodyState rb)
    {
        if (rb.ShapesDirty) return;
        rb.ShapesDirty = true;
        _queuedShapes.Add(rb);
    }

    private void QueueSubtree(SceneObject obj)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Collider c) QueueCollider(c);
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++) QueueSubtree(t.GetChild(i).SceneObject);
    }

    /// <summary>Applies every change queued since the last step: colliders, compound shapes, masses.</summary>
    internal void Sync()
    {
        if (_disposed) return;
        for (int i = 0; i < _queuedColliders.Count; i++)
        {
            var c = _queuedColliders[i];
            c.Queued = false;
            try
            {
                Reregister(c);
            }
            catch (Exception e)
            {
                _runtime.Log.Error($"{c.Component.GetType().Name} on '{c.Component.SceneObject.Name}' was left out of physics: {e.Message}");
                SafeUnregister(c);
            }
        }
        _queuedColliders.Clear();

        for (int i = 0; i < _queuedShapes.Count; i++)
        {
            var rb = _queuedShapes[i];
            rb.ShapesDirty = false;
            if (rb.Body is null) continue;
            try
            {
                BodyShapeBuilder.Rebuild(rb, _shapeScratch);
            }
            catch (Exception e)
            {
                _runtime.Log.Error($"Rigidbody on '{rb.Component.SceneObject.Name}' could not rebuild its shape: {e.Message}");
            }
        }
        _queuedShapes.Clear();

        for (int i = 0; i < _bodies.Count; i++)
            if (_bodies[i].MassDirty) BodyShapeBuilder.ApplyMass(_bodies[i]);
    }

    private void Reregister(ColliderState c)
    {
        Unregister(c);
        var component = c.Component;
        if (component.IsDestroyed || !component.Running) return;

        var t = component.Transform;
        c.BuiltScale = Vector3.Abs(t.LossyScale);
        c.Id = ++_nextColliderId;
        c.Registered = true;

        if (component is ITriangleGeometry triangles)
        {
            RegisterTriangles(c, triangles);
            return;
        }

        var shape = component.CreateShape(c.BuiltScale) ?? throw new InvalidOperationException("it has no shape");
        c.Shape = shape;
        var origin = JVector.Zero;
        var identity = JQuaternion.Identity;
        shape.CalculateBoundingBox(identity, origin, out var localBox);
        c.Extent = MathF.Max(localBox.Min.Length(), localBox.Max.Length());

        var owner = component.FindOwner(requireRunning: true)?.State;
        if (owner?.Body is not null)
        {
            c.Owner = owner;
            ComputeLocalPose(component, owner.Component, out c.LocalPosition, out c.LocalRotation);
            owner.Colliders.Add(c);
            if (!c.IsTrigger) QueueShapes(owner);
        }
        else
        {
            c.WorldPosition = t.TransformPoint(component.Center);
            c.WorldRotation = t.Rotation;
            if (!c.IsTrigger)
            {
                var body = Jitter.CreateRigidBody();
                body.Tag = c;
                body.AddShape(shape, MassInertiaUpdateMode.Preserve);
                body.MotionType = MotionType.Static;
                body.Orientation = c.WorldRotation.ToJ();
                body.Position = c.WorldPosition.ToJ();
                body.Friction = component.Friction;
                body.Restitution = component.Restitution;
                c.StaticBody = body;
            }
        }

        if (c.IsTrigger)
        {
            _triggers.Add(c);
            c.InTriggerList = true;
            _triggersChanged = true;
            if (c.Owner is null) UpdateStaticTriggerBox(c);
        }
    }

    private void RegisterTriangles(ColliderState c, ITriangleGeometry geometry)
    {
        var component = c.Component;
        if (component.IsTrigger)
        {
            _runtime.Log.Error($"{component.GetType().Name} on '{component.SceneObject.Name}' cannot be a trigger; it is left out of physics.");
            return;
        }
        if (geometry.Indices.Length == 0) return;
        var toWorld = geometry.LocalToWorld();
        var source = geometry.Vertices;
        var world = new Vector3[source.Length];
        for (int i = 0; i < source.Length; i++) world[i] = Vector3.Transform(source[i], toWorld);
        var triangles = TriangleMesh.Create<Vector3>(world, geometry.Indices, ignoreDegenerated: true);
        var body = Jitter.CreateRigidBody();
        body.Tag = c;
        body.AddShapes(TriangleShape.CreateAllShapes(triangles), MassInertiaUpdateMode.Preserve);
        body.MotionType = MotionType.Static;
        body.Friction = component.Friction;
        body.Restitution = component.Restitution;
        c.StaticBody = body;
        if (component is HeightFieldCollider && Matrix4x4.Invert(toWorld, out var toLocal))
        {
            c.ToWorld = toWorld;
            c.ToLocal = toLocal;
            _heightFields.Add(c);
        }
    }

    private void Unregister(ColliderState c)
    {
        if (!c.Registered) return;
        if (c.Owner is not null)
        {
            c.Owner.Colliders.Remove(c);
            if (c.BodyShape is not null) QueueShapes(c.Owner);
            c.Owner = null;
        }
        if (c.StaticBody is not null)
        {
            if (_world is not null) _world.Remove(c.StaticBody);
            c.StaticBody = null;
        }
        if (c.InTriggerList)
        {
            _triggers.Remove(c);
            c.InTriggerList = false;
            _triggersChanged = true;
        }
        _heightFields.Remove(c);
        _tracker.Forget(c);
        c.Registered = false;
        c.Shape = null;
        c.BodyShape = null;
    }

    private void SafeUnregister(ColliderState c)
    {
        try
        {
            Unregister(c);
        }
        catch (Exception)
        {
            c.Registered = false;
            c.Owner = null;
            c.StaticBody = null;
        }
    }

    /// <summary>Pose of the collider's shape centre relative to the owner's origin and axes (unscaled metres).</summary>
    private static void ComputeLocalPose(Collider c, Rigidbody owner, out Vector3 position, out Quaternion rotation)
    {
        var ot = owner.Transform;
        var ct = c.Transform;
        var inverse = Quaternion.Inverse(ot.Rotation);
        position = Vector3.Transform(ct.TransformPoint(c.Center) - ot.Position, inverse);
        rotation = Quaternion.Normalize(inverse * ct.Rotation);
    }

    /// <summary>Script wrote the pose of a body's object (or a parent's): move the body there now, velocities kept.</summary>
    internal void OnBodyMoved(BodyState rb)
    {
        var body = rb.Body;
        if (body is null) return;
        rb.PoseWritten = true;
        var t = rb.Component.Transform;
        var pos = t.Position;
        var rot = t.Rotation;
        if (!JitterMath.IsFinite(pos) || !JitterMath.IsFinite(rot)) return;
        var bodyRot = body.Orientation.ToN();
        var bodyOrigin = body.Position.ToN() - Vector3.Transform(rb.AppliedCenterOfMass, bodyRot);
        bool moved = Vector3.DistanceSquared(pos, bodyOrigin) > 1e-12f;
        bool turned = MathF.Abs(Quaternion.Dot(rot, bodyRot)) < 1f - 1e-7f;
        if (!moved && !turned) return;
        if (turned)
        {
            body.Orientation = rot.ToJ();
            rb.TurnWritten = true;
        }
        body.Position = (pos + Vector3.Transform(rb.AppliedCenterOfMass, rot)).ToJ();
        if (moved) rb.Resumes = false;
        // No sweep along a teleport: the next trigger test starts here.
        rb.StepStartPosition = body.Position;
        rb.StepStartOrientation = body.Orientation;
        // A flight model writing the pose in its physics hook is motion to draw smoothly; a write at any
        // other time is a jump the picture follows at once.
        if (!_runtime.Clock.InPhysicsStep)
        {
            if (moved) rb.PreviousPosition = rb.CurrentPosition = pos;
            if (turned) rb.PreviousRotation = rb.CurrentRotation = rot;
        }
        rb.MovedThisStep = true;
        rb.WakeRequested = true;
    }

    /// <summary>Script moved a registered collider's object or a parent.</summary>
    internal void OnColliderMoved(ColliderState c)
    {
        var component = c.Component;
        var t = component.Transform;
        var scale = Vector3.Abs(t.LossyScale);
        if (component.FindOwner(requireRunning: true)?.State != c.Owner || Vector3.DistanceSquared(scale, c.BuiltScale) > 1e-12f)
        {
            QueueCollider(c);
            return;
        }
        if (c.Owner is not null)
        {
            var owner = c.Owner.Component;
            if (owner.SceneObject == component.SceneObject) return; // moves with its body
            ComputeLocalPose(component, owner, out var localPos, out var localRot);
            if (Vector3.DistanceSquared(localPos, c.LocalPosition) > 1e-12f || MathF.Abs(Quaternion.Dot(localRot, c.LocalRotation)) < 1f - 1e-7f)
                QueueCollider(c);
            return;
        }
        MoveStatic(c);
    }

    private void MoveStatic(ColliderState c)
    {
        if (c.Component is ITriangleGeometry)
        {
            QueueCollider(c); // its triangles are baked in world space
            return;
        }
        var t = c.Component.Transform;
        c.WorldPosition = t.TransformPoint(c.Component.Center);
        c.WorldRotation = t.Rotation;
        if (c.StaticBody is not null)
        {
            c.StaticBody.Orientation = c.WorldRotation.ToJ();
            c.StaticBody.Position = c.WorldPosition.ToJ();
        }
        if (c.InTriggerList)
        {
            UpdateStaticTriggerBox(c);
            _triggersChanged = true;
        }
    }

    private static void UpdateStaticTriggerBox(ColliderState c)
    {
        var rot = c.WorldRotation.ToJ();
        var pos = c.WorldPosition.ToJ();
        c.Shape!.CalculateBoundingBox(rot, pos, out c.TriggerBox);
    }

    // ---- stepping ----

    private void PrepareStep(BodyState rb, float dt)
    {
        var component = rb.Component;
        var body = rb.Body!;
        ref var data = ref body.Data;
        rb.StepStartPosition = data.Position;
        rb.StepStartOrientation = data.Orientation;
        rb.PreviousPosition = rb.CurrentPosition;
        rb.PreviousRotation = rb.CurrentRotation;

        bool awake = body.IsActive || rb.WakeRequested;
        if (awake) rb.MovedThisStep = true;
        if (awake && !component.IsKinematic)
        {
            if (rb.Resumes) data.Velocity = rb.ResumeVelocity;
            var v = data.Velocity.ToN();
            var w = data.AngularVelocity.ToN();
            if (component.UseGravity) v += _gravity * dt;
            if (rb.ForceSum != Vector3.Zero) v += rb.ForceSum * (dt / component.Mass);
            if (rb.TorqueSum != Vector3.Zero)
            {
                var torque = rb.TorqueSum.ToJ();
                JVector.Transform(torque, data.InverseInertiaWorld, out var dw);
                w += dw.ToN() * dt;
            }
            v /= 1f + component.LinearDamping * dt;
            w /= 1f + component.AngularDamping * dt;
            // Written raw: Jitter's setters would count every write as a reason to stay awake.
            data.Velocity = v.ToJ();
            data.AngularVelocity = w.ToJ();
        }
        rb.Resumes = false;
        rb.ForceSum = Vector3.Zero;
        rb.TorqueSum = Vector3.Zero;
        rb.WakeRequested = false;
    }

    /// <summary>
    /// A body whose attitude a script writes between steps turns only as the script says: whatever turn a
    /// contact gives it is overwritten before it is seen. With its real inertia the solver would spend
    /// nearly all of a contact's push on that turn and leave the body sinking on into the surface, so while
    /// it touches something it meets its contacts as a body that does not turn: no inertia to spend the push
    /// on, and no spin (given back after the step) to sweep its corners on through the surface. Without
    /// contacts nothing differs.
    /// </summary>
    private static void HoldWrittenAttitude(BodyState rb)
    {
        // Held from the first write that turned the body for as long as the script goes on writing, the
        // same pose included; a body never turned by its writes (a level drone resting on its pad) is not.
        if (!rb.PoseWritten) rb.HoldsAttitude = false;
        else if (rb.TurnWritten) rb.HoldsAttitude = true;
        rb.PoseWritten = rb.TurnWritten = false;
        var body = rb.Body!;
        if (!rb.HoldsAttitude || rb.Component.IsKinematic || body.Contacts.Count == 0) return;
        body.SetMassInertia(JSymmetricMatrix.Zero, 1f / body.Mass, setAsInverse: true);
        rb.HeldAngularVelocity = body.Data.AngularVelocity;
        body.Data.AngularVelocity = JVector.Zero;
        rb.AttitudeHeld = true;
    }

    /// <summary>
    /// The solver can let a thin or fast body pass through a triangle (Jitter's triangles have no
    /// thickness, and its continuous detection rocks thin bodies that slide). Where this step carried the
    /// centre of mass through static geometry, or all but onto it, the body is set back in front of the
    /// surface: an inelastic stop instead of a fall out of the world.
    /// </summary>
    private void KeepOutOfStaticGeometry(BodyState rb)
    {
        var body = rb.Body!;
        var start = rb.StepStartPosition;
        var end = body.Position;
        var path = end - start;
        float length = path.Length();
        if (length < 1e-4f) return;
        var dir = path * (1f / length);
        float margin = PassThroughShare * rb.ThinnestHalfExtent;
        if (!SurfaceCaster.CastStatic(_world!, start, dir, length + margin, out _, out var normal, out float lambda)) return;
        if (JVector.Dot(normal, dir) >= 0f) return;
        var hit = start + dir * lambda;
        float height = JVector.Dot(end - hit, normal);
        if (height >= margin) return;
        PushOut(rb, normal, rb.ReachAlong(-normal) - height, normal);
    }

    /// <summary>
    /// Over height-field terrain a body's lowest point may end a step at most a quarter of its thickness
    /// under the surface, where the solver's own contacts hold it; deeper, it is lifted onto the surface.
    /// </summary>
    private void KeepOnHeightFields(BodyState rb)
    {
        float allowed = PassThroughShare * rb.ThinnestHalfExtent;
        for (int h = 0; h < _heightFields.Count; h++)
            if (HeightFieldFloor.Sinking(rb, _heightFields[h], out var up, out var normal, out float depth) && depth > allowed)
                PushOut(rb, up, depth, normal);
    }

    /// <summary>
    /// Moves a body <paramref name="distance"/> along the unit <paramref name="direction"/> out of the surface
    /// with <paramref name="normal"/> and takes away its speed into that surface: an inelastic stop. Where the
    /// move would end inside another static solid on its way, it stops short of that solid instead.
    /// </summary>
    private void PushOut(BodyState rb, JVector direction, float distance, JVector normal)
    {
        if (!(distance > 0f)) return;
        var body = rb.Body!;
        var from = body.Position;
        float margin = PassThroughShare * rb.ThinnestHalfExtent;
        if (SurfaceCaster.CastStatic(_world!, from, direction, distance + margin, out var blocker, out var other, out float free)
            && JVector.Dot(other, direction) < 0f && EndsInside(blocker!, from + direction * distance, direction))
            distance = MathF.Min(distance, MathF.Max(0f, free - margin));
        if (!(distance > 0f)) return;
        body.Position = from + direction * distance;
        rb.SetBackThisStep = true;
        ref var data = ref body.Data;
        float into = JVector.Dot(data.Velocity, normal);
        if (into < 0f) data.Velocity -= normal * into;
    }

    /// <summary>
    /// Whether <paramref name="point"/> lies inside <paramref name="shape"/>, which a push along
    /// <paramref name="direction"/> meets on its way: a launch pad lying on the ground is passed right
    /// through by a body lifted out of the ground under it. A triangle has no far side to come out of.
    /// </summary>
    private static bool EndsInside(RigidBodyShape shape, JVector point, JVector direction) =>
        shape is TriangleShape || (shape.RayCast(point, direction, out var normal, out _) && normal.LengthSquared() == 0f);

    /// <summary>
    /// A set-back, and the solver's own push out of a contact, move a body without giving it the velocity
    /// of that move. Where the step's displacement and the velocity it ends with disagree by more than
    /// <see cref="SetBackSlack"/>, the body ends the step with the velocity that accounts for the
    /// displacement, so that whoever reads it between steps sees the motion there was; the next step goes
    /// on from the velocity the stop or the contact left, as before. Bodies in free flight move exactly
    /// by their velocity and are never touched here.
    /// </summary>
    private static void AccountForDisplacement(BodyState rb, float dt)
    {
        var body = rb.Body!;
        bool pushed = rb.SetBackThisStep;
        rb.SetBackThisStep = false;
        if (!body.IsActive || (!pushed && body.Contacts.Count == 0)) return;
        ref var data = ref body.Data;
        var gap = body.Position - rb.StepStartPosition - data.Velocity * dt;
        float length = gap.Length();
        if (!(length > SetBackSlack)) return;
        rb.ResumeVelocity = data.Velocity;
        rb.Resumes = true;
        data.Velocity += gap * ((1f - SetBackSlack / length) / dt);
    }

    private static void FinishStep(BodyState rb)
    {
        var body = rb.Body!;
        ref var data = ref body.Data;
        if (!body.IsActive && !rb.Component.IsKinematic)
        {
            // Asleep: it rests, whatever velocity the last integration left behind.
            data.Velocity = JVector.Zero;
            data.AngularVelocity = JVector.Zero;
        }
        rb.LastStepFrom = rb.StepStartPosition;
        rb.LastStepTo = data.Position;
        rb.LastStepVelocity = data.Velocity;
        rb.LastStepResumeVelocity = rb.Resumes ? rb.ResumeVelocity : data.Velocity;
        var rot = Quaternion.Normalize(data.Orientation.ToN());
        var origin = data.Position.ToN() - Vector3.Transform(rb.AppliedCenterOfMass, rot);
        rb.CurrentPosition = origin;
        rb.CurrentRotation = rot;
        if (rb.MovedThisStep || body.IsActive) rb.Component.Transform.SetWorldPoseSilently(origin, rot);
    }
}
