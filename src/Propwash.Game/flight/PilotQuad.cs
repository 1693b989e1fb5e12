using System.Numerics;

namespace Propwash.Game.Flight;

/// <summary>
/// The Pilot mode's dynamics of one quad between two physics steps. The physics step is cut into sub-steps in
/// which the rate controller, the mixer, the four motors, the thrust, the drag and the rotation (Euler's
/// equations with the airframe's inertia) are stepped together; the body is then handed the step's mean force
/// and the torque that brings its rotation to where the sub-steps ended. Each step starts again from the body's
/// own pose and velocities, so whatever the collisions did counts. Allocation-free.
/// <para>Motors: 0 front left, 1 front right, 2 rear right, 3 rear left; the diagonals turn the same way.</para>
/// </summary>
public sealed class PilotQuad
{
    private const float HalfAirDensity = 0.6125f;

    // Position of each motor along x and z in units of the motor offset, and the sense of its drag torque about y.
    private static readonly Vector3[] MotorLayout = [new(-1f, 1f, 1f), new(1f, -1f, 1f), new(1f, 1f, -1f), new(-1f, -1f, -1f)];

    private readonly float[] _speed = new float[4];
    private readonly float[] _command = new float[4];
    private readonly float[] _thrust = new float[4];
    private readonly float[] _targetSpeed = new float[4];
    private bool _launched;
    private bool _saturated;

    public PilotQuad(PilotAirframe airframe, PilotRateController? controller = null)
    {
        Airframe = airframe;
        Controller = controller ?? new PilotRateController();
    }

    public PilotAirframe Airframe { get; }
    public PilotRateController Controller { get; }

    /// <summary>Body rates at the end of the last step, rad/s about x (pitch), y (yaw) and z (roll).</summary>
    public Vector3 BodyRates { get; private set; }

    /// <summary>Total thrust at the end of the last step, newtons.</summary>
    public float Thrust { get; private set; }

    /// <summary>The mixer's command to motor <paramref name="index"/> (0..1) at the end of the last step.</summary>
    public float MotorCommand(int index) => _command[index];

    /// <summary>The speed of motor <paramref name="index"/> as a share of full speed.</summary>
    public float MotorSpeed(int index) => _speed[index];

    /// <summary>Motors stopped, controller at rest, on the ground again until the throttle next lifts it.</summary>
    public void Reset()
    {
        Array.Clear(_speed);
        Array.Clear(_command);
        Array.Clear(_thrust);
        Array.Clear(_targetSpeed);
        _launched = false;
        _saturated = false;
        BodyRates = Vector3.Zero;
        Thrust = 0f;
        Controller.Reset();
    }

