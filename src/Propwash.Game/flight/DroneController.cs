using System.Numerics;
using Propwash.Engine;
using Propwash.Engine.Audio;
using Propwash.Engine.Physics;
using Propwash.Engine.Scenes;
using Propwash.Game.Settings;
using Vector4 = Propwash.Game.Input.Vector4;

namespace Propwash.Game.Flight;

/// <summary>
/// The flight model of the player's drone, beside its rigid body. Each physics step reads the current settings
/// record through the holder, then applies thrust along the body's up axis, body-axis drag and an attitude step:
/// stabilized flight integrates a held attitude with two PID controllers and writes it to the drone; acro flight
/// sets the body's angular velocity to the commanded rates; the Pilot mode, when its own key turns it on, leaves
/// all of that aside and moves the body by the forces and torques of <see cref="PilotQuad"/>. Each frame it
/// re-applies the held attitude (stabilized only), refreshes the telemetry and crashes a drone that lies upside
/// down too long. A crash disables it; the coordinator re-enables it at re-arm. The physics step allocates nothing.
/// </summary>
public sealed class DroneController : Behaviour
{
    /// <summary>How the sticks steer the drone.</summary>
    public enum FlightMode
    {
        /// <summary>Self-levelling: pitch and roll command tilt angles, yaw a heading rate.</summary>
        Stable = 0,

        /// <summary>Rate mode: every stick commands a rotation rate.</summary>
        Acro = 1,

        /// <summary>
        /// The rigid-body quad of <see cref="PilotQuad"/>: sticks through the pilot's rate curves to a rate
        /// controller, a mixer and four lagging motors; it moves the body by forces and torques alone.
        /// </summary>
        Pilot = 2,
    }

    /// <summary>Scene label of water volumes.</summary>
    public const string WaterTag = "Water";

    /// <summary>Seconds a drone may lie upside down at rest before it counts as crashed.</summary>
    public const float UpsideDownAllowanceSeconds = 1.5f;

    /// <summary>Reach of the height ray in metres.</summary>
    public const float HeightRayMetres = 100f;

    /// <summary>Raised by every crash: upside down, water, or <see cref="Crashed"/> on demand.</summary>
    public event Action? OnCrashed;

    public IDroneBattery? batteryController;
    public FlightMode flightMode;
    public Vector3 startPos;
    public Quaternion startRot;

    /// <summary>The drone's rigid body (scene).</summary>
    public Rigidbody ourDrone = null!;

    /// <summary>The engine-sound source (scene).</summary>
    public AudioSource? droneSound;

    /// <summary>Speed in m/s: length of the body's velocity.</summary>
    public float velocity;

    /// <summary>Pitch command; positive tips the nose down.</summary>
    public float Vertical_WS;

    /// <summary>Roll command; positive rolls right.</summary>
    public float Horizontal_AD;

    /// <summary>Throttle command: -1 stick bottom, 0 centre, +1 top.</summary>
    public float Vertical_IK;

    /// <summary>Yaw command; positive turns right.</summary>
    public float Horizontal_JL;

    /// <summary>Full-throttle lift in units of gravity.</summary>
    public float throttle;

    /// <summary>Tilt in degrees commanded by full pitch or roll in stabilized flight.</summary>
    public float clampXZRotation;

    public float maxrotForce;
    public float maxPitchForce;
    public float maxRotateForce;

    /// <summary>Propeller pitch speed in m/s.</summary>
    public float Vmax;

    /// <summary>Thrust in newtons along the body's up axis, this step.</summary>
    public float Ft;

    /// <summary>The body's velocity in body axes, this step.</summary>
    public Vector3 Vprev;

    /// <summary>Motor velocity constant in rpm per volt (scene).</summary>
    public float kv;

    /// <summary>Motor voltage under load in volts (scene).</summary>
    public float Vload;

    /// <summary>Propeller pitch in inches (scene).</summary>
    public float Pitch;

