/*
 * Follows a single evdev device from probing to disconnection, using an in-memory node whose
 * reads, state and errors each test scripts. Probe either takes over the node and returns a device
 * with its axes already filled in, or returns null and closes the node. After that, Poll drains
 * queued reads into the axes, and the tests compare raw values, normalised values, connection
 * state and log lines. Queued answers are consumed in order, so the sequence of QueueBytes and
 * QueueError calls is the scenario being tested.
 */
using Propwash.Desktop.Devices.Evdev;
using static Propwash.Desktop.Tests.Devices.Evdev.EventBytes;

namespace Propwash.Desktop.Tests.Devices.Evdev;

public class EvdevDeviceTests
{
    private readonly List<string> _log = new();
    /// <summary>
    /// Read buffer handed to Poll by the caller, with room for 64 whole events.
    /// </summary>
    private readonly byte[] _scratch = new byte[64 * EvdevEventParser.EventSize];

    /// <summary>
    /// Probes a node that the test expects to be accepted, and fails at once if it is classified
    /// otherwise or reports an errno, so later asserts can rely on a live device.
    /// </summary>
    private EvdevDevice Open(FakeEvdevNode node, int eventNumber = 4)
    {
        EvdevDevice? device = EvdevDevice.Probe(node, $"/dev/input/event{eventNumber}", eventNumber, _log.Add,
            out EvdevDeviceClass deviceClass, out int errno);
        Assert.Equal(EvdevDeviceClass.Joystick, deviceClass);
        Assert.Equal(0, errno);
        Assert.NotNull(device);
        return device;
    }

    /// <summary>
    /// Reads the axes by index, from 0 to AxisCount - 1, which is ascending code order and not the
    /// order in which the node announced them.
    /// </summary>
    private static float[] Axes(EvdevDevice device) =>
        Enumerable.Range(0, device.AxisCount).Select(device.ReadAxis).ToArray();

    [Fact]
    public void A_transmitter_exposes_its_axes_in_code_order_reading_their_rest_values_at_once()
    {
        var node = new FakeEvdevNode
        {
            Name = "OpenTX Radiomaster TX16S Joystick",
            Id = new EvdevDeviceId(3, 0x1209, 0x4f54, 0x0111),
            Keys = [EvdevCodes.BtnTrigger],
            // Announced out of order on purpose; throttle (ABS_Z here) rests at the bottom.
            Axes = new()
            {
                [EvdevCodes.AbsRz] = [992, 172, 1811, 0, 0, 0],
                [EvdevCodes.AbsX] = [1811, 172, 1811, 0, 0, 0],
                [EvdevCodes.AbsZ] = [172, 172, 1811, 0, 0, 0],
                [EvdevCodes.AbsHat0X] = [-1, -1, 1, 0, 0, 0],
            },
        };

        EvdevDevice device = Open(node);

        Assert.Equal("OpenTX Radiomaster TX16S Joystick", device.Name);
        Assert.Equal(new EvdevDeviceId(3, 0x1209, 0x4f54, 0x0111), device.Id);
        Assert.Equal("/dev/input/event4", device.Path);
        Assert.Equal(4, device.EventNumber);
        Assert.False(device.LooksLikeGamepad);
        Assert.True(device.IsConnected);
        Assert.Equal(4, device.AxisCount);
        Assert.Equal([EvdevCodes.AbsX, EvdevCodes.AbsZ, EvdevCodes.AbsRz, EvdevCodes.AbsHat0X],
            Enumerable.Range(0, 4).Select(device.AxisCode));
        // Values are scaled as 2 * (raw - min) / (max - min) - 1. For 992 that is 2 * 820 / 1639 -
        // 1 = 0.00061, so the usual rest value is not exactly zero and needs a tolerance.
        Assert.Equal([1f, -1f, 0.00061f, -1f], Axes(device), (a, b) => Math.Abs(a - b) < 1e-5f);
        Assert.Equal(new EvdevAxisRange(172, 1811), device.AxisRange(0));
        // There are four axes, so index 4 is one past the end; reading it gives 0 instead of
        // throwing.
        Assert.Equal(0f, device.ReadAxis(4));
        Assert.Empty(_log);
    }

