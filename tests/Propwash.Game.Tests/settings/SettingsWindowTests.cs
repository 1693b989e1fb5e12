/*
 * Checks the settings window against the record behind it, in both directions and without the full
 * game. ControlsScene supplies the controller, the record, the input pipeline and the built
 * window. Tests that start from the record write a field and then call UpdateSettingsWindow or
 * UpdateEverySetting, because a plain field does not announce its change. Tests that start from
 * the window click, drag or set a widget and read the record afterwards. The last tests measure
 * the laid-out widgets against the screen and the panel.
 */
using System.Numerics;
using Propwash.Engine.Input;
using Propwash.Engine.Scenes;
using Propwash.Engine.UI;
using Propwash.Game.Settings;

namespace Propwash.Game.Tests.Settings;

public class SettingsWindowTests
{


    /// <summary>
    /// The text follows the slider and not the raw record. A throttle of 10 stops at the slider's
    /// end and shows 6.0, and the two tilts lose their fraction without rounding, so 29.9 shows 29.
    /// </summary>
    [Theory]
    [InlineData(20, 0.7f, "0.700")]
    [InlineData(21, 0.6f, "0.600")]
    [InlineData(3, 2.5f, "2.5")]
    [InlineData(2, 3f, "3.0")]
    [InlineData(6, 35f, "35")]
    [InlineData(6, 12.8f, "12")]
    [InlineData(13, 29.9f, "29")]
    [InlineData(2, 10f, "6.0")]
    public void Read_outs_show_the_value_as_the_slider_holds_it(int index, float value, string shown)
    {
        using var scene = ControlsScene.WithWindowOpen();
        var s = scene.Settings;
        var r = scene.Record;
        Text readout;
        // Pairs a window index with its record field and its read-out, so a new data row with
        // another index needs a case here or the default throws.
        switch (index)
        {
            case 2: r.sliderThrottle = value; readout = s.TextThrottle!; break;
            case 3: r.sliderPitch = value; readout = s.TextPitch!; break;
            case 6: r.sliderCameraTilt = value; readout = s.TextCameraTilt!; break;
            case 13: r.sliderMaxDroneTilt = value; readout = s.TextMaxDroneTilt!; break;
            case 20: r.piD = value; readout = s.TextpiD!; break;
            case 21: r.sliderMass = value; readout = s.TextMass!; break;
            default: throw new ArgumentOutOfRangeException(nameof(index));
        }
        // Refreshes just this entry, after the field has been written directly.
        s.UpdateSettingsWindow(index);
        Assert.Equal(shown, readout.Content);
    }

    /// <summary>
    /// Moving a slider normally writes the record. A refresh also moves the slider, and if that
    /// counted as a player's change, merely showing the window would cut a stored 10 down to 6.
    /// </summary>
    [Fact]
    public void A_refresh_never_writes_the_record_back_even_outside_a_slider_range()
    {
        using var scene = ControlsScene.WithWindowOpen();
        scene.Record.sliderThrottle = 10f;
        scene.Settings.UpdateEverySetting();
        Assert.Equal(6f, scene.Settings.SliderThrottle!.Value);
        Assert.Equal(10f, scene.Record.sliderThrottle);
    }

