/*
 * Exercises the input registry: how controllers receive blocks of "Joystick n" numbers, how blocks
 * are kept, reserved and given up, and how calibration, key bindings, virtual axes and pointer
 * events behave. Tests build their own Runtime, so no registry state passes between them. Adding,
 * removing and reserving change the blocks at once, while polling, button presses and pointer
 * routing wait for runtime.Tick. Polled and Device are small controllers for cases that need a
 * special poll or an explicit identity, and Recorder collects routed pointer events.
 */
using Propwash.Engine.Input;

namespace Propwash.Engine.Tests.Input;

public class InputRegistryTests
{
    /// <summary>
    /// Numbers start at 1 and run on from one device to the next: the gamepad's two axes are 1 and
    /// 2, the transmitter's three are 3 to 5. A name that matches no axis, null included, reads 0
    /// instead of throwing.
    /// </summary>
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
    public void A_device_that_goes_away_keeps_its_numbers_and_the_next_device_takes_new_ones()
    {
        var input = new Runtime().Input;
        var first = new ManualController("gamepad", 0.1f, 0.2f);
        input.AddController(first);
        input.AddController(new ManualController("transmitter", -0.3f));
        // Disconnecting silences the axes but keeps the block, so the transmitter stays at 3
        // instead of sliding down to 1.
        first.IsConnected = false;
        Assert.Equal(0f, input.GetAxis("Joystick 1"));
        Assert.Equal(-0.3f, input.GetAxis("Joystick 3"));

        // Removal keeps the block as well: the receiver gets 4, the first number after the
        // transmitter, though no device is using 1 and 2.
        input.RemoveController(first);
        var next = new ManualController("receiver", 0.7f);
        input.AddController(next);
        Assert.Equal(0f, input.GetAxis("Joystick 1"));
        Assert.Equal(0.7f, input.GetAxis("Joystick 4"));

        // The same device back, as a new object (a new node after a replug): its own numbers again.
        input.AddController(new ManualController("gamepad", 0.5f, 0.6f));
        // The new object is matched to the old block by its identity, here just the name. Blocks
        // stay in number order (1, 3, 4), not in order of arrival.
        Assert.Equal(0.5f, input.GetAxis("Joystick 1"));
        Assert.Equal(["gamepad", "transmitter", "receiver"], input.Blocks.Select(b => b.Identity.Name));
    }

    [Fact]
    public void A_device_that_forgets_itself_in_its_poll_gives_its_numbers_up_and_the_devices_after_it_are_still_read()
    {
        var runtime = new Runtime();
        var input = runtime.Input;
        var leaving = new Polled("autopilot", input, leaveOnPoll: true);
        var after = new Polled("radio", input, leaveOnPoll: false);
        input.AddController(leaving);
        input.AddController(after);
        // Four axes per device put the first at 1 to 4 and the second at 5 to 8.
        Assert.Equal(5, input.BlockOf(after)!.Value.FirstNumber);

        // The tick polls the devices, and the first one leaves the registry from inside its own
        // Poll. The polling loop has to survive that change to its list without skipping the
        // second device or polling it twice.
        runtime.Tick(1f / 60f);

        Assert.Equal(1, after.Polls);
        Assert.Equal([after], input.Controllers);
        Assert.Equal(["radio"], input.Blocks.Select(b => b.Identity.Name));
        // Its numbers are free again, not kept for its return.
        var next = new ManualController("gamepad", 0.4f);
        // Forget differs from RemoveController here: the block is dropped, so a newcomer starts at
        // 1 again.
        input.AddController(next);
        Assert.Equal(0.4f, input.GetAxis("Joystick 1"));
    }

    /// <summary>
    /// Has four silent axes, counts its polls and can forget itself during one. It supplies no
    /// Identity of its own, so the interface's default, which carries the name, is what the
    /// registry sees.
    /// </summary>
    private sealed class Polled(string name, InputRegistry input, bool leaveOnPoll) : IControllerDevice
    {
        public int Polls;
        public string Name => name;
        public bool IsConnected => true;
        public int AxisCount => 4;
        public float ReadAxis(int index) => 0f;

        public void Poll()
        {
            Polls++;
            if (leaveOnPoll) input.Forget(this);
        }
    }

