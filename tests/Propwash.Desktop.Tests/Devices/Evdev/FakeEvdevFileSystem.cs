using Propwash.Desktop.Devices.Evdev;

namespace Propwash.Desktop.Tests.Devices.Evdev;

/// <summary>A directory of evdev nodes in memory; tests add and remove nodes as plugging would.</summary>
internal sealed class FakeEvdevFileSystem : IEvdevFileSystem
{
    private readonly SortedDictionary<int, Entry> _entries = new();

    public bool DirectoryExists { get; set; } = true;
    public int ListCalls { get; private set; }
    public List<string> Opened { get; } = new();

    /// <summary>Plugs in a device: each open hands out a fresh node made by <paramref name="make"/>.</summary>
    public void Add(int eventNumber, Func<FakeEvdevNode> make) => _entries[eventNumber] = new Entry(make, 0);

    /// <summary>A node that cannot be opened: open answers <paramref name="errno"/>.</summary>
    public void AddFailing(int eventNumber, int errno) => _entries[eventNumber] = new Entry(null, errno);

    public void Remove(int eventNumber) => _entries.Remove(eventNumber);

    public bool ListEventNodes(string directory, List<int> eventNumbers)
    {
        ListCalls++;
        eventNumbers.Clear();
        if (!DirectoryExists)
            return false;
        // Listing order is the file system's, not numeric: hand it out scrambled.
        eventNumbers.AddRange(_entries.Keys.Reverse());
        return true;
    }

    public int Open(string path, out IEvdevNode? node)
    {
        node = null;
        Opened.Add(path);
        int number = LinuxEvdevFileSystem.ParseEventNumber(Path.GetFileName(path));
        if (!_entries.TryGetValue(number, out Entry? entry))
            return Errno.ENOENT;
        if (entry.Make is null)
            return entry.Errno;
        node = entry.Make();
        return 0;
    }

    private sealed record Entry(Func<FakeEvdevNode>? Make, int Errno);
}