    /// <summary>
    /// Follows the two linked toggles through a full round. The return depends on the mapping:
    /// turning the mapping off takes the return with it, and turning the mapping on again does not
    /// bring it back.
    /// </summary>
    [Fact]
    public void Turning_the_mapping_off_turns_the_return_off_and_the_return_cannot_come_back_on()
    {
        using var scene = ControlsScene.WithWindowOpen();
        var s = scene.Settings;
        // Both toggles have to be on at the start, or the first click below would not show the
        // return being switched off.
        Assert.True(s.ToggleThrottleMapping!.IsOn);
        Assert.True(s.ToggleThrottleReturn!.IsOn);

        scene.Click(s.ToggleThrottleMapping);
        Assert.Equal((-1, -1), (scene.Record.toggleThrottleMapping, scene.Record.toggleThrottleReturn));
        Assert.False(s.ToggleThrottleMapping.IsOn);
        Assert.False(s.ToggleThrottleReturn.IsOn);
        Assert.True(s.TextThrottleMappingOff!.Bold);
        Assert.False(s.TextThrottleMappingOn!.Bold);
        Assert.True(s.TextThrottleReturnOff!.Bold);

        // With the mapping off this click must leave no trace, neither in the record nor on the
        // toggle, which would otherwise show a state the record does not have.
        scene.Click(s.ToggleThrottleReturn);
        Assert.Equal(-1, scene.Record.toggleThrottleReturn);
        Assert.False(s.ToggleThrottleReturn.IsOn);

        // Centred throttle again leaves the return off until the pilot turns it on.
        scene.Click(s.ToggleThrottleMapping);
        Assert.Equal((1, -1), (scene.Record.toggleThrottleMapping, scene.Record.toggleThrottleReturn));
        scene.Click(s.ToggleThrottleReturn);
        Assert.Equal(1, scene.Record.toggleThrottleReturn);
        Assert.True(s.TextThrottleReturnOn!.Bold);
    }

    /// <summary>
    /// Calls both directions, the refresh and the write, with indices that must have no effect on
    /// the fields checked below. 22 does have an entry in the table, yet it too must leave these
    /// fields alone.
    /// </summary>
    [Fact]
    public void Entries_10_to_12_and_indices_outside_the_window_change_nothing()
    {
        using var scene = ControlsScene.WithWindowOpen();
        var r = scene.Record;
        // A separate first-run record to compare with, as the scene's own record is the one that
        // might be changed.
        var before = new SettingsFile();
        FirstRunSettings.ApplyTo(before);
        // 17 and its refreshed read-out give a known state that a stray refresh or write would
        // disturb.
        r.sliderCameraTilt = 17f;
        scene.Settings.UpdateSettingsWindow(6);
        string tilt = scene.Settings.TextCameraTilt!.Content;

        // -1 and 99 also show that an index past either end is ignored and does not throw.
        foreach (int i in new[] { 10, 11, 12, -1, 22, 99 })
        {
            scene.Settings.UpdateSettingsWindow(i);
            scene.Settings.SetSettingsWindow(i);
        }

        Assert.Equal(tilt, scene.Settings.TextCameraTilt.Content);
        Assert.Equal(before.sliderPitch, r.sliderPitch);
        Assert.Equal(17f, r.sliderCameraTilt);
        Assert.Equal(before.toggleThrottleReturn, r.toggleThrottleReturn);
    }

    /// <summary>
    /// 1 selects the transmitter. Any other value, as the row with 0 shows, counts as the screen
    /// sticks, so an unset field still leaves the pilot with controls.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(-1, true)]
    [InlineData(0, true)]
    public void The_input_source_shows_either_the_sticks_and_mode_button_or_the_calibrate_button(int source, bool sticksShown)
    {
        using var scene = ControlsScene.WithWindowOpen();
        scene.Record.toggleScreenJoystick = source;
        // Entry 1 is the input source; its refresh also switches the sticks and the two buttons,
        // which lie outside its own toggle.
        scene.Settings.UpdateSettingsWindow(1);

        var sticks = scene.Controls.Sticks;
        Assert.Equal(sticksShown, sticks.LeftSurface.SceneObject.ActiveSelf);
        Assert.Equal(sticksShown, sticks.RightSurface.SceneObject.ActiveSelf);
        Assert.Equal(sticksShown, scene.Settings.ControlButton!.SceneObject.ActiveSelf);
        Assert.Equal(!sticksShown, scene.Settings.CalibrateJoystickButton!.SceneObject.ActiveSelf);
        // The toggle and the two labels are compared with the source itself, so that exactly one
        // label is bold in each case.
        Assert.Equal(source == 1, scene.Settings.ToggleScreenJoystick!.IsOn);
        Assert.Equal(source == 1, scene.Settings.TextJoystick!.Bold);
        Assert.Equal(source != 1, scene.Settings.TextScreen!.Bold);
    }

