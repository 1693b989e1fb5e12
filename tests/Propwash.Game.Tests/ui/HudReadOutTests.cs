/*
 * Checks the texts, colours and picture angles the HUD derives from flight data. Several tests
 * place a DroneData in the GameUI or tilt widget of a ScreensRig scene, call the update by hand
 * and read the widgets, which keeps the simulation from changing the input. NumberTexts, which
 * turns a value into a rounded text, is also tested directly for culture and for writing into an
 * existing text. xUnit creates a new instance of the class for each test case, so each gets its
 * own rig, and Dispose tears it down.
 */
using System.Globalization;
using System.Numerics;
using Propwash.Engine.Physics;
using Propwash.Game.Flight;
using Propwash.Game.UI;

namespace Propwash.Game.Tests.UI;

/// <summary>The HUD's read-outs in the Meadow as the game builds it: formats, rounding, units and the tilt widget.</summary>
public sealed class HudReadOutTests : IDisposable
{
    private readonly ScreensRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private GameUI Hud => _rig.UI.gameUI;

    [Theory]
    [InlineData(0f, "-")]
    [InlineData(0.04f, "0.0 m.")]
    [InlineData(0.06f, "0.1 m.")]
    [InlineData(12.25f, "12.3 m.")]
    [InlineData(99.96f, "100.0 m.")]
    public void The_height_shows_one_decimal_and_a_dash_when_no_ground_was_found(float metres, string shown)
    {
        // Exactly 0 stands for no ground found, so 0.04 still shows a number although it rounds to
        // 0.0. The half in 12.25 goes up to 12.3.
        Hud.droneDataToDisplay = new DroneData { height = metres };
        Hud.Update();
        Assert.Equal(shown, Hud.HeightText.Content);
    }

    [Theory]
    [InlineData(0f, false, "0 mph")]
    [InlineData(27f, false, "60 mph")]
    [InlineData(1f, false, "2 mph")]
    [InlineData(0f, true, "0 km/h")]
    [InlineData(27f, true, "97 km/h")]
    [InlineData(10f, true, "36 km/h")]
    public void The_speed_in_metres_per_second_is_shown_in_the_unit_its_label_names(float metresPerSecond, bool kmh, string shown)
    {
        // 27 m/s is 27 × 2.237 = 60.4 mph or 27 × 3.6 = 97.2 km/h; both are shown as whole
        // numbers.
        _rig.UI.SetSpeedInKmh(kmh);
        Hud.droneDataToDisplay = new DroneData { speed = metresPerSecond };
        Hud.Update();
        Assert.Equal(shown, Hud.SpeedText.Content);
    }

    [Fact]
    public void The_speed_unit_setting_takes_effect_when_the_settings_window_closes()
    {
        _rig.Game.OpenSettings();
        // The stored unit changes while the window is open, and closing the window makes the HUD
        // take it up. The value 1 selects km/h.
        _rig.Runtime.Prefs.SetInt(HudSettings.SpeedUnitKey, 1);
        _rig.Game.CloseSettings();
        Hud.droneDataToDisplay = new DroneData { speed = 10f };
        Hud.Update();
        Assert.Equal("36 km/h", Hud.SpeedText.Content);
    }

    [Theory]
    [InlineData(0f, 0f, "0\u00b0", "0\u00b0", 0f, 0f)]
    [InlineData(359.6f, 10f, "360\u00b0", "10\u00b0", -359.6f, 10f)]
    [InlineData(350f, 355.4f, "350\u00b0", "355\u00b0", -350f, 355.4f)]
    public void The_tilt_widget_shows_the_stored_angles_and_turns_its_pictures_with_them(float pitch, float roll, string pitchText, string rollText, float pitchTurn, float rollTurn)
    {
        var tilt = Hud.tiltUI!;
        // Pitch is read from x and roll from z.
        tilt.droneData = new DroneData { tilt = new Vector3(pitch, 0f, roll) };
        tilt.LateUpdate();
        Assert.Equal(pitchText, tilt.frontTilt.Content);
        Assert.Equal(rollText, tilt.sideTilt.Content);
        // The pitch picture turns against its angle and the roll picture with it. The rotation
        // keeps the fraction while the text rounds, so 359.6 shows as 360° and is not wrapped to
        // 0°.
        Assert.Equal(pitchTurn, tilt.frontTilt_visual.Widget.Rotation);
        Assert.Equal(rollTurn, tilt.sideTilt_visual.Widget.Rotation);
    }

