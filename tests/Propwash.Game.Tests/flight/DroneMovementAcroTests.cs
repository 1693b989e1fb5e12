/*
 * Exercises the force-based acro model on a lone drone with no gravity, where any change of speed
 * comes from the model or its damping. Each test sets the stick fields, ticks the runtime by one
 * physics step and reads the resulting forces, damping and sound values. Within a tick the physics
 * step comes first and the frame update after it, so values set by the frame update act on the
 * body one tick later. Build has already spent the first frame by the time it returns.
 */
using System.Numerics;
using Propwash.Engine;
using Propwash.Engine.Audio;
using Propwash.Engine.Curves;
using Propwash.Engine.Physics;
using Propwash.Engine.Scenes;
using Propwash.Game.Flight;

namespace Propwash.Game.Tests.Flight;

public class DroneMovementAcroTests
{
    /// <summary>
    /// A tick of this length runs exactly one physics step, which lets the expected values be
    /// worked out step by step.
    /// </summary>
    private const float Step = 0.02f;

    /// <summary>A 1 kg drone in mid-air without gravity, one physics step per frame, already past its first frame.</summary>
    private static (Runtime Runtime, DroneMovementAcro Acro, Rigidbody Body) Build(Action<DroneMovementAcro>? configure = null)
    {
        var runtime = new Runtime();
        var obj = runtime.CreateObject("acro drone");
        obj.Transform.Position = new Vector3(0f, 50f, 0f);
        var body = obj.AddComponent(new Rigidbody { Mass = 1f, UseGravity = false });
        obj.AddComponent(new BoxCollider { Size = new Vector3(0.28f, 0.05f, 0.28f) });
        var propellers = new SceneObject?[4];
        for (int i = 0; i < 4; i++)
        {
            propellers[i] = runtime.CreateObject("prop " + i, obj.Transform);
            // Even indices sit on the left and odd ones on the right, the first two in front and
            // the last two behind. The square is symmetric about the centre, so equal thrust gives
            // no torque.
            propellers[i]!.Transform.LocalPosition = new Vector3(i % 2 == 0 ? -0.08f : 0.08f, 0f, i < 2 ? 0.08f : -0.08f);
        }
        var acro = new DroneMovementAcro
        {
            proppelers = propellers,
            maxThrottleForce = 10f,
            maxSpeed = 100f,
            minDrag = 0f,
            maxDrag = 1f,
            maxAngularDrag = 5f,
            minAngularDrag = 0.5f,
            angularDragZeroingTime = 2f,
            maxRollForce = 0.2f,
            maxPitchForce = 0.2f,
            maxRotateForce = 0.2f,
        };
        // Changes are applied before the component is added, so that the first tick already sees
        // them.
        configure?.Invoke(acro);
        obj.AddComponent(acro);
        // The sticks are still centred here, so with the default curve this tick adds no speed.
        runtime.Tick(Step);
        return (runtime, acro, body);
    }

    [Fact]
    public void Half_throttle_pushes_every_propeller_with_half_the_force_along_the_up_axis()
    {
        var (runtime, acro, body) = Build();
        acro.Vertical_IK = 0.5f;
        runtime.Tick(Step);
        Assert.Equal(0.5f, acro.currentThrottle);
        // Half of the maximum of 10 N, and this is the force per propeller, not the total.
        Assert.Equal(new Vector3(0f, 5f, 0f), acro.throttleForce);
        // Four propellers of 5 N on 1 kg for one step.
        Assert.Equal(4 * 5f * Step, body.Velocity.Y, 4);
        Assert.True(body.AngularVelocity.Length() < 1e-4f, "symmetric thrust must not turn the drone");
    }

    [Fact]
    public void Below_centre_the_last_thrust_goes_on()
    {
        var (runtime, acro, body) = Build();
        acro.Vertical_IK = 0.5f;
        runtime.Tick(Step);
        // A stick below centre is not read as less thrust: the throttle and force of the last step
        // stay in place. Three steps at 20 N on 1 kg give 1.2 m/s.
        acro.Vertical_IK = -0.5f;
        runtime.Tick(Step);
        runtime.Tick(Step);
        Assert.Equal(0.5f, acro.currentThrottle);
        Assert.Equal(new Vector3(0f, 5f, 0f), acro.throttleForce);
        Assert.Equal(3 * 4 * 5f * Step, body.Velocity.Y, 3);
    }