    /// <summary>Drag in newtons in body axes, this step.</summary>
    public Vector3 Fd;

    /// <summary>Drag coefficient (scene).</summary>
    public float Cd;

    /// <summary>Reference area in m² of the forward and the sideways body axis (scene).</summary>
    public float Afront;

    /// <summary>Reference area in m² of the up body axis (scene).</summary>
    public float Atop;

    public DroneData? droneData;
    public SettingsFileScene? settingsFileScene;
    public PID stableRoll = new(0, 0, 0, double.PositiveInfinity, double.NegativeInfinity);
    public PID stablePitch = new(0, 0, 0, double.PositiveInfinity, double.NegativeInfinity);

    /// <summary>Derivative gain of both attitude controllers: minus the setting's rotation damping.</summary>
    public float kD;

    /// <summary>Integral gain of both attitude controllers (scene).</summary>
    public float kI;

    /// <summary>Held attitude in Euler degrees (x pitch, y heading, z roll) that stabilized flight integrates.</summary>
    public Vector3 an;

    /// <summary>The quad the Pilot mode flies (scene).</summary>
    public PilotQuad pilotQuad = new(PilotAirframe.Default);

    /// <summary>The Pilot mode's rate curves, fetched with the settings.</summary>
    public PilotRates pilotRates = PilotSettings.FirstRunRates;

    /// <summary>False flies the record's own mode whatever the Pilot mode's keys say (the autopilot flies stabilized).</summary>
    public bool pilotAllowed = true;

    /// <summary>The sticks as the Pilot mode takes them: x pitch, y roll, z throttle, w yaw, before any response curve.</summary>
    public Vector4 pilotSticks = new(0f, 0f, -1f, 0f);

    /// <summary>Seconds of upside-down rest left before a crash.</summary>
    public float countTheTimeTheDroneIsUpsideDown = UpsideDownAllowanceSeconds;

    private PhysicsWorld? _world;
    private bool _reportedBadMass;
    private bool _reportedNonFinite;
    private PilotSettings _pilotSettings;
    private long _pilotSettingsVersion = -1;
    private bool _pilotActive;
    private bool _pilotInertia;
    private float _dampingBeforePilot;
    private float _angularDampingBeforePilot;

    /// <summary>True from a crash until the component is enabled again.</summary>
    public bool IsCrashed { get; private set; }

    /// <summary>World position in metres.</summary>
    public Vector3 Position => Transform.Position;

    /// <summary>World velocity in m/s.</summary>
    public Vector3 WorldVelocity => ourDrone is null ? Vector3.Zero : ourDrone.Velocity;

    /// <summary>Euler angles in degrees, each in [0, 360).</summary>
    public Vector3 EulerAngles => Transform.EulerAngles;

    /// <summary>Thrust of the last physics step in newtons.</summary>
    public float Thrust => Ft;

    /// <summary>The command as the four fields hold it (x pitch, y roll, z throttle, w yaw).</summary>
    public Vector4 Command => new(Vertical_WS, Horizontal_AD, Vertical_IK, Horizontal_JL);

    /// <summary>The body's rotation rates in °/s about its own axes: x roll (right positive), y pitch (nose down), z yaw (right).</summary>
    public System.Numerics.Vector3 BodyRates
    {
        get
        {
            var w = Vector3.Transform(ourDrone is null ? Vector3.Zero : ourDrone.AngularVelocity, Quaternion.Conjugate(Transform.Rotation));
            return new Vector3(-w.Z, w.X, w.Y) * MathX.Rad2Deg;
        }
    }

    /// <summary>The mixer's output to motor <paramref name="index"/> (0 front left, then clockwise seen from above), 0..1; 0 outside the Pilot mode.</summary>
    public float MotorOutput(int index) => flightMode == FlightMode.Pilot ? pilotQuad.MotorCommand(index) : 0f;

