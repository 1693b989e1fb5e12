/*
 * Checks how transmitter axes or on-screen sticks become the command a drone flies, and when that
 * command may flow. A test sets axes and settings on a PipelineScene, calls Enable to start the
 * arming wait, and ticks frames; the scene counts armings in Configured and high-throttle warnings
 * in Warnings. GetData computes the command on demand, armed or not, while DroneCommand holds what
 * has reached the drone. In these vectors x is pitch (axis 2), y roll (axis 1), z throttle (axis
 * 3) and w yaw (axis 4).
 */
using Propwash.Game.Input;

namespace Propwash.Game.Tests.Input;

public class DroneCommandInputTests
{
    /// <summary>
    /// Both limits are exclusive: mapping -1 rejects a throttle above -0.8 and mapping 1 one above
    /// 0.1, so the limit itself still arms. Other mapping numbers have no limit, and even full
    /// throttle passes.
    /// </summary>
    [Theory]
    [InlineData(-0.8f, -1, false)]
    [InlineData(-0.79f, -1, true)]
    [InlineData(-1f, -1, false)]
    [InlineData(0.1f, 1, false)]
    [InlineData(0.11f, 1, true)]
    [InlineData(-1f, 1, false)]
    [InlineData(1f, 0, false)]
    [InlineData(1f, 2, false)]
    [InlineData(1f, -7, false)]
    public void Arming_thresholds_follow_the_throttle_mapping(float throttle, int mapping, bool tooHigh)
    {
        Assert.Equal(tooHigh, DroneCommandInput.IsThrottleTooHigh(throttle, mapping));
    }

    /// <summary>
    /// Enable makes the first check itself and each tick repeats it until one passes. A high
    /// throttle therefore warns 3 times (Enable plus two ticks), while a low one arms within Enable
    /// and gives no warning. Mappings 0 and 5 arm at full throttle because they have no limit.
    /// </summary>
    [Theory]
    [InlineData(-1, -0.85f, true)]
    [InlineData(-1, -0.75f, false)]
    [InlineData(-1, 0f, false)]
    [InlineData(1, 0.05f, true)]
    [InlineData(1, 0.2f, false)]
    [InlineData(1, 1f, false)]
    [InlineData(0, 1f, true)]
    [InlineData(5, 1f, true)]
    public void The_arming_wait_arms_only_once_the_transmitter_throttle_is_low(int mapping, float throttle, bool arms)
    {
        using var scene = new PipelineScene();
        scene.Record.toggleThrottleMapping = mapping;
        scene.UseTransmitter();
        scene.Transmitter.Set(3, throttle);

        scene.Pipeline.Enable();
        scene.Tick();
        scene.Tick();

        Assert.Equal(arms, scene.Pipeline.isConfigured);
        Assert.Equal(arms ? 1 : 0, scene.Configured);
        Assert.Equal(arms ? 0 : 3, scene.Warnings);
    }

    [Fact]
    public void A_low_throttle_arms_inside_Enable_and_commands_flow_from_the_next_frame()
    {
        using var scene = new PipelineScene();
        scene.UseTransmitter();
        scene.Transmitter.Set(3, -1f);
        scene.Transmitter.Set(2, 0.5f);

        scene.Pipeline.Enable();
        Assert.True(scene.Pipeline.isConfigured);
        Assert.Equal(1, scene.Configured);
        Assert.Equal(0f, scene.Drone.Horizontal_AD);

        // Arming and sending are separate steps: Enable has armed, and this tick is the first to
        // carry the sticks, pitch 0.5 and throttle -1.
        scene.Tick();
        Assert.Equal(new Vector4(0.5f, 0f, -1f, 0f), scene.DroneCommand);
    }