    [Fact]
    public void Without_telemetry_the_texts_stay_as_they_are()
    {
        // This GameUI has no droneDataToDisplay but shares the rig's texts, so any write by Update
        // would replace "scene".
        var hud = new GameUI { HeightText = Hud.HeightText, SpeedText = Hud.SpeedText };
        Hud.HeightText.Content = "scene";
        hud.Update();
        Assert.Equal("scene", Hud.HeightText.Content);
    }

    [Theory]
    [InlineData(-1f, "THR 0%")]
    [InlineData(0f, "THR 50%")]
    [InlineData(0.5f, "THR 75%")]
    [InlineData(1f, "THR 100%")]
    [InlineData(float.NaN, "THR 0%")]
    public void The_throttle_reads_as_the_stick_travel_in_percent(float throttle, string shown)
    {
        // Stick travel of -1..1 maps to 0..100, so 0.5 gives (0.5 + 1) × 50 = 75. NaN has no place
        // on that scale and reads as 0.
        Assert.Equal(shown, "THR " + GameUI.ThrottlePercent(throttle).ToString("F0", CultureInfo.InvariantCulture) + "%");
    }

    [Fact]
    public void The_range_count_down_shows_one_decimal_hides_when_back_and_keeps_its_state_while_the_hud_is_hidden()
    {
        var warning = Hud.getBackInRangeText;
        // 4.96 seconds rounds to 5.0 in the text.
        _rig.UI.UpdateGetBackInRangeWarning(true, 4.96f);
        Assert.Equal("Get back in range! 5.0s.", warning.Content);
        Assert.True(warning.SceneObject.ActiveInHierarchy);

        _rig.UI.UpdateGetBackInRangeWarning(false, 0f);
        Assert.False(warning.SceneObject.ActiveSelf);
        // Calling with false again while the warning is already hidden must change nothing.
        _rig.UI.UpdateGetBackInRangeWarning(false, 0f);
        Assert.False(warning.SceneObject.ActiveSelf);

        _rig.UI.UpdateGetBackInRangeWarning(true, 3.2f);
        _rig.UI.HideGameUI();
        // Hidden with the HUD, the warning is not visible, so a false call leaves it be.
        _rig.UI.UpdateGetBackInRangeWarning(false, 0f);
        Assert.True(warning.SceneObject.ActiveSelf);
        _rig.UI.ShowGameUI();
        // The warning's own active flag stayed set while the HUD was hidden, so it returns with
        // its last text, 3.2, until the next call with false.
        Assert.True(warning.SceneObject.ActiveInHierarchy);
        Assert.Equal("Get back in range! 3.2s.", warning.Content);
        _rig.UI.UpdateGetBackInRangeWarning(false, 0f);
        Assert.False(warning.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_read_outs_follow_the_drone_every_frame_and_hand_out_the_same_text_for_the_same_value()
    {
        _rig.Tick(5);
        var first = Hud.HeightText.Content;
        _rig.Tick();
        // Same compares references: while the rounded height does not change, the string has to be
        // reused instead of built anew each frame.
        Assert.Same(first, Hud.HeightText.Content);
        _rig.Game.drone.droneData!.height = 7.5f;
        // Update is called without a tick, so the simulation cannot overwrite the 7.5 before it is
        // shown.
        Hud.Update();
        Assert.Equal("7.5 m.", Hud.HeightText.Content);
    }

    [Fact]
    public void The_read_outs_use_the_current_culture_and_start_over_when_it_changes()
    {
        var culture = CultureInfo.CurrentCulture;
        try
        {
            var texts = new NumberTexts(1, " m.", 100);
            Assert.Equal("2.5 m.", texts.Get(2.5f));
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            // The same instance has already produced "2.5 m.", so texts kept from the old culture
            // must be dropped.
            Assert.Equal("2,5 m.", texts.Get(2.5f));
            // -0.25 rounds away from zero to -0,3, -0.04 rounds to zero and loses its minus sign,
            // and 1234 gets no thousands separator.
            Assert.Equal("-0,3 m.", texts.Get(-0.25f));
            Assert.Equal("0,0 m.", texts.Get(-0.04f));
            Assert.Equal("1234,0 m.", texts.Get(1234f));
        }
        finally
        {
            // Restored even when a check fails, so the changed culture cannot affect tests that
            // run later on this thread.
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Theory]
    [InlineData("en-GB")]
    [InlineData("de-DE")]
    public void A_read_out_written_into_its_text_shows_what_the_text_of_the_value_would(string cultureName)
    {
        var culture = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo(cultureName);
            var texts = new NumberTexts(1, " m.", 100, "H ");
            // A separate instance gives the expected texts, so nothing kept by the one under test
            // can hide a difference.
            var reference = new NumberTexts(1, " m.", 100, "H ");
            var text = _rig.Runtime.CreateObject("Read-out").AddComponent<Engine.UI.Text>();
            // 2.5 comes twice to cover an unchanged value, 9.96 gains a digit as 10.0, -0.04
            // rounds to zero, and the non-finite values must match too.
            float[] values = [2.5f, 2.5f, -0.25f, -0.04f, 0f, 9.96f, 1234f, -1234.56f, float.NaN, float.PositiveInfinity, float.NegativeInfinity, 3f];
            foreach (float v in values)
            {
                texts.Write(text, v);
                Assert.Equal(reference.Get(v), text.Content);
            }
            // A text written by someone else in between is written again, even with the same value.
            text.Content = "other";
            // 3 was also the last value of the loop. Skipping the write because the value is
            // unchanged would leave "other" standing.
            texts.Write(text, 3f);
            Assert.Equal(reference.Get(3f), text.Content);
            // The lead given here goes in front of the instance's own "H ", and the number is
            // formatted as usual.
            texts.Write(text, "Gate 2   ", -0.25f);
            Assert.Equal("Gate 2   " + reference.Get(-0.25f), text.Content);
            // A lead of 1000 characters must arrive whole, so its length may not be cut to a fixed
            // size.
            string longLead = new('x', 1000);
            texts.Write(text, longLead, 2.5f);
            Assert.Equal(longLead + reference.Get(2.5f), text.Content);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void The_stand_alone_velocity_read_out_is_in_kilometres_per_hour_and_a_standstill_counts_as_sinking()
    {
        var obj = _rig.Runtime.CreateObject("Tracked");
        var body = obj.AddComponent(new Rigidbody { UseGravity = false });
        var speed = obj.AddComponent(new SpeedManager
        {
            trackingObject = body,
            droneVelocity = obj.AddComponent<Engine.UI.Text>(),
            droneYVelocity = _rig.Runtime.CreateObject("Y").AddComponent<Engine.UI.Text>(),
        });
        // The length of (3, 4, 0) is 5 m/s, or 5 × 3.6 = 18 km/h; the vertical part is 4 × 3.6 =
        // 14.4. LateUpdate is called directly, so no physics step alters the velocity first.
        body.Velocity = new Vector3(3f, 4f, 0f);
        speed.LateUpdate();
        Assert.Equal("18.00", speed.droneVelocity.Content);
        Assert.Equal("14.40", speed.droneYVelocity.Content);
        Assert.Equal(speed.positiveNumberColor, speed.droneYVelocity.Color);

        body.Velocity = Vector3.Zero;
        speed.LateUpdate();
        Assert.Equal("0.00", speed.droneYVelocity.Content);
        // The positive colour needs a vertical speed above zero, so exactly 0 takes the negative
        // one.
        Assert.Equal(speed.negativeNumberColor, speed.droneYVelocity.Color);

        body.Velocity = new Vector3(0f, -1f, 0f);
        speed.LateUpdate();
        Assert.Equal("-3.60", speed.droneYVelocity.Content);
    }
}
