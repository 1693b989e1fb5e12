/*
 * Drives the Pilot mode through the open settings window and checks what reaches the store and
 * what the widgets show. The helpers go from a setting's key to its row in the window, and from a
 * slider to a press at a point on the screen. Pilot keeps its own keys beside the drone's record,
 * so several tests compare the record before and after. Clicks and drags pass through the scene's
 * input, so a widget must be active and on the screen to respond.
 */
using Propwash.Engine.Input;
using Propwash.Engine.Scenes;
using Propwash.Engine.Storage;
using Propwash.Engine.UI;
using Propwash.Game.Cameras;
using Propwash.Game.Flight;
using Propwash.Game.Settings;

namespace Propwash.Game.Tests.Settings;

/// <summary>The Pilot mode in the settings window, clicked and dragged where the widgets are drawn.</summary>
public class PilotWindowTests
{


    /// <summary>Presses a slider at <paramref name="fraction"/> of its travel and lets go.</summary>
    private static void Drag(ControlsScene scene, Slider slider, float fraction)
    {
        // The point is taken from the rectangle as drawn: with X 100 and width 200, a fraction of
        // 0.75 presses at X 250, at mid height. Press and release are queued together and handled
        // by the one tick.
        var rect = slider.Widget.ScreenRect;
        var at = new System.Numerics.Vector2(rect.X + rect.Width * fraction, rect.Center.Y);
        scene.Runtime.Input.EnqueuePointerEvent(new PointerEvent(PointerPhase.Pressed, at, 0));
        scene.Runtime.Input.EnqueuePointerEvent(new PointerEvent(PointerPhase.Released, at, 0));
        scene.Tick();
    }

    private static Setting Row(string key) => SettingsTable.Default[key];

    /// <summary>
    /// Goes from the key to the setting, its window index and then the row. It is meant for
    /// settings that have a row: one without a window index throws here.
    /// </summary>
    private static SettingRow Widgets(ControlsScene scene, string key) => scene.Settings.WindowRow(Row(key).WindowIndex!.Value)!;

    /// <summary>
    /// An entry the store lacks becomes the default value and is not skipped, so an entry that
    /// appears or disappears also makes two snapshots differ.
    /// </summary>
    private static Dictionary<string, PreferenceValue> RecordEntries(PreferenceStore store) =>
        SettingsTable.Default.Settings.Where(s => s.Home == SettingHome.RecordEntry)
            .ToDictionary(s => s.Key, s => store.TryGetValue(s.StoreKey(SettingsKeys.DefaultDrone), out var v) ? v : default);

    /// <summary>
    /// The record holds the mode as a sign, and the first two options follow it: -1 lights option 0
    /// and 1 lights option 1. Pilot is option 2 and has no value in the record.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(1, 1)]
    public void Pilot_stores_its_own_flag_and_leaves_the_record_to_come_back_to(int stableAcro, int recordOption)
    {
        using var scene = ControlsScene.WithWindowOpen();
        scene.Record.toggleStableAcro = stableAcro;
        // Saving first puts the chosen mode into the store, so the snapshot taken next describes a
        // complete record.
        scene.Settings.Save();
        var before = RecordEntries(scene.Prefs);
        var options = scene.Settings.FlightModeChoice!;

        scene.Click(options[2]);
        Assert.True(PilotSettings.Read(scene.Prefs).Enabled);
        // The record's own mode stays as it was while Pilot is on, so the window can light the
        // right option when the pilot leaves it.
        Assert.Equal(stableAcro, scene.Record.toggleStableAcro);
        Assert.Equal([false, false, true], options.Select(o => o.IsOn));
        Assert.True(scene.Settings.TextPilot!.Bold);
        scene.Settings.Save();
        Assert.Equal(before, RecordEntries(scene.Prefs));
        // The flag has its own key, without the record's prefix; a prefixed copy would make it
        // part of the record.
        Assert.False(scene.Prefs.HasKey(SettingsKeys.DefaultDrone + " " + PilotSettings.ModeKey));

        // Clicking the lit option again keeps it.
        scene.Click(options[2]);
        // The options act as a group in which one stays lit, so a second click must not switch
        // Pilot off.
        Assert.True(options[2].IsOn);
        Assert.True(PilotSettings.Read(scene.Prefs).Enabled);

        // Going back to the option the record already holds clears the flag and leaves the sign
        // alone.
        scene.Click(options[recordOption]);
        Assert.False(PilotSettings.Read(scene.Prefs).Enabled);
        Assert.Equal(stableAcro, scene.Record.toggleStableAcro);
        Assert.True(options[recordOption].IsOn);
        Assert.Single(options, o => o.IsOn);

        // With two record options, 1 minus the index is the other one. From -1 and option 0 this
        // clicks option 1 and the sign becomes 1.
        scene.Click(options[1 - recordOption]);
        Assert.Equal(-stableAcro, scene.Record.toggleStableAcro);
    }