    /// <summary>
    /// The full pitch on axis 2 must not leak through while the throttle is high; the drone stays
    /// at its rest command, which is centred with the throttle at -1.
    /// </summary>
    [Fact]
    public void Until_armed_the_drone_keeps_its_rest_command_and_the_warning_repeats_every_frame()
    {
        using var scene = new PipelineScene();
        scene.UseTransmitter();
        scene.Transmitter.Set(3, 0.6f);
        scene.Transmitter.Set(2, 1f);
        scene.Pipeline.Enable();
        for (int i = 0; i < 10; i++) scene.Tick();

        // One warning from Enable and one from each of the 10 ticks.
        Assert.Equal(11, scene.Warnings);
        Assert.Equal(new Vector4(0f, 0f, -1f, 0f), scene.DroneCommand);

        scene.Transmitter.Set(3, -1f);
        // This tick only arms; the command goes out on the tick after it. The third tick shows
        // that an armed pipeline does not arm again.
        scene.Tick();
        Assert.Equal(1, scene.Configured);
        scene.Tick();
        Assert.Equal(new Vector4(1f, 0f, -1f, 0f), scene.DroneCommand);
        scene.Tick();
        Assert.Equal(1, scene.Configured);
    }

    /// <summary>
    /// The inversion settings are factors, not flags: -1 turns pitch 0.5 into -0.5, and 0 silences
    /// yaw, so 0.75 on axis 4 comes out as 0.
    /// </summary>
    [Fact]
    public void Transmitter_axes_are_read_by_name_times_their_inversion()
    {
        using var scene = new PipelineScene();
        scene.UseTransmitter();
        scene.Record.verticalRightInvered = -1;
        scene.Record.horizontalLeftInverted = 0;
        scene.Transmitter.Set(1, 0.25f);
        scene.Transmitter.Set(2, 0.5f);
        scene.Transmitter.Set(3, -1f);
        scene.Transmitter.Set(4, 0.75f);
        scene.Pipeline.Enable();

        Assert.Equal(new Vector4(-0.5f, 0.25f, -1f, 0f), scene.Pipeline.GetData());
    }

    // A chosen transmitter whose axes no device provides is not flown as zeros: the on-screen sticks take over.
    [Theory]
    [InlineData("Joystick 1", true, InputSource.Transmitter)]
    [InlineData("", true, InputSource.TransmitterNotSetUp)]
    [InlineData("Joystick 99", true, InputSource.TransmitterNotSetUp)]
    [InlineData("Joystick 1", false, InputSource.NoTransmitter)]
    public void A_transmitter_axis_no_device_provides_hands_the_flight_to_the_on_screen_sticks(string roll, bool connected, InputSource source)
    {
        using var scene = new PipelineScene(connected);
        var input = scene.Runtime.Input;
        // The two sources get different throttles, 0.5 on screen and -1 on the transmitter, so the
        // result shows which one was read. One roll name without a device axis moves all four
        // channels to the screen sticks, not roll alone; "Joystick 99" lies beyond the 28 axes of
        // the fake controller.
        input.RegisterVirtualAxis(StickAxes.Throttle);
        input.SetVirtualAxis(StickAxes.Throttle, 0.5f);
        scene.UseTransmitter();
        scene.Pipeline.Joystick_Horizontal_Right = roll;
        scene.Transmitter.Set(3, -1f);
        scene.Transmitter.Set(1, 0.25f);
        scene.Pipeline.Enable();

        Assert.Equal(source, scene.Pipeline.Source);
        var expected = source == InputSource.Transmitter ? new Vector4(0f, 0.25f, -1f, 0f) : new Vector4(0f, 0f, 0.5f, 0f);
        Assert.Equal(expected, scene.Pipeline.GetData());
    }

    /// <summary>
    /// The transmitter is connected here but UseTransmitter was not called: the pilot's choice
    /// decides, not the presence of a device.
    /// </summary>
    [Fact]
    public void The_on_screen_sticks_chosen_stay_the_source_whatever_is_connected()
    {
        using var scene = new PipelineScene();
        Assert.Equal(InputSource.ScreenSticks, scene.Pipeline.Source);
    }

