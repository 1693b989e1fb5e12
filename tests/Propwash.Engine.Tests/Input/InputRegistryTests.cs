using Propwash.Engine.Input;

namespace Propwash.Engine.Tests.Input;

public class InputRegistryTests
{
    [Theory]
    [InlineData("Joystick 1", 0.1f)]
    [InlineData("Joystick 2", 0.2f)]
    [InlineData("Joystick 3", -0.3f)]   // the second device's first axis
    [InlineData("Joystick 5", -0.5f)]
    [InlineData("Joystick 6", 0f)]      // beyond every connected axis
    [InlineData("Joystick 29", 0f)]
    [InlineData("Joystick 0", 0f)]
    [InlineData("joystick 1", 0f)]      // names are exact
    [InlineData("", 0f)]
    [InlineData(null, 0f)]
    [InlineData("Throttle", 0f)]
    public void Joystick_axes_count_across_devices_in_order(string? name, float expected)
    {
        var input = new Runtime().Input;
        input.AddController(new ManualController("gamepad", 0.1f, 0.2f));
        input.AddController(new ManualController("transmitter", -0.3f, -0.4f, -0.5f));
        Assert.Equal(expected, input.GetAxis(name));
        Assert.Equal(5, input.JoystickAxisCount);
    }

    [Fact]
    public void A_disconnected_device_gives_its_numbers_to_the_next_one()
    {
        var input = new Runtime().Input;
        var first = new ManualController("gamepad", 0.1f, 0.2f);
        input.AddController(first);
        input.AddController(new ManualController("transmitter", -0.3f));
        first.IsConnected = false;
        Assert.Equal(-0.3f, input.GetAxis("Joystick 1"));
        Assert.Equal(0f, input.GetAxis("Joystick 2"));
    }

    [Theory]
    [InlineData("Joystick 1", "gamepad")]
    [InlineData("Joystick 2", "gamepad")]
    [InlineData("Joystick 3", "transmitter")]
    [InlineData("Joystick 5", "transmitter")]
    [InlineData("Joystick 6", null)]
    [InlineData("Joystick 29", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    [InlineData("Throttle", null)]
    public void An_axis_name_is_provided_only_by_the_connected_device_it_reads(string? name, string? device)
    {
        var input = new Runtime().Input;
        input.AddController(new ManualController("gamepad", 0.1f, 0.2f));
        input.AddController(new ManualController("transmitter", -0.3f, -0.4f, -0.5f));
        input.RegisterVirtualAxis("Throttle");
        Assert.Equal(device, input.DeviceProviding(name)?.Name);
    }

    [Fact]
    public void Without_connected_devices_no_axis_is_provided()
    {
        var input = new Runtime().Input;
        Assert.Null(input.DeviceProviding("Joystick 1"));
        var pad = new ManualController("gamepad", 0.1f);
        input.AddController(pad);
        Assert.Same(pad, input.DeviceProviding("Joystick 1"));
        pad.IsConnected = false;
        Assert.Null(input.DeviceProviding("Joystick 1"));
    }

    [Theory]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 0f)]
    [InlineData(3f, 1f)]
    [InlineData(-7f, -1f)]
    public void A_broken_axis_reads_safely(float raw, float expected)
    {
        var input = new Runtime().Input;
        input.AddController(new ManualController("broken", raw));
        Assert.Equal(expected, input.GetAxis("Joystick 1"));
    }

    [Fact]
    public void Virtual_axes_register_set_and_unregister_by_name()
    {
        var input = new Runtime().Input;
        input.SetVirtualAxis("IK", 0.5f);
        Assert.Equal(0f, input.GetAxis("IK"));
        input.RegisterVirtualAxis("IK");
        input.SetVirtualAxis("IK", 0.5f);
        input.RegisterVirtualAxis("IK");
        Assert.Equal(0.5f, input.GetAxis("IK"));
        input.UnregisterVirtualAxis("IK");
        Assert.False(input.IsVirtualAxisRegistered("IK"));
        Assert.Equal(0f, input.GetAxis("IK"));
    }

    [Fact]
    public void Pointer_events_reach_the_router_in_the_input_phase()
    {
        var runtime = new Runtime();
        var seen = new List<PointerEvent>();
        runtime.Input.PointerRouter = new Recorder(seen);
        runtime.Input.EnqueuePointerEvent(new PointerEvent(PointerPhase.Pressed, new(10, 20), 0));
        runtime.Input.EnqueuePointerEvent(new PointerEvent(PointerPhase.Released, new(10, 20), 0));
        Assert.Empty(seen);
        runtime.Tick(1 / 60f);
        Assert.Equal(new[] { PointerPhase.Pressed, PointerPhase.Released }, seen.Select(e => e.Phase));
    }

    private sealed class Recorder(List<PointerEvent> seen) : IPointerRouter
    {
        public void Route(in PointerEvent e) => seen.Add(e);
    }
}