    [Fact]
    public void When_the_numbers_run_out_the_block_of_the_device_away_longest_is_given_up()
    {
        var input = new Runtime().Input;
        // The float array becomes the axis list, giving three radios of eight axes at 1 to 8, 9 to
        // 16 and 17 to 24.
        var radios = Enumerable.Range(1, 3).Select(i => new ManualController("radio " + i, new float[8])).ToArray();
        foreach (var r in radios) input.AddController(r);
        // The order of removal matters: radio 2 leaves first and so counts as away longest,
        // although radio 1 has the lower numbers.
        input.RemoveController(radios[1]);
        input.RemoveController(radios[0]);
        // Both removed radios still hold their blocks, so the sum stays 3 × 8.
        Assert.Equal(24, input.Blocks.Sum(b => b.Count));

        // 4 numbers are free, so a four-axis pad fits without giving anything up.
        var pad = new ManualController("pad", 0.25f, 0f, 0f, 0f);
        input.AddController(pad);
        // The pad fills 25 to 28, which uses up the 28 numbers there are.
        Assert.Equal(25, input.BlockOf(pad)!.Value.FirstNumber);

        // An eight-axis receiver does not fit: radio 2 went first, so its block goes, radio 1 keeps its own.
        var receiver = new ManualController("receiver", 0.5f, 0f, 0f, 0f, 0f, 0f, 0f, 0f);
        input.AddController(receiver);
        Assert.Equal(9, input.BlockOf(receiver)!.Value.FirstNumber);
        Assert.Equal(0.5f, input.GetAxis("Joystick 9"));
        Assert.DoesNotContain(input.Blocks, b => b.Identity.Name == "radio 2");
        Assert.Equal(1, input.Blocks.Single(b => b.Identity.Name == "radio 1").FirstNumber);

        // With every number held by a device that is here, a newcomer gets what is left: nothing.
        input.AddController(radios[0]);
        var late = new ManualController("late pad", 1f);
        input.AddController(late);
        Assert.Null(input.BlockOf(late));
        Assert.Equal(28, input.JoystickAxisCount);
    }

    [Fact]
    public void Identical_devices_without_a_serial_are_told_apart_by_their_port()
    {
        var input = new Runtime().Input;
        var left = new Device(new ControllerIdentity("Radio", 0x1209, 0x4f54, Location: "usb-1"), 0.1f);
        var right = new Device(new ControllerIdentity("Radio", 0x1209, 0x4f54, Location: "usb-2"), 0.2f);
        input.AddController(left);
        input.AddController(right);
        input.RemoveController(left);
        input.RemoveController(right);

        // They come back in the opposite order. Numbering by arrival would give the right radio
        // number 1; matching by port gives each its former number.
        input.AddController(new Device(right.Identity, 0.3f));
        input.AddController(new Device(left.Identity, 0.4f));
        Assert.Equal(0.4f, input.GetAxis("Joystick 1"));
        Assert.Equal(0.3f, input.GetAxis("Joystick 2"));

        // Alone, a returning device gets its block back whatever port it is in.
        var other = new Runtime().Input;
        other.AddController(new ManualController("first", 0f));
        var moved = new Device(new ControllerIdentity("Radio", Location: "usb-1"), 0.5f);
        other.AddController(moved);
        other.RemoveController(moved);
        // The port differs, but just one absent block fits this radio, so it is taken as the same
        // device and reads at 2 again.
        other.AddController(new Device(new ControllerIdentity("Radio", Location: "usb-9"), 0.6f));
        Assert.Equal(0.6f, other.GetAxis("Joystick 2"));
    }

    [Fact]
    public void A_reserved_block_waits_for_its_device_whatever_comes_first()
    {
        var input = new Runtime().Input;
        var radio = new ControllerIdentity("Radio", 0x1209, 0x4f54);
        // Reserving works before the device has ever been seen. The pad therefore starts at 9, and
        // 1 reads 0 until the radio arrives.
        Assert.True(input.Reserve(radio, 1, 8));
        input.AddController(new ManualController("pad", 0.5f, 0f));
        Assert.Equal(0.5f, input.GetAxis("Joystick 9"));
        Assert.Equal(0f, input.GetAxis("Joystick 1"));
        input.AddController(new Device(radio, 0.25f));
        Assert.Equal(0.25f, input.GetAxis("Joystick 1"));

        // Numbers held by a connected device are not taken from it.
        Assert.False(input.Reserve(new ControllerIdentity("Other"), 9, 2));
        // 27 to 30 would run past the last number, 28.
        Assert.False(input.Reserve(radio, 27, 4));
        Assert.Equal(0.5f, input.GetAxis("Joystick 9"));
    }