    /// <summary>
    /// Follows one pipeline through four sources: screen sticks, transmitter, lost transmitter and
    /// screen sticks again. Each change of source drops the arming and starts the wait anew, so
    /// Configured grows by one for each source that shows a low throttle.
    /// </summary>
    [Fact]
    public void A_transmitter_plugged_in_mid_flight_takes_over_only_after_its_throttle_comes_down()
    {
        using var scene = new PipelineScene(transmitterConnected: false);
        scene.UseTransmitter();
        var input = scene.Runtime.Input;
        input.RegisterVirtualAxis(StickAxes.Throttle);
        input.SetVirtualAxis(StickAxes.Throttle, -1f);
        scene.Pipeline.Enable();
        scene.Tick();
        Assert.True(scene.Pipeline.isConfigured);
        // The throttle limit applies to the arming wait; once armed, the throttle may rise freely.
        input.SetVirtualAxis(StickAxes.Throttle, 0.3f);
        scene.Tick();
        Assert.Equal(0.3f, scene.DroneCommand.z, 5);

        // Plugged in with its throttle high: the arming wait starts again and the drone keeps its last command.
        scene.Transmitter.Set(3, 0.9f);
        input.AddController(scene.Transmitter);
        scene.Tick();
        scene.Tick();
        Assert.Equal(InputSource.Transmitter, scene.Pipeline.Source);
        Assert.False(scene.Pipeline.isConfigured);
        Assert.True(scene.Warnings > 0);
        Assert.Equal(0.3f, scene.DroneCommand.z, 5);

        scene.Transmitter.Set(3, -1f);
        // The first tick arms for the second time, the next one sends the transmitter's -1 in
        // place of the held 0.3.
        scene.Tick();
        scene.Tick();
        Assert.True(scene.Pipeline.isConfigured);
        Assert.Equal(-1f, scene.DroneCommand.z);

        // Unplugged in flight: failsafe, not the sticks; it arms on the failsafe's own low throttle.
        input.SetVirtualAxis(StickAxes.Throttle, 1f);
        input.RemoveController(scene.Transmitter);
        // The screen throttle stands at 1, so a fall back to the sticks would show at once.
        // Failsafe has its own throttle of -1, which lets it arm in this same tick and brings
        // Configured to 3. A transmitter that was flying and vanished is TransmitterLost; one that
        // was not there from the start is NoTransmitter.
        scene.Tick();
        Assert.Equal(InputSource.TransmitterLost, scene.Pipeline.Source);
        Assert.Equal(DroneCommandInput.Failsafe, scene.Pipeline.GetData());
        Assert.Equal(-1f, scene.DroneCommand.z);
        Assert.Equal(3, scene.Configured);

        // Choosing the on-screen sticks ends the failsafe: they fly, through the arming wait.
        scene.Pipeline.joystick_turned_on = false;
        // The screen throttle is still at 1 from above, too high to arm, so the pipeline has
        // changed source but stays unarmed.
        scene.Tick();
        Assert.Equal(InputSource.ScreenSticks, scene.Pipeline.Source);
        Assert.False(scene.Pipeline.isConfigured);
    }

    /// <summary>
    /// With the overlay service set, the transmitter is the source even when joystick_turned_on is
    /// false. The pilot's four axis names count as a whole: if one is empty, the overlay's names
    /// replace them all. The flag itself must stay as the pilot left it, because the overlay is
    /// meant for one run.
    /// </summary>
    [Theory]
    [InlineData(false, "", "Joystick 2")]            // a fresh record: the overlay's binding
    [InlineData(true, "", "Joystick 2")]             // one axis unset: still the overlay's binding
    [InlineData(true, "Joystick 5", "Joystick 5")]   // all four bound: the pilot's own binding
    public void A_run_overlay_flies_the_transmitter_without_touching_the_choice(bool chosen, string pitch, string pitchAxis)
    {
        using var scene = new PipelineScene();
        scene.Runtime.Services.Set(TransmitterOverlay.ForScripts());
        var p = scene.Pipeline;
        p.joystick_turned_on = chosen;
        (p.Joystick_Horizontal_Left, p.Joystick_Horizontal_Right, p.Joystick_Vertical_Left, p.Joystick_Vertical_Right) =
            chosen ? ("Joystick 4", "Joystick 1", "Joystick 3", pitch) : ("", "", "", "");
        // Axes 2 and 5 carry opposite values, so the sign of the pitch tells which binding was
        // read.
        scene.Transmitter.Set(2, 0.5f);
        scene.Transmitter.Set(5, -0.5f);
        p.Enable();

        Assert.Equal(InputSource.Transmitter, p.Source);
        Assert.Equal(pitchAxis, p.TransmitterAxes().Pitch);
        Assert.Equal(pitchAxis == "Joystick 2" ? 0.5f : -0.5f, p.GetData().x);
        Assert.Equal(chosen, p.joystick_turned_on);
    }

