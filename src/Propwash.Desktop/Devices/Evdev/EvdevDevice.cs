using System.Runtime.InteropServices;
using System.Text;

namespace Propwash.Desktop.Devices.Evdev;

/// <summary>
/// A joystick-like evdev device (USB joystick, RC transmitter, gamepad) with its absolute axes in the
/// device's own order (ascending axis code), each read in [-1, 1].
/// </summary>
/// <remarks>
/// Values start from the driver's current state, so a stick at rest reads correctly before it sends
/// any event. When a read reports the device gone (ENODEV, EIO) it is marked disconnected: it never
/// throws, its node is closed and its axes read 0 from then on.
/// </remarks>
public sealed class EvdevDevice : IDisposable
{
    /// <summary>Longest name read from the driver, in bytes, NUL included.</summary>
    public const int NameBufferSize = 256;

    /// <summary>Reads per <see cref="Poll"/> at most, so a flooding device cannot stall a frame; what
    /// is left waits for the next frame.</summary>
    public const int MaxReadsPerPoll = 32;

    private readonly IEvdevNode _node;
    private readonly EvdevAxisState _state;
    private readonly EvdevButtonState _buttons;
    private readonly EvdevEventParser _parser;
    private readonly Action<string> _log;
    private bool _closed;

    private EvdevDevice(IEvdevNode node, string path, int eventNumber, string name, EvdevDeviceId id,
        string serial, string physicalPath, EvdevCapabilities capabilities, EvdevAxisState state, EvdevButtonState buttons, Action<string> log)
    {
        _buttons = buttons;
        Serial = serial;
        PhysicalPath = physicalPath;
        _node = node;
        Path = path;
        EventNumber = eventNumber;
        Name = name;
        Id = id;
        Capabilities = capabilities;
        _state = state;
        _parser = new EvdevEventParser(state, buttons);
        _log = log;
    }

    /// <summary>The node's path, e.g. /dev/input/event5.</summary>
    public string Path { get; }

    /// <summary>N of the node's name eventN; devices are ordered by it.</summary>
    public int EventNumber { get; }

    /// <summary>The name the device reports, control characters replaced; "eventN" when it reports none.</summary>
    public string Name { get; }

    public EvdevDeviceId Id { get; }

    /// <summary>The serial or unique id the device reports (EVIOCGUNIQ); empty for most.</summary>
    public string Serial { get; }

    /// <summary>Where it is plugged in (EVIOCGPHYS), e.g. "usb-0000:00:14.0-2/input0"; empty when not reported.</summary>
    public string PhysicalPath { get; }

    public EvdevCapabilities Capabilities { get; }

    /// <summary>True for a gamepad layout (radios in USB joystick mode often report one too).</summary>
    public bool LooksLikeGamepad => Capabilities.LooksLikeGamepad;

    /// <summary>True for a gamepad proper, whose d-pad, A and B walk the menus with no set-up (<see cref="EvdevCapabilities.WalksMenus"/>).</summary>
    public bool WalksMenus => Capabilities.WalksMenus;

    /// <summary>False once the device has gone or <see cref="Dispose"/> has run.</summary>
    public bool IsConnected { get; private set; } = true;

    /// <summary>The errno that ended the connection, 0 while connected or after a plain dispose.</summary>
    public int DisconnectErrno { get; private set; }

    public int AxisCount => _state.AxisCount;

    /// <summary>Axis <paramref name="index"/> (0-based, device order) in [-1, 1]; 0 for an index the
    /// device does not have and for every axis once disconnected.</summary>
    public float ReadAxis(int index) => IsConnected ? _state.Read(index) : 0f;

    /// <summary>Buttons and switches (BTN_* codes, ascending; the first 64), then a hat d-pad's four directions.</summary>
    public int ButtonCount => _buttons.Count;

    /// <summary>Bit n: button n held; nothing once disconnected.</summary>
    public ulong ButtonsHeld => IsConnected ? _buttons.Held : 0;

    /// <summary>Bit n: button n went down during the last <see cref="Poll"/>.</summary>
    public ulong ButtonsPressed => IsConnected ? _buttons.Pressed : 0;

    /// <summary>The BTN_* code of button <paramref name="index"/> (BTN_DPAD_* for a hat's directions).</summary>
    public int ButtonCode(int index) => _buttons.CodeAt(index);

    /// <summary>The ABS code (ABS_X, ABS_RZ, ...) of axis <paramref name="index"/>.</summary>
    public int AxisCode(int index) => _state.CodeAt(index);

    public EvdevAxisRange AxisRange(int index) => _state.RangeAt(index);

