/*
 * Checks that the travel learned for each stick stretches a receiver's short range to the full
 * -1..1 and survives a restart. WithReceiver plugs in a controller whose ends read ±End, and SetUp
 * plays the user's part: centring, sweeping, binding and closing the window. After that, GetAxis
 * on the input registry returns calibrated values. Other tests skip the set-up, start a second
 * scene over the same PreferenceStore, rebind a stick or damage the stored text. After changing
 * bindings in the record they call SetValuesForDroneController, which brings the matching
 * calibration to the registry.
 */
using Propwash.Engine.Input;
using Propwash.Engine.Storage;
using Propwash.Game.Input;
using Propwash.Game.Settings;

namespace Propwash.Game.Tests.Settings;

/// <summary>The travel of each stick learned on the set-up page, kept beside the record and read through.</summary>
public class TransmitterCalibrationTests
{
    // A CRSF receiver announcing 0..1983 that sends 172..1811: its ends read ±0.8265 over the announced range.
    private const float End = 0.8265f;

    /// <summary>
    /// Eight axes, of which the third, used as the throttle, rests at its lower end and the others
    /// in the middle.
    /// </summary>
    private static ManualController Receiver() => new("ELRS Joystick", 0f, 0f, -End, 0f, 0f, 0f, 0f, 0f);

    /// <summary>The controls with the receiver plugged in after the settings were read.</summary>
    private static (ControlsScene Scene, ManualController Rx) WithReceiver(PreferenceStore? prefs = null)
    {
        // The scene's own transmitter is left out, so the receiver's axes get the numbers 1 to 8.
        var scene = new ControlsScene(prefs, transmitterConnected: false);
        scene.Settings.Init(SettingsKeys.DefaultDrone);
        var rx = Receiver();
        scene.Runtime.Input.AddController(rx);
        return (scene, rx);
    }

    /// <summary>Centres, sweeps every stick to both ends, binds AETR, and closes the window.</summary>
    private static void SetUp(ControlsScene scene, ManualController rx)
    {
        var window = scene.Controls.Window;
        window.UI.Show();
        scene.Settings.OpenTransmitterSetup();
        scene.Tick();
        window.CenteredButton.Click();
        // The sweep comes after centring and while the page is open. A tick follows each value so
        // that both ends are seen, not just the last position.
        foreach (float v in new[] { 0.5f, 1f, 0f, -0.5f, -1f, 0f })
        {
            for (int n = 1; n <= 4; n++) rx.Set(n, v * End);
            scene.Tick();
        }
        // The sweep ended at 0, which is 0.8265 away from the rest taken at centring. Left there,
        // the throttle would compete with each stick bound below.
        rx.Set(3, -End);
        Bind(scene, rx, 1, End, window.HorizontalRightButton);
        Bind(scene, rx, 2, End, window.VerticalRightButton);
        Bind(scene, rx, 3, End, window.VerticalLeftButton);
        Bind(scene, rx, 4, -End, window.HorizontalLeftButton);
        window.UI.Hide();
        // What the coordinator does when the window closes.
        scene.Settings.SetValuesForDroneController();
        scene.Tick();
    }

    private static void Bind(ControlsScene scene, ManualController rx, int axis, float value, Engine.UI.Button button)
    {
        // Axis numbers count from 1 and the Axes list from 0.
        float rest = rx.Axes[axis - 1];
        rx.Set(axis, value);
        button.Click();
        // Putting the stick back leaves one deflected axis for the next press, so the detection is
        // unambiguous.
        rx.Set(axis, rest);
        scene.Tick();
    }

    [Fact]
    public void A_receiver_that_stops_short_of_its_range_reaches_both_ends_after_set_up_and_its_bottom_throttle_arms()
    {
        var (scene, rx) = WithReceiver();
        // A deconstructed tuple cannot be declared with using, so this second name exists to
        // dispose the scene.
        using var _ = scene;
        var input = scene.Runtime.Input;

        // Before: the announced range tops out short of the ends, and the lowest throttle cannot arm.
        rx.Set(1, End);
        Assert.Equal(End, input.GetAxis("Joystick 1"));
        rx.Set(1, 0f);

        SetUp(scene, rx);
        Assert.Equal(("Joystick 1", "Joystick 2", "Joystick 3", "Joystick 4"), (scene.Record.horizontalRight, scene.Record.verticalRight, scene.Record.verticalLeft, scene.Record.horizontalLeft));
        // Each entry holds axis, raw value and expected reading, for example 0.8265 / 0.8265 = 1.
        // Axis 3 was centred at its bottom, yet raw 0 must read 0, so its rest is not taken for
        // its middle.
        foreach (var (axis, raw, reads) in new[] { (1, End, 1f), (1, 0f, 0f), (1, -End, -1f), (2, -End, -1f), (4, End, 1f), (3, -End, -1f), (3, 0f, 0f), (3, End, 1f) })
        {
            rx.Set(axis, raw);
            Assert.Equal(reads, input.GetAxis(InputRegistry.JoystickAxisName(axis)), 3);
        }

        scene.Record.toggleThrottleMapping = -1;
        rx.Set(3, -End);
        // The throttle's raw -0.8265 now reads -1, which lets the pipeline become configured; the
        // next test shows that the raw value does not. The z of GetData carries this throttle.
        scene.Pipeline.Enable();
        Assert.True(scene.Pipeline.isConfigured);
        Assert.Equal(-1f, scene.Pipeline.GetData().z, 3);

        // Stored under keys of their own; the record's own entries hold only the names.
        Assert.Contains("\"verticalLeft\"", scene.Prefs.GetString(TransmitterMemory.CalibrationKey));
        Assert.Contains("ELRS Joystick", scene.Prefs.GetString(TransmitterMemory.DevicesKey));
    }