    /// <summary>
    /// Switching the source needs no Enable: the next GetData already reads axis 2, which is 0,
    /// although the virtual pitch still stands at 1.
    /// </summary>
    [Fact]
    public void The_transmitter_layout_ignores_the_on_screen_sticks()
    {
        using var scene = new PipelineScene();
        scene.Runtime.Input.RegisterVirtualAxis(StickAxes.Pitch);
        scene.Runtime.Input.SetVirtualAxis(StickAxes.Pitch, 1f);
        Assert.Equal(1f, scene.Pipeline.GetData().x);
        scene.UseTransmitter();
        Assert.Equal(0f, scene.Pipeline.GetData().x);
    }

    [Fact]
    public void The_on_screen_sticks_feed_the_four_virtual_axes()
    {
        using var scene = new PipelineScene();
        var input = scene.Runtime.Input;
        // Four different values with mixed signs, so that two swapped channels or a lost sign
        // cannot pass.
        foreach (var (name, value) in new[] { (StickAxes.Pitch, 0.1f), (StickAxes.Roll, -0.2f), (StickAxes.Throttle, 0.3f), (StickAxes.Yaw, -0.4f) })
        {
            input.RegisterVirtualAxis(name);
            input.SetVirtualAxis(name, value);
        }
        var d = scene.Pipeline.GetData();
        Assert.Equal(0.1f, d.x, 5);
        Assert.Equal(-0.2f, d.y, 5);
        Assert.Equal(0.3f, d.z, 5);
        Assert.Equal(-0.4f, d.w, 5);
    }

    /// <summary>
    /// Order matters because the curve is not linear. Yaw -1 stays -1 on the curve and is then
    /// halved to -0.5; halved first, it would enter the curve as -0.5 and leave as -0.268808, the
    /// value pitch shows here. A factor of 0 switches roll off at full stick.
    /// </summary>
    [Fact]
    public void The_multiplier_scales_each_channel_after_the_curve()
    {
        using var scene = new PipelineScene();
        scene.UseTransmitter();
        scene.Pipeline.AC = ResponseCurve.Create(-0.03f, 1.819535f);
        scene.Pipeline.dataMultiplier = new Vector4(1f, 0f, 1f, 0.5f);
        scene.Transmitter.Set(1, 1f);
        scene.Transmitter.Set(2, -0.5f);
        scene.Transmitter.Set(3, 0f);
        scene.Transmitter.Set(4, -1f);
        scene.Pipeline.Enable();

        var d = scene.Pipeline.GetData();
        Assert.Equal(-0.268808f, d.x, 6);
        Assert.Equal(0f, d.y);
        Assert.Equal(0f, d.z);
        Assert.Equal(-0.5f, d.w);
    }

    /// <summary>
    /// Disable stops the sending but does not cancel a wait in progress. The low throttle still
    /// arms the pipeline and counts in Configured, while isTurnedOn stays false and the full pitch
    /// does not reach the drone.
    /// </summary>
    [Fact]
    public void Disable_stops_the_commands_and_a_late_arming_still_sends_none()
    {
        using var scene = new PipelineScene();
        scene.UseTransmitter();
        scene.Transmitter.Set(3, 0.6f);
        scene.Pipeline.Enable();
        scene.Pipeline.Disable();
        scene.Transmitter.Set(3, -1f);
        scene.Transmitter.Set(2, 1f);
        scene.Tick();

        Assert.Equal(1, scene.Configured);
        Assert.True(scene.Pipeline.isConfigured);
        Assert.False(scene.Pipeline.isTurnedOn);
        scene.Tick();
        Assert.Equal(new Vector4(0f, 0f, -1f, 0f), scene.DroneCommand);
    }

