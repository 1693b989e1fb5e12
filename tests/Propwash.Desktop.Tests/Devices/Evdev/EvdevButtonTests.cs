/*
 * Feeds raw input events to devices probed from fake nodes and checks their two button masks, in
 * which bit n is the button at index n. Held is the state after a poll, and pressed marks buttons
 * that went down during that poll. Tests queue bytes on the node and then call Poll, which stands
 * for one frame and starts the pressed mask afresh. A hat's two axes can join the masks as four
 * more buttons, and the last test settles when they do and which devices may walk menus.
 */
using Propwash.Desktop.Devices.Evdev;

namespace Propwash.Desktop.Tests.Devices.Evdev;

public class EvdevButtonTests
{
    private static readonly int South = EvdevCodes.BtnSouth;

    private static (EvdevDevice Device, FakeEvdevNode Node) Radio(params int[] held)
    {
        var node = new FakeEvdevNode
        {
            Name = "OpenTX RM TX16S Joystick",
            // A keyboard key and a mouse button among them are not the radio's buttons.
            Keys = [EvdevCodes.KeyA, EvdevCodes.BtnLeft, South, South + 1, South + 2, EvdevCodes.BtnTriggerHappyFirst],
            HeldKeys = held,
            Axes = new() { [EvdevCodes.AbsX] = [1024, 0, 2047, 7, 127, 0], [EvdevCodes.AbsY] = [1024, 0, 2047, 7, 127, 0] },
        };
        var device = EvdevDevice.Probe(node, "/dev/input/event3", 3, _ => { }, out _, out _)!;
        return (device, node);
    }

    /// <summary>
    /// The buffer holds 64 events, more than any test queues at once, so a whole batch fits in one
    /// read.
    /// </summary>
    private static void Poll(EvdevDevice device) => device.Poll(new byte[64 * EvdevEventParser.EventSize]);

    /// <summary>
    /// As in Linux key events, value 1 is a press, 0 a release and 2 the auto-repeat.
    /// </summary>
    private static byte[] Key(int code, int value) => EventBytes.Event(EvdevCodes.EvKey, code, value);

    [Fact]
    public void A_radios_buttons_are_its_joystick_and_gamepad_buttons_in_code_order()
    {
        var (device, _) = Radio();
        // Six keys are announced, and without the keyboard key and the mouse button four are left.
        Assert.Equal(4, device.ButtonCount);
        Assert.Equal([South, South + 1, South + 2, EvdevCodes.BtnTriggerHappyFirst], Enumerable.Range(0, 4).Select(device.ButtonCode));
    }

    [Fact]
    public void A_press_shorter_than_a_frame_counts_once_and_a_held_button_is_not_pressed_again()
    {
        var (device, node) = Radio();
        node.QueueBytes(EventBytes.Concat(Key(South + 1, 1), EventBytes.Report(), Key(South + 1, 0), EventBytes.Report()));
        Poll(device);
        // South + 1 has index 1, hence 0b10. Its release came in the same poll, so it counts as
        // pressed although it is no longer held.
        Assert.Equal(0b10UL, device.ButtonsPressed);
        Assert.Equal(0UL, device.ButtonsHeld);
        Poll(device);
        Assert.Equal(0UL, device.ButtonsPressed);

        // Held, with the driver's auto-repeat: one press.
        node.QueueBytes(EventBytes.Concat(Key(South, 1), EventBytes.Report()));
        Poll(device);
        // Neither the repeat nor a second 1 without a release between them is a new press.
        node.QueueBytes(EventBytes.Concat(Key(South, 2), EventBytes.Report(), Key(South, 1), EventBytes.Report()));
        Poll(device);
        Assert.Equal(1UL, device.ButtonsHeld);
        Assert.Equal(0UL, device.ButtonsPressed);

        // A switch code the device never announced is ignored.
        node.QueueBytes(EventBytes.Concat(Key(South + 5, 1), EventBytes.Report()));
        Poll(device);
        // Only bit 0 remains, from South, which was never released.
        Assert.Equal(1UL, device.ButtonsHeld);
    }

    [Fact]
    public void A_switch_already_on_when_the_radio_connects_is_held_not_pressed()
    {
        var (device, _) = Radio(South + 2);
        // South + 2 has index 2, hence 0b100. The state is taken when the device is probed, before
        // any event arrives.
        Assert.Equal(0b100UL, device.ButtonsHeld);
        Poll(device);
        Assert.Equal(0UL, device.ButtonsPressed);
        device.Dispose();
        // Disposing lets go of the buttons, so a switch left on does not stay held after the
        // device is gone.
        Assert.Equal(0UL, device.ButtonsHeld);
    }

    /// <summary>
    /// Each hat axis is -1, 0 or 1 with 0 as its centre, so two axes cover four directions. The
    /// arguments set where the hat stands when the pad is probed.
    /// </summary>
    private static (EvdevDevice Device, FakeEvdevNode Node) XboxPad(int hatX = 0, int hatY = 0)
    {
        var node = new FakeEvdevNode
        {
            Name = "Xbox Wireless Controller",
            Keys = [South, EvdevCodes.BtnEast, South + 3, South + 4],
            Axes = new()
            {
                [EvdevCodes.AbsX] = [0, -32768, 32767, 255, 4095, 0],
                [EvdevCodes.AbsHat0X] = [hatX, -1, 1, 0, 0, 0],
                [EvdevCodes.AbsHat0Y] = [hatY, -1, 1, 0, 0, 0],
            },
        };
        return (EvdevDevice.Probe(node, "/dev/input/event4", 4, _ => { }, out _, out _)!, node);
    }

