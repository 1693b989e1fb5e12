/*
 * Pins down the flight controller: its attitude step, its settings, its battery and sound
 * handling, and its reset. The attitude tests call StableRotation by hand on a bare controller, so
 * nothing but that step acts on the held angles in an. The others mostly fly a FlightRig, where
 * commands go in through SetInputControl or Fly and the clock then runs the physics steps.
 * Settings are read again while flying, so a test changes the record first, advances, and then
 * looks at the controller and the body.
 */
using System.Numerics;
using Propwash.Engine;
using Propwash.Engine.Scenes;
using Propwash.Game.Flight;
using Propwash.Game.Settings;
using Vector4 = Propwash.Game.Input.Vector4;

namespace Propwash.Game.Tests.Flight;

public class DroneControllerTests
{
    /// <summary>
    /// Stands in for the battery so that a test can set the charge by hand; reports of elapsed time
    /// are only recorded and never drain it.
    /// </summary>
    private sealed class TestBattery : Behaviour, IDroneBattery
    {
        public float Charge { get; set; } = 1f;
        public List<float> Reports { get; } = new();
        public void DecreaseBatteryLevel(float deltaTime) => Reports.Add(deltaTime);
    }

    /// <summary>A bare flight model with the beginner gains, for the attitude step alone.</summary>
    private static DroneController AttitudeOnly()
    {
        var runtime = new Runtime();
        var drone = runtime.CreateObject("drone").AddComponent(new DroneController());
        drone.maxPitchForce = 2.5f;
        drone.maxrotForce = 2.5f;
        drone.maxRotateForce = 2.5f;
        drone.clampXZRotation = 30f;
        // The damping gain is negative here, whereas the settings record holds it as a positive
        // number: a piD of 0.5 arrives as a kD of −0.5.
        drone.kD = -0.7f;
        return drone;
    }

    [Fact]
    public void Full_pitch_settles_the_held_pitch_at_the_tilt_limit_nose_down()
    {
        var drone = AttitudeOnly();
        drone.Vertical_WS = 1f;
        // 150 steps of 0.02 s make 3 s, long enough for the held angle to come to rest at the
        // limit.
        for (int i = 0; i < 150; i++) drone.StableRotation(0.02f);

        Assert.Equal(30f, drone.an.X, 2);
        Assert.Equal(0f, drone.an.Y);
        Assert.Equal(0f, drone.an.Z);
        // Nose down: the forward axis points below the horizon by the held pitch.
        var forward = drone.Transform.Forward;
        // Reads the transform as well as the held angle, since the step has to carry one over to
        // the other. At 30° the forward axis has a height of −0.5.
        Assert.Equal(-MathF.Sin(30f * MathX.Deg2Rad), forward.Y, 3);
    }