    [Fact]
    public void The_pilot_rows_show_only_while_pilot_is_chosen_and_the_response_slopes_hide_then()
    {
        using var scene = ControlsScene.WithWindowOpen();
        var s = scene.Settings;
        var roll = Widgets(scene, PilotSettings.MaxKey(PilotAxis.Roll)).Slider!;
        var fov = Widgets(scene, PilotCamera.FieldOfViewKey).Slider!;
        var presets = Widgets(scene, PilotSettings.PresetKey).Options;
        // Pilot is off at first, so its rows are hidden and the response sliders and the beginner
        // button are shown. One click must swap the two groups.
        Assert.False(roll.SceneObject.ActiveInHierarchy);
        Assert.False(fov.SceneObject.ActiveInHierarchy);
        Assert.True(s.SliderRoll!.SceneObject.ActiveInHierarchy);
        Assert.True(s.SliderCurveKey1!.SceneObject.ActiveInHierarchy);
        Assert.True(scene.Controls.Window.BeginnerButton.SceneObject.ActiveInHierarchy);

        scene.Click(s.FlightModeChoice![2]);
        Assert.True(roll.SceneObject.ActiveInHierarchy);
        Assert.True(fov.SceneObject.ActiveInHierarchy);
        Assert.All(presets, p => Assert.True(p.SceneObject.ActiveInHierarchy));
        Assert.False(s.SliderRoll.SceneObject.ActiveInHierarchy);
        Assert.False(s.SliderCurveKey1.SceneObject.ActiveInHierarchy);
        Assert.False(s.SliderCurveKey2!.SceneObject.ActiveInHierarchy);
        Assert.False(scene.Controls.Window.BeginnerButton.SceneObject.ActiveInHierarchy);
        // The throttle mapping is not replaced by Pilot's rates, so its toggle stays in both
        // modes.
        Assert.True(s.ToggleThrottleMapping!.SceneObject.ActiveInHierarchy);
        // No rates are stored in this test, so the legend shows the roll maximum of the first
        // preset.
        Assert.Equal("Roll 670 °/s", s.RateLegend[0]!.Content);

        // Every shown row stays on the screen.
        var screen = new Rect(0f, 0f, 1280f, 720f);
        // A sample across the Pilot rows: a rate, both camera rows, an expo, and the first and
        // last preset buttons, which mark the ends of their line.
        foreach (var w in new Component[] { roll, fov, presets[0], presets[^1], Widgets(scene, PilotSettings.ExpoKey(PilotAxis.Yaw)).Slider!, Widgets(scene, PilotCamera.UptiltKey).Slider! })
        {
            var rect = w.GetComponent<Widget>()!.ScreenRect;
            Assert.True(rect.X >= screen.X && rect.XMax <= screen.XMax && rect.Y >= screen.Y && rect.YMax <= screen.YMax, $"{w.SceneObject.Name} at {rect}");
        }
    }

    [Fact]
    public void A_preset_sets_all_three_axes_and_a_moved_rate_makes_the_rates_hand_set()
    {
        var prefs = new PreferenceStore();
        // The flag is stored before the window opens, so the Pilot rows are visible, and can be
        // clicked, from the start.
        PilotSettings.WriteEnabled(prefs, true);
        using var scene = ControlsScene.WithWindowOpen(prefs);
        var presets = Widgets(scene, PilotSettings.PresetKey).Options;
        Assert.True(presets[0].IsOn);

        scene.Click(presets[2]);
        Assert.Equal(PilotRatePreset.Freestyle.Rates, PilotSettings.Read(scene.Prefs).Rates);
        Assert.Equal([false, false, true], presets.Select(p => p.IsOn));
        var yawMax = Widgets(scene, PilotSettings.MaxKey(PilotAxis.Yaw));
        // A preset must reach the slider, its read-out and the legend as well as the store, or the
        // window would show old rates.
        Assert.Equal(750f, yawMax.Slider!.Value);
        Assert.Equal("750", yawMax.ReadOut!.Content);
        Assert.Equal("Yaw 750 °/s", scene.Settings.RateLegend[2]!.Content);

        // The roll maximum dragged to its slider's start: 100 °/s, under the 200 °/s centre, which comes down with it.
        Drag(scene, Widgets(scene, PilotSettings.MaxKey(PilotAxis.Roll)).Slider!, 0f);
        var read = PilotSettings.Read(scene.Prefs);
        // The expo of 0.5 is kept; only the maximum and the centre change, as a centre above the
        // maximum is not allowed to stand.
        Assert.Equal(new PilotAxisRates(100f, 100f, 0.5f), read.Rates.Roll);
        Assert.Equal(PilotRatePreset.Freestyle.Rates.Pitch, read.Rates.Pitch);
        Assert.Equal(PilotSettings.CustomPreset, read.PresetIndex);
        // Hand-set rates belong to no preset, so this group may have no lit option, unlike the
        // flight modes.
        Assert.All(presets, p => Assert.False(p.IsOn));
        Assert.Equal("100", Widgets(scene, PilotSettings.CentreKey(PilotAxis.Roll)).ReadOut!.Content);
        Assert.Equal("Roll 100 °/s", scene.Settings.RateLegend[0]!.Content);
    }

    [Fact]
    public void The_camera_rows_store_their_own_keys_and_leave_the_record_tilt()
    {
        var prefs = new PreferenceStore();
        PilotSettings.WriteEnabled(prefs, true);
        using var scene = ControlsScene.WithWindowOpen(prefs);
        // Taken before the drags, as the Pilot uptilt and the record's camera tilt are separate
        // values with a similar meaning.
        float recordTilt = scene.Record.sliderCameraTilt;
        // A fraction just under 1 keeps the press inside the slider's rectangle, yet the stored
        // view must be exactly 130.
        Drag(scene, Widgets(scene, PilotCamera.FieldOfViewKey).Slider!, 0.999f);
        Drag(scene, Widgets(scene, PilotCamera.UptiltKey).Slider!, 0.75f);
        Assert.Equal(130f, PilotCamera.FieldOfView(scene.Prefs));
        // The last argument rounds to no decimals, so the uptilt only has to be 45 to the nearest
        // degree; a pixel position need not hit it exactly.
        Assert.Equal(45f, PilotCamera.Uptilt(scene.Prefs), 0);
        Assert.Equal(recordTilt, scene.Record.sliderCameraTilt);
    }
}