    [Fact]
    public void Enable_again_restarts_the_wait_so_each_re_arm_needs_a_low_throttle()
    {
        using var scene = new PipelineScene();
        scene.UseTransmitter();
        scene.Transmitter.Set(3, -1f);
        scene.Pipeline.Enable();
        scene.Transmitter.Set(3, 0.5f);
        scene.Tick();
        Assert.Equal(0.5f, scene.Drone.Vertical_IK);

        // The earlier arming does not survive Enable. The throttle is still at 0.5, so Enable and
        // the tick each warn.
        scene.Pipeline.Disable();
        scene.Pipeline.Enable();
        scene.Tick();
        Assert.False(scene.Pipeline.isConfigured);
        Assert.True(scene.Warnings >= 2);
    }

    /// <summary>
    /// The wait and the sending go by frames, not by scaled time, so a time scale of 0 holds up
    /// neither of them.
    /// </summary>
    [Fact]
    public void Commands_flow_and_the_wait_runs_while_time_stands_still()
    {
        using var scene = new PipelineScene();
        scene.UseTransmitter();
        scene.Runtime.Clock.TimeScale = 0f;
        scene.Transmitter.Set(3, 0.9f);
        scene.Pipeline.Enable();
        scene.Tick();
        scene.Transmitter.Set(3, -1f);
        scene.Tick();
        Assert.True(scene.Pipeline.isConfigured);
        scene.Transmitter.Set(1, 0.4f);
        scene.Tick();
        Assert.Equal(0.4f, scene.Drone.Horizontal_AD, 5);
    }

    /// <summary>
    /// Enable looks the holder up; before that the field is null. The holder refers to the same
    /// settings object as the scene, not to a copy.
    /// </summary>
    [Fact]
    public void The_settings_holder_is_found_when_the_pipeline_is_switched_on()
    {
        using var scene = new PipelineScene();
        Assert.Null(scene.Pipeline.settingsFileScene);
        scene.Pipeline.Enable();
        Assert.Same(scene.Record, scene.Pipeline.settingsFileScene!.settingsFile);
    }

    /// <summary>
    /// The drone gets two versions of the sticks: the shaped command it flies, and pilotSticks,
    /// taken before the curve. Inversion turns the roll of 0.5 into -0.5 in both.
    /// </summary>
    [Fact]
    public void The_pilot_sticks_come_after_inversion_and_calibration_but_not_through_the_response_curve()
    {
        using var scene = new PipelineScene();
        scene.UseTransmitter();
        scene.Pipeline.AC = ResponseCurve.Create(0.2f, 2f);
        scene.Record.horizontalRightInverted = -1;
        scene.Transmitter.Set(3, -1f);
        scene.Pipeline.Enable();
        scene.Transmitter.Set(1, 0.5f);
        scene.Transmitter.Set(2, -0.25f);
        scene.Transmitter.Set(4, 0.75f);
        scene.Tick();

        // Shapes the expected sticks with the pipeline's own curve, so the comparison can be exact
        // and depends on no precomputed numbers.
        var shaped = ResponseCurve.Shape(scene.Pipeline.AC, new Vector4(-0.25f, -0.5f, -1f, 0.75f));
        Assert.Equal(shaped, scene.DroneCommand);
        Assert.Equal(new Vector4(-0.25f, -0.5f, -1f, 0.75f), scene.Drone.pilotSticks);

        // A transmitter lost in flight leaves the Pilot mode on failsafe as well.
        scene.Runtime.Input.RemoveController(scene.Transmitter);
        scene.Tick();
        Assert.Equal(DroneCommandInput.Failsafe, scene.Drone.pilotSticks);
    }
}