    /// <summary>
    /// Worked example: 0.4135 / 0.827 is half the travel, and dividing by 0.98 for the 2% end
    /// margin gives 0.5102. The same margin lifts 0.815 to just over 1, which is then limited to 1.
    /// With an off-centre rest, (0.35 − 0.1) / (0.6 − 0.1) is again one half. A rest of −0.82 lies
    /// so near the minimum −0.827 that the middle of the travel, 0, becomes the zero point instead.
    /// </summary>
    [Theory]
    // A self-centring stick of a receiver sending 172..1811 of 0..1983 (−0.827 … 0.827, rest 0).
    [InlineData(-0.827f, 0f, 0.827f, -0.827f, -1f)]
    [InlineData(-0.827f, 0f, 0.827f, 0f, 0f)]
    [InlineData(-0.827f, 0f, 0.827f, 0.827f, 1f)]
    [InlineData(-0.827f, 0f, 0.827f, 0.4135f, 0.5102f)]   // half-way, less the end margin
    [InlineData(-0.827f, 0f, 0.827f, 0.95f, 1f)]
    [InlineData(-0.827f, 0f, 0.827f, 0.815f, 1f)]        // a hair short of the end
    // An off-centre rest: each side maps onto its own half.
    [InlineData(-0.9f, 0.1f, 0.6f, 0.35f, 0.5102f)]
    [InlineData(-0.9f, 0.1f, 0.6f, -0.4f, -0.5102f)]
    // A throttle resting at its bottom: the whole travel maps onto −1 … +1.
    [InlineData(-0.827f, -0.82f, 0.827f, -0.827f, -1f)]
    [InlineData(-0.827f, -0.82f, 0.827f, 0f, 0f)]
    [InlineData(-0.827f, -0.82f, 0.827f, 0.827f, 1f)]
    public void A_learned_travel_maps_the_ends_and_the_rest(float min, float centre, float max, float reading, float expected)
    {
        Assert.Equal(expected, new AxisCalibration(min, centre, max).Apply(reading), 3);
    }

    [Fact]
    public void An_axis_reads_through_its_learned_travel_and_the_raw_reading_stays_available()
    {
        var input = new Runtime().Input;
        var pad = new ManualController("receiver", 0.827f, 0.827f);
        input.AddController(pad);
        input.SetCalibration("Joystick 1", new AxisCalibration(-0.827f, 0f, 0.827f));
        // Minimum, centre and maximum coincide, so there is no travel to scale by. The registry
        // refuses it, CalibrationOf stays null and the axis keeps its raw reading.
        input.SetCalibration("Joystick 2", new AxisCalibration(0.5f, 0.5f, 0.5f));
        Assert.Equal(1f, input.GetAxis("Joystick 1"), 4);
        Assert.Equal(0.827f, input.GetRawAxis("Joystick 1"));
        // Too little travel to be one: the announced range stays.
        Assert.Null(input.CalibrationOf("Joystick 2"));
        Assert.Equal(0.827f, input.GetAxis("Joystick 2"));
        // Null removes a calibration, after which the axis reads raw again.
        input.SetCalibration("Joystick 1", null);
        Assert.Equal(0.827f, input.GetAxis("Joystick 1"));
    }

    [Fact]
    public void A_bound_controller_button_stands_for_its_key_while_its_device_is_connected()
    {
        var runtime = new Runtime();
        var input = runtime.Input;
        var radio = new ManualController("radio", 0f);
        var other = new ManualController("pad", 0f);
        input.AddController(other);
        input.AddController(radio);
        // The cast is needed to reach Identity, which the interface supplies by default. The
        // binding ties the key to this identity and button number, not to button 2 of any device.
        input.BindKey(Key.R, ((IControllerDevice)radio).Identity, 2);

        radio.TapButton(2);
        other.TapButton(2);
        runtime.Tick(1 / 60f);
        Assert.True(input.WasKeyPressed(Key.R));
        Assert.True(input.FirstButtonPressed(out var first, out int button));
        // Both devices tapped button 2 in the same tick; the one added first is reported.
        Assert.Same(other, first);
        Assert.Equal(2, button);
        // A tap counts as a press for one tick only.
        runtime.Tick(1 / 60f);
        Assert.False(input.WasKeyPressed(Key.R));
        Assert.False(input.FirstButtonPressed(out _, out _));

        // ButtonsHeld is a bit mask, with bit n standing for button n.
        radio.ButtonsHeld = 1UL << 2;
        runtime.Tick(1 / 60f);
        Assert.True(input.IsKeyHeld(Key.R));
        Assert.False(input.IsKeyHeld(Key.C));
        // The held bit stays set, so it is the lost connection alone that releases the key.
        radio.IsConnected = false;
        runtime.Tick(1 / 60f);
        Assert.False(input.IsKeyHeld(Key.R));
        input.ClearKeyBindings();
        // Back with the button still down, the radio no longer produces R, because its binding was
        // cleared.
        radio.IsConnected = true;
        runtime.Tick(1 / 60f);
        Assert.False(input.IsKeyHeld(Key.R));
    }

