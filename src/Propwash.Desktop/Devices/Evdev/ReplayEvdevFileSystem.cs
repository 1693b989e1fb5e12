/*
 * Serves a ReplayDevice through the same interfaces as a real evdev directory, driven by the clock
 * function it is given. ListEventNodes and Open show the node just while the device is plugged in,
 * and each Open builds a new Node whose state is worked out from the description up to that
 * moment. From then on Advance takes in moves as they fall due, called from Read and from the axis
 * query. No timer or thread is involved, so nothing happens between calls.
 */
using System.Runtime.InteropServices;
using System.Text;

namespace Propwash.Desktop.Devices.Evdev;

/// <summary>
/// An evdev directory holding one described device (<see cref="ReplayDevice"/>) as node event0 while it is
/// plugged in. The node answers the evdev queries from the description and, when read, returns the moves
/// that are due as input events, each time's moves closed by a report. Time is the run's own clock, so a
/// headless run replays the same way however fast it goes.
/// </summary>
public sealed class ReplayEvdevFileSystem : IEvdevFileSystem
{
    public const int EventNumber = 0;

    private readonly ReplayDevice _device;
    private readonly Func<double> _secondsNow;

    /// <param name="device">The device to serve.</param>
    /// <param name="secondsNow">Seconds since the run started.</param>
    public ReplayEvdevFileSystem(ReplayDevice device, Func<double> secondsNow)
    {
        _device = device;
        _secondsNow = secondsNow;
        Time = new RunTime(secondsNow);
    }

    /// <summary>The same clock as a time provider, to pace the reader's rescans.</summary>
    public TimeProvider Time { get; }

    /// <summary>
    /// The device is present from the connect time up to, but not including, the disconnect time:
    /// with 2 and 5 it is there at 2.0 and gone at 5.0. A null disconnect time makes the inner
    /// comparison false, so it stays.
    /// </summary>
    private bool PluggedIn(double now) => now >= _device.ConnectAtSeconds && !(now >= _device.DisconnectAtSeconds);

    /// <summary>
    /// The directory argument is not used. An unplugged device gives an empty list and still true,
    /// since false would mean that the listing itself failed.
    /// </summary>
    public bool ListEventNodes(string directory, List<int> eventNumbers)
    {
        eventNumbers.Clear();
        if (PluggedIn(_secondsNow())) eventNumbers.Add(EventNumber);
        return true;
    }

    public int Open(string path, out IEvdevNode? node)
    {
        node = null;
        double now = _secondsNow();
        if (LinuxEvdevFileSystem.ParseEventNumber(Path.GetFileName(path)) != EventNumber || !PluggedIn(now)) return Errno.ENOENT;
        // Passes on the time used for the plug check, so the node's starting state belongs to the
        // same instant.
        node = new Node(this, now);
        return 0;
    }

    private sealed class Node : IEvdevNode
    {
        private readonly ReplayEvdevFileSystem _owner;
        /// <summary>
        /// Current value by axis code, for the axis query. Button states are not kept here.
        /// </summary>
        private readonly Dictionary<int, int> _values = new();
        /// <summary>
        /// Encoded events waiting to be read; those that do not fit one buffer stay for the next
        /// Read.
        /// </summary>
        private readonly Queue<byte[]> _pending = new();
        /// <summary>
        /// Index of the first move not yet taken in. It just moves forward, so Moves must be sorted
        /// by time.
        /// </summary>
        private int _next;
        private bool _closed;

        public Node(ReplayEvdevFileSystem owner, double openedAt)
        {
            _owner = owner;
            foreach (var axis in owner._device.Axes) _values[axis.Code] = axis.Value;
            // What happened before the plug-in is the state the driver reports, not events to read.
            var moves = owner._device.Moves;
            // For a node opened at 2 seconds, an axis move at 1 changes its starting value, while
            // a move at 3 is later read as an event.
            while (_next < moves.Count && moves[_next].AtSeconds <= openedAt)
            {
                if (!moves[_next].IsButton) _values[moves[_next].Code] = moves[_next].Value;
                _next++;
            }
        }

        private ReplayDevice Device => _owner._device;