    /// <summary>
    /// Steps <paramref name="dt"/> seconds from the body's state (rotation, world velocity and angular velocity),
    /// under <paramref name="gravity"/>, towards the body rates <paramref name="setPoint"/> (rad/s) with a
    /// throttle command of 0..1. Returns the mean world force (gravity not included) and the world torque to apply.
    /// </summary>
    public (Vector3 Force, Vector3 Torque) Step(Quaternion rotation, Vector3 velocity, Vector3 angularVelocity, Vector3 gravity,
        Vector3 setPoint, float throttle, float dt)
    {
        var a = Airframe;
        int n = Math.Max(1, (int)MathF.Ceiling(dt * a.SubStepsPerSecond - 1e-3f));
        float h = dt / n;
        float motorThrust = a.MotorThrust(gravity.Length() > 0f ? gravity.Length() : 9.81f);
        float follow = 1f - MathF.Exp(-h / a.MotorTimeConstant);
        float idleThrust = a.IdleSpeed * a.IdleSpeed;
        float collective = Squared(a.IdleSpeed + (1f - a.IdleSpeed) * Math.Clamp(throttle, 0f, 1f));
        if (throttle > 0.25f) _launched = true;

        var q = rotation;
        var v = velocity;
        var w = Vector3.Transform(angularVelocity, Quaternion.Conjugate(rotation));
        var inertia = a.Inertia;
        var forceSum = Vector3.Zero;
        for (int s = 0; s < n; s++)
        {
            var bodyVelocity = Vector3.Transform(v, Quaternion.Conjugate(q));

            // Thrust and torques of the motors as they spin now.
            var torque = Vector3.Zero;
            float total = 0f;
            for (int i = 0; i < 4; i++)
            {
                float speed = _speed[i];
                float inflow = speed > 0f ? Math.Clamp(1f - bodyVelocity.Y / (speed * a.PitchSpeed), 0f, 1.25f) : 0f;
                float t = motorThrust * speed * speed * inflow;
                _thrust[i] = t;
                total += t;
                var m = MotorLayout[i];
                torque += new Vector3(-m.Z * a.MotorOffset * t, m.Y * a.YawTorquePerThrust * t, m.X * a.MotorOffset * t);
            }
            var drag = -HalfAirDensity * a.DragCoefficient * Vector3.Dot(a.DragAreas, Vector3.Abs(bodyVelocity)) * bodyVelocity;
            var bodyForce = new Vector3(drag.X, drag.Y + total, drag.Z);
            var worldForce = Vector3.Transform(bodyForce, q);
            forceSum += worldForce;

            // The flight controller sees the rates and commands the motors for the next sub-step.
            var accel = Controller.Update(setPoint, w, h, _launched, _saturated);
            Mix(accel * inertia, collective, idleThrust, motorThrust);
            float spinUp = 0f;
            for (int i = 0; i < 4; i++)
            {
                float step = (_targetSpeed[i] - _speed[i]) * follow;
                _speed[i] += step;
                spinUp += MotorLayout[i].Y * step;
            }
            // Speeding a propeller up pushes the body the way its drag torque does.
            torque.Y += a.RotorInertia * a.MotorFullSpeed * spinUp / h;

            // Euler's equations in body axes, then the attitude and the velocity.
            w += (torque - Vector3.Cross(w, w * inertia)) / inertia * h;
            q = Integrate(q, w, h);
            v += (worldForce / a.Mass + gravity) * h;
        }

        Thrust = 0f;
        for (int i = 0; i < 4; i++) Thrust += _thrust[i];
        BodyRates = w;
        var meanForce = forceSum / n;
        // The torque that takes the body's world angular velocity to the sub-steps' final rate over this step,
        // through the inertia the body has at the step's start.
        var worldRateEnd = Vector3.Transform(w, q);
        var change = Vector3.Transform(worldRateEnd - angularVelocity, Quaternion.Conjugate(rotation));
        var worldTorque = Vector3.Transform(change * inertia / dt, rotation);
        return (meanForce, worldTorque);
    }

    /// <summary>
    /// Shares a body torque (N·m) out over the motors on top of the throttle's thrust. Thrust is handled as a share
    /// of a motor's full thrust; a differential the motors cannot give is scaled down whole, so the torque keeps
    /// its direction, and the collective is shifted to fit, up from idle as well (air mode).
    /// </summary>
    private void Mix(Vector3 torque, float collective, float idleThrust, float motorThrust)
    {
        var a = Airframe;
        float room = 1f - idleThrust;
        float pitch = torque.X / (4f * a.MotorOffset * motorThrust);
        float roll = torque.Z / (4f * a.MotorOffset * motorThrust);
        // Roll and pitch come first: yaw gets the room they leave, and never less than a tenth of it.
        float yawRoom = MathF.Max(0.1f * room, (room - 2f * (MathF.Abs(pitch) + MathF.Abs(roll))) * 0.5f);
        float yaw = Math.Clamp(torque.Y / (4f * a.YawTorquePerThrust * motorThrust), -yawRoom, yawRoom);
        if (!_launched || !float.IsFinite(pitch + yaw + roll)) pitch = yaw = roll = 0f;

        float lo = float.MaxValue, hi = float.MinValue;
        Span<float> share = stackalloc float[4];
        for (int i = 0; i < 4; i++)
        {
            var m = MotorLayout[i];
            share[i] = -m.Z * pitch + m.Y * yaw + m.X * roll;
            lo = MathF.Min(lo, share[i]);
            hi = MathF.Max(hi, share[i]);
        }
        float scale = 1f;
        _saturated = hi - lo > room;
        if (_saturated) scale = room / (hi - lo);
        float shift = 0f;
        if (collective + hi * scale > 1f) shift = 1f - (collective + hi * scale);
        if (collective + lo * scale + shift < idleThrust) shift = idleThrust - (collective + lo * scale);
        for (int i = 0; i < 4; i++)
        {
            float thrust = Math.Clamp(collective + share[i] * scale + shift, idleThrust, 1f);
            float speed = MathF.Sqrt(thrust);
            _targetSpeed[i] = speed;
            _command[i] = Math.Clamp((speed - a.IdleSpeed) / (1f - a.IdleSpeed), 0f, 1f);
        }
    }

    private static float Squared(float x) => x * x;

    private static Quaternion Integrate(Quaternion q, Vector3 bodyRate, float h)
    {
        float angle = bodyRate.Length() * h;
        if (angle == 0f) return q;
        var turn = Quaternion.CreateFromAxisAngle(bodyRate / bodyRate.Length(), angle);
        return Quaternion.Normalize(q * turn);
    }
}
