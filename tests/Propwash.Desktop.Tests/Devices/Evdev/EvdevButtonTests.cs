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

    private static void Poll(EvdevDevice device) => device.Poll(new byte[64 * EvdevEventParser.EventSize]);

    private static byte[] Key(int code, int value) => EventBytes.Event(EvdevCodes.EvKey, code, value);

    [Fact]
    public void A_radios_buttons_are_its_joystick_and_gamepad_buttons_in_code_order()
    {
        var (device, _) = Radio();
        Assert.Equal(4, device.ButtonCount);
        Assert.Equal([South, South + 1, South + 2, EvdevCodes.BtnTriggerHappyFirst], Enumerable.Range(0, 4).Select(device.ButtonCode));
    }

    [Fact]
    public void A_press_shorter_than_a_frame_counts_once_and_a_held_button_is_not_pressed_again()
    {
        var (device, node) = Radio();
        node.QueueBytes(EventBytes.Concat(Key(South + 1, 1), EventBytes.Report(), Key(South + 1, 0), EventBytes.Report()));
        Poll(device);
        Assert.Equal(0b10UL, device.ButtonsPressed);
        Assert.Equal(0UL, device.ButtonsHeld);
        Poll(device);
        Assert.Equal(0UL, device.ButtonsPressed);

        // Held, with the driver's auto-repeat: one press.
        node.QueueBytes(EventBytes.Concat(Key(South, 1), EventBytes.Report()));
        Poll(device);
        node.QueueBytes(EventBytes.Concat(Key(South, 2), EventBytes.Report(), Key(South, 1), EventBytes.Report()));
        Poll(device);
        Assert.Equal(1UL, device.ButtonsHeld);
        Assert.Equal(0UL, device.ButtonsPressed);

        // A switch code the device never announced is ignored.
        node.QueueBytes(EventBytes.Concat(Key(South + 5, 1), EventBytes.Report()));
        Poll(device);
        Assert.Equal(1UL, device.ButtonsHeld);
    }

    [Fact]
    public void A_switch_already_on_when_the_radio_connects_is_held_not_pressed()
    {
        var (device, _) = Radio(South + 2);
        Assert.Equal(0b100UL, device.ButtonsHeld);
        Poll(device);
        Assert.Equal(0UL, device.ButtonsPressed);
        device.Dispose();
        Assert.Equal(0UL, device.ButtonsHeld);
    }
}
