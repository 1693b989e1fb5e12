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
        _evdev = new EvdevControllerSource(_ => { }, "/dev/input", _dir, _clock);
    }

    public void Dispose()
    {
        _evdev.Dispose();
        _runtime.Dispose();
    }

    private ControllerHub Hub(IControllerDevice? scripted = null) => new(_runtime.Input, _runtime.Log, _pads, _evdev, scripted);

    private string[] Order() => _runtime.Input.Controllers.Select(c => c.Name).ToArray();

    private static FakeEvdevNode Xbox() => new()
    {
        Name = "Xbox Wireless Controller",
        Keys = [EvdevCodes.BtnSouth, EvdevCodes.BtnSouth + 1],
        Axes = new() { [EvdevCodes.AbsX] = [0, -32768, 32767, 16, 128, 0], [EvdevCodes.AbsY] = [0, -32768, 32767, 16, 128, 0] },
    };

    [Fact]
    public void A_script_comes_first_then_gamepads_then_transmitters_and_their_axes_are_numbered_in_that_order()
    {
        var script = ScriptedController.Parse("time,Joystick 1,Joystick 2\n0,0.25,-0.5\n", _runtime.Clock);
        _pads.Plug(1, "Logitech Dual Action", 0.75f, 0f, 0f, 0f);
        _dir.Add(4, () => FakeEvdevNode.Transmitter("Radiomaster TX16S Joystick", channels: 4));
        var hub = Hub(script);
        hub.Update();
        _runtime.Tick(1f / 60f);

        Assert.Equal([script.Name, "Logitech Dual Action", "Radiomaster TX16S Joystick"], Order());
        var input = _runtime.Input;
        Assert.Equal(2 + 4 + 4, input.JoystickAxisCount);
        Assert.Equal(0.25f, input.GetAxis("Joystick 1"));
        Assert.Equal(-0.5f, input.GetAxis("Joystick 2"));
        Assert.Equal(0.75f, input.GetAxis("Joystick 3"));
        // The transmitter's sticks rest in the middle of their 172..1811 range.
        Assert.InRange(input.GetAxis("Joystick 7"), -0.01f, 0.01f);
    }

    [Fact]
    public void A_device_both_libraries_see_counts_once_gamepads_with_the_gamepad_library_the_rest_with_evdev()
    {
        // The gamepad library lists the transmitter too, but without a mapping its axes would read dead.
        _pads.Plug(0, "Radiomaster TX16S Joystick", 0f, 0f, 0f, 0f, -1f, -1f);
        _pads.Plug(1, "Xbox Wireless Controller", 0f, 0f, 0f, 0f, -1f, -1f);
        _dir.Add(2, Xbox);
        _dir.Add(5, () => FakeEvdevNode.Transmitter());
        Hub().Update();

        Assert.Equal(["Xbox Wireless Controller", "Radiomaster TX16S Joystick"], Order());
        Assert.IsType<GamepadController>(_runtime.Input.Controllers[0]);
        Assert.IsType<EvdevController>(_runtime.Input.Controllers[1]);
    }

    [Fact]
    public void Plugging_and_unplugging_keeps_the_order_current()
    {
        var hub = Hub();
        hub.Update();
        Assert.Empty(Order());

        _pads.Plug(0, "Pad A", 0f, 0f);
        _dir.Add(3, () => FakeEvdevNode.Transmitter("TX"));
        _clock.Advance(EvdevControllerSource.RescanInterval);
        hub.Update();
        Assert.Equal(["Pad A", "TX"], Order());

        _pads.Unplug(0);
        _pads.Plug(2, "Pad C", 0f);
        hub.Update();
        Assert.Equal(["Pad C", "TX"], Order());

        _dir.Remove(3);
        _clock.Advance(EvdevControllerSource.RescanInterval);
        hub.Update();
        Assert.Equal(["Pad C"], Order());
        Assert.Contains(_runtime.Log.Lines, l => l.StartsWith("Gamepad disconnected: Pad A", StringComparison.Ordinal));
    }
}
