/*
 * Tests controllers replayed from JSON descriptions, from the parser alone up to a whole headless
 * flight. The refusal theory only calls ReplayDevice.Parse. The plug-in test wires the replay file
 * system, the evdev source and the hub together by hand and moves one shared clock forward before
 * each hub update, so its steps build on each other and must stay in order. The flight tests pass
 * a description with --replay-device and judge the telemetry rows and log.txt, while the last test
 * checks the exit code and stderr of a refused start.
 */
using System.Runtime.CompilerServices;
using Propwash.Desktop.Devices;
using Propwash.Desktop.Devices.Evdev;
using Propwash.Desktop.Hosting;
using Propwash.Engine;

namespace Propwash.Desktop.Tests.Devices;

public class ReplayDeviceTests
{
    /// <summary>
    /// The compiler fills in the path of the calling source file, so fixtures are read from the
    /// source tree beside this file, not from the build output. A name may climb out of the folder:
    /// "../../Controls/Fixtures/x" ends in the Controls test folder.
    /// </summary>
    private static string Fixture(string name, [CallerFilePath] string here = "") =>
        Path.Combine(Path.GetDirectoryName(here)!, "Fixtures", name);

    /// <summary>
    /// Mixes the accepted spellings: the vendor as text and the product as a number, axes by name
    /// and by code (2 is ABS_Z). The second axis has no starting value, and the events are
    /// deliberately listed out of time order, 2.0 before 1.5, so playback cannot rely on their
    /// order in the list.
    /// </summary>
    private const string Radio = """
        {"name": "Radio", "vendor": "1209", "product": 20308, "serial": "A1B2", "phys": "usb-0000:00:14.0-3/input0", "buttons": [304],
         "axes": [{"code": "ABS_X", "min": 0, "max": 2000, "value": 1000}, {"code": 2, "min": -100, "max": 100}],
         "connect_at": 1, "disconnect_at": 3,
         "events": [{"at": 2.0, "axis": "ABS_Z", "value": 100}, {"at": 1.5, "axis": "ABS_X", "value": 2000}, {"at": 2.0, "axis": "ABS_X", "value": 0}, {"at": 2.4, "button": 304, "value": 1}]}
        """;

