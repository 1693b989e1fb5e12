/*
 * Checks LinuxEvdevFileSystem against a temporary folder in place of /dev/input: parsing of node
 * names, listing, and the answers of real system calls for a plain file and a FIFO. xUnit builds
 * and disposes one instance per test case, so no case sees another's entries. Tests that need
 * Linux or /dev/input carry attributes that skip them elsewhere.
 */
using Propwash.Desktop.Devices.Evdev;

namespace Propwash.Desktop.Tests.Devices.Evdev;

public class LinuxEvdevFileSystemTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData("event0", 0)]
    [InlineData("event17", 17)]
    [InlineData("event", -1)]
    [InlineData("mouse0", -1)]
    [InlineData("event1a", -1)]
    [InlineData("Event1", -1)]
    [InlineData("event-1", -1)]
    [InlineData("event1234567890", -1)]
    public void Event_numbers_come_from_eventN_names_only(string name, int expected)
    {
        // The last case, 1234567890, would still fit in an int, so its -1 asks for a tighter limit
        // than overflow.
        Assert.Equal(expected, LinuxEvdevFileSystem.ParseEventNumber(name));
    }

    [Fact]
    public void Listing_finds_event_nodes_and_nothing_else()
    {
        foreach (string name in new[] { "event0", "event12", "mouse0", "mice", "js0", "eventx" })
            File.WriteAllText(Path.Combine(_folder.Path, name), "");
        Directory.CreateDirectory(Path.Combine(_folder.Path, "by-id"));
        // The name is valid but the entry is a directory, so the name alone must not be enough.
        Directory.CreateDirectory(Path.Combine(_folder.Path, "event5"));
        // The 99 must be gone afterwards: listing replaces the content of the list instead of
        // adding to it.
        var numbers = new List<int> { 99 };

        Assert.True(new LinuxEvdevFileSystem().ListEventNodes(_folder.Path, numbers));

        // Sorted because a directory gives its entries in no fixed order.
        Assert.Equal([0, 12], numbers.Order());
    }

    [Fact]
    public void Listing_a_missing_directory_reports_it()
    {
        var numbers = new List<int> { 1 };
        Assert.False(new LinuxEvdevFileSystem().ListEventNodes(Path.Combine(_folder.Path, "nope"), numbers));
        Assert.Empty(numbers);
    }

    [LinuxFact]
    public void A_file_that_is_not_an_input_device_is_skipped_through_the_real_system_calls()
    {
        File.WriteAllText(Path.Combine(_folder.Path, "event0"), "not a device");
        var fileSystem = new LinuxEvdevFileSystem();
        // Open returns a positive errno, while Read and Ioctl on a node return negative ones.
        Assert.Equal(Errno.ENOENT, fileSystem.Open(Path.Combine(_folder.Path, "event1"), out IEvdevNode? missing));
        Assert.Null(missing);

        var log = new List<string>();
        using var source = new EvdevControllerSource(log.Add, _folder.Path);
        source.Poll();
        source.Rescan();

        Assert.Empty(source.Devices);
        // One line is expected after both Poll and Rescan, so the same refusal must not be logged
        // twice.
        Assert.Equal([$"Cannot query {Path.Combine(_folder.Path, "event0")}: not an input device"], log);
    }

    [LinuxFact]
    public void A_real_node_reads_nothing_pending_without_blocking()
    {
        // A FIFO with no writer: a non-blocking open succeeds and a read returns 0 at once.
        string fifo = Path.Combine(_folder.Path, "event3");
        Assert.Equal(0, MakeFifo(fifo));
        Assert.Equal(0, new LinuxEvdevFileSystem().Open(fifo, out IEvdevNode? node));
        using (node)
        {
            Assert.Equal(0, node!.Read(new byte[EvdevEventParser.EventSize]));
            // The kernel refuses an evdev request on a FIFO with ENOTTY. The next call claims 256
            // bytes but passes 16, and must get EINVAL for the short buffer instead.
            Assert.Equal(-Errno.ENOTTY, node.Ioctl(EvdevIoctl.GetName(256), new byte[256]));
            Assert.Equal(-Errno.EINVAL, node.Ioctl(EvdevIoctl.GetName(256), new byte[16]));
        }
    }

    [LinuxInputFact]
    public void Scanning_this_machine_does_not_throw()
    {
        var log = new List<string>();
        using var source = new EvdevControllerSource(log.Add);
        source.Poll();
        source.Rescan();
        source.Poll();

        foreach (EvdevDevice device in source.Devices)
        {
            Assert.True(device.IsConnected);
            // The range must hold for whatever is attached; with no device the loops check
            // nothing.
            for (int i = 0; i < device.AxisCount; i++)
                Assert.InRange(device.ReadAxis(i), -1f, 1f);
        }
    }

    /// <summary>
    /// Mode 0x180 is octal 0600, read and write for the owner, which lets the test open its own
    /// FIFO.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo(string path, uint mode = 0x180);
}