    /// <summary>The last raw value of axis <paramref name="index"/>, as the driver reported it.</summary>
    public int RawAxis(int index) => _state.RawAt(index);

    /// <summary>
    /// Queries an open node and, when it is joystick-like, makes a device of it. Takes ownership of
    /// <paramref name="node"/>: it is closed unless a device is returned. <paramref name="errno"/> is
    /// non-zero when a query failed (ENOTTY: not an input device; ENODEV: gone meanwhile).
    /// </summary>
    public static EvdevDevice? Probe(IEvdevNode node, string path, int eventNumber, Action<string> log,
        out EvdevDeviceClass deviceClass, out int errno)
    {
        deviceClass = EvdevDeviceClass.Other;
        EvdevDevice? device = null;
        try
        {
            device = TryBuild(node, path, eventNumber, log, out deviceClass, out errno);
            return device;
        }
        finally
        {
            if (device is null)
                node.Dispose();
        }
    }

    private static EvdevDevice? TryBuild(IEvdevNode node, string path, int eventNumber, Action<string> log,
        out EvdevDeviceClass deviceClass, out int errno)
    {
        deviceClass = EvdevDeviceClass.Other;
        Span<byte> keyBits = stackalloc byte[EvdevCapabilities.KeyBitmapSize];
        Span<byte> absBits = stackalloc byte[EvdevCapabilities.AbsBitmapSize];
        Span<byte> propertyBits = stackalloc byte[EvdevCapabilities.PropertyBitmapSize];
        keyBits.Clear();
        absBits.Clear();
        propertyBits.Clear();

        // Every evdev node answers the key and axis bitmaps (empty when it has none); a node that
        // does not is not an input device at all.
        if ((errno = Query(node, EvdevIoctl.GetBits(EvdevCodes.EvKey, keyBits.Length), keyBits)) != 0)
            return null;
        if ((errno = Query(node, EvdevIoctl.GetBits(EvdevCodes.EvAbs, absBits.Length), absBits)) != 0)
            return null;
        // Properties arrived in Linux 2.6.38; without them the bitmaps still decide.
        int propertyErrno = Query(node, EvdevIoctl.GetProperties(propertyBits.Length), propertyBits);
        if (propertyErrno == Errno.ENODEV)
        {
            errno = propertyErrno;
            return null;
        }

        var capabilities = new EvdevCapabilities(keyBits, absBits, propertyBits);
        deviceClass = capabilities.Classify();
        if (deviceClass != EvdevDeviceClass.Joystick)
            return null;

        string name = ReadText(node, EvdevIoctl.GetName(NameBufferSize)) is { Length: > 0 } reported ? reported : "event" + eventNumber;
        EvdevDeviceId id = ReadId(node);
        string serial = ReadText(node, EvdevIoctl.GetUniqueId(NameBufferSize));
        string physicalPath = ReadText(node, EvdevIoctl.GetPhysicalPath(NameBufferSize));

        int[] codes = capabilities.AxisCodes();
        var ranges = new EvdevAxisRange[codes.Length];
        var values = new int[codes.Length];
        for (int i = 0; i < codes.Length; i++)
        {
            int queryErrno = QueryAbs(node, codes[i], out values[i], out ranges[i]);
            if (queryErrno == Errno.ENODEV)
            {
                errno = queryErrno;
                return null;
            }
            if (queryErrno != 0)
            {
                log($"{name}: cannot read the range of axis {codes[i]} ({Errno.Describe(queryErrno)}); it reads 0");
                ranges[i] = new EvdevAxisRange(0, 0);
                values[i] = 0;
            }
            else if (ranges[i].IsDegenerate)
            {
                log($"{name}: axis {codes[i]} reports an empty range ({ranges[i].Minimum} to {ranges[i].Maximum}); it reads 0");
            }
        }

        errno = 0;
        var state = new EvdevAxisState(codes, ranges, values);
        var buttons = new EvdevButtonState(capabilities.ButtonCodes(), capabilities.HasHatDpad);
        // A button already held is not a press; a driver that cannot tell leaves them all released.
        Span<byte> keyState = stackalloc byte[EvdevCapabilities.KeyBitmapSize];
        keyState.Clear();
        if (Query(node, EvdevIoctl.GetKeyState(keyState.Length), keyState) == 0)
            buttons.Resync(keyState);
        buttons.FollowHat(state, countPresses: false);
        return new EvdevDevice(node, path, eventNumber, name, id, serial, physicalPath, capabilities, state, buttons, log);
    }

