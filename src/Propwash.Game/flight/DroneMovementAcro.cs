using System.Numerics;
using Propwash.Engine;
using Propwash.Engine.Audio;
using Propwash.Engine.Curves;
using Propwash.Engine.Physics;
using Propwash.Engine.Scenes;

namespace Propwash.Game.Flight;

/// <summary>
/// A self-contained rate-mode drone: thrust pushed at each propeller, rotation rates added to the body while a
/// stick is deflected, an angular damping that holds a commanded rotation steady and decays without one, and a
/// linear damping that follows the speed through a curve. Flies whatever drone object carries it, reading its
/// own input axes when <see cref="joystick_turned_on"/> is set; nothing else commands it.
/// </summary>
public sealed class DroneMovementAcro : Behaviour
{
    /// <summary>The propellers; entries 0 to 3 push (scene).</summary>
    public SceneObject?[] proppelers = [];

    /// <summary>Speed in km/h that maps to 1 on the drag curve (scene).</summary>
    public float maxSpeed;

    public float maxAngularDrag;
    public float minAngularDrag;

    /// <summary>Rate per second at which the angular damping decays toward <see cref="minAngularDrag"/> (scene).</summary>
    public float angularDragZeroingTime;

    /// <summary>Thrust in newtons at full throttle output (scene).</summary>
    public float maxThrottleForce;

    /// <summary>Rate step in rad/s added per physics step at full deflection (scene).</summary>
    public float maxRollForce;

    public float maxPitchForce;
    public float maxRotateForce;
    public float minDrag;
    public float maxDrag;

    /// <summary>Linear damping factor over speed / <see cref="maxSpeed"/> (scene).</summary>
    public Curve dragValueCurve = Curve.Linear01();

    /// <summary>Throttle output of the last throttle update.</summary>
    public float currentThrottle;

    /// <summary>Throttle output over throttle input (scene).</summary>
    public Curve inputThrottleCurve = Curve.Linear01();

    public bool joystick_turned_on;

    /// <summary>Speed in km/h.</summary>
    public float velocity;

    /// <summary>Rotation rate in rad/s.</summary>
    public float angularVelocity;

    /// <summary>Centre of mass in body coordinates (scene).</summary>
    public Vector3 centerOfMass;

    public float dronePitchAmplifier = 1f;
    public float soundMultiplier;
    public float staticSoundMultiplier;
    public float staticSoundStartPos;
    public float angularSoundMultiplier;
    public string left_analog_x = "Horizontal";
    public string left_analog_y = "Vertical";
    public string right_analog_x = "Horizontal_Right";
    public string right_analog_y = "Vertical_Left";

    /// <summary>Thrust per propeller share in newtons, world axes.</summary>
    public Vector3 throttleForce;

    /// <summary>Rotation-rate step of the last physics step in rad/s, world axes.</summary>
    public Vector3 rollForce;

    /// <summary>Thrust share of each propeller, 0 to 1.</summary>
    public float[] proppelerSpeedPercentage = new float[4];

    public Rigidbody? ourDrone;
    public AudioSource? droneSound;
    public AudioSource? droneStaticSound;
    public AudioSource? droneAngularSound;
    public float Vertical_WS;
    public float Horizontal_AD;
    public float Vertical_IK;
    public float Horizontal_JL;

    private bool _reportedNonFinite;

    public override void Awake()
    {
        ourDrone = GetComponent<Rigidbody>();
        for (int i = 0; i < proppelerSpeedPercentage.Length; i++) proppelerSpeedPercentage[i] = 1f;
    }

    /// <summary>Cuts the thrust of propeller <paramref name="thatproppelerIndex"/> (0 to 3); it recovers by itself.</summary>
    public void SlowdownThisProppelerSpeed(SceneObject? proppeler, int thatproppelerIndex)
    {
        if ((uint)thatproppelerIndex < (uint)proppelerSpeedPercentage.Length)
            proppelerSpeedPercentage[thatproppelerIndex] = 0f;
    }

    public override void FixedUpdate()
    {
        if (ourDrone is null) return;
        GetVelocity();
        MovementUpDown();
        PitchingRollingYawing();
        if (joystick_turned_on)
        {
            var input = Runtime.Input;
            Vertical_WS = input.GetAxis(left_analog_y);
            Horizontal_AD = input.GetAxis(left_analog_x);
            Vertical_IK = input.GetAxis(right_analog_y);
            Horizontal_JL = input.GetAxis(right_analog_x);
        }
    }

