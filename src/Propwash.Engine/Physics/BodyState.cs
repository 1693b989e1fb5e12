using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Propwash.Engine.Physics;

/// <summary>
/// What the physics world keeps for one rigid body: its Jitter body, its parts, the forces gathered
/// since the last step, and the poses of the last two steps. Made by the world the first time the body
/// enters it and kept while the component lives, so that forces and the computed centre of mass
/// survive a spell outside the world.
/// </summary>
internal sealed class BodyState
{
    public BodyState(Rigidbody component) => Component = component;

    public Rigidbody Component { get; }

    /// <summary>The Jitter body while the component is in the world.</summary>
    public RigidBody? Body;

    /// <summary>The colliders that make up the body (its own and those on children without a body).</summary>
    public readonly List<ColliderState> Colliders = new();

    public bool ShapesDirty;
    public bool MassDirty;
    public Vector3 ForceSum;
    public Vector3 TorqueSum;
    public bool WakeRequested;
    public bool MovedThisStep;

    // A script wrote the body's pose since the last step, and turned it by doing so (a flight model holding
    // its attitude writes it every step); whether it holds the attitude, whether the step now running
    // treats the rotation as held, and the spin the body gets back after that step.
    public bool PoseWritten;
    public bool TurnWritten;
    public bool HoldsAttitude;
    public bool AttitudeHeld;
    public JVector HeldAngularVelocity;

    /// <summary>Centre of mass the Jitter body currently uses, body coordinates.</summary>
    public Vector3 AppliedCenterOfMass;

    /// <summary>Volume centre of the solid parts from the last shape build, body coordinates.</summary>
    public Vector3 AutomaticCenterOfMass;

    // Inertia about the centre of mass at unit density, and the matching mass, from the last shape build.
    public JSymmetricMatrix UnitInertia;
    public float UnitMass;
    public float ThinnestHalfExtent;
    public float BoundingRadius;

    // Transform-origin poses before and after the last step, for render interpolation.
    public Vector3 PreviousPosition;
    public Quaternion PreviousRotation = Quaternion.Identity;
    public Vector3 CurrentPosition;
    public Quaternion CurrentRotation = Quaternion.Identity;

    // Body (centre-of-mass) pose at the start of the step, for swept trigger tests and the keep-out rule.
    public JVector StepStartPosition;
    public JQuaternion StepStartOrientation = JQuaternion.Identity;

    // The velocity the body goes on with at the next step when the one it ended this step with was made
    // to account for the step's displacement (a set-back, or the solver pushing it out of a contact).
    public JVector ResumeVelocity;
    public bool Resumes;
    public bool SetBackThisStep;

    // The centre of mass before and after the last step, the velocity it ended with and the one it goes on
    // with, kept past any teleport that follows, so that a long run can check each step's displacement.
    public JVector LastStepFrom;
    public JVector LastStepTo;
    public JVector LastStepVelocity;
    public JVector LastStepResumeVelocity;

    /// <summary>How far the body's solid parts reach from its centre of mass along a world unit direction.</summary>
    public float ReachAlong(JVector direction)
    {
        JVector.ConjugatedTransform(direction, Body!.Orientation, out var local);
        float reach = 0f;
        for (int i = 0; i < Colliders.Count; i++)
        {
            var shape = Colliders[i].BodyShape;
            if (shape is null) continue;
            shape.SupportMap(local, out var support);
            reach = MathF.Max(reach, JVector.Dot(support, local));
        }
        return reach;
    }

    public void Wake()
    {
        if (Body is null) return;
        WakeRequested = true;
        Body.SetActivationState(true);
    }
}