    /// <summary>
    /// The pad's own four buttons take bits 0 to 3, so the hat's directions start at bit 4.
    /// </summary>
    private const int Up = 1 << 4, Down = 1 << 5, Left = 1 << 6, Right = 1 << 7;

    [Fact]
    public void A_hat_d_pad_is_four_buttons_after_the_pads_own_pressed_each_time_it_leaves_the_centre()
    {
        var (device, node) = XboxPad();
        Assert.True(device.WalksMenus);
        Assert.Equal(8, device.ButtonCount);
        Assert.Equal([South, EvdevCodes.BtnEast, South + 3, South + 4, EvdevCodes.BtnDpadUp, EvdevCodes.BtnDpadDown, EvdevCodes.BtnDpadLeft, EvdevCodes.BtnDpadRight],
            Enumerable.Range(0, 8).Select(device.ButtonCode));

        // Down and back within one frame still counts; the axis itself reads as before.
        node.QueueBytes(EventBytes.Concat(EventBytes.Abs(EvdevCodes.AbsHat0Y, 1), EventBytes.Report(), EventBytes.Abs(EvdevCodes.AbsHat0Y, 0), EventBytes.Report()));
        Poll(device);
        // Hat Y grows downwards, so 1 is down and -1 is up.
        Assert.Equal((ulong)Down, device.ButtonsPressed);
        Assert.Equal(0UL, device.ButtonsHeld);

        // Held up-left is pressed once; rolling on to left alone presses nothing new, up again does.
        node.QueueBytes(EventBytes.Concat(EventBytes.Abs(EvdevCodes.AbsHat0X, -1), EventBytes.Abs(EvdevCodes.AbsHat0Y, -1), EventBytes.Report()));
        Poll(device);
        Assert.Equal((ulong)(Up | Left), device.ButtonsPressed);
        // Axes are indexed in ascending code order, AbsX, AbsHat0X, AbsHat0Y, so index 2 is the
        // hat's Y.
        Assert.Equal(-1f, device.ReadAxis(2));
        node.QueueBytes(EventBytes.Concat(EventBytes.Abs(EvdevCodes.AbsHat0Y, 0), EventBytes.Report()));
        Poll(device);
        Assert.Equal(0UL, device.ButtonsPressed);
        Assert.Equal((ulong)Left, device.ButtonsHeld);
        // A poll without events must keep left held and still report no press.
        Poll(device);
        Assert.Equal((ulong)Left, device.ButtonsHeld);
        Assert.Equal(0UL, device.ButtonsPressed);

        // After lost events the hat is read afresh: where it is now is held, not pressed.
        node.SetValue(EvdevCodes.AbsHat0X, 1);
        node.QueueBytes(EventBytes.Concat(EventBytes.Dropped(), EventBytes.Report()));
        Poll(device);
        Assert.Equal((ulong)Right, device.ButtonsHeld);
        Assert.Equal(0UL, device.ButtonsPressed);
    }

    [Fact]
    public void A_hat_already_pushed_when_the_pad_connects_is_held_not_pressed()
    {
        var (device, _) = XboxPad(hatX: 1);
        Assert.Equal((ulong)Right, device.ButtonsHeld);
        Poll(device);
        Assert.Equal(0UL, device.ButtonsPressed);
    }

    /// <summary>
    /// Two keys and a hat give 2 + 4 = 6 buttons. Two keys and four d-pad keys also give 6, with or
    /// without a hat, because a hat beside d-pad keys would count each direction twice.
    /// </summary>
    [Theory]
    [InlineData(new[] { EvdevCodes.BtnSouth, EvdevCodes.BtnEast }, true, 6, true)]
    [InlineData(new[] { EvdevCodes.BtnSouth, EvdevCodes.BtnEast, EvdevCodes.BtnDpadUp, EvdevCodes.BtnDpadDown, EvdevCodes.BtnDpadLeft, EvdevCodes.BtnDpadRight }, false, 6, true)]
    [InlineData(new[] { EvdevCodes.BtnSouth, EvdevCodes.BtnEast, EvdevCodes.BtnDpadUp, EvdevCodes.BtnDpadDown, EvdevCodes.BtnDpadLeft, EvdevCodes.BtnDpadRight }, true, 6, true)]
    // A radio: gamepad buttons for its switches, no d-pad.
    [InlineData(new[] { EvdevCodes.BtnSouth, EvdevCodes.BtnEast, EvdevCodes.BtnSouth + 2 }, false, 3, false)]
    // A flight stick with a hat but no A and B: its hat is buttons, it walks no menus.
    [InlineData(new[] { EvdevCodes.BtnTrigger, EvdevCodes.BtnTrigger + 1 }, true, 6, false)]
    public void Only_a_pad_with_A_B_and_a_d_pad_walks_menus_and_a_hat_adds_buttons_only_where_the_d_pad_has_none(int[] keys, bool hat, int buttons, bool walks)
    {
        // AbsX and AbsY are in each row, so the rows differ only in their keys and the hat.
        var axes = new Dictionary<int, int[]> { [EvdevCodes.AbsX] = [0, -512, 511, 0, 0, 0], [EvdevCodes.AbsY] = [0, -512, 511, 0, 0, 0] };
        if (hat)
        {
            axes[EvdevCodes.AbsHat0X] = [0, -1, 1, 0, 0, 0];
            axes[EvdevCodes.AbsHat0Y] = [0, -1, 1, 0, 0, 0];
        }
        var device = EvdevDevice.Probe(new FakeEvdevNode { Keys = keys, Axes = axes }, "/dev/input/event5", 5, _ => { }, out _, out _)!;
        Assert.Equal(walks, device.WalksMenus);
        Assert.Equal(buttons, device.ButtonCount);
    }
}