    /// <summary>The four motor outputs (<see cref="MotorOutput"/>) in motor order.</summary>
    public System.Numerics.Vector4 MotorOutputs => new(MotorOutput(0), MotorOutput(1), MotorOutput(2), MotorOutput(3));

    public override void Awake()
    {
        startPos = Transform.Position;
        startRot = Transform.Rotation;
        an = MathX.ToEuler(startRot);
        _world = Runtime.PhysicsWorld;
    }

    /// <summary>Finds the battery and the settings holder, makes the telemetry record and fetches the settings.</summary>
    public void Init()
    {
        batteryController = Runtime.FindObjectOfType<IDroneBattery>();
        settingsFileScene = Runtime.FindObjectOfType<SettingsFileScene>();
        droneData ??= new DroneData();
        if (batteryController is not null) droneData.batteryController = batteryController;
        FetchSettings();
    }

    /// <summary>Takes the command: x pitch, y roll, z throttle, w yaw. The Pilot mode takes it as its sticks too.</summary>
    public void SetInputControl(Vector4 data) => SetInputControl(data, data);

    /// <summary>Takes the command and, apart, the sticks before the response curve shaped them (for the Pilot mode's rate curves).</summary>
    public void SetInputControl(Vector4 data, Vector4 sticks)
    {
        Vertical_WS = data.x;
        Horizontal_AD = data.y;
        Vertical_IK = data.z;
        Horizontal_JL = data.w;
        pilotSticks = sticks;
    }

    /// <summary>Copies the flight values of the current settings record; runs at every physics step.</summary>
    public void FetchSettings()
    {
        var record = settingsFileScene?.settingsFile;
        if (record is not null) FetchSettings(record);
    }

    public override void FixedUpdate()
    {
        // Read through the holder every step: the settings controller swaps the record.
        var record = settingsFileScene?.settingsFile;
        if (record is null) return;
        FetchSettings(record);
        var body = ourDrone;
        velocity = body.Velocity.Length();
        float dt = Runtime.Clock.FixedDeltaTime;

        var battery = batteryController;
        if (battery is not null)
        {
            battery.DecreaseBatteryLevel(dt);
            if (battery.Charge <= 0f) return;
        }

        if (flightMode == FlightMode.Pilot)
        {
            FlyPilot(record, dt);
            return;
        }
        LeavePilot();

        MovementUpDown(record);
        Drag();
        if (!float.IsFinite(Ft) || !IsFinite(Fd))
        {
            SkipStep("thrust or drag");
            return;
        }
        if (flightMode == FlightMode.Acro)
        {
            if (!TrySetAcroRates()) return;
        }
        else
        {
            if (!StableRotation(dt)) return;
            if (record.toggleThrottleTiltStable == 1) TiltCompensation();
            if (!float.IsFinite(Ft))
            {
                SkipStep("tilt-compensated thrust");
                return;
            }
        }

        body.AddRelativeForce(new Vector3(0f, Ft, 0f));
        body.AddRelativeForce(Fd);
        DroneSound();
    }

    public override void Update()
    {
        var clock = Runtime.Clock;
        if (flightMode == FlightMode.Stable) Transform.Rotation = MathX.FromEuler(an);

        var data = droneData;
        if (data is not null)
        {
            // Height and speed refresh on alternate quarter seconds, so the HUD does not flicker.
            long quarter = (long)(clock.GameTime * 4.0);
            if ((quarter & 1) == 0)
            {
                data.height = MeasureHeight();
                data.speed = MathX.Round(velocity);
            }
            data.tilt = Transform.EulerAngles;
        }

        if (velocity < 1f && MathX.UnsignedAngle(new Vector3(0f, -1f, 0f), Transform.Up) < 30f)
        {
            if (countTheTimeTheDroneIsUpsideDown >= 0f)
            {
                countTheTimeTheDroneIsUpsideDown -= clock.DeltaTime;
            }
            else
            {
                countTheTimeTheDroneIsUpsideDown = UpsideDownAllowanceSeconds;
                Crashed();
            }
        }
    }

