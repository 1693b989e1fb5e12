using System.Numerics;
using Propwash.Engine;
using Propwash.Engine.Scenes;
using Propwash.Game.Flight;

namespace Propwash.Game.Scenes.Lab;

/// <summary>
/// Flies the Lab's display drone along its figure-eight, nose along the path, pitched forward and banked into
/// the turns as a real quad would be at that speed. It is kinematic: no physics, just the pose it would have.
/// </summary>
public sealed class LabDrone : Behaviour, ITelemetrySource
{
    private const float MassKg = 0.6f;
    private const float Gravity = 9.81f;
    private const float MaxTiltDeg = 45f;

    private float _u;
    private Vector3 _velocity;
    private float _thrust = MassKg * Gravity;
    private float _pitchDeg;
    private float _rollDeg;

    /// <summary>Where along the path (radians) the drone starts.</summary>
    public float StartPhase { get; set; }

    /// <summary>Speed along the path in m/s.</summary>
    public float Speed => _velocity.Length();

    /// <summary>How far round the current lap the drone is, 0..1.</summary>
    public float LapFraction => _u / MathF.Tau;

    public override void Awake()
    {
        _u = StartPhase;
        Pose(0f);
    }

    public override void Update()
    {
        _u += LabFlightPath.RateRadPerSec * Runtime.Clock.DeltaTime;
        if (_u > MathF.Tau) _u -= MathF.Tau;
        Pose(Runtime.Clock.DeltaTime);
    }

    public TelemetrySample ReadTelemetry() => new(
        Transform.Position, _velocity, Transform.EulerAngles, _thrust,
        CommandPitch: -_pitchDeg / MaxTiltDeg, CommandRoll: -_rollDeg / MaxTiltDeg, CommandThrottle: 0.5f, CommandYaw: 0f,
        Armed: true, Crashed: false);

    private void Pose(float dt)
    {
        float w = LabFlightPath.RateRadPerSec;
        _velocity = LabFlightPath.Tangent(_u) * w;
        var accel = LabFlightPath.Curvature(_u) * (w * w);

        var flat = new Vector3(_velocity.X, 0f, _velocity.Z);
        float heading = MathF.Atan2(flat.X, flat.Z) * MathX.Rad2Deg;
        var right = Vector3.Normalize(new Vector3(flat.Z, 0f, -flat.X));
        var forward = Vector3.Normalize(flat);

        // The thrust vector leans into the acceleration; aerodynamic drag adds a steady forward lean.
        float dragLean = flat.Length() * 0.09f;
        float pitch = MathF.Atan2(Vector3.Dot(accel, forward) + dragLean * Gravity, Gravity) * MathX.Rad2Deg;
        float roll = -MathF.Atan2(Vector3.Dot(accel, right), Gravity) * MathX.Rad2Deg;
        _pitchDeg = dt > 0f ? MathX.Lerp(_pitchDeg, pitch, dt * 6f) : pitch;
        _rollDeg = dt > 0f ? MathX.Lerp(_rollDeg, roll, dt * 6f) : roll;

        var lift = new Vector3(accel.X, accel.Y + Gravity, accel.Z);
        _thrust = MassKg * lift.Length();
        Transform.SetPositionAndRotation(LabFlightPath.At(_u), MathX.FromEuler(_pitchDeg, heading, _rollDeg));
    }
}
