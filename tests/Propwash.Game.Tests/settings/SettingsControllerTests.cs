/*
 * Checks how the settings controller loads, changes, saves and passes on the drone's record. Init
 * comes first in each test: it makes a new record current, filled from the store or, on a first
 * start, with the beginner values. Presets and direct edits then change that record in memory,
 * Save writes it, and SetValuesForDroneController hands it to the input pipeline and the sticks.
 * Several tests watch the store's dirty flag or load a second record to tell a change in memory
 * from a stored one.
 */
using Propwash.Engine.Storage;
using Propwash.Game.Settings;

namespace Propwash.Game.Tests.Settings;

public class SettingsControllerTests
{
    /// <summary>
    /// Takes the record as an argument so the same values can be checked on the live record and on
    /// a copy loaded from the store. The floats are compared exactly.
    /// </summary>
    private static void AssertBeginner(SettingsFile r)
    {
        Assert.Equal((1.7f, 2.5f, 2.5f, 2.5f, 10f), (r.sliderThrottle, r.sliderPitch, r.sliderRoll, r.sliderYaw, r.sliderCameraTilt));
        Assert.Equal((-0.03f, 1.819535f, 30f, 0.7f, 0.6f), (r.sliderCurveKey1, r.sliderCurveKey2, r.sliderMaxDroneTilt, r.piD, r.sliderMass));
        Assert.Equal((1, 1, 1, 1), (r.horizontalLeftInverted, r.horizontalRightInverted, r.verticalLeftInverted, r.verticalRightInvered));
        Assert.Equal((1, 1, 1), (r.toggleThrottleMapping, r.toggleThrottleTiltStable, r.toggleThrottleReturn));
    }

    [Fact]
    public void A_first_start_fills_the_record_and_saves_it_at_once_under_the_given_name()
    {
        using var scene = new ControlsScene();
        scene.Settings.Init("DefaultDrone");

        var r = scene.Record;
        Assert.Equal((-1, -1), (r.toggleStableAcro, r.toggleScreenJoystick));
        AssertBeginner(r);
        Assert.Equal(("", "", "", ""), (r.horizontalLeft, r.horizontalRight, r.verticalLeft, r.verticalRight));

        // The bare name holds the marker 1. Loading fails without it, so it has to be written
        // along with the values.
        Assert.Equal(1, scene.Prefs.GetInt("DefaultDrone"));
        // A blank record filled from the store shows that the values were written, not just set on
        // the live object.
        var stored = new SettingsFile();
        Assert.True(stored.OverrideFromLoad("DefaultDrone", scene.Prefs));
        AssertBeginner(stored);
        Assert.Equal(-1, stored.toggleScreenJoystick);
        // The holder must share the controller's object; with a copy, later edits would not reach
        // its readers.
        Assert.Same(r, scene.Controls.Holder.settingsFile);
    }

    [Fact]
    public void A_second_start_loads_the_stored_record_and_writes_nothing()
    {
        var prefs = new PreferenceStore();
        var saved = new SettingsFile();
        FirstRunSettings.ApplyTo(saved);
        // These three values differ from the first-run ones, so a start that wrongly filled in
        // defaults would be noticed.
        saved.sliderPitch = 5.5f;
        saved.toggleScreenJoystick = 1;
        saved.verticalLeft = "Joystick 3";
        saved.Save("DefaultDrone", prefs);
        // Saving clears the dirty flag, so the check after Init sees only what Init itself writes.
        prefs.Save();
        int entries = prefs.Count;

        using var scene = new ControlsScene(prefs);
        scene.Settings.Init("DefaultDrone");

        Assert.Equal(5.5f, scene.Record.sliderPitch);
        Assert.Equal("Joystick 3", scene.Record.verticalLeft);
        Assert.False(prefs.IsDirty);
        Assert.Equal(entries, prefs.Count);
    }

    [Fact]
    public void Each_Init_makes_a_new_record_current_and_drops_unsaved_edits()
    {
        using var scene = new ControlsScene();
        scene.Settings.Init("DefaultDrone");
        var first = scene.Record;
        // The edit stays in memory. The second Init loads the stored 2.5 into a new object, so a
        // reference kept from before Init is out of date.
        first.sliderPitch = 9f;
        scene.Settings.Init("DefaultDrone");
        Assert.NotSame(first, scene.Record);
        Assert.Same(scene.Record, scene.Controls.Holder.settingsFile);
        Assert.Equal(2.5f, scene.Record.sliderPitch);
    }

    [Fact]
    public void The_pro_preset_keeps_mode_source_and_axis_names_and_resets_the_inversions()
    {
        using var scene = new ControlsScene();
        scene.Settings.Init("DefaultDrone");
        var r = scene.Record;
        // Mode, source, names and two inversions are moved away from their first-run values, so it
        // shows which of them the preset keeps and which it resets.
        r.toggleStableAcro = 1;
        r.toggleScreenJoystick = 1;
        (r.horizontalLeft, r.horizontalRight, r.verticalLeft, r.verticalRight) = ("Joystick 4", "Joystick 1", "Joystick 3", "Joystick 2");
        r.horizontalRightInverted = -1;
        r.verticalRightInvered = -1;
        // Clears the dirty flag left by the first start, or the check after the preset would say
        // nothing.
        scene.Prefs.Save();

        scene.Settings.ProValues();

        Assert.Equal((1, 1), (r.toggleStableAcro, r.toggleScreenJoystick));
        Assert.Equal(("Joystick 4", "Joystick 1", "Joystick 3", "Joystick 2"), (r.horizontalLeft, r.horizontalRight, r.verticalLeft, r.verticalRight));
        Assert.Equal((1, 1, 1, 1), (r.horizontalLeftInverted, r.horizontalRightInverted, r.verticalLeftInverted, r.verticalRightInvered));
        Assert.Equal((4.8f, 7f, 7f, 7f, 35f, 0.55f), (r.sliderThrottle, r.sliderPitch, r.sliderRoll, r.sliderYaw, r.sliderCameraTilt, r.piD));
        Assert.Equal(-1, r.toggleThrottleTiltStable);
        // A preset saves nothing; the window shows it at once.
        Assert.False(scene.Prefs.IsDirty);
        Assert.Equal("4.8", scene.Settings.TextThrottle!.Content);
    }

