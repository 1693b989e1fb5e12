/*
 * Checks the order in which the hub registers controllers and which joystick numbers each one
 * owns. A fake gamepad library, a fake /dev/input folder and an optional script feed the hub, and
 * the results are read from the runtime's input registry and log. A change to the fakes shows only
 * after the hub's Update, and a later change to the folder also needs the clock moved on, which
 * Rescan does. Numbers start at 1 and run on from device to device, one for each axis.
 */
using Propwash.Desktop.Devices;
using Propwash.Desktop.Devices.Evdev;
using Propwash.Desktop.Tests.Devices.Evdev;
using Propwash.Engine;
using Propwash.Engine.Input;

namespace Propwash.Desktop.Tests.Devices;

public class ControllerHubTests : IDisposable
{
    private readonly Runtime _runtime = new();
    private readonly FakeGamepads _pads = new();
    private readonly FakeEvdevFileSystem _dir = new();
    private readonly ManualTimeProvider _clock = new();
    private readonly EvdevControllerSource _evdev;

    public ControllerHubTests()
    {
        // Built here because a field initialiser cannot use other instance fields, and the source
        // needs the fake folder and the clock.
        _evdev = new EvdevControllerSource(_ => { }, "/dev/input", _dir, _clock);
    }

    public void Dispose()
    {
        _evdev.Dispose();
        _runtime.Dispose();
    }

    private ControllerHub Hub(IControllerDevice? scripted = null) => new(_runtime.Input, _runtime.Log, _pads, _evdev, scripted);

    private string[] Order() => _runtime.Input.Controllers.Select(c => c.Name).ToArray();

    /// <summary>
    /// The six numbers of an axis follow Linux's input_absinfo: value, minimum, maximum, fuzz,
    /// flat, resolution. With two axes this pad takes two joystick numbers.
    /// </summary>
    private static FakeEvdevNode Xbox() => new()
    {
        Name = "Xbox Wireless Controller",
        Keys = [EvdevCodes.BtnSouth, EvdevCodes.BtnSouth + 1],
        Axes = new() { [EvdevCodes.AbsX] = [0, -32768, 32767, 16, 128, 0], [EvdevCodes.AbsY] = [0, -32768, 32767, 16, 128, 0] },
    };

    /// <summary>
    /// Axis codes 0 to 7 rest at 1024 in 0..2047, so one radio takes eight numbers. Serial and port
    /// can be set to tell apart radios that share a name.
    /// </summary>
    private static FakeEvdevNode Radio(string name = "Radiomaster TX16S Joystick", string serial = "", string port = "usb-0000:00:14.0-1/input0") => new()
    {
        Name = name,
        Serial = serial,
        PhysicalPath = port,
        Keys = [EvdevCodes.BtnSouth, EvdevCodes.BtnSouth + 1],
        Axes = Enumerable.Range(0, 8).ToDictionary(code => code, _ => new[] { 1024, 0, 2047, 7, 127, 0 }),
    };

    private void Rescan(ControllerHub hub)
    {
        // Moves the clock by a full interval, so that the source is due to list the folder again
        // when the hub updates.
        _clock.Advance(EvdevControllerSource.RescanInterval);
        hub.Update();
    }

    /// <summary>
    /// Null means that no connected device provides the number, whether it was never given out or
    /// is being kept for an unplugged device.
    /// </summary>
    private string? Owner(int number) => _runtime.Input.DeviceProviding(InputRegistry.JoystickAxisName(number))?.Name;

    [Fact]
    public void A_script_comes_first_then_evdev_devices_then_the_pads_evdev_does_not_read()
    {
        var script = ScriptedController.Parse("time,Joystick 1,Joystick 2\n0,0.25,-0.5\n", _runtime.Clock);
        _pads.Plug(1, "Logitech Dual Action", 0.75f, 0f, 0f, 0f);
        _dir.Add(4, () => FakeEvdevNode.Transmitter("Radiomaster TX16S Joystick", channels: 4));
        var hub = Hub(script);
        hub.Update();
        _runtime.Tick(1f / 60f);

        Assert.Equal([script.Name, "Radiomaster TX16S Joystick", "Logitech Dual Action"], Order());
        var input = _runtime.Input;
        // The script's two axes are 1 and 2, the transmitter's four are 3 to 6 and the pad's four
        // are 7 to 10, which is why the pad's 0.75 is read from Joystick 7.
        Assert.Equal(2 + 4 + 4, input.JoystickAxisCount);
        Assert.Equal(0.25f, input.GetAxis("Joystick 1"));
        Assert.Equal(-0.5f, input.GetAxis("Joystick 2"));
        // The transmitter's sticks rest in the middle of their 172..1811 range.
        Assert.InRange(input.GetAxis("Joystick 3"), -0.01f, 0.01f);
        Assert.Equal(0.75f, input.GetAxis("Joystick 7"));
    }