    [Fact]
    public void Events_read_from_the_node_move_the_axes()
    {
        var node = FakeEvdevNode.Transmitter(channels: 4);
        EvdevDevice device = Open(node);
        // One report arriving cut across two reads.
        byte[] report = Concat(Abs(EvdevCodes.AbsX, 1811), Abs(EvdevCodes.AbsRx, 172), Report());
        // The cut at byte 30 falls 6 bytes into the second 24-byte event, so the device has to
        // keep those bytes until the next read brings the rest.
        node.QueueBytes(report[..30]).QueueBytes(report[30..]);

        device.Poll(_scratch);

        // AbsRx is the fourth axis of a four-channel transmitter. The two axes that the report
        // does not name keep their rest value.
        Assert.Equal([1f, 0.00061f, 0.00061f, -1f], Axes(device), (a, b) => Math.Abs(a - b) < 1e-5f);
        Assert.Equal(1811, device.RawAxis(0));
    }

    [Theory]
    [InlineData(Errno.ENODEV)]
    [InlineData(Errno.EIO)]
    public void A_device_that_disappears_is_marked_disconnected_quietly(int errno)
    {
        var node = FakeEvdevNode.Transmitter(channels: 2);
        EvdevDevice device = Open(node);
        // The report comes before the error, so one poll both moves X to the top and then finds
        // the device gone.
        node.QueueBytes(Concat(Abs(EvdevCodes.AbsX, 1811), Report())).QueueError(errno);

        device.Poll(_scratch);
        // Polling a disconnected device again must change nothing, including the stored errno.
        device.Poll(_scratch);

        Assert.False(device.IsConnected);
        Assert.Equal(errno, device.DisconnectErrno);
        Assert.True(node.Disposed);
        // X had just reached 1811, but a disconnected device reads as centred, so a stick position
        // cannot stay stuck after unplugging.
        Assert.Equal([0f, 0f], Axes(device));
        Assert.Empty(_log);
    }

    [Fact]
    public void An_unexpected_read_error_drops_the_device_with_a_log_line()
    {
        // EINVAL is not one of the errors expected from unplugging, so it still drops the device
        // but leaves a log line.
        var node = FakeEvdevNode.Transmitter(channels: 2).QueueError(Errno.EINVAL);
        EvdevDevice device = Open(node);

        device.Poll(_scratch);

        Assert.False(device.IsConnected);
        Assert.Single(_log, line => line.Contains("read failed") && line.Contains("event4"));
    }

    [Fact]
    public void Nothing_pending_leaves_the_device_connected()
    {
        // EINTR means the read was interrupted, not that the device failed. The second poll finds
        // an empty queue, which is also no reason to disconnect.
        var node = FakeEvdevNode.Transmitter(channels: 2).QueueError(Errno.EINTR);
        EvdevDevice device = Open(node);

        device.Poll(_scratch);
        device.Poll(_scratch);

        Assert.True(device.IsConnected);
        Assert.False(node.Disposed);
    }

    [Fact]
    public void After_the_driver_dropped_events_values_are_fetched_again()
    {
        var node = FakeEvdevNode.Transmitter(channels: 2);
        EvdevDevice device = Open(node);
        // The stick went to the top while the queue overflowed; the driver's state knows.
        node.SetValue(EvdevCodes.AbsY, 1811);
        // Both X values must be lost: 1811 belongs to the report that was cut short, and 500 comes
        // after the drop but before the report ends. The closing report then makes the device
        // fetch X as 992 and Y as 1811 from the node.
        node.QueueBytes(Concat(Abs(EvdevCodes.AbsX, 1811), Dropped(), Abs(EvdevCodes.AbsX, 500), Report()));

        device.Poll(_scratch);

        Assert.Equal(992, device.RawAxis(0));
        Assert.Equal(1811, device.RawAxis(1));
        Assert.True(device.IsConnected);
    }