    public override void OnEnable() => IsCrashed = false;

    // A wreck is no longer flown, so the body's own damping settles it again.
    public override void OnDisable()
    {
        if (!_pilotActive) return;
        _pilotActive = false;
        ourDrone.LinearDamping = _dampingBeforePilot;
        ourDrone.AngularDamping = _angularDampingBeforePilot;
    }

    public override void OnTriggerEnter(Collider other)
    {
        // Reaches a crashed (disabled) drone too: a wreck falling into water crashes once more.
        if (!other.SceneObject.CompareTag(WaterTag)) return;
        Enabled = false;
        ourDrone.LinearDamping = 10f;
        Crashed();
    }

    /// <summary>Crashes the drone now: stops the flight model and the propellers, then raises <see cref="OnCrashed"/>.</summary>
    public void Crashed()
    {
        Enabled = false;
        var propellers = GetComponent<ElisaScript>();
        if (propellers is not null) propellers.Enabled = false;
        IsCrashed = true;
        OnCrashed?.Invoke();
    }

    /// <summary>Puts the drone back to its creation pose, motionless, throttle at the bottom.</summary>
    public void ResetDrone() => ResetDrone(startPos, startRot);

    /// <summary>Puts the drone at a pose, motionless, throttle at the bottom. Does not enable the flight model.</summary>
    public void ResetDrone(Vector3 overridePos, Quaternion overrideRot)
    {
        Transform.SetPositionAndRotation(overridePos, overrideRot);
        an = MathX.ToEuler(overrideRot);
        ourDrone.AngularVelocity = Vector3.Zero;
        ourDrone.Velocity = Vector3.Zero;
        pilotQuad.Reset();
        pilotSticks = new Vector4(0f, 0f, -1f, 0f);
        Vertical_WS = 0f;
        Horizontal_AD = 0f;
        Vertical_IK = -1f;
        Horizontal_JL = 0f;
    }

    /// <summary>The held attitude with each angle brought toward [-180, 180); <see cref="an"/> is not changed.</summary>
    public Vector3 GetLinearAngle() =>
        new(FlightMath.LinearAngle(an.X), FlightMath.LinearAngle(an.Y), FlightMath.LinearAngle(an.Z));

    /// <summary>Acro attitude step: the body's angular velocity becomes the commanded rates about its own axes.</summary>
    public void PitchingRollingYawing() => TrySetAcroRates();

    private bool TrySetAcroRates()
    {
        var rotation = Transform.Rotation;
        var rates = FlightMath.AcroRates(
            Vertical_WS, Horizontal_AD, Horizontal_JL, maxPitchForce, maxrotForce, maxRotateForce,
            Vector3.Transform(Vector3.UnitX, rotation), Vector3.Transform(Vector3.UnitZ, rotation), Vector3.Transform(Vector3.UnitY, rotation));
        if (!IsFinite(rates))
        {
            SkipStep("commanded rotation rate");
            return false;
        }
        ourDrone.AngularVelocity = rates;
        return true;
    }