    [Fact]
    public void Choosing_the_transmitter_hands_the_record_axis_names_to_the_pipeline_at_once()
    {
        using var scene = ControlsScene.WithWindowOpen();
        // The name is changed in the record alone, so the pipeline can learn of it only through
        // the click that follows.
        scene.Record.horizontalRight = "Joystick 7";
        scene.Click(scene.Settings.ToggleScreenJoystick!);
        Assert.Equal(1, scene.Record.toggleScreenJoystick);
        Assert.Equal("Joystick 7", scene.Pipeline.Joystick_Horizontal_Right);
        // An axis not yet bound has an empty name in a first-run record and is handed over as
        // such.
        Assert.Equal("", scene.Pipeline.Joystick_Vertical_Left);
    }

    /// <summary>
    /// The stored number is a sign: -1 turns the axis round and shows the toggle on, 1 leaves it as
    /// it is. On therefore stores the negative number, the reverse of the other toggles.
    /// </summary>
    [Fact]
    public void An_inverted_axis_shows_its_toggle_on_and_switching_it_off_stores_1()
    {
        using var scene = ControlsScene.WithWindowOpen();
        scene.Record.verticalRightInvered = -1;
        scene.Settings.UpdateEverySetting();
        var toggle = scene.Settings.Vertical_Right_Inverted!;
        Assert.True(toggle.IsOn);
        // Setting IsOn from code raises the change just as a click would, so no pointer events are
        // needed.
        toggle.IsOn = false;
        Assert.Equal(1, scene.Record.verticalRightInvered);
        toggle.IsOn = true;
        Assert.Equal(-1, scene.Record.verticalRightInvered);
    }

    [Fact]
    public void Dragging_a_slider_writes_the_record_and_its_read_out()
    {
        using var scene = ControlsScene.WithWindowOpen();
        var slider = scene.Settings.SliderpiD!;
        var rect = slider.Widget.ScreenRect;
        // A point a quarter of the way along the slider, at half its height; the value there is
        // about 0.5.
        var at = new Vector2(rect.X + rect.Width * 0.25f, rect.Center.Y);
        // Press and release are queued together and handled by the one Tick below. Before that
        // Tick nothing has reached the slider.
        scene.Runtime.Input.EnqueuePointerEvent(new PointerEvent(PointerPhase.Pressed, at, 0));
        scene.Runtime.Input.EnqueuePointerEvent(new PointerEvent(PointerPhase.Released, at, 0));
        scene.Tick();
        // Two decimals are enough, since the value comes from a pointer position on the screen.
        // The read-out is then compared with the record's actual value and not with 0.5.
        Assert.Equal(0.5f, scene.Record.piD, 2);
        Assert.Equal(scene.Record.piD.ToString("F3"), scene.Settings.TextpiD!.Content);
    }

    [Fact]
    public void Moving_a_curve_slider_redraws_the_preview()
    {
        using var scene = ControlsScene.WithWindowOpen();
        var preview = scene.Controls.Window.CurvePreview;
        // Keeps the picture object itself: the preview is expected to put a new one in its place,
        // so comparing references shows the redraw.
        var before = preview.Picture;
        scene.Settings.SliderCurveKey1!.Value = 1f;
        scene.Settings.SliderCurveKey2!.Value = 1f;
        Assert.Equal((1f, 1f), (scene.Record.sliderCurveKey1, scene.Record.sliderCurveKey2));
        Assert.NotSame(before, preview.Picture);
        // Looks through column 243, rows 0 to 173, for pixels of exactly this colour and expects
        // the second one found at row 166. A change to the drawing's size, line width or colour
        // moves or removes that pixel.
        Assert.Equal(166, Enumerable.Range(0, 174).Where(y => preview.Picture!.GetPixel(243, y) == new Engine.Color(0.25f, 0.72f, 1f)).Skip(1).First());
    }