        public int Ioctl(uint request, Span<byte> argument)
        {
            if (_closed) return -Errno.EBADF;
            if (EvdevIoctl.TypeOf(request) != EvdevIoctl.EvdevType || EvdevIoctl.DirectionOf(request) != EvdevIoctl.DirectionRead) return -Errno.ENOTTY;
            // Takes the smaller of the size the request claims and the span's length, so replies
            // stay inside the caller's buffer.
            int size = Math.Min(EvdevIoctl.SizeOf(request), argument.Length);
            var target = argument[..size];
            int number = EvdevIoctl.NumberOf(request);
            switch (number)
            {
                case 0x02:
                    if (size < EvdevIoctl.IdSize) return -Errno.EINVAL;
                    ushort[] id = [Device.Id.BusType, Device.Id.Vendor, Device.Id.Product, Device.Id.Version];
                    // Copies the four 16-bit fields in the machine's own byte order, as a reader
                    // of the kernel struct expects.
                    MemoryMarshal.AsBytes(id.AsSpan()).CopyTo(target);
                    return 0;
                case 0x06:
                    return Text(Device.Name, target);
                case 0x07:
                    return Device.PhysicalPath.Length == 0 ? -Errno.ENOENT : Text(Device.PhysicalPath, target);
                case 0x08:
                    return Device.Serial.Length == 0 ? -Errno.ENOENT : Text(Device.Serial, target);
                case 0x09:
                    return Bits([], target);
                case 0x20 + EvdevCodes.EvKey:
                    return Bits(Device.Buttons, target);
                case 0x20 + EvdevCodes.EvAbs:
                    return Bits(Device.Axes.Select(a => a.Code).ToArray(), target);
                case >= 0x20 and < 0x40:
                    return Bits([], target);
                case >= 0x40 and < 0x80:
                    // The axis code is the request number less 0x40, so 0x41 asks about axis 1.
                    var axis = Device.Axes.FirstOrDefault(a => a.Code == number - 0x40);
                    if (axis is null || size < EvdevIoctl.AbsInfoSize) return -Errno.EINVAL;
                    // Brings the value up to now before it is reported. Moves taken in here are
                    // not queued, so a later Read does not return them as events.
                    Advance(queue: false);
                    // Field order of input_absinfo: value, minimum, maximum, then fuzz, flat and
                    // resolution as 0. Six ints make the 24 bytes checked above.
                    int[] info = [_values[axis.Code], axis.Minimum, axis.Maximum, 0, 0, 0];
                    MemoryMarshal.AsBytes(info.AsSpan()).CopyTo(target);
                    return 0;
                default:
                    return -Errno.EINVAL;
            }
        }

        public int Read(Span<byte> buffer)
        {
            if (_closed) return -Errno.EBADF;
            // Once the device is unplugged, events still queued are no longer delivered.
            if (!_owner.PluggedIn(_owner._secondsNow())) return -Errno.ENODEV;
            Advance(queue: true);
            int written = 0;
            while (_pending.Count > 0 && written + EvdevEventParser.EventSize <= buffer.Length)
            {
                _pending.Dequeue().CopyTo(buffer[written..]);
                written += EvdevEventParser.EventSize;
            }
            // Zero is never returned: a read that copies nothing answers -EAGAIN, like a
            // non-blocking node with nothing pending.
            return written == 0 ? -Errno.EAGAIN : written;
        }

        public void Dispose() => _closed = true;

        // Takes in every move that is due; when reading, queues them as events with a report after each time.
        private void Advance(bool queue)
        {
            var moves = Device.Moves;
            double now = _owner._secondsNow();
            while (_next < moves.Count && moves[_next].AtSeconds <= now)
            {
                var move = moves[_next++];
                if (!move.IsButton) _values[move.Code] = move.Value;
                if (!queue) continue;
                _pending.Enqueue(Event(move.IsButton ? EvdevCodes.EvKey : EvdevCodes.EvAbs, move.Code, move.Value));
                // The report waits until the next move has a different time. Moves at 1.0, 1.0 and
                // 2.0 seconds, read at 1.5, give two events and one report.
                if (_next == moves.Count || moves[_next].AtSeconds != move.AtSeconds)
                    _pending.Enqueue(Event(EvdevCodes.EvSyn, EvdevCodes.SynReport, 0));
            }
        }

        /// <summary>
        /// Lays out a 64-bit input_event: the type at byte 16, the code at 18 and the value at 20.
        /// The first 16 bytes, the event's time, stay zero.
        /// </summary>
        private static byte[] Event(int type, int code, int value)
        {
            var bytes = new byte[EvdevEventParser.EventSize];
            ushort t = (ushort)type, c = (ushort)code;
            MemoryMarshal.Write(bytes.AsSpan(16), in t);
            MemoryMarshal.Write(bytes.AsSpan(18), in c);
            MemoryMarshal.Write(bytes.AsSpan(20), in value);
            return bytes;
        }

        /// <summary>
        /// Returns the number of bytes copied, counting the closing NUL: "Pad" gives 4 in a large
        /// enough buffer. Longer text is cut to the buffer.
        /// </summary>
        private static int Text(string text, Span<byte> target)
        {
            byte[] bytes = Encoding.UTF8.GetBytes(text + "\0");
            int length = Math.Min(bytes.Length, target.Length);
            bytes.AsSpan(0, length).CopyTo(target);
            return length;
        }

        /// <summary>
        /// Sets one bit per code, lowest bit first: code 17 goes to byte 2 as mask 0x02. The target
        /// is cleared first because the caller's buffer may hold old data, and codes beyond its end
        /// are skipped.
        /// </summary>
        private static int Bits(IReadOnlyList<int> codes, Span<byte> target)
        {
            target.Clear();
            foreach (int code in codes)
                if (code >> 3 < target.Length) target[code >> 3] |= (byte)(1 << (code & 7));
            return target.Length;
        }
    }

    /// <summary>The run's clock as a time provider: timestamps in microseconds.</summary>
    private sealed class RunTime(Func<double> secondsNow) : TimeProvider
    {
        public override long TimestampFrequency => 1_000_000;

        /// <summary>
        /// 1.5 seconds becomes 1500000, which matches the frequency above, so elapsed times
        /// computed from timestamps follow the run's clock.
        /// </summary>
        public override long GetTimestamp() => (long)(secondsNow() * 1_000_000);
    }
}
