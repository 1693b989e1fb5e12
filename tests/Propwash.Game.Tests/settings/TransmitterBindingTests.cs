/*
 * Checks how a press on the transmitter page turns stick deflections into bindings in the settings
 * record. Most tests build a fresh ControlsScene, pose axes with Transmitter.Set and call
 * GetActiveJoystickAxis with a goal: "Centered" stores the present positions as the rest, and a
 * stick axis binds whichever axis lies furthest from that rest. The outcome is read from the
 * record, the pipeline and DetectionStatus. Order counts, because a detection without earlier
 * centring measures from 0. The last two tests drive the on-screen knobs and the calibration
 * page's own buttons.
 */
using Propwash.Game.Settings;

namespace Propwash.Game.Tests.Settings;

public class TransmitterBindingTests
{
    /// <summary>
    /// The caller owns the returned scene and disposes it through using. Init has already run, so
    /// the record can be read or overwritten at once.
    /// </summary>
    private static ControlsScene Scene()
    {
        var scene = new ControlsScene();
        scene.Settings.Init("DefaultDrone");
        return scene;
    }

    [Fact]
    public void A_throttle_resting_at_minus_one_is_found_by_its_deflection_from_rest()
    {
        using var scene = Scene();
        var tx = scene.Transmitter;
        tx.Set(3, -1f);
        tx.Set(1, 0.02f);
        scene.Settings.GetActiveJoystickAxis("Centered");

        tx.Set(3, 1f);
        tx.Set(1, 0.3f);
        tx.Set(2, -0.25f);
        // Distances from rest are |1 - (-1)| = 2 for axis 3, |0.3 - 0.02| = 0.28 for axis 1 and
        // 0.25 for axis 2, so axis 3 wins.
        scene.Settings.GetActiveJoystickAxis("Vertical_Left");

        Assert.Equal("Joystick 3", scene.Record.verticalLeft);
        // The binding has to reach the pipeline as part of the press, with no separate save or
        // apply call.
        Assert.Equal("Joystick 3", scene.Pipeline.Joystick_Vertical_Left);
    }

    [Fact]
    public void Without_centring_a_resting_minus_one_counts_as_a_full_deflection()
    {
        using var scene = Scene();
        scene.Transmitter.Set(3, -1f);
        scene.Transmitter.Set(1, 0.6f);
        // No rest was taken, so distances count from 0: axis 3 scores 1 and beats the 0.6 of axis
        // 1, although -1 is where a throttle may simply lie.
        scene.Settings.GetActiveJoystickAxis("Horizontal_Right");
        Assert.Equal("Joystick 3", scene.Record.horizontalRight);
    }