    [Fact]
    public void A_flooding_device_is_read_a_bounded_number_of_times_per_poll()
    {
        var node = FakeEvdevNode.Transmitter(channels: 1);
        EvdevDevice device = Open(node);
        // Each queued block answers one read, so this leaves five more reads than a single poll
        // may make.
        for (int i = 0; i < EvdevDevice.MaxReadsPerPoll + 5; i++)
            node.QueueBytes(Concat(Abs(EvdevCodes.AbsX, 200 + i), Report()));

        device.Poll(_scratch);

        Assert.Equal(EvdevDevice.MaxReadsPerPoll, node.ReadCalls);
        // The values count up from 200, so after MaxReadsPerPoll reads the last one seen has i =
        // MaxReadsPerPoll - 1. The second poll takes the remaining five and ends at i =
        // MaxReadsPerPoll + 4.
        Assert.Equal(200 + EvdevDevice.MaxReadsPerPoll - 1, device.RawAxis(0));
        device.Poll(_scratch);
        Assert.Equal(200 + EvdevDevice.MaxReadsPerPoll + 4, device.RawAxis(0));
    }

    [Fact]
    public void Non_joysticks_are_refused_and_their_node_closed()
    {
        var touchpad = new FakeEvdevNode
        {
            Name = "SynPS/2 Synaptics TouchPad",
            Keys = [EvdevCodes.BtnLeft, EvdevCodes.BtnToolFinger, EvdevCodes.BtnTouch],
            Axes = new() { [EvdevCodes.AbsX] = [0, 0, 4000, 0, 0, 0], [EvdevCodes.AbsY] = [0, 0, 3000, 0, 0, 0] },
            Properties = [EvdevCodes.InputPropPointer],
        };

        EvdevDevice? device = EvdevDevice.Probe(touchpad, "/dev/input/event6", 6, _log.Add, out EvdevDeviceClass deviceClass, out int errno);

        Assert.Null(device);
        Assert.Equal(EvdevDeviceClass.Pointer, deviceClass);
        // Being the wrong kind of device is not an error: errno stays 0 and the class tells the
        // caller why it got null.
        Assert.Equal(0, errno);
        Assert.True(touchpad.Disposed);
    }

    [Fact]
    public void A_node_that_is_not_an_input_device_is_refused_with_its_errno()
    {
        // Here the queries themselves fail, so the caller gets the errno, and the class is
        // ignored.
        var node = new FakeEvdevNode { IoctlErrno = Errno.ENOTTY };

        EvdevDevice? device = EvdevDevice.Probe(node, "/dev/input/event9", 9, _log.Add, out _, out int errno);

        Assert.Null(device);
        Assert.Equal(Errno.ENOTTY, errno);
        Assert.True(node.Disposed);
    }

    /// <summary>
    /// A blank name falls back to the node's own name, and control characters become spaces. A
    /// newline left in place would split one log entry into two lines, the second looking like a
    /// genuine connection message.
    /// </summary>
    [Theory]
    [InlineData("", "event4")]
    [InlineData("   ", "event4")]
    [InlineData("Evil\nController connected: fake", "Evil Controller connected: fake")]
    [InlineData("Jumper T-Pro\tRC", "Jumper T-Pro RC")]
    public void Names_are_cleaned_for_logs_and_screens(string reported, string expected)
    {
        var node = FakeEvdevNode.Transmitter(reported, channels: 2);
        Assert.Equal(expected, Open(node).Name);
    }

    [Fact]
    public void A_broken_axis_range_is_logged_and_the_axis_reads_zero()
    {
        // X has 0 as both minimum and maximum, so scaling it would divide by zero. Y is normal and
        // shows that one bad axis does not disable the others.
        var node = new FakeEvdevNode
        {
            Name = "Cheap Dongle",
            Axes = new()
            {
                [EvdevCodes.AbsX] = [5, 0, 0, 0, 0, 0],
                [EvdevCodes.AbsY] = [100, 0, 255, 0, 0, 0],
            },
        };

        EvdevDevice device = Open(node);
        node.QueueBytes(Concat(Abs(EvdevCodes.AbsX, 77), Abs(EvdevCodes.AbsY, 255), Report()));
        device.Poll(_scratch);

        // The event for X is accepted without harm and the axis still reads 0, while Y at its
        // maximum of 255 reads 1.
        Assert.Equal([0f, 1f], Axes(device));
        Assert.Single(_log, line => line.StartsWith("Cheap Dongle: axis 0 reports an empty range"));
    }
}