    [Fact]
    public void A_gamepads_own_buttons_stand_for_the_menu_keys_unless_one_is_bound_to_another_key()
    {
        var runtime = new Runtime();
        var input = runtime.Input;
        // The position in MenuKeys is the button number: 0 is Up, 1 Down, 2 Enter and 3 Escape.
        // The radio has no such list.
        var pad = new ManualController("pad", 0f) { MenuKeys = [Key.Up, Key.Down, Key.Enter, Key.Escape] };
        var radio = new ManualController("radio", 0f);
        input.AddController(radio);
        input.AddController(pad);

        pad.TapButton(1);
        pad.TapButton(2);
        radio.TapButton(2);
        runtime.Tick(1 / 60f);
        Assert.True(input.WasKeyPressed(Key.Down));
        Assert.True(input.WasKeyPressed(Key.Enter));
        Assert.False(input.WasKeyPressed(Key.Up));
        // Held is no new press.
        pad.ButtonsHeld = 1UL << 1;
        runtime.Tick(1 / 60f);
        Assert.True(input.IsKeyHeld(Key.Down));
        Assert.False(input.WasKeyPressed(Key.Down));
        pad.ButtonsHeld = 0;

        // Bound on the set-up page, A stands for reset alone; B keeps its own key.
        input.BindKey(Key.R, ((IControllerDevice)pad).Identity, 2);
        pad.TapButton(2);
        pad.TapButton(3);
        runtime.Tick(1 / 60f);
        Assert.True(input.WasKeyPressed(Key.R));
        Assert.False(input.WasKeyPressed(Key.Enter));
        Assert.True(input.WasKeyPressed(Key.Escape));

        pad.IsConnected = false;
        // A tap on a disconnected pad gives no menu key.
        pad.TapButton(3);
        runtime.Tick(1 / 60f);
        Assert.False(input.WasKeyPressed(Key.Escape));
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
        // Registered so that the "Throttle" row covers a name that exists but has no device behind
        // it; the answer is still null.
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
        // The connection is looked at when asked, so the answer changes without a tick.
        pad.IsConnected = false;
        Assert.Null(input.DeviceProviding("Joystick 1"));
    }

    /// <summary>
    /// NaN and infinity read as 0, the rest position, rather than full deflection; finite values
    /// are limited to −1 to 1.
    /// </summary>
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
        // Setting a name that is not registered does nothing, and the value is not kept for a
        // later registration.
        input.SetVirtualAxis("IK", 0.5f);
        Assert.Equal(0f, input.GetAxis("IK"));
        input.RegisterVirtualAxis("IK");
        input.SetVirtualAxis("IK", 0.5f);
        // Registering a name twice is harmless: the value 0.5 set in between survives.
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
        // Enqueued events wait for the tick, which then routes them in the order they came in.
        Assert.Empty(seen);
        runtime.Tick(1 / 60f);
        Assert.Equal(new[] { PointerPhase.Pressed, PointerPhase.Released }, seen.Select(e => e.Phase));
    }

    /// <summary>
    /// Carries an explicit identity, so tests can vary port and ids while the name stays the same.
    /// It is always connected; a test makes it go away with RemoveController.
    /// </summary>
    private sealed class Device(ControllerIdentity identity, params float[] axes) : IControllerDevice
    {
        public string Name => Identity.Name;
        public ControllerIdentity Identity { get; } = identity;
        public bool IsConnected => true;
        public int AxisCount => axes.Length;
        /// <summary>
        /// As an unsigned number a negative index becomes huge, so this one comparison rejects both
        /// ends of the range.
        /// </summary>
        public float ReadAxis(int index) => (uint)index < (uint)axes.Length ? axes[index] : 0f;
        public void Poll() { }
    }

    private sealed class Recorder(List<PointerEvent> seen) : IPointerRouter
    {
        public void Route(in PointerEvent e) => seen.Add(e);
    }
}
