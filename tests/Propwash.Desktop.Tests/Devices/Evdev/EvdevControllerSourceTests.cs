/*
 * Drives the controller source through plugging, unplugging and failing nodes without touching
 * real hardware or waiting for real time. Tests edit the fake directory, move the manual clock and
 * call Poll, then look at the device list, the log lines and the count of change notifications.
 * Two rhythms matter: a poll reads the devices already open, while the directory is listed on the
 * first poll, once RescanInterval has passed, or when Rescan is called. A test that changes the
 * directory must therefore advance the clock before it expects the source to notice.
 */
using Propwash.Desktop.Devices.Evdev;
using static Propwash.Desktop.Tests.Devices.Evdev.EventBytes;

namespace Propwash.Desktop.Tests.Devices.Evdev;

public class EvdevControllerSourceTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so these fields start empty every
    /// time and need no reset between tests.
    /// </summary>
    private readonly List<string> _log = new();
    private readonly FakeEvdevFileSystem _dir = new();
    private readonly ManualTimeProvider _clock = new();
    private readonly EvdevControllerSource _source;
    private int _changes;

    public EvdevControllerSourceTests()
    {
        // The fake directory ignores which directory it is asked to list, so "/dev/input" only
        // shapes the paths that appear in devices and log lines.
        _source = new EvdevControllerSource(_log.Add, "/dev/input", _dir, _clock);
        _source.DevicesChanged += () => _changes++;
    }

    public void Dispose() => _source.Dispose();

    private static FakeEvdevNode Keyboard() => new()
    {
        Name = "AT Translated Set 2 keyboard",
        Keys = [EvdevCodes.KeyEsc, EvdevCodes.KeyA],
    };

    /// <summary>
    /// Each axis array follows the kernel's input_absinfo order: current value, minimum, maximum,
    /// fuzz, flat, resolution. Both sticks here rest at 0 in the middle of a signed 16-bit range.
    /// </summary>
    private static FakeEvdevNode Gamepad() => new()
    {
        Name = "Xbox Wireless Controller",
        Keys = [EvdevCodes.BtnSouth, EvdevCodes.BtnSouth + 1],
        Axes = new() { [EvdevCodes.AbsX] = [0, -32768, 32767, 16, 128, 0], [EvdevCodes.AbsY] = [0, -32768, 32767, 16, 128, 0] },
    };

    private string[] Names() => _source.Devices.Select(d => d.Name).ToArray();

    /// <summary>
    /// Advancing by exactly the interval is enough for the next poll to list the directory again,
    /// so the bound is inclusive.
    /// </summary>
    private void AfterRescanInterval()
    {
        _clock.Advance(EvdevControllerSource.RescanInterval);
        _source.Poll();
    }

    [Fact]
    public void The_first_poll_finds_joysticks_in_event_number_order_and_skips_other_devices()
    {
        // Nodes are added out of order and the fake lists them in descending order (12, 7, 3, 0),
        // so the ascending result can only come from the source's own sorting.
        _dir.Add(12, () => FakeEvdevNode.Transmitter("Transmitter B"));
        _dir.Add(0, Keyboard);
        _dir.Add(3, () => FakeEvdevNode.Transmitter("Transmitter A"));
        _dir.Add(7, Gamepad);

        _source.Poll();

        Assert.Equal(["Transmitter A", "Xbox Wireless Controller", "Transmitter B"], Names());
        Assert.Equal([3, 7, 12], _source.Devices.Select(d => d.EventNumber));
        Assert.Equal([false, true, false], _source.Devices.Select(d => d.LooksLikeGamepad));
        Assert.Equal("/dev/input/event3", _source.Devices[0].Path);
        // Three controllers found in one poll raise a single notification, not one per device.
        Assert.Equal(1, _changes);
        Assert.Equal(3, _log.Count(line => line.StartsWith("Controller connected: ")));
        Assert.Contains("Controller connected: Transmitter A (/dev/input/event3, 8 axes)", _log);
    }

    [Fact]
    public void Poll_reads_the_pending_events_of_every_device()
    {
        var a = FakeEvdevNode.Transmitter("A", channels: 2);
        var b = FakeEvdevNode.Transmitter("B", channels: 2);
        _dir.Add(1, () => a);
        _dir.Add(2, () => b);
        _source.Poll();

        a.QueueBytes(Concat(Abs(EvdevCodes.AbsY, 1811), Report()));
        b.QueueBytes(Concat(Abs(EvdevCodes.AbsX, 172), Report()));
        _source.Poll();

        // The transmitter range is 172 to 1811, so its ends map to exactly 1 and -1. Different
        // axes on the two devices show that their events do not mix.
        Assert.Equal(1f, _source.Devices[0].ReadAxis(1));
        Assert.Equal(-1f, _source.Devices[1].ReadAxis(0));
    }

    [Fact]
    public void A_device_that_disappears_is_dropped_at_the_next_poll_and_the_others_keep_their_order()
    {
        var middle = FakeEvdevNode.Transmitter("Middle");
        _dir.Add(1, () => FakeEvdevNode.Transmitter("First"));
        _dir.Add(5, () => middle);
        _dir.Add(9, () => FakeEvdevNode.Transmitter("Last"));
        _source.Poll();
        // Clears the notification from the first poll, so that the later assert counts only the
        // removal.
        _changes = 0;

        middle.QueueError(Errno.ENODEV);
        _source.Poll();

        Assert.Equal(["First", "Last"], Names());
        Assert.True(middle.Disposed);
        Assert.Equal(1, _changes);
        Assert.Contains("Controller disconnected: Middle (/dev/input/event5)", _log);

        // Its node lingers until udev removes it; opening it then fails quietly.
        _dir.AddFailing(5, Errno.ENODEV);
        // The log length is compared before and after the rescan, because ENODEV on open must add
        // no line at all.
        int lines = _log.Count;
        AfterRescanInterval();
        Assert.Equal(["First", "Last"], Names());
        Assert.Equal(lines, _log.Count);
    }

    [Fact]
    public void A_node_that_leaves_the_listing_is_dropped_at_the_next_rescan()
    {
        var node = FakeEvdevNode.Transmitter("Gone");
        _dir.Add(2, () => FakeEvdevNode.Transmitter("Stays"));
        _dir.Add(4, () => node);
        _source.Poll();

        _dir.Remove(4);
        // Half an interval is too short for a new listing, so the removed node stays in the list;
        // its reads report no error that would drop it sooner.
        _clock.Advance(EvdevControllerSource.RescanInterval / 2);
        _source.Poll();
        Assert.Equal(["Stays", "Gone"], Names());

        _clock.Advance(EvdevControllerSource.RescanInterval / 2);
        _source.Poll();
        Assert.Equal(["Stays"], Names());
        Assert.True(node.Disposed);
    }

    [Fact]
    public void Hot_plugged_nodes_are_added_in_order_about_once_a_second()
    {
        _dir.Add(1, () => FakeEvdevNode.Transmitter("One"));
        _dir.Add(8, () => FakeEvdevNode.Transmitter("Eight"));
        _source.Poll();
        // Counting listings proves that the directory is left alone between rescans, which the
        // device names alone could not show.
        int listings = _dir.ListCalls;

        _dir.Add(4, () => FakeEvdevNode.Transmitter("Four"));
        _dir.Add(20, Gamepad);
        // 99 frames of 10 ms make 990 ms, just short of the interval; the one further frame below
        // reaches 1000 ms and triggers the listing.
        for (int frame = 0; frame < 99; frame++)
        {
            _clock.Advance(TimeSpan.FromMilliseconds(10));
            _source.Poll();
        }
        Assert.Equal(["One", "Eight"], Names());
        Assert.Equal(listings, _dir.ListCalls);

        _clock.Advance(TimeSpan.FromMilliseconds(10));
        _source.Poll();
        Assert.Equal(["One", "Four", "Eight", "Xbox Wireless Controller"], Names());
        Assert.Equal(listings + 1, _dir.ListCalls);
    }

    [Fact]
    public void A_device_replugged_between_two_listings_under_the_same_number_comes_back()
    {
        var first = FakeEvdevNode.Transmitter("Radio", channels: 2);
        _dir.Add(3, () => first);
        _source.Poll();

        first.QueueError(Errno.ENODEV);
        var second = FakeEvdevNode.Transmitter("Radio", channels: 2);
        // Sets the driver's current value without queuing an event, so the 1 read at the end must
        // come from the state fetched when the new node is opened.
        second.SetValue(EvdevCodes.AbsX, 1811);
        _dir.Add(3, () => second);
        _source.Poll();
        // This poll drops the dead device but does not list again, as the clock has not moved. The
        // replacement appears only after the next rescan.
        Assert.Empty(_source.Devices);

        AfterRescanInterval();
        Assert.Single(_source.Devices);
        Assert.Equal(1f, _source.Devices[0].ReadAxis(0));
    }

    [Fact]
    public void A_node_without_permission_is_skipped_with_one_log_line_and_used_once_readable()
    {
        _dir.Add(1, () => FakeEvdevNode.Transmitter("Readable"));
        _dir.AddFailing(2, Errno.EACCES);
        _source.Poll();
        AfterRescanInterval();
        AfterRescanInterval();

        Assert.Equal(["Readable"], Names());
        // Three listings have met the unreadable node by now, yet only the first may log it.
        Assert.Single(_log, line => line.Contains("/dev/input/event2") && line.Contains("permission denied"));

        // udev grants access a moment after creating the node.
        _dir.Add(2, () => FakeEvdevNode.Transmitter("Late"));
        AfterRescanInterval();
        Assert.Equal(["Readable", "Late"], Names());
    }

    [Fact]
    public void Nodes_that_are_not_joysticks_are_examined_once_while_they_stay()
    {
        _dir.Add(0, Keyboard);
        _dir.Add(1, () => new FakeEvdevNode { IoctlErrno = Errno.ENOTTY });
        _source.Poll();
        AfterRescanInterval();
        AfterRescanInterval();

        Assert.Empty(_source.Devices);
        // The same two nodes were listed three times but opened once each, so the source must
        // remember the numbers it has ruled out.
        Assert.Equal(["/dev/input/event0", "/dev/input/event1"], _dir.Opened);
        Assert.Single(_log, line => line == "Cannot query /dev/input/event1: not an input device");

        // A new device under a number that was seen before is examined again.
        _dir.Remove(0);
        // This rescan must run while event0 is absent: it is how the source learns that the number
        // is free and that a later event0 is a different device.
        AfterRescanInterval();
        _dir.Add(0, () => FakeEvdevNode.Transmitter("New"));
        AfterRescanInterval();
        Assert.Equal(["New"], Names());
    }

    [Fact]
    public void Open_failures_never_throw()
    {
        _dir.AddFailing(1, Errno.ENOENT);
        _dir.AddFailing(2, Errno.EIO);
        _dir.Add(3, () => FakeEvdevNode.Transmitter("Fine"));

        _source.Poll();

        Assert.Equal(["Fine"], Names());
        Assert.Contains("Cannot open /dev/input/event2: input/output error", _log);
        // ENOENT stays out of the log, unlike EIO, since a node may vanish between listing and
        // opening.
        Assert.DoesNotContain(_log, line => line.Contains("event1"));
    }

    [Fact]
    public void A_missing_directory_means_no_devices_and_one_log_line()
    {
        _dir.DirectoryExists = false;
        _source.Poll();
        AfterRescanInterval();

        Assert.Empty(_source.Devices);
        // Two listings failed, but the missing directory is reported only once.
        Assert.Single(_log);

        _dir.DirectoryExists = true;
        _dir.Add(0, () => FakeEvdevNode.Transmitter("Late"));
        AfterRescanInterval();
        Assert.Equal(["Late"], Names());
    }

    [Fact]
    public void Rescan_lists_at_once_and_dispose_closes_every_node()
    {
        var node = FakeEvdevNode.Transmitter();
        // Uses up the initial listing while the directory is empty, so that the device can only be
        // found by the explicit Rescan; the clock stays still throughout.
        _source.Poll();
        _dir.Add(5, () => node);

        _source.Rescan();
        Assert.Single(_source.Devices);

        // The class's own Dispose runs after the test as well, so the source has to accept being
        // disposed twice. Polling afterwards must neither throw nor bring devices back.
        _source.Dispose();
        Assert.True(node.Disposed);
        Assert.Empty(_source.Devices);
        _source.Poll();
        Assert.Empty(_source.Devices);
    }
}