    /// <summary>
    /// Reads every pending event into the axes. <paramref name="scratch"/> is a reusable buffer of at
    /// least one event (<see cref="EvdevEventParser.EventSize"/>); nothing is allocated.
    /// </summary>
    public void Poll(Span<byte> scratch)
    {
        if (!IsConnected)
            return;
        if (scratch.Length < EvdevEventParser.EventSize)
            throw new ArgumentException("scratch buffer smaller than one event", nameof(scratch));
        _buttons.BeginFrame();

        for (int pass = 0; pass < MaxReadsPerPoll; pass++)
        {
            int result = _node.Read(scratch);
            if (result == 0)
                return;
            if (result < 0)
            {
                int errno = -result;
                if (errno is Errno.EAGAIN or Errno.EINTR)
                    return;
                Disconnect(errno);
                return;
            }
            _parser.Feed(scratch[..Math.Min(result, scratch.Length)]);
            if (_state.NeedsResync && !Resync())
                return;
        }
    }

    /// <summary>Closes the node; the device reads as disconnected.</summary>
    public void Dispose()
    {
        IsConnected = false;
        Close();
    }

    private bool Resync()
    {
        for (int i = 0; i < _state.AxisCount; i++)
        {
            int errno = QueryAbs(_node, _state.CodeAt(i), out int value, out _);
            if (errno == Errno.ENODEV)
            {
                Disconnect(errno);
                return false;
            }
            if (errno == 0)
                _state.Resync(i, value);
        }
        _state.EndResync();
        Span<byte> keyState = stackalloc byte[EvdevCapabilities.KeyBitmapSize];
        keyState.Clear();
        if (Query(_node, EvdevIoctl.GetKeyState(keyState.Length), keyState) == 0)
            _buttons.Resync(keyState);
        _buttons.FollowHat(_state, countPresses: false);
        return true;
    }

    private void Disconnect(int errno)
    {
        if (!IsConnected)
            return;
        IsConnected = false;
        DisconnectErrno = errno;
        if (errno is not (Errno.ENODEV or Errno.EIO))
            _log($"{Name} ({Path}): read failed ({Errno.Describe(errno)}); dropping it");
        Close();
    }

    private void Close()
    {
        if (_closed)
            return;
        _closed = true;
        _node.Dispose();
    }

    private static int Query(IEvdevNode node, uint request, Span<byte> argument)
    {
        int result = node.Ioctl(request, argument);
        return result < 0 ? -result : 0;
    }

    private static int QueryAbs(IEvdevNode node, int code, out int value, out EvdevAxisRange range)
    {
        Span<byte> info = stackalloc byte[EvdevIoctl.AbsInfoSize];
        info.Clear();
        int errno = Query(node, EvdevIoctl.GetAbsInfo(code), info);
        ReadOnlySpan<int> fields = MemoryMarshal.Cast<byte, int>(info);
        value = fields[0];
        range = new EvdevAxisRange(fields[1], fields[2], fields[3], fields[4], fields[5]);
        return errno;
    }

    /// <summary>The name a node reports, control characters replaced; empty when it reports none.</summary>
    internal static string ReadName(IEvdevNode node) => ReadText(node, EvdevIoctl.GetName(NameBufferSize));

    // A text the driver reports (name, serial, port), control characters replaced; empty when it reports none.
    private static string ReadText(IEvdevNode node, uint request)
    {
        Span<byte> buffer = stackalloc byte[NameBufferSize];
        buffer.Clear();
        int result = node.Ioctl(request, buffer);
        if (result <= 0)
            return "";
        ReadOnlySpan<byte> bytes = buffer[..Math.Min(result, buffer.Length)];
        int end = bytes.IndexOf((byte)0);
        if (end >= 0)
            bytes = bytes[..end];
        var text = new StringBuilder(Encoding.UTF8.GetString(bytes));
        // These come from the device's firmware and end up in log lines, on screen and in the store.
        for (int i = 0; i < text.Length; i++)
        {
            if (char.IsControl(text[i]))
                text[i] = ' ';
        }
        return text.ToString().Trim();
    }

    private static EvdevDeviceId ReadId(IEvdevNode node)
    {
        Span<byte> buffer = stackalloc byte[EvdevIoctl.IdSize];
        buffer.Clear();
        if (node.Ioctl(EvdevIoctl.GetId(), buffer) < 0)
            return default;
        ReadOnlySpan<ushort> fields = MemoryMarshal.Cast<byte, ushort>(buffer);
        return new EvdevDeviceId(fields[0], fields[1], fields[2], fields[3]);
    }
}
