namespace Propwash.Desktop.Devices.Evdev;

/// <summary>
/// The joystick-like evdev devices of one directory (normally /dev/input), kept in event-number order
/// and followed as they are plugged in and out.
/// </summary>
/// <remarks>
/// <see cref="Poll"/> runs once a frame on the main thread: it reads every pending event of every
/// device and, about once a second, compares the directory listing to find new and removed nodes.
/// Between listings it allocates nothing. Devices that disappear are dropped; the others keep their
/// order. Nodes the user may not read are skipped with one log line each; nothing here throws for a
/// missing, unreadable or vanishing device.
/// </remarks>
public sealed class EvdevControllerSource : IDisposable
{
    public const string DefaultDirectory = "/dev/input";

    /// <summary>How often the directory is listed again.</summary>
    public static readonly TimeSpan RescanInterval = TimeSpan.FromSeconds(1);

    /// <summary>Scratch buffer for reads: 64 events.</summary>
    private const int ReadBufferSize = 64 * EvdevEventParser.EventSize;

    private readonly Action<string> _log;
    private readonly IEvdevFileSystem _fileSystem;
    private readonly TimeProvider _time;
    private readonly List<EvdevDevice> _devices = new();
    private readonly List<Skipped> _skipped = new();
    private readonly List<int> _listing = new();
    private readonly byte[] _readBuffer = new byte[ReadBufferSize];
    private long _lastScan;
    private bool _scanned;
    private bool _directoryMissingLogged;
    private bool _disposed;

    /// <param name="log">Receives one line per device connected, disconnected or skipped for a reason
    /// worth telling the player (no permission, not readable).</param>
    /// <param name="directory">Where the eventN nodes live.</param>
    /// <param name="fileSystem">The file layer; the real Linux one when null.</param>
    /// <param name="timeProvider">The clock that paces rescans; the system clock when null.</param>
    public EvdevControllerSource(Action<string> log, string directory = DefaultDirectory,
        IEvdevFileSystem? fileSystem = null, TimeProvider? timeProvider = null)
    {
        _log = log;
        Directory = directory;
        _fileSystem = fileSystem ?? new LinuxEvdevFileSystem();
        _time = timeProvider ?? TimeProvider.System;
    }

    public string Directory { get; }

    /// <summary>The connected joystick-like devices, ordered by event number. Index it rather than
    /// enumerating it to stay allocation-free.</summary>
    public IReadOnlyList<EvdevDevice> Devices => _devices;