    /// <summary>
    /// Stabilized attitude step over <paramref name="dt"/> seconds: the controllers move the held attitude, which is
    /// written to the drone. False, with nothing written, when the step gives no finite attitude.
    /// </summary>
    internal bool StableRotation(float dt)
    {
        var l = GetLinearAngle();

        stablePitch.GainDerivative = kD;
        stablePitch.GainIntegral = kI;
        stablePitch.GainProportional = maxPitchForce;
        stablePitch.ProcessVariable = l.X;
        stablePitch.SetPoint = Vertical_WS * clampXZRotation;
        double p = stablePitch.ControlVariable(dt);

        stableRoll.GainIntegral = kI;
        stableRoll.GainDerivative = kD;
        stableRoll.GainProportional = maxrotForce;
        stableRoll.ProcessVariable = l.Z;
        stableRoll.SetPoint = -Horizontal_AD * clampXZRotation;
        double r = stableRoll.ControlVariable(dt);

        var next = an;
        next.X += dt * (float)p;
        next.Y += Horizontal_JL * maxRotateForce * 40f * dt;
        next.Z += dt * (float)r;
        if (!IsFinite(next))
        {
            // One undefined measurement or set point would stay in the controllers' memory for good.
            stablePitch = new PID(0, 0, 0, double.PositiveInfinity, double.NegativeInfinity);
            stableRoll = new PID(0, 0, 0, double.PositiveInfinity, double.NegativeInfinity);
            SkipStep("held attitude");
            return false;
        }
        an = next;
        Transform.Rotation = MathX.FromEuler(an);
        return true;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>
    /// Nothing undefined reaches the body: the rest of the step is skipped. Said once, since it repeats every step
    /// for as long as its cause lasts.
    /// </summary>
    private void SkipStep(string what)
    {
        if (_reportedNonFinite) return;
        _reportedNonFinite = true;
        Log.Error($"Flight model: the {what} is not a finite number (command {Command.x}, {Command.y}, {Command.z}, {Command.w}); "
            + "physics steps that would write it into the drone are skipped.");
    }

    private void FetchSettings(SettingsFile record)
    {
        // Read again only when the store moved: this runs every physics step.
        var prefs = Runtime.Prefs;
        if (prefs.Version != _pilotSettingsVersion)
        {
            _pilotSettings = PilotSettings.Read(prefs);
            _pilotSettingsVersion = prefs.Version;
        }
        var pilot = _pilotSettings;
        bool pilotOn = pilot.Enabled && pilotAllowed;
        flightMode = pilotOn ? FlightMode.Pilot : record.toggleStableAcro == 1 ? FlightMode.Acro : FlightMode.Stable;
        pilotRates = pilot.Rates;
        throttle = record.sliderThrottle;
        maxPitchForce = record.sliderPitch;
        maxrotForce = record.sliderRoll;
        maxRotateForce = record.sliderYaw;
        clampXZRotation = record.sliderMaxDroneTilt;
        SetMass(pilotOn ? pilotQuad.Airframe.Mass : record.sliderMass);
        kD = -record.piD;
    }

    /// <summary>
    /// One physics step of the Pilot mode: the sticks through the rate curves become the body-rate set point, the
    /// quad's sub-steps give the step's force and torque, and only those reach the body.
    /// </summary>
    private void FlyPilot(SettingsFile record, float dt)
    {
        var body = ourDrone;
        if (!_pilotActive) EnterPilot();
        var sticks = pilotSticks;
        var rates = pilotRates;
        var setPoint = new Vector3(rates.Pitch.RateAt(sticks.x), rates.Yaw.RateAt(sticks.w), -rates.Roll.RateAt(sticks.y)) * MathX.Deg2Rad;
        float command = PilotThrottle(record.toggleThrottleMapping, sticks.z, pilotQuad.Airframe.HoverCommand);
        var gravity = body.UseGravity ? _world?.Gravity ?? new Vector3(0f, -9.81f, 0f) : Vector3.Zero;
        var (force, torque) = pilotQuad.Step(Transform.Rotation, body.Velocity, body.AngularVelocity, gravity, setPoint, command, dt);
        if (!IsFinite(force) || !IsFinite(torque))
        {
            pilotQuad.Reset();
            SkipStep("Pilot mode's force or torque");
            return;
        }
        Ft = pilotQuad.Thrust;
        body.AddForce(force);
        body.AddTorque(torque);
        DroneSound();
    }

    /// <summary>
    /// The Pilot mode's throttle command (0..1) for a throttle stick in -1..1: the full-range mapping (-1) maps the
    /// stick's travel straight onto the motors; the centred mapping puts the hover command at centre stick.
    /// </summary>
    internal static float PilotThrottle(int throttleMapping, float stick, float hoverCommand)
    {
        float z = float.IsNaN(stick) ? -1f : Math.Clamp(stick, -1f, 1f);
        if (throttleMapping == -1) return (z + 1f) * 0.5f;
        return z >= 0f ? hoverCommand + z * (1f - hoverCommand) : (z + 1f) * hoverCommand;
    }

    // The model supplies all drag, so the body's own damping is off while it flies; the body takes the
    // airframe's inertia.
    private void EnterPilot()
    {
        var body = ourDrone;
        _pilotActive = true;
        _dampingBeforePilot = body.LinearDamping;
        _angularDampingBeforePilot = body.AngularDamping;
        body.LinearDamping = 0f;
        body.AngularDamping = 0f;
        body.Inertia = pilotQuad.Airframe.Inertia;
        _pilotInertia = true;
        pilotQuad.Reset();
    }

    // A crash in the Pilot mode has given the damping back already; the inertia stays until the mode is left.
    private void LeavePilot()
    {
        if (!_pilotInertia) return;
        var body = ourDrone;
        if (_pilotActive)
        {
            body.LinearDamping = _dampingBeforePilot;
            body.AngularDamping = _angularDampingBeforePilot;
        }
        _pilotActive = false;
        _pilotInertia = false;
        body.Inertia = Vector3.Zero;
        pilotQuad.Reset();
        // Stabilized flight goes on from the attitude the drone has, not from the one it held before.
        an = MathX.ToEuler(Transform.Rotation);
    }

    private void SetMass(float mass)
    {
        var body = ourDrone;
        if (body is null || body.Mass == mass) return;
        if (float.IsFinite(mass) && mass > 0f)
        {
            body.Mass = mass;
            return;
        }
        // A damaged record must not hand the physics engine a zero or undefined mass.
        if (_reportedBadMass) return;
        _reportedBadMass = true;
        Log.Error($"Drone mass {mass} from the settings is not a usable mass; the drone keeps {body.Mass} kg.");
    }

    private void MovementUpDown(SettingsFile record)
    {
        var body = ourDrone;
        Vprev = Vector3.Transform(body.Velocity, Quaternion.Inverse(Transform.Rotation));
        Vmax = FlightMath.PropellerPitchSpeed(Vload, kv, Pitch);
        float s = FlightMath.SpeedFactor(Vmax, Vprev.Y);
        Ft = FlightMath.Thrust(record.toggleThrottleMapping, Vertical_IK, throttle, GravityY, body.Mass, s);
    }

    private void Drag()
    {
        var rotation = Transform.Rotation;
        Fd = FlightMath.Drag(Vprev, ourDrone.Velocity,
            Vector3.Transform(Vector3.UnitX, rotation), Vector3.Transform(Vector3.UnitY, rotation), Vector3.Transform(Vector3.UnitZ, rotation),
            Cd, Afront, Atop);
    }

    private void TiltCompensation()
    {
        float upY = Vector3.Transform(Vector3.UnitY, Transform.Rotation).Y;
        Ft = FlightMath.TiltCompensated(Ft, Fd.Y, upY, ourDrone.Mass, GravityY, throttle, Vertical_IK);
    }

    private void DroneSound()
    {
        velocity = ourDrone.Velocity.Length();
        var sound = droneSound;
        if (sound is null) return;
        sound.Pitch = (Vertical_IK + 1f) / 5f + 1f;
        sound.Volume = (Vertical_IK + 1f) / 100f + 0.06f;
        // Heard flat while flying past the camera, positioned while the drone stands.
        sound.SpatialBlend = MathX.Lerp(sound.SpatialBlend, velocity > 1f ? 0f : 1f, Runtime.Clock.FixedDeltaTime);
    }

    private float MeasureHeight()
    {
        var world = _world;
        if (world is null) return 0f;
        return world.Raycast(Transform.Position, new Vector3(0f, -1f, 0f), HeightRayMetres, out var hit, ourDrone) ? hit.Distance : 0f;
    }

    private float GravityY => _world?.Gravity.Y ?? -9.81f;
}