    /// <summary>
    /// The three buttons are clicked in turn on one scene, so each preset must overwrite the values
    /// of the one before. The throttle goes from 4.8 to 3 and then to 1.7.
    /// </summary>
    [Fact]
    public void The_preset_buttons_apply_their_presets()
    {
        using var scene = ControlsScene.WithWindowOpen();
        scene.Click(scene.Controls.Window.ProButton);
        Assert.Equal(4.8f, scene.Record.sliderThrottle);
        // The read-out shows that applying a preset also refreshes the window, not just the
        // record.
        Assert.Equal("7.0", scene.Settings.TextPitch!.Content);
        scene.Click(scene.Controls.Window.AmateurButton);
        Assert.Equal(3f, scene.Record.sliderThrottle);
        scene.Click(scene.Controls.Window.BeginnerButton);
        Assert.Equal(1.7f, scene.Record.sliderThrottle);
    }

    public static TheoryData<string> Presets => new() { "Beginner", "Amateur", "Pro" };

    [Theory]
    [MemberData(nameof(Presets))]
    public void Every_preset_value_fits_its_slider(string preset)
    {
        using var scene = ControlsScene.WithWindowOpen();
        var s = scene.Settings;
        // Beginner has no test of its own here; any name other than the first two ends in the last
        // branch.
        if (preset == "Amateur") s.AmateurValues();
        else if (preset == "Pro") s.ProValues();
        else s.BeginnerValues();
        var r = scene.Record;
        // The comparisons are exact. A preset value beyond the slider's end, or between its steps,
        // would leave the slider on another number than the record.
        Assert.Equal(r.sliderThrottle, s.SliderThrottle!.Value);
        Assert.Equal(r.sliderPitch, s.SliderPitch!.Value);
        Assert.Equal(r.sliderRoll, s.SliderRoll!.Value);
        Assert.Equal(r.sliderYaw, s.SliderYaw!.Value);
        Assert.Equal(r.sliderCameraTilt, s.SliderCameraTilt!.Value);
        Assert.Equal(r.sliderCurveKey1, s.SliderCurveKey1!.Value);
        Assert.Equal(r.sliderCurveKey2, s.SliderCurveKey2!.Value);
        Assert.Equal(r.sliderMaxDroneTilt, s.SliderMaxDroneTilt!.Value);
        Assert.Equal(r.piD, s.SliderpiD!.Value);
        Assert.Equal(r.sliderMass, s.SliderMass!.Value);
    }

    [Fact]
    public void Every_widget_of_the_window_is_present_and_on_the_screen()
    {
        using var scene = ControlsScene.WithWindowOpen();
        var s = scene.Settings;
        // Nullable entries let a widget that was not built reach the NotNull check below and fail
        // there.
        Component?[] widgets =
        [
            s.TextStable, s.TextAcro, s.TextScreen, s.TextJoystick, s.TextThrottleMappingOn, s.TextThrottleMappingOff,
            s.TextThrottleTiltStableOn, s.TextThrottleTiltStableOff, s.TextThrottleReturnOn, s.TextThrottleReturnOff,
            s.TextThrottle, s.TextPitch, s.TextRoll, s.TextYaw, s.TextCameraTilt, s.TextMaxDroneTilt, s.TextMass, s.TextpiD,
            s.SliderThrottle, s.SliderPitch, s.SliderRoll, s.SliderYaw, s.SliderCameraTilt, s.SliderMaxDroneTilt, s.SliderMass,
            s.SliderpiD, s.SliderCurveKey1, s.SliderCurveKey2,
            s.FlightModeChoice![0], s.FlightModeChoice[1], s.FlightModeChoice[2], s.TextPilot, s.ToggleScreenJoystick, s.ToggleThrottleMapping, s.ToggleThrottleTiltStable, s.ToggleThrottleReturn,
            s.ControlButton, s.CalibrateJoystickButton, s.curveVisualizer,
        ];
        // The limits are fixed at 1280 by 720, so the scene has to open at that size.
        var screen = new Rect(0f, 0f, 1280f, 720f);
        foreach (var w in widgets)
        {
            Assert.NotNull(w);
            // A hidden widget needs to exist but has no place to check; which ones are hidden
            // depends on the flight mode and the input source.
            if (!w!.SceneObject.ActiveInHierarchy) continue;
            var rect = w.GetComponent<Widget>()!.ScreenRect;
            Assert.True(rect.X >= screen.X && rect.XMax <= screen.XMax && rect.Y >= screen.Y && rect.YMax <= screen.YMax, $"{w.SceneObject.Name} at {rect}");
        }
    }