    [Fact]
    public void Every_device_evdev_opens_is_read_through_evdev_and_the_gamepad_library_gets_only_the_others()
    {
        // The gamepad library lists the radio and the Xbox pad too, but it would read the radio's axes dead.
        _pads.Plug(0, "Radiomaster TX16S Joystick", 0f, 0f, 0f, 0f, -1f, -1f);
        _pads.Plug(1, "Xbox Wireless Controller", 0f, 0f, 0f, 0f, -1f, -1f);
        _pads.Plug(2, "Locked Pad", 0.5f, 0f);
        _dir.Add(2, Xbox);
        _dir.Add(5, () => Radio());
        // A node that refuses access gives evdev nothing to read, so Locked Pad has to stay with
        // the gamepad library.
        _dir.AddFailing(7, Errno.EACCES);
        Hub().Update();

        // The Xbox pad leads because its node 2 comes before the radio's node 5, although the
        // gamepad library lists them the other way round.
        Assert.Equal(["Xbox Wireless Controller", "Radiomaster TX16S Joystick", "Locked Pad"], Order());
        Assert.IsType<EvdevController>(_runtime.Input.Controllers[0]);
        Assert.IsType<EvdevController>(_runtime.Input.Controllers[1]);
        Assert.IsType<GamepadController>(_runtime.Input.Controllers[2]);
        Assert.Contains(_runtime.Log.Lines, l => l.Contains("Locked Pad: evdev cannot read it", StringComparison.Ordinal));
        // The plug-in notice says so too.
        Assert.Equal(ControllerHub.PartialRemark, _runtime.Input.Controllers[2].Remark);
        Assert.Equal("", _runtime.Input.Controllers[1].Remark);
    }

    [Fact]
    public void An_unplugged_radio_keeps_its_numbers_and_gets_them_back_in_another_port()
    {
        _dir.Add(3, () => Radio());
        var hub = Hub();
        hub.Update();
        Assert.Equal("Radiomaster TX16S Joystick", Owner(3));

        _dir.Remove(3);
        _dir.Add(6, () => FakeEvdevNode.Transmitter("ELRS Joystick", channels: 8));
        Rescan(hub);
        // The receiver that came meanwhile does not take the radio's numbers: its throttle cannot fly the drone.
        Assert.Null(Owner(3));
        Assert.Equal(0f, _runtime.Input.GetAxis("Joystick 3"));
        // Numbers 1 to 8 are still kept for the radio, so the receiver's eight channels become 9
        // to 16.
        Assert.Equal("ELRS Joystick", Owner(9));

        // The serial is empty and both node and port have changed, so the radio must be recognised
        // by what stays the same, such as its name.
        _dir.Add(11, () => Radio(port: "usb-0000:00:14.0-4/input0"));
        Rescan(hub);
        Assert.Equal("Radiomaster TX16S Joystick", Owner(1));
        Assert.Equal("Radiomaster TX16S Joystick", Owner(8));
        Assert.Equal("ELRS Joystick", Owner(16));
    }

    [Fact]
    public void A_pad_connecting_after_the_radio_takes_the_next_free_numbers()
    {
        _dir.Add(9, () => Radio());
        var hub = Hub();
        hub.Update();
        // The pad's node comes before the radio's, as a kernel may number them.
        _dir.Add(2, Xbox);
        Rescan(hub);
        // Numbers go by time of connection, not by node. The radio holds 1 to 8, the pad's two
        // axes get 9 and 10, and 11 belongs to nobody.
        Assert.Equal("Radiomaster TX16S Joystick", Owner(3));
        Assert.Equal("Xbox Wireless Controller", Owner(9));
        Assert.Null(Owner(11));
    }

    /// <summary>
    /// In the first row only the port tells the radios apart. In the second each has a serial,
    /// which must count for more than the port.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("A1", "B2")]
    public void Two_identical_radios_each_get_their_own_numbers_back(string serialA, string serialB)
    {
        string portA = "usb-0000:00:14.0-1/input0", portB = "usb-0000:00:14.0-2/input0";
        _dir.Add(3, () => Radio(serial: serialA, port: portA));
        _dir.Add(4, () => Radio(serial: serialB, port: portB));
        var hub = Hub();
        hub.Update();
        var a = _runtime.Input.DeviceProviding("Joystick 1")!;
        Assert.Equal(portA, a.Identity.Location);
        Assert.Equal(portB, _runtime.Input.DeviceProviding("Joystick 9")!.Identity.Location);

        _dir.Remove(3);
        _dir.Remove(4);
        Rescan(hub);
        // No axis is live now, yet both sets of numbers must be remembered for the radios' return.
        Assert.Equal(0, _runtime.Input.JoystickAxisCount);

        // Back in the other order, B first; with serials even in swapped ports.
        bool swap = serialA.Length > 0;
        // B now has the lower node, so numbering by node order would wrongly give it 1 to 8.
        _dir.Add(5, () => Radio(serial: serialB, port: swap ? portA : portB));
        _dir.Add(6, () => Radio(serial: serialA, port: swap ? portB : portA));
        Rescan(hub);
        // Without serials this holds for either radio, and the location on the next line tells
        // them apart. With serials it is this check that does.
        Assert.Equal(serialB, _runtime.Input.DeviceProviding("Joystick 9")!.Identity.Serial);
        Assert.Equal(swap ? portA : portB, _runtime.Input.DeviceProviding("Joystick 9")!.Identity.Location);
        Assert.Equal(serialA, _runtime.Input.DeviceProviding("Joystick 1")!.Identity.Serial);
    }

    [Fact]
    public void Pads_of_the_gamepad_library_come_and_go_with_their_slots()
    {
        // Null for evdev leaves the gamepad library as the only source, so no clock is needed
        // between updates.
        var hub = new ControllerHub(_runtime.Input, _runtime.Log, _pads, null, null);
        hub.Update();
        Assert.Empty(Order());

        _pads.Plug(0, "Pad A", 0f, 0f);
        hub.Update();
        _pads.Unplug(0);
        _pads.Plug(2, "Pad C", 0f);
        hub.Update();
        Assert.Equal(["Pad C"], Order());
        // Pad A's two axes keep numbers 1 and 2 after it is unplugged, so Pad C starts at 3. The
        // swap falls between two updates, and the hub must notice both halves of it.
        Assert.Equal("Pad C", Owner(3));
        Assert.Contains(_runtime.Log.Lines, l => l.StartsWith("Gamepad disconnected: Pad A", StringComparison.Ordinal));
    }
}