    public override void Update()
    {
        if (ourDrone is null) return;
        SettingCenterOffMass();
        DragManager();
        DroneSound();
    }

    /// <summary>Speed in km/h and rotation rate in rad/s from the rigid body.</summary>
    public void GetVelocity()
    {
        velocity = ourDrone!.Velocity.Length() * 3.6f;
        angularVelocity = ourDrone.AngularVelocity.Length();
    }

    /// <summary>
    /// Pushes each propeller's share of the thrust at its position. Below centre stick the last thrust goes on.
    /// </summary>
    public void MovementUpDown()
    {
        var body = ourDrone!;
        if (Vertical_IK >= 0f)
        {
            // Scaling up and back down leaves the input as it is; without a force there is nothing to scale.
            float input = maxThrottleForce != 0f ? Vertical_IK * maxThrottleForce / maxThrottleForce : Vertical_IK;
            currentThrottle = inputThrottleCurve.Evaluate(input);
            throttleForce = currentThrottle * maxThrottleForce * Transform.Up;
        }

        if (!IsFinite(throttleForce))
        {
            SkipStep("thrust");
            return;
        }
        int count = Math.Min(4, Math.Min(proppelers.Length, proppelerSpeedPercentage.Length));
        for (int i = 0; i < count; i++)
        {
            var propeller = proppelers[i];
            if (propeller is null) continue;
            body.AddForceAtPosition(throttleForce * proppelerSpeedPercentage[i], propeller.Transform.Position);
        }

        float t = MathX.Clamp01(Runtime.Clock.FixedDeltaTime * 4f);
        for (int i = 0; i < proppelerSpeedPercentage.Length; i++)
        {
            float share = proppelerSpeedPercentage[i];
            proppelerSpeedPercentage[i] = share + (1f - share) * t;
        }
    }

    /// <summary>Adds the commanded rate step to the body's angular velocity and sets its angular damping.</summary>
    public void PitchingRollingYawing()
    {
        var body = ourDrone!;
        var rotation = Transform.Rotation;
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        if (joystick_turned_on)
            rollForce = Vertical_WS * maxPitchForce * right - Horizontal_AD * maxRollForce * forward + Horizontal_JL * maxRotateForce * up;
        else
            rollForce = 2f * (Vertical_WS * maxRollForce * right + Horizontal_AD * maxRollForce * forward + Horizontal_JL * maxRotateForce * up);

        float damping = rollForce.Length() > 0f
            ? maxAngularDrag
            : MathX.Lerp(body.AngularDamping, minAngularDrag, Runtime.Clock.FixedDeltaTime * angularDragZeroingTime);
        var spin = body.AngularVelocity + rollForce;
        if (!float.IsFinite(damping) || !IsFinite(spin))
        {
            SkipStep("rotation rate");
            return;
        }
        body.AngularDamping = damping;
        body.AngularVelocity = spin;
    }

    /// <summary>Moves the body's centre of mass to <see cref="centerOfMass"/>.</summary>
    public void SettingCenterOffMass() => ourDrone!.CenterOfMass = centerOfMass;

    /// <summary>Linear damping from the drag curve at the normalised speed, held within [minDrag, maxDrag].</summary>
    public void DragManager()
    {
        float damping = MathX.Clamp(dragValueCurve.Evaluate(velocity / maxSpeed) * maxDrag, minDrag, maxDrag);
        if (!float.IsFinite(damping))
        {
            SkipStep("linear damping");
            return;
        }
        ourDrone!.LinearDamping = damping;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>Nothing undefined reaches the body; said once, since it repeats for as long as its cause lasts.</summary>
    private void SkipStep(string what)
    {
        if (_reportedNonFinite) return;
        _reportedNonFinite = true;
        Log.Error($"Acro drone: the {what} is not a finite number; it is not written into the drone.");
    }

    /// <summary>Pitch and volume of the optional sounds from the sticks and the rotation rate.</summary>
    public void DroneSound()
    {
        float q = MathF.Abs(Vertical_IK) * 2f + MathF.Abs(Horizontal_JL) * 2f;
        float r = MathF.Abs(Vertical_WS) * 2f + MathF.Abs(Horizontal_AD) * 2f;
        if (droneSound is not null)
        {
            droneSound.Pitch = 1f + dronePitchAmplifier * q;
            droneSound.Volume = soundMultiplier * q;
        }
        if (droneAngularSound is not null) droneAngularSound.Volume = angularSoundMultiplier * r;
        if (droneStaticSound is not null) droneStaticSound.Pitch = staticSoundStartPos + angularVelocity * staticSoundMultiplier;
    }
}