    [Theory]
    [InlineData("[1]", "must be a JSON object")]
    [InlineData("{\"name\": 5, \"axes\": []}", "name: needs the device name")]
    [InlineData("{\"name\": \"R\"}", "axes: needs a list of 1 to 16 axes")]
    [InlineData("{\"name\": \"R\", \"axes\": [{\"code\": \"ABS_Q\", \"min\": 0, \"max\": 1}]}", "axes[0]: 'ABS_Q' is not one of ABS_X")]
    [InlineData("{\"name\": \"R\", \"axes\": [{\"code\": 53, \"min\": 0, \"max\": 1}]}", "axes[0]: '53' is not an axis code")]
    [InlineData("{\"name\": \"R\", \"axes\": [{\"code\": 0, \"min\": 5, \"max\": 5}]}", "axes[0]: max (5) must be above min (5)")]
    [InlineData("{\"name\": \"R\", \"axes\": [{\"code\": 0, \"min\": \"low\", \"max\": 5}]}", "axes[0]: needs 'min', a whole number")]
    [InlineData("{\"name\": \"R\", \"axes\": [{\"code\": 0, \"min\": 0, \"max\": 5}, {\"code\": \"ABS_X\", \"min\": 0, \"max\": 5}]}", "axes[1]: repeats an axis")]
    [InlineData("{\"name\": \"R\", \"vendor\": \"xyz!\", \"axes\": [{\"code\": 0, \"min\": 0, \"max\": 5}]}", "vendor: must be a number")]
    [InlineData("{\"name\": \"R\", \"connect_at\": 2, \"disconnect_at\": 1, \"axes\": [{\"code\": 0, \"min\": 0, \"max\": 5}]}", "disconnect_at: must come after connect_at")]
    [InlineData("{\"name\": \"R\", \"axes\": [{\"code\": 0, \"min\": 0, \"max\": 5}], \"events\": [{\"at\": -1, \"axis\": 0, \"value\": 1}]}", "events[0].at: must be a number of seconds")]
    [InlineData("{\"name\": \"R\", \"axes\": [{\"code\": 0, \"min\": 0, \"max\": 5}], \"events\": [{\"at\": 1, \"axis\": 1, \"value\": 1}]}", "events[0]: moves an axis the device does not have")]
    [InlineData("{\"name\": \"R\", \"axes\": [{\"code\": 0, \"min\": 0, \"max\": 5}], \"buttons\": [\"A\"]}", "buttons: 'A' is not a key code")]
    [InlineData("{\"name\": \"R\", \"axes\": [{\"code\": 0, \"min\": 0, \"max\": 5}], \"events\": [{\"at\": 1, \"button\": 304, \"value\": 1}]}", "events[0]: presses a button the device does not have")]
    [InlineData("{\"name\": \"R\", \"buttons\": [304], \"axes\": [{\"code\": 0, \"min\": 0, \"max\": 5}], \"events\": [{\"at\": 1, \"button\": 304, \"value\": 3}]}", "events[0]: a button's value is 1 (down) or 0 (up)")]
    [InlineData("{\"name\": \"R\", \"serial\": 5, \"axes\": [{\"code\": 0, \"min\": 0, \"max\": 5}]}", "serial: must be a text")]
    [InlineData("{\"name\": ", "not valid JSON")]
    [InlineData("{\"name\": \"R\", \"axes\": [1]}", "axes[0]: must be an object")]
    [InlineData("{\"name\": \"R\", \"axes\": [{\"code\": 0, \"min\": 0, \"max\": 5}], \"events\": [3]}", "events[0]: must be an object")]
    [InlineData("{\"name\": \"\\ud800\", \"axes\": [{\"code\": 0, \"min\": 0, \"max\": 5}]}", "name: is not valid text")]
    [InlineData("{\"name\": \"R\", \"vendor\": \"\\ud800\", \"axes\": [{\"code\": 0, \"min\": 0, \"max\": 5}]}", "vendor: is not valid text")]
    [InlineData("{\"name\": \"R\", \"product\": \"\\udc00\", \"axes\": [{\"code\": 0, \"min\": 0, \"max\": 5}]}", "product: is not valid text")]
    [InlineData("{\"name\": \"R\", \"axes\": [{\"code\": \"\\ud800\", \"min\": 0, \"max\": 5}]}", "axes[0]: is not valid text")]
    public void A_bad_description_is_refused_naming_the_field_and_reason(string json, string message)
    {
        // Assert.Throws wants exactly FormatException, so a JSON library exception let through
        // unchanged fails the row.
        var e = Assert.Throws<FormatException>(() => ReplayDevice.Parse(json, "radio.json"));
        Assert.StartsWith("radio.json: ", e.Message);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void A_replayed_device_is_plugged_in_on_time_sends_its_moves_and_goes_away()
    {
        // Captured by the lambda given to the replay file system, so assigning it moves time for
        // the device.
        double now = 0;
        using var runtime = new Runtime();
        var files = new ReplayEvdevFileSystem(ReplayDevice.Parse(Radio), () => now);
        // The source takes its time from the same files object, so its rescan wait and the
        // replayed events follow one clock and the test needs no sleeping.
        using var source = new EvdevControllerSource(runtime.Log.Info, "replay", files, files.Time);
        using var hub = new ControllerHub(runtime.Input, runtime.Log, null, source, null);
        var input = runtime.Input;

        void At(double seconds)
        {
            // The clock must move first, because the update handles whatever is due at the new
            // time.
            now = seconds;
            hub.Update();
        }

        At(0.5);
        Assert.Empty(input.Controllers);

        // The rescan after a second finds it; the move before the plug-in is its state, not an event.
        At(1.6);
        var device = Assert.Single(input.Controllers);
        Assert.Equal("Radio", device.Name);
        Assert.Equal(2, input.JoystickAxisCount);
        // The move to 2000 at 1.5 s on a range of 0 to 2000 reads (2000 - 1000) / 1000 = 1. The
        // other axis, without a value, reads the middle of -100 to 100.
        Assert.Equal(1f, input.GetAxis("Joystick 1"));
        Assert.Equal(0f, input.GetAxis("Joystick 2"));
        var id = ((EvdevController)device).Device.Id;
        // The vendor text "1209" is read as hexadecimal, while the product number 20308 is taken
        // as it is.
        Assert.Equal((0x1209, 20308), (id.Vendor, id.Product));

        // Two moves at the same time arrive together.
        At(2.0);
        // ABS_X drops to 0, the bottom of its range, and ABS_Z rises to 100, the top of its own.
        Assert.Equal(-1f, input.GetAxis("Joystick 1"));
        Assert.Equal(1f, input.GetAxis("Joystick 2"));

        At(2.5);
        // Bits follow the position in the device's button list, not the key code: 304 is the first
        // button, so it sets bit 0.
        Assert.Equal(1UL, device.ButtonsPressed);
        Assert.Equal(1UL, device.ButtonsHeld);
        Assert.Equal("usb-0000:00:14.0-3/input0", device.Identity.Location);
        Assert.Equal("A1B2", device.Identity.Serial);

        // The time equals disconnect_at exactly, which pins that the device is already gone at
        // that instant.
        At(3.0);
        Assert.Empty(input.Controllers);
        Assert.Contains(runtime.Log.Lines, l => l.Contains("Controller disconnected: Radio", StringComparison.Ordinal));
    }

    [Fact]
    public void A_replayed_radio_takes_over_from_the_on_screen_sticks_and_flies_a_headless_run()
    {
        using var run = new CommandLineFlight(Fixture("../../Controls/Fixtures/transmitter-prefs.json"));
        var rows = run.Run("Field", 8, "--replay-device", Fixture("radio-replay.json"));
        float ground = rows[0].Position.Y;

        // Before the radio is there the sticks fly (throttle at centre: hover thrust, no climb).
        Assert.All(rows.Where(r => r.Time < 0.95), r => Assert.Equal(0f, r.Throttle));
        // Plugged in at 1 s with its throttle at the bottom; the climb it sends at 3 s lifts the drone.
        Assert.Equal(-1f, rows.First(r => r.Time > 1.1).Throttle);
        Assert.All(rows.Where(r => r.Time < 3.0), r => Assert.True(r.Position.Y < ground + 0.05f));
        Assert.True(rows.First(r => r.Time >= 5.0).Position.Y > ground + 2f);
        string log = File.ReadAllText(Path.Combine(run.DataDir, "log.txt"));
        Assert.Contains("Controller connected: Radiomaster TX16S Joystick (replay/event0, 6 axes)", log);
        Assert.Contains("Input: flying the transmitter Radiomaster TX16S Joystick.", log);
    }

    [Fact]
    public void A_replayed_radio_unplugged_in_a_climb_cuts_the_throttle_and_the_drone_comes_down()
    {
        // The fixture must keep the exact text "connect_at": 1.0, because Replace returns the
        // string unchanged when it finds no match. The radio would then stay connected and the
        // checks from 4.6 s on would fail.
        using var run = new CommandLineFlight(Fixture("../../Controls/Fixtures/transmitter-prefs.json"));
        // The fixture's radio, climbing from 3 s and gone at 4.5 s.
        string radio = File.ReadAllText(Fixture("radio-replay.json")).Replace("\"connect_at\": 1.0,", "\"connect_at\": 1.0, \"disconnect_at\": 4.5,");
        string path = Path.Combine(run.DataDir, "radio.json");
        File.WriteAllText(path, radio);
        var rows = run.Run("Field", 8, "--replay-device", path);

        // The samples at 4.4 s and 4.6 s leave 0.1 s on each side of the unplugging at 4.5 s.
        Assert.True(rows.Last(r => r.Time < 4.4).Throttle > 0.1f);
        float top = rows.First(r => r.Time >= 4.6).Position.Y;
        // The throttle must go to -1, not to the centre value 0, at which the drone would hover.
        Assert.All(rows.Where(r => r.Time >= 4.6), r => Assert.Equal(-1f, r.Throttle));
        Assert.All(rows.Where(r => r.Time >= 4.6), r => Assert.Equal(0f, r.Thrust));
        // Only the last row is compared with the height at 4.6 s, so the drone may still coast
        // upwards for a moment after the thrust ends.
        Assert.True(rows[^1].Position.Y < top);
        string log = File.ReadAllText(Path.Combine(run.DataDir, "log.txt"));
        Assert.Contains("Input: the transmitter went away in flight; failsafe", log);
    }

    [Fact]
    public void A_bad_replay_file_stops_the_start_with_its_reason()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("d.json"), "{\"name\": \"R\"}");
        var stderr = new StringWriter();
        // Run returns the exit code and writes to the given writers, so the refusal can be checked
        // inside the test process. One frame keeps the run short if the file were accepted.
        int exit = GameHost.Run(["--headless", "--frames", "1", "--replay-device", folder.File("d.json"), "--data-dir", folder.Path], new StringWriter(), stderr);
        Assert.Equal(GameHost.ExitBadArguments, exit);
        Assert.Contains("--replay-device: ", stderr.ToString());
        Assert.Contains("d.json: axes: needs a list", stderr.ToString());
    }
}