    [Fact]
    public void Without_the_travel_learned_the_announced_range_stays_and_the_throttle_cannot_arm()
    {
        var (scene, _) = WithReceiver();
        using var __ = scene;
        scene.Record.toggleScreenJoystick = 1;
        scene.Record.toggleThrottleMapping = -1;
        (scene.Record.horizontalRight, scene.Record.verticalRight, scene.Record.verticalLeft, scene.Record.horizontalLeft) = ("Joystick 1", "Joystick 2", "Joystick 3", "Joystick 4");
        // The bindings are the same as after a full set-up, but no travel was learned, so the
        // throttle stays at -0.8265.
        scene.Settings.SetValuesForDroneController();
        scene.Pipeline.Enable();
        Assert.False(scene.Pipeline.isConfigured);
    }

    [Fact]
    public void The_next_start_gives_the_radio_its_numbers_and_travel_back_whatever_is_found_first()
    {
        var prefs = new PreferenceStore();
        var (first, rx) = WithReceiver(prefs);
        using (first)
        {
            SetUp(first, rx);
            // The two runs share nothing but prefs, so the record has to be stored before the
            // second scene reads it.
            first.Settings.Save();
        }

        // The next run finds a gamepad before the receiver, as a kernel may list them.
        using var next = new ControlsScene(prefs, transmitterConnected: false);
        // This has to run before any controller is added. It keeps numbers 1 to 8 for the known
        // receiver, so the pad found first starts at 9.
        TransmitterMemory.ReserveDevices(prefs, next.Runtime.Input, next.Runtime.Log);
        var pad = new ManualController("Xbox Wireless Controller", 0.5f, 0f, 0f, 0f);
        next.Runtime.Input.AddController(pad);
        next.Settings.Init(SettingsKeys.DefaultDrone);
        var again = Receiver();
        next.Runtime.Input.AddController(again);
        next.Settings.SetValuesForDroneController();

        Assert.Same(again, next.Runtime.Input.DeviceProviding(next.Record.verticalLeft));
        Assert.Same(pad, next.Runtime.Input.DeviceProviding("Joystick 9"));
        again.Set(2, End);
        // Raw 0.8265 reads 1 without a new sweep, so the travel came from the store.
        Assert.Equal(1f, next.Runtime.Input.GetAxis(next.Record.verticalRight), 3);
    }

    [Fact]
    public void A_stored_travel_is_not_given_to_another_axis_bound_to_that_stick()
    {
        var (scene, rx) = WithReceiver();
        using var _ = scene;
        SetUp(scene, rx);
        Assert.NotNull(scene.Runtime.Input.CalibrationOf("Joystick 3"));

        // A stand-in for one run (the autopilot) binds the throttle elsewhere: the receiver's travel is not its.
        scene.Record.verticalLeft = "Joystick 5";
        scene.Settings.SetValuesForDroneController();
        Assert.Null(scene.Runtime.Input.CalibrationOf("Joystick 5"));
        scene.Record.verticalLeft = "Joystick 3";
        scene.Settings.SetValuesForDroneController();
        // The travel belongs to the pair of stick and axis it was learned on. Axis 5 gets none,
        // and returning to axis 3 brings it back without another set-up.
        Assert.NotNull(scene.Runtime.Input.CalibrationOf("Joystick 3"));
    }

    [Theory]
    [InlineData("{not json")]
    [InlineData("[1, 2]")]
    public void A_damaged_stored_set_up_is_reported_and_the_announced_range_used(string text)
    {
        var prefs = new PreferenceStore();
        // One case is not JSON at all, the other is valid JSON but an array. Both must end in a
        // log line, not an exception.
        prefs.SetString(TransmitterMemory.CalibrationKey, text);
        prefs.SetString(TransmitterMemory.DevicesKey, text);
        var (scene, _) = WithReceiver(prefs);
        using var __ = scene;
        scene.Record.verticalLeft = "Joystick 3";
        scene.Settings.SetValuesForDroneController();
        Assert.Equal(-End, scene.Runtime.Input.GetAxis("Joystick 3"));
        Assert.Contains(scene.Runtime.Log.Lines, l => l.Contains("\"Transmitter calibration\" cannot be read", StringComparison.Ordinal));
    }
}