    [Fact]
    public void Rotation_damping_below_one_settles_with_the_boosted_gain()
    {
        var drone = AttitudeOnly();
        drone.Horizontal_AD = 1f; // roll right: the held roll goes to −30
        var roll = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            drone.StableRotation(0.02f);
            roll.Add(drone.an.Z);
        }
        // Effective gain 2.5 / (1 − 0.7): most of the way in a fifth of a second, a small overshoot, then still.
        Assert.InRange(roll[9], -30.5f, -26f);
        // The minimum over the whole run must reach −30 but may pass it by 1.5° at the most, which
        // bounds the overshoot.
        Assert.InRange(roll.Min(), -31.5f, -30f);
        Assert.Equal(-30f, roll[^1], 2);
        Assert.True(drone.Transform.Right.Y < -0.49f, "the right side should have dropped");
    }

    [Fact]
    public void Full_yaw_turns_the_heading_at_40_times_the_yaw_setting()
    {
        var drone = AttitudeOnly();
        drone.Horizontal_JL = 1f;
        for (int i = 0; i < 50; i++) drone.StableRotation(0.02f);
        // 2.5 × 40 = 100° per second, over 50 × 0.02 = 1 s. Yaw follows the stick without a limit
        // or a settling phase, unlike pitch and roll.
        Assert.Equal(100f, drone.an.Y, 2);

        // The heading is not wrapped: it keeps growing.
        for (int i = 0; i < 200; i++) drone.StableRotation(0.02f);
        // Four more seconds add 400°, so the held heading is 500°. The transform reports the same
        // direction as 500 − 360 = 140°, so code that compares the two must wrap the held value
        // first.
        Assert.Equal(500f, drone.an.Y, 1);
        Assert.Equal(140f, drone.Transform.EulerAngles.Y, 1);
    }

    [Fact]
    public void The_held_attitude_is_normalised_without_being_changed()
    {
        var drone = AttitudeOnly();
        drone.an = new Vector3(350f, 725f, -200f);
        // Large positive angles come down by whole turns: 350 − 360 = −10 and 725 − 720 = 5. An
        // angle below −180 is passed through, so the result is not confined to ±180.
        Assert.Equal(new Vector3(-10f, 5f, -200f), drone.GetLinearAngle());
        Assert.Equal(new Vector3(350f, 725f, -200f), drone.an);
    }

    [Fact]
    public void Creation_takes_the_start_pose_and_init_finds_holder_and_battery()
    {
        var runtime = new Runtime();
        var battery = runtime.CreateObject("battery").AddComponent<TestBattery>();
        var holder = runtime.CreateObject("settings").AddComponent(new SettingsFileScene { settingsFile = FirstRunSettings.Create() });
        var obj = runtime.CreateObject("drone");
        // The pose has to be set before the component is added, because the controller takes its
        // start position and held heading at creation, before Init.
        obj.Transform.SetPositionAndRotation(new Vector3(1, 2, 3), MathX.FromEuler(0f, 90f, 0f));
        var drone = obj.AddComponent(new DroneController());

        Assert.Equal(new Vector3(1, 2, 3), drone.startPos);
        Assert.Equal(90f, drone.an.Y, 3);
        // Telemetry exists only after Init, so readers must expect null until then.
        Assert.Null(drone.droneData);

        drone.Init();
        Assert.Same(holder, drone.settingsFileScene);
        Assert.Same(battery, drone.batteryController);
        Assert.Same(battery, drone.droneData!.batteryController);
        Assert.Equal(1.7f, drone.throttle);
        Assert.Equal(30f, drone.clampXZRotation);
        Assert.Equal(-0.7f, drone.kD);
        Assert.Equal(DroneController.FlightMode.Stable, drone.flightMode);

        // A second Init keeps the telemetry record the HUD already holds.
        var data = drone.droneData;
        drone.Init();
        Assert.Same(data, drone.droneData);
    }

    [Fact]
    public void The_command_arrives_in_the_four_fields()
    {
        using var rig = new FlightRig();
        // Four different values with mixed signs, so that two swapped fields or a lost sign would
        // show.
        rig.Drone.SetInputControl(new Vector4(0.1f, -0.2f, 0.3f, -0.4f));
        Assert.Equal((0.1f, -0.2f, 0.3f, -0.4f),
            (rig.Drone.Vertical_WS, rig.Drone.Horizontal_AD, rig.Drone.Vertical_IK, rig.Drone.Horizontal_JL));
        Assert.Equal(new Vector4(0.1f, -0.2f, 0.3f, -0.4f), rig.Drone.Command);
    }

    [Fact]
    public void A_replaced_or_edited_record_takes_effect_at_the_next_physics_step()
    {
        using var rig = new FlightRig();
        var holder = rig.Runtime.FindObjectOfType<SettingsFileScene>()!;
        var replacement = FirstRunSettings.Create();
        replacement.toggleStableAcro = 1;
        replacement.sliderMass = 0.8f;
        replacement.piD = 0.5f;
        // The holder gets a new record object with no call to Init; the controller has to pick it
        // up through the holder.
        holder.settingsFile = replacement;

        rig.Advance(0.05);
        Assert.Equal(DroneController.FlightMode.Acro, rig.Drone.flightMode);
        Assert.Equal(0.8f, rig.Body.Mass);
        Assert.Equal(-0.5f, rig.Drone.kD);

        // This time the same record is edited in place, so holding on to its reference is no
        // reason to skip reading its values.
        replacement.toggleStableAcro = 0; // anything but exactly 1 is stabilized
        replacement.sliderYaw = 3f;
        rig.Advance(0.05);
        Assert.Equal(DroneController.FlightMode.Stable, rig.Drone.flightMode);
        Assert.Equal(3f, rig.Drone.maxRotateForce);
    }

    [Fact]
    public void A_record_without_a_usable_mass_keeps_the_bodys_mass_and_says_so_once()
    {
        using var rig = new FlightRig(s => s.sliderMass = 0f);
        // Half a second covers many physics steps, each meeting the same zero mass, yet the log
        // may hold one line only.
        rig.Advance(0.5);
        Assert.Equal(0.6f, rig.Body.Mass);
        Assert.Single(rig.Runtime.Log.Lines, l => l.Contains("not a usable mass"));
        // Dividing a force by a mass of zero would give an infinite or NaN position.
        Assert.True(float.IsFinite(rig.Drone.Position.Y));
    }

    [Fact]
    public void Acro_with_centred_sticks_stops_every_rotation_at_once()
    {
        using var rig = new FlightRig(s => s.toggleStableAcro = 1);
        rig.Suspend(new Vector3(0, 20, 0), MathX.FromEuler(10f, 30f, 40f));
        rig.Drone.SetInputControl(new Vector4(0f, 0f, 0f, 0f));
        // Spin on all three axes must end at exactly zero; damping alone would leave a remainder
        // after so short a time.
        rig.Body.AngularVelocity = new Vector3(1f, -2f, 3f);
        rig.Advance(0.04);
        Assert.Equal(Vector3.Zero, rig.Body.AngularVelocity);
    }

    [Fact]
    public void Acro_does_not_touch_the_held_attitude()
    {
        using var rig = new FlightRig(s => s.toggleStableAcro = 1);
        rig.Suspend(new Vector3(0, 20, 0), Quaternion.Identity);
        // The held attitude belongs to the stabilized mode. The spin check at the end proves that
        // the sticks did act, so an unchanged value means something.
        var held = rig.Drone.an;
        rig.Fly(1f, 1f, 0f, 1f, 0.5);
        Assert.Equal(held, rig.Drone.an);
        Assert.True(rig.Body.AngularVelocity.Length() > 1f);
    }

    [Fact]
    public void A_flat_battery_freezes_the_model_but_still_measures_the_speed()
    {
        using var rig = new FlightRig();
        var battery = rig.Runtime.CreateObject("battery").AddComponent<TestBattery>();
        // The battery was added after the rig was built, so Init runs again to find it.
        rig.Drone.Init();
        rig.Fly(0f, 0f, 1f, 0f, 0.1);
        Assert.All(battery.Reports, dt => Assert.Equal(rig.Runtime.Clock.FixedDeltaTime, dt));
        // 0.1 s holds five steps of 0.02 s, with one report for each.
        Assert.Equal(5, battery.Reports.Count);
        Assert.True(rig.Drone.Ft > 0f);

        battery.Charge = 0f;
        // A value that no thrust calculation would give: if it survives the step, the thrust was
        // not computed.
        rig.Drone.Ft = -123f;
        rig.Body.Velocity = new Vector3(0f, 0f, 3f);
        rig.Advance(0.02);
        Assert.Equal(-123f, rig.Drone.Ft); // no thrust computed
        // The battery is still told of the step when its charge is zero; only the flight model
        // stops.
        Assert.Equal(6, battery.Reports.Count);
        Assert.True(rig.Drone.velocity > 2.9f);
    }

    [Theory]
    [InlineData(-1f, 1f, 0.06f)]
    [InlineData(0f, 1.2f, 0.07f)]
    [InlineData(1f, 1.4f, 0.08f)]
    public void Engine_sound_follows_the_throttle(float throttle, float pitch, float volume)
    {
        using var rig = new FlightRig();
        rig.Fly(0f, 0f, throttle, 0f, 0.05);
        var sound = rig.Drone.droneSound!;
        // Both values are linear in the throttle: pitch is 1.2 + 0.2 × throttle and volume 0.07 +
        // 0.01 × throttle, so full down gives 1 and 0.06.
        Assert.Equal(pitch, sound.Pitch, 5);
        Assert.Equal(volume, sound.Volume, 5);
        Assert.True(sound.IsPlaying);
    }

    [Fact]
    public void Engine_sound_turns_flat_while_flying_fast_and_positional_at_rest()
    {
        using var rig = new FlightRig();
        var sound = rig.Drone.droneSound!;
        Assert.Equal(1f, sound.SpatialBlend, 3);
        rig.Suspend(new Vector3(0, 30, 0), Quaternion.Identity);
        rig.Body.Velocity = new Vector3(0, 0, 15f);
        rig.Advance(1.0);
        // Moves toward 0 by the step length each step: about 0.98^50 of the way left.
        Assert.InRange(sound.SpatialBlend, 0.3f, 0.4f);
    }

    [Fact]
    public void Reset_puts_the_drone_at_the_pose_motionless_with_the_throttle_down()
    {
        using var rig = new FlightRig();
        rig.Fly(0.4f, 0.3f, 0.8f, 0.5f, 1.0);
        var pose = MathX.FromEuler(0f, 270f, 0f);

        rig.Drone.ResetDrone(new Vector3(5f, 3f, -2f), pose);

        Assert.Equal(new Vector3(5f, 3f, -2f), rig.Drone.Position);
        Assert.Equal(Vector3.Zero, rig.Body.Velocity);
        Assert.Equal(Vector3.Zero, rig.Body.AngularVelocity);
        // The throttle axis runs from −1 to 1, so a reset drops it to −1; zero would be mid-stick.
        Assert.Equal(new Vector4(0f, 0f, -1f, 0f), rig.Drone.Command);
        // The held angles must follow the new pose, or the next stabilized step would turn the
        // drone back to its old attitude.
        Assert.Equal(MathX.ToEuler(pose), rig.Drone.an);
        Assert.Equal(270f, rig.Drone.an.Y, 3);

        // Without arguments the reset returns to the start position and holds level with a heading
        // of zero.
        rig.Drone.ResetDrone();
        Assert.Equal(rig.Drone.startPos, rig.Drone.Position);
        Assert.Equal(Vector3.Zero, rig.Drone.an);
    }

    [Fact]
    public void Reset_does_not_enable_a_crashed_drone()
    {
        using var rig = new FlightRig();
        rig.Drone.Crashed();
        // Reset moves the drone but leaves the crashed state alone; bringing it back to life is a
        // separate step.
        rig.Drone.ResetDrone();
        Assert.False(rig.Drone.Enabled);
        Assert.True(rig.Drone.IsCrashed);
    }
}