    /// <summary>
    /// One rates value stands for pitch, roll and yaw, which are equal in each preset. Compensation
    /// is 1 for Beginner and -1 for Amateur.
    /// </summary>
    [Theory]
    [InlineData("Amateur", 3f, 3.5f, 30f, 0.65f, -1)]
    [InlineData("Beginner", 1.7f, 2.5f, 10f, 0.7f, 1)]
    public void The_other_presets_write_their_table(string preset, float throttle, float rates, float tilt, float damping, int compensation)
    {
        using var scene = new ControlsScene();
        scene.Settings.Init("DefaultDrone");
        // The pro preset goes first because a first start already has the beginner values; without
        // it the Beginner case would pass even if its method wrote nothing.
        scene.Settings.ProValues();
        if (preset == "Amateur") scene.Settings.AmateurValues();
        else scene.Settings.BeginnerValues();
        var r = scene.Record;
        Assert.Equal((throttle, rates, rates, rates, tilt, damping, compensation),
            (r.sliderThrottle, r.sliderPitch, r.sliderRoll, r.sliderYaw, r.sliderCameraTilt, r.piD, r.toggleThrottleTiltStable));
        // The curve keys, the maximum tilt and the mass are the same after either preset.
        Assert.Equal((-0.03f, 1.819535f, 30f, 0.6f), (r.sliderCurveKey1, r.sliderCurveKey2, r.sliderMaxDroneTilt, r.sliderMass));
    }

    [Fact]
    public void Save_always_writes_under_DefaultDrone_even_after_the_tutorial_record()
    {
        using var scene = new ControlsScene();
        scene.Settings.Init("DefaultDrone");
        // The tutorial record becomes current and is stored with its first-run values, but Save
        // does not follow the name given here.
        scene.Settings.Init("TutorialDrone");
        scene.Record.sliderYaw = 4.25f;
        scene.Settings.Save();

        var stored = new SettingsFile();
        stored.OverrideFromLoad("DefaultDrone", scene.Prefs);
        Assert.Equal(4.25f, stored.sliderYaw);
        var tutorial = new SettingsFile();
        tutorial.OverrideFromLoad("TutorialDrone", scene.Prefs);
        // The yaw of 4.25 went to the default record, so the tutorial's stored yaw is still 2.5.
        Assert.Equal(2.5f, tutorial.sliderYaw);
    }

    [Fact]
    public void Pushing_the_settings_sets_source_mode_axis_names_and_curve()
    {
        using var scene = new ControlsScene();
        // The stick mode is a separate preference and not a field of the record. It is set before
        // Init and must reach the sticks as mode 2.
        scene.Prefs.SetInt("Control", 2);
        scene.Settings.Init("DefaultDrone");
        var r = scene.Record;
        r.toggleScreenJoystick = 1;
        // With the return set to -1 the right stick's throttle is not centred, while the left
        // stick keeps its centring.
        r.toggleThrottleReturn = -1;
        (r.horizontalLeft, r.horizontalRight, r.verticalLeft, r.verticalRight) = ("Joystick 4", "Joystick 1", "Joystick 3", "Joystick 2");

        scene.Settings.SetValuesForDroneController();

        var p = scene.Pipeline;
        Assert.True(p.joystick_turned_on);
        Assert.Equal(("Joystick 4", "Joystick 1", "Joystick 3", "Joystick 2"),
            (p.Joystick_Horizontal_Left, p.Joystick_Horizontal_Right, p.Joystick_Vertical_Left, p.Joystick_Vertical_Right));
        // The value fits a cubic from 0 to 1 with the two curve keys as end slopes: at the middle,
        // 0.5 + (-0.03 - 1.819535) / 8 = 0.268808.
        Assert.Equal(0.268808f, p.AC.Evaluate(0.5f), 6);
        Assert.Equal(2, scene.Controls.Sticks.Right.mode);
        Assert.False(scene.Controls.Sticks.Right.throttleCentered);
        Assert.True(scene.Controls.Sticks.Left.throttleCentered);
    }

    [Fact]
    public void On_screen_sticks_selected_turns_the_transmitter_off_even_with_names_set()
    {
        using var scene = new ControlsScene();
        scene.Settings.Init("DefaultDrone");
        scene.Record.verticalLeft = "Joystick 3";
        // Set to true by hand, so the push has to turn it off. The first-run source is -1, the
        // on-screen sticks, and it outweighs the axis name.
        scene.Pipeline.joystick_turned_on = true;
        scene.Settings.SetValuesForDroneController();
        Assert.False(scene.Pipeline.joystick_turned_on);
    }
}