    [Fact]
    public void Equal_deflections_go_to_the_lower_axis_number()
    {
        using var scene = Scene();
        scene.Transmitter.Set(9, 0.5f);
        scene.Transmitter.Set(4, -0.5f);
        scene.Transmitter.Set(6, 0.5f);
        // All three axes are 0.5 from rest once the sign is dropped. Axis 9 was set first and axis
        // 4 is the negative one, so neither the order of setting nor the sign decides the tie.
        scene.Settings.GetActiveJoystickAxis("Horizontal_Left");
        Assert.Equal("Joystick 4", scene.Record.horizontalLeft);
        Assert.Equal("Joystick 4", scene.Pipeline.Joystick_Horizontal_Left);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.29f)]
    public void An_axis_that_hardly_moved_is_not_bound_and_the_page_says_why(float moved)
    {
        using var scene = Scene();
        scene.Record.verticalRight = "Joystick 7";
        // 0.29 is still too little to count, while a movement of 0.4 does bind in the centring
        // test below.
        scene.Transmitter.Set(4, moved);
        scene.Settings.GetActiveJoystickAxis("Vertical_Right");
        // A failed detection must keep the earlier binding, so a press with the sticks at rest
        // cannot wipe a working set-up.
        Assert.Equal("Joystick 7", scene.Record.verticalRight);
        Assert.StartsWith("Right stick, vertical (pitch): nothing bound, because no axis moved", scene.Settings.DetectionStatus);
    }

    [Fact]
    public void An_axis_another_stick_axis_holds_is_refused_with_the_reason_and_its_own_axis_can_be_bound_again()
    {
        using var scene = Scene();
        scene.Transmitter.Set(3, 1f);
        scene.Settings.GetActiveJoystickAxis("Vertical_Left");
        Assert.Equal("Joystick 3", scene.Record.verticalLeft);

        // Axis 3 is still fully deflected and wins again, but verticalLeft already holds it. The
        // press is refused instead of letting one axis drive two stick axes.
        scene.Settings.GetActiveJoystickAxis("Vertical_Right");
        Assert.Equal("", scene.Record.verticalRight);
        Assert.Equal("Right stick, vertical (pitch): nothing bound, because Joystick 3 already drives the left stick, vertical (throttle). Move the other stick, or bind that one again first.",
            scene.Settings.DetectionStatus);

        // The stick axis being bound is left out of the conflict check, so its own hold on
        // Joystick 3 does not block it.
        scene.Settings.GetActiveJoystickAxis("Vertical_Left");
        Assert.Equal("Joystick 3", scene.Record.verticalLeft);
        Assert.StartsWith("Left stick, vertical (throttle): bound to Joystick 3", scene.Settings.DetectionStatus);
    }

    [Fact]
    public void Centring_binds_nothing_and_later_presses_measure_from_the_new_rest()
    {
        using var scene = Scene();
        scene.Record.horizontalLeft = "Joystick 7";
        scene.Transmitter.Set(2, 0.9f);
        scene.Settings.GetActiveJoystickAxis("Centered");
        Assert.Equal("Joystick 7", scene.Record.horizontalLeft);
        // The array counts from 0 while axis names count from 1, so axis 2 sits at index 1.
        Assert.Equal(0.9f, scene.Settings.startJoystikAxisValues[1]);

        // Axis 2 still at 0.9 has not moved; axis 5 has.
        scene.Transmitter.Set(5, 0.4f);
        scene.Settings.GetActiveJoystickAxis("Horizontal_Left");
        Assert.Equal("Joystick 5", scene.Record.horizontalLeft);
    }

    [Theory]
    [InlineData("Centered", "Axis detection: Rest positions of 28 axes taken.")]
    [InlineData("Vertical_Left", "Axis detection: Left stick, vertical (throttle): bound to Joystick 2 of Manual transmitter (moved 0.50 from rest).")]
    [InlineData("nonsense", "Axis detection: 'nonsense' is not a stick axis; nothing bound.")]
    public void Every_press_writes_one_log_line(string goal, string line)
    {
        using var scene = Scene();
        // Measured from 0, this gives the "moved 0.50 from rest" expected in the Vertical_Left
        // case.
        scene.Transmitter.Set(2, 0.5f);
        // Setting up the scene may have logged lines already; those after this count belong to the
        // press.
        int before = scene.Runtime.Log.Lines.Count;
        var bound = (scene.Record.horizontalLeft, scene.Record.horizontalRight, scene.Record.verticalLeft, scene.Record.verticalRight);
        scene.Settings.GetActiveJoystickAxis(goal);

        var lines = scene.Runtime.Log.Lines.Skip(before).ToList();
        Assert.Single(lines);
        // Cuts off whatever the log puts before the message. Were the phrase missing, IndexOf
        // would give -1 and Substring would throw, which fails the test as well.
        Assert.StartsWith(line, lines[0].Substring(lines[0].IndexOf("Axis detection", StringComparison.Ordinal)));
        // An unknown goal must leave all four bindings as they were, so the tuple taken before the
        // press is compared as a whole.
        if (goal == "nonsense")
            Assert.Equal(bound, (scene.Record.horizontalLeft, scene.Record.horizontalRight, scene.Record.verticalLeft, scene.Record.verticalRight));
    }

    [Theory]
    [InlineData("Centered")]
    [InlineData("Horizontal_Left")]
    [InlineData("Vertical_Right")]
    public void With_no_controller_connected_nothing_is_bound_and_the_page_says_why(string goal)
    {
        using var scene = new ControlsScene(transmitterConnected: false);
        scene.Settings.Init("DefaultDrone");
        scene.Record.verticalRight = "Joystick 7";
        scene.Settings.GetActiveJoystickAxis(goal);

        // Neither the unset name nor the preset one may change, whether the press was meant to
        // centre or to bind.
        Assert.Equal("", scene.Record.horizontalLeft);
        Assert.Equal("Joystick 7", scene.Record.verticalRight);
        Assert.Contains("no controller is connected", scene.Settings.DetectionStatus, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void Only_axes_of_connected_devices_can_win()
    {
        using var scene = new ControlsScene(transmitterConnected: false);
        scene.Settings.Init("DefaultDrone");
        var pad = new ManualController("Eight-axis pad", new float[8]);
        scene.Runtime.Input.AddController(pad);
        pad.Set(6, 0.9f);
        scene.Settings.GetActiveJoystickAxis("Centered");

        // The pad goes away and a smaller one comes, on numbers of its own: axis 6 now reads 0, far from its old
        // rest, but nobody has it.
        pad.IsConnected = false;
        var small = new ManualController("Four-axis pad", new float[4]);
        scene.Runtime.Input.AddController(small);
        // The first pad keeps numbers 1 to 8 after disconnecting, so this one gets 9 to 12 and its
        // axis 3 is Joystick 11. Axis 6 now lies 0.9 from its stored rest and would beat this 0.6
        // if axes without a connected device counted.
        small.Set(3, 0.6f);
        scene.Settings.GetActiveJoystickAxis("Vertical_Left");
        Assert.Equal("Joystick 11", scene.Record.verticalLeft);
        Assert.Contains("of Four-axis pad", scene.Settings.DetectionStatus);
    }

    [Fact]
    public void The_test_display_moves_each_knob_by_its_axes_and_inversion_over_the_left_radius()
    {
        using var scene = Scene();
        var s = scene.Settings;
        var r = scene.Record;
        (r.horizontalLeft, r.verticalLeft, r.horizontalRight, r.verticalRight) = ("Joystick 4", "Joystick 3", "Joystick 5", "Joystick 2");
        // With this inversion a push to the right must move the right knob to the left.
        r.horizontalRightInverted = -1;
        scene.Controls.Window.UI.Show();
        scene.Tick();
        var leftRest = s.TestJoystickLeft!.ScreenPosition;
        var rightRest = s.TestJoystickRight!.ScreenPosition;
        float radius = MathF.Abs(s.TestJoystickAnchorLeft!.ScreenPosition.X - leftRest.X);
        // A radius near zero would let the position checks below pass without any knob moving.
        Assert.True(radius > 10f);

        // The knobs must follow the sticks even while game time stands still.
        scene.Runtime.Clock.TimeScale = 0f;
        s.isTestingJoysticks(true);
        scene.Transmitter.Set(5, 1f);
        scene.Transmitter.Set(3, -0.5f);
        scene.Tick();

        // Axis 5 reads 1 and the inversion makes it -1, so the knob moves one whole radius to the
        // left. The radius was measured on the left knob but holds for both.
        Assert.Equal(rightRest.X - radius, s.TestJoystickRight.ScreenPosition.X, 2);
        Assert.Equal(rightRest.Y, s.TestJoystickRight.ScreenPosition.Y, 2);
        // Axis 3 at -0.5 moves the knob half a radius towards smaller Y; a positive deflection
        // would raise Y.
        Assert.Equal(leftRest.Y - radius / 2f, s.TestJoystickLeft.ScreenPosition.Y, 2);
        Assert.Equal(leftRest.X, s.TestJoystickLeft.ScreenPosition.X, 2);

        // Ending the test puts both knobs back at once, without a tick, and stick movements after
        // that no longer reach them.
        s.isTestingJoysticks(false);
        Assert.Equal(leftRest, s.TestJoystickLeft.ScreenPosition);
        Assert.Equal(rightRest, s.TestJoystickRight.ScreenPosition);
        scene.Transmitter.Set(5, -1f);
        scene.Tick();
        Assert.Equal(rightRest, s.TestJoystickRight.ScreenPosition);
    }

    [Fact]
    public void The_calibration_page_runs_the_test_while_open_and_its_buttons_bind()
    {
        using var scene = Scene();
        var window = scene.Controls.Window;
        scene.Record.toggleScreenJoystick = 1;
        scene.Settings.UpdateEverySetting();
        window.UI.Show();
        scene.Tick();

        scene.Settings.CalibrateJoystickButton!.Click();
        // The click alone swaps the pages and starts the stick test; no tick is needed in between.
        Assert.True(window.Calibration.SceneObject.ActiveSelf);
        Assert.False(window.MainPage.ActiveSelf);
        Assert.True(scene.Settings.isTestingJoysticksBool);

        scene.Transmitter.Set(6, 0.8f);
        window.CenteredButton.Click();
        scene.Transmitter.Set(6, -0.2f);
        // Rest was taken at 0.8 and the axis now reads -0.2, so axis 6 has moved 1.0 and is bound.
        window.VerticalRightButton.Click();
        scene.Tick();
        Assert.Equal("Joystick 6", scene.Record.verticalRight);
        Assert.Equal("Joystick 6", window.Calibration.VerticalRightName!.Content);
        Assert.Equal("not set", window.Calibration.HorizontalLeftName!.Content);
        Assert.StartsWith("Right stick, vertical (pitch): bound to Joystick 6", window.Calibration.DetectionStatus!.Content);

        // Closing the window stops the test; so does going back. Coming back clears the old result.
        window.UI.Hide();
        Assert.False(scene.Settings.isTestingJoysticksBool);
        // The calibration page is still the selected one when the window returns, so the test
        // resumes without another click on the calibrate button.
        window.UI.Show();
        Assert.True(scene.Settings.isTestingJoysticksBool);
        scene.Tick();
        Assert.Equal("", window.Calibration.DetectionStatus!.Content);
        scene.Runtime.Input.RemoveController(scene.Transmitter);
        scene.Tick();
        Assert.Equal(CalibrationPanel.NoControllerText, window.Calibration.DetectionStatus.Content);
        window.BackButton.Click();
        Assert.False(scene.Settings.isTestingJoysticksBool);
        Assert.True(window.MainPage.ActiveSelf);
    }
}