    /// <summary>
    /// Init is called twice on purpose. If the second call attached the button's handler again, one
    /// press would raise the event twice and closed would be 2.
    /// </summary>
    [Fact]
    public void The_close_button_raises_the_window_event_once_per_press()
    {
        using var scene = ControlsScene.WithWindowOpen();
        var ui = scene.Controls.Window.UI;
        int closed = 0;
        ui.Init();
        ui.Init();
        ui.OnCloseButtonClicked += () => closed++;
        scene.Click(scene.Controls.Window.CloseButton);
        Assert.Equal(1, closed);
        // Hiding is a step of its own, tested apart from the event that the button raises.
        ui.Hide();
        Assert.False(ui.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The sizes run from 4:3 (960 by 720) through 16:9 to an ultra-wide 2560 by 1080. Pilot mode
    /// is tried at the two extremes, because it puts other rows on the main page.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, false)]
    [InlineData(1920, 1080, false)]
    [InlineData(960, 720, false)]
    [InlineData(2560, 1080, false)]
    [InlineData(960, 720, true)]
    [InlineData(2560, 1080, true)]
    public void Both_pages_fit_inside_the_panel_on_wide_and_narrow_screens(int width, int height, bool pilot)
    {
        using var scene = new ControlsScene(width: width, height: height);
        // The flag must be stored before Init, so that the window is set up for the mode from the
        // start.
        if (pilot) PilotSettings.WriteEnabled(scene.Prefs, true);
        scene.Settings.Init("DefaultDrone");
        var window = scene.Controls.Window;
        window.UI.Show();
        // The panel is the first child of the window's root; a change to that order makes this
        // pick the wrong widget.
        var panel = window.Root.Transform.GetChild(0).SceneObject.GetComponent<Widget>()!;
        // One frame has to run after Show before the rectangles are read.
        scene.Tick();
        var bounds = panel.ScreenRect;
        Assert.True(bounds.X >= 0f && bounds.XMax <= width, $"panel {bounds} on a {width}-pixel screen");

        // Checks a widget and then goes down to its children. Hidden objects, objects without a
        // widget and the panel itself are not measured, but their children are still visited.
        void AssertInside(Transform t)
        {
            var w = t.SceneObject.GetComponent<Widget>();
            if (w is not null && t.SceneObject.ActiveInHierarchy && t != panel.Transform)
            {
                var r = w.ScreenRect;
                // Slider handles may overhang the track ends by half their width.
                const float slack = 12f;
                // The slack applies to the left and right sides; above and below, a widget must
                // stay fully within the panel.
                Assert.True(r.X >= bounds.X - slack && r.XMax <= bounds.XMax + slack && r.Y >= bounds.Y && r.YMax <= bounds.YMax,
                    $"{t.SceneObject.Name} at {r} leaves the panel {bounds}");
            }
            foreach (var child in t.Children) AssertInside(child);
        }

        AssertInside(panel.Transform);
        // Swaps the pages by hand and walks the same tree again. The main page's widgets are now
        // skipped as hidden, and those of the calibration page are measured against the same panel
        // bounds.
        window.MainPage.SetActive(false);
        window.Calibration.SceneObject.SetActive(true);
        AssertInside(panel.Transform);
    }
}