    [Fact]
    public void The_throttle_curve_shapes_the_output()
    {
        // The curve gives 0.2 at zero input, so a centred stick already yields 0.2 × 10 = 2 N.
        // Centre is therefore evaluated through the curve, unlike anything below it.
        var (runtime, acro, _) = Build(a => a.inputThrottleCurve = new Curve(new Keyframe(0f, 0.2f), new Keyframe(1f, 1f)));
        acro.Vertical_IK = 0f;
        runtime.Tick(Step);
        Assert.Equal(0.2f, acro.currentThrottle, 5);
        Assert.Equal(2f, acro.throttleForce.Y, 5);
    }

    [Fact]
    public void A_slowed_propeller_recovers_by_four_step_lengths_of_the_gap_per_step()
    {
        var (runtime, acro, body) = Build();
        // Sets the propeller's share of the thrust to zero; the object passed first may be null.
        acro.SlowdownThisProppelerSpeed(null, 2);
        Assert.Equal(0f, acro.proppelerSpeedPercentage[2]);
        acro.Vertical_IK = 1f;
        runtime.Tick(Step);
        // That step pushed without propeller 2: off-centre thrust turns the drone.
        Assert.True(body.AngularVelocity.Length() > 1e-3f);
        // The share is raised after the push, so this step still flew with zero. It then closes 4
        // × 0.02 = 8 % of the gap.
        Assert.Equal(4 * Step, acro.proppelerSpeedPercentage[2], 5);
        for (int n = 2; n <= 10; n++)
        {
            runtime.Tick(Step);
            // The gap shrinks by a factor of 0.92 each step, so it is 0.92^10 ≈ 0.43 after ten and
            // full speed is only approached.
            Assert.Equal(MathF.Pow(1f - 4 * Step, n), 1f - acro.proppelerSpeedPercentage[2], 4);
        }
        Assert.Equal(1f, acro.proppelerSpeedPercentage[0]);
        // An index outside the array is ignored instead of throwing.
        acro.SlowdownThisProppelerSpeed(null, 7); // no such propeller: nothing happens
    }

    [Fact]
    public void Angular_damping_is_high_while_a_stick_is_deflected_and_decays_when_centred()
    {
        var (runtime, acro, body) = Build();
        acro.Horizontal_AD = 0.5f;
        runtime.Tick(Step);
        // Any deflection jumps straight to the upper limit, with no blending on the way up.
        Assert.Equal(5f, body.AngularDamping);

        acro.Horizontal_AD = 0f;
        runtime.Tick(Step);
        // Moved toward 0.5 by the fraction step × 2.
        Assert.Equal(5f + (0.5f - 5f) * (Step * 2f), body.AngularDamping, 4);
        // By now the remaining distance has shrunk by 0.96 some 300 times, leaving practically
        // nothing.
        for (int i = 0; i < 300; i++) runtime.Tick(Step);
        Assert.Equal(0.5f, body.AngularDamping, 2);
    }

    [Fact]
    public void A_held_deflection_adds_rate_every_step_until_the_damping_balances_it()
    {
        var (runtime, acro, body) = Build();
        acro.Horizontal_JL = 1f;
        var rates = new List<float>();
        for (int i = 0; i < 250; i++)
        {
            runtime.Tick(Step);
            rates.Add(body.AngularVelocity.Length());
        }
        Assert.True(rates[1] > rates[0]);
        // Compares the gain over the first 20 steps with that over the last 20. The torque stays
        // constant, so a vanishing gain means that the damping now cancels it.
        float early = rates[20] - rates[0], late = rates[^1] - rates[^21];
        Assert.True(late < early * 0.05f, $"still growing: {early} then {late}");
        Assert.True(body.AngularVelocity.Y > 0f, "yaw right turns about +y");
    }