    /// <summary>
    /// True when a listed node of this name was read and is not a controller: a keyboard or mouse that also
    /// reports absolute X and Y, which a gamepad library may take for a joystick.
    /// </summary>
    public bool FoundNotController(string name)
    {
        foreach (var s in _skipped)
            if (s.NotController is { } n && string.Equals(n, name.Trim(), StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>Raised, during <see cref="Poll"/> or <see cref="Rescan"/>, after devices were added or dropped.</summary>
    public event Action? DevicesChanged;

    /// <summary>
    /// Reads all pending events of all devices, drops devices that have gone, and lists the directory
    /// again when <see cref="RescanInterval"/> has passed since the last listing (or there was none).
    /// </summary>
    public void Poll()
    {
        if (_disposed)
            return;
        bool changed = false;
        for (int i = 0; i < _devices.Count; i++)
        {
            EvdevDevice device = _devices[i];
            device.Poll(_readBuffer);
            if (!device.IsConnected)
            {
                Drop(i);
                i--;
                changed = true;
            }
        }

        if (!_scanned || _time.GetElapsedTime(_lastScan) >= RescanInterval)
            changed |= Scan();

        if (changed)
            DevicesChanged?.Invoke();
    }

    /// <summary>Lists the directory now, opening new nodes and dropping removed ones.</summary>
    public void Rescan()
    {
        if (_disposed)
            return;
        if (Scan())
            DevicesChanged?.Invoke();
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        foreach (EvdevDevice device in _devices)
            device.Dispose();
        _devices.Clear();
        _skipped.Clear();
    }

    private bool Scan()
    {
        _scanned = true;
        _lastScan = _time.GetTimestamp();
        bool listed = _fileSystem.ListEventNodes(Directory, _listing);
        if (!listed)
        {
            _listing.Clear();
            if (!_directoryMissingLogged)
            {
                _directoryMissingLogged = true;
                _log($"Cannot list {Directory}: USB joysticks and transmitters are not available");
            }
        }
        else
        {
            _directoryMissingLogged = false;
        }
        _listing.Sort();

        bool changed = false;
        for (int i = _devices.Count - 1; i >= 0; i--)
        {
            if (_listing.BinarySearch(_devices[i].EventNumber) < 0)
            {
                Drop(i);
                changed = true;
            }
        }
        for (int i = _skipped.Count - 1; i >= 0; i--)
        {
            if (_listing.BinarySearch(_skipped[i].EventNumber) < 0)
                _skipped.RemoveAt(i);
        }

        for (int i = 0; i < _listing.Count; i++)
        {
            int number = _listing[i];
            if (i > 0 && _listing[i - 1] == number)
                continue;
            if (IndexOfDevice(number) >= 0)
                continue;
            int skip = IndexOfSkipped(number);
            if (skip >= 0 && !_skipped[skip].Retry)
                continue;
            changed |= TryOpen(number, skip);
        }
        return changed;
    }

    private bool TryOpen(int number, int skipIndex)
    {
        string path = skipIndex >= 0 ? _skipped[skipIndex].Path : System.IO.Path.Combine(Directory, "event" + number);
        int errno = _fileSystem.Open(path, out IEvdevNode? node);
        if (errno != 0 || node is null)
        {
            switch (errno)
            {
                case Errno.EACCES or Errno.EPERM:
                    // Often only for a moment: udev grants access just after it creates the node.
                    // Keep trying, but say it once.
                    if (skipIndex < 0)
                    {
                        _log($"Cannot read {path}: permission denied (joysticks and transmitters need read access to {Directory}, usually via the 'input' group)");
                        _skipped.Add(new Skipped(number, path, Retry: true));
                    }
                    break;
                case Errno.ENOENT or Errno.ENODEV or Errno.ENXIO or Errno.EINTR:
                    // Gone between the listing and the open, or a stale node: try again next listing.
                    break;
                default:
                    Skip(number, path, skipIndex, $"Cannot open {path}: {Errno.Describe(errno)}");
                    break;
            }
            return false;
        }

        string name = EvdevDevice.ReadName(node);
        EvdevDevice? device = EvdevDevice.Probe(node, path, number, _log, out EvdevDeviceClass deviceClass, out int probeErrno);
        if (device is null)
        {
            if (probeErrno == Errno.ENODEV)
                return false;
            Skip(number, path, skipIndex, probeErrno != 0 ? $"Cannot query {path}: {Errno.Describe(probeErrno)}" : null,
                probeErrno == 0 && deviceClass != EvdevDeviceClass.Joystick ? name : null);
            return false;
        }

        if (skipIndex >= 0)
            _skipped.RemoveAt(skipIndex);
        int at = 0;
        while (at < _devices.Count && _devices[at].EventNumber < number)
            at++;
        _devices.Insert(at, device);
        _log($"Controller connected: {device.Name} ({path}, {device.AxisCount} axes{(device.WalksMenus ? ", gamepad: its d-pad, A and B walk the menus" : device.LooksLikeGamepad ? ", gamepad layout" : "")})");
        return true;
    }

    private void Skip(int number, string path, int skipIndex, string? line, string? notController = null)
    {
        if (line is not null)
            _log(line);
        var entry = new Skipped(number, path, Retry: false, notController);
        if (skipIndex >= 0)
            _skipped[skipIndex] = entry;
        else
            _skipped.Add(entry);
    }

    private void Drop(int index)
    {
        EvdevDevice device = _devices[index];
        _devices.RemoveAt(index);
        device.Dispose();
        _log($"Controller disconnected: {device.Name} ({device.Path})");
    }

    private int IndexOfDevice(int number)
    {
        for (int i = 0; i < _devices.Count; i++)
        {
            if (_devices[i].EventNumber == number)
                return i;
        }
        return -1;
    }

    private int IndexOfSkipped(int number)
    {
        for (int i = 0; i < _skipped.Count; i++)
        {
            if (_skipped[i].EventNumber == number)
                return i;
        }
        return -1;
    }

    /// <summary>A listed node that is not read: not a joystick, unreadable, or waiting for permission.</summary>
    /// <param name="NotController">The name of a node read and found to be no controller (a keyboard, a mouse).</param>
    private readonly record struct Skipped(int EventNumber, string Path, bool Retry, string? NotController = null);
}