    [Fact]
    public void Without_the_transmitter_flag_the_pitch_uses_the_roll_value_and_roll_turns_the_other_way()
    {
        var (runtime, acro, _) = Build();
        acro.Vertical_WS = 1f;
        runtime.Tick(Step);
        // Without the flag a full stick gives twice the configured force, 0.4.
        Assert.Equal(new Vector3(2f * 0.2f, 0f, 0f), acro.rollForce);
        acro.Vertical_WS = 0f;
        acro.Horizontal_AD = 1f;
        runtime.Tick(Step);
        // About the (slightly pitched) forward axis, with a plus sign.
        Assert.Equal(2f * 0.2f, acro.rollForce.Length(), 5);
        Assert.Equal(2f * 0.2f, acro.rollForce.Z, 3);
    }

    [Fact]
    public void With_the_transmitter_flag_it_reads_its_own_axes_for_the_next_step()
    {
        var (runtime, acro, _) = Build(a => a.joystick_turned_on = true);
        var input = runtime.Input;
        foreach (var (axis, value) in new[] { ("Vertical", 0.1f), ("Horizontal", 0.2f), ("Vertical_Left", 0.3f), ("Horizontal_Right", 0.4f) })
        {
            // The virtual axis is registered before a value is written to it.
            input.RegisterVirtualAxis(axis);
            input.SetVirtualAxis(axis, value);
        }
        runtime.Tick(Step);
        Assert.Equal((0.1f, 0.2f, 0.3f, 0.4f), (acro.Vertical_WS, acro.Horizontal_AD, acro.Vertical_IK, acro.Horizontal_JL));
        // The axes are read in the frame update, after the physics step of the same tick, which
        // costs one tick of delay.
        Assert.Equal(Vector3.Zero, acro.rollForce); // this step still flew the old command
        runtime.Tick(Step);
        // All three turns are summed into one vector, here (0.02, 0.08, −0.04). Roll carries a
        // minus sign and the factor of two is gone, in contrast to flight without the flag.
        var expected = 0.1f * 0.2f * Vector3.UnitX - 0.2f * 0.2f * Vector3.UnitZ + 0.4f * 0.2f * Vector3.UnitY;
        Assert.True(Vector3.Distance(expected, acro.rollForce) < 1e-4f, $"{acro.rollForce}");
    }

    [Fact]
    public void Frame_update_sets_centre_of_mass_speed_damping_and_sounds()
    {
        var sound = new AudioSource();
        var angular = new AudioSource();
        var hum = new AudioSource();
        var (runtime, acro, body) = Build(a =>
        {
            a.minDrag = 0.1f;
            a.centerOfMass = new Vector3(0f, -0.01f, 0f);
            a.droneSound = sound;
            a.droneAngularSound = angular;
            a.droneStaticSound = hum;
            a.soundMultiplier = 0.1f;
            a.angularSoundMultiplier = 0.2f;
            a.staticSoundStartPos = 0.8f;
            a.staticSoundMultiplier = 0.05f;
        });
        // Applied during the tick inside Build, so no further step is needed.
        Assert.Equal(new Vector3(0f, -0.01f, 0f), body.CenterOfMass);

        body.Velocity = new Vector3(0f, 0f, 25f); // 90 km/h on a 100 km/h scale
        acro.Vertical_IK = 0.25f;
        acro.Horizontal_AD = 0.5f;
        runtime.Tick(Step);
        // The speed is kept in km/h: 25 m/s × 3.6 = 90. Rounding to whole numbers leaves room for
        // the small loss to damping.
        Assert.Equal(90f, acro.velocity, 0);
        // Damping is the speed as a share of maxSpeed, held between minDrag and maxDrag: 90 / 100
        // gives about 0.9.
        Assert.Equal(MathX.Clamp(acro.velocity / 100f, 0.1f, 1f), body.LinearDamping, 4);
        Assert.Equal(1f + 0.5f, sound.Pitch, 5);
        Assert.Equal(0.05f, sound.Volume, 5);
        Assert.Equal(0.2f * 1f, angular.Volume, 5);
        // The hum follows the measured turning rate, which depends on the physics, so the expected
        // value is built from the field instead of a fixed number.
        Assert.Equal(0.8f + acro.angularVelocity * 0.05f, hum.Pitch, 5);

        body.Velocity = Vector3.Zero;
        runtime.Tick(Step);
        Assert.Equal(0.1f, body.LinearDamping); // the curve gives 0 at rest: held at the lower limit
    }
}
