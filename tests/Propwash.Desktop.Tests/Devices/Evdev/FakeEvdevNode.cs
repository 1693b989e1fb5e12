/*
 * Stands in for an open evdev node so tests can run without hardware. Ioctl splits a request into
 * type, direction, size and number and answers from the init-only description, while Read hands
 * out what QueueBytes and QueueError put in the queue. Both give a negative errno on failure, and
 * both answer EBADF once Dispose has run. SetValue changes what a later axis query reports but
 * queues no event.
 */
using System.Runtime.InteropServices;
using System.Text;
using Propwash.Desktop.Devices.Evdev;

namespace Propwash.Desktop.Tests.Devices.Evdev;

/// <summary>
/// An evdev node in memory: answers the evdev ioctls from a description of the device, decoding the
/// request numbers as the kernel does, and returns queued reads (bytes or an errno).
/// </summary>
internal sealed class FakeEvdevNode : IEvdevNode
{
    /// <summary>
    /// Each entry is a byte[] or a boxed errno, which Read tells apart by type. A linked list lets
    /// Read put the rest of a partly read block back at the front.
    /// </summary>
    private readonly LinkedList<object> _reads = new();

    public string Name { get; init; } = "Fake Joystick";
    public EvdevDeviceId Id { get; init; } = new(3, 0x1209, 0x4f54, 0x0111);
    public string Serial { get; init; } = "";
    public string PhysicalPath { get; init; } = "";
    public int[] Keys { get; init; } = [];

    /// <summary>Keys held when the device is queried (EVIOCGKEY).</summary>
    public int[] HeldKeys { get; init; } = [];
    public int[] Properties { get; init; } = [];

    /// <summary>Axis code to (value, minimum, maximum, fuzz, flat, resolution).</summary>
    public Dictionary<int, int[]> Axes { get; init; } = new();

    /// <summary>When set, every ioctl fails with this errno.</summary>
    public int IoctlErrno { get; set; }

    public bool Disposed { get; private set; }
    public int ReadCalls { get; private set; }

    public static FakeEvdevNode Transmitter(string name = "Radiomaster TX16S Joystick", int channels = 8)
    {
        var axes = new Dictionary<int, int[]>();
        // Axis codes run from 0 without gaps, so 8 channels give codes 0 to 7. Each rests at 992,
        // next to the middle of 172 to 1811 (991.5).
        for (int code = 0; code < channels; code++)
            axes[code] = [992, 172, 1811, 0, 0, 0];
        return new FakeEvdevNode { Name = name, Axes = axes, Keys = [EvdevCodes.BtnTrigger, EvdevCodes.BtnTrigger + 1] };
    }

    public FakeEvdevNode QueueBytes(byte[] bytes)
    {
        _reads.AddLast(bytes);
        return this;
    }

    public FakeEvdevNode QueueError(int errno)
    {
        _reads.AddLast(errno);
        return this;
    }

    /// <summary>
    /// Writes into the stored array, so the next query of that axis sees it. A code missing from
    /// Axes throws.
    /// </summary>
    public void SetValue(int code, int value) => Axes[code][0] = value;

    public int Ioctl(uint request, Span<byte> argument)
    {
        if (Disposed)
            return -Errno.EBADF;
        if (IoctlErrno != 0)
            return -IoctlErrno;
        if (EvdevIoctl.TypeOf(request) != 'E' || EvdevIoctl.DirectionOf(request) != EvdevIoctl.DirectionRead)
            return -Errno.ENOTTY;
        int size = EvdevIoctl.SizeOf(request);
        Assert.True(argument.Length >= size, "ioctl buffer smaller than the request says");
        // Cut to the size named in the request, so a longer buffer neither fails the exact-size
        // checks nor gets extra bytes.
        Span<byte> target = argument[..size];
        int number = EvdevIoctl.NumberOf(request);
        switch (number)
        {
            case 0x02:
                ushort[] id = [Id.BusType, Id.Vendor, Id.Product, Id.Version];
                // Four ushorts make 8 bytes; a request of another size gets EINVAL.
                return Copy(MemoryMarshal.AsBytes(id.AsSpan()), target, exact: true);
            case 0x06:
                byte[] name = Encoding.UTF8.GetBytes(Name + "\0");
                // The returned length counts the closing zero: "Fake Joystick" gives 14. A buffer
                // that is too short gets a cut name without the zero.
                int length = Math.Min(name.Length, target.Length);
                name.AsSpan(0, length).CopyTo(target);
                return length;
            case 0x07 or 0x08:
                string text = number == 0x07 ? PhysicalPath : Serial;
                // An empty text is reported as absent instead of as a string of length zero.
                if (text.Length == 0)
                    return -Errno.ENOENT;
                byte[] textBytes = Encoding.UTF8.GetBytes(text + "\0");
                int textLength = Math.Min(textBytes.Length, target.Length);
                textBytes.AsSpan(0, textLength).CopyTo(target);
                return textLength;
            case 0x18:
                return CopyBits(HeldKeys, EvdevCodes.KeyCount, target);
            case 0x09:
                return CopyBits(Properties, EvdevCodes.InputPropCount, target);
            case 0x20 + EvdevCodes.EvKey:
                return CopyBits(Keys, EvdevCodes.KeyCount, target);
            case 0x20 + EvdevCodes.EvAbs:
                return CopyBits(Axes.Keys.ToArray(), EvdevCodes.AbsCount, target);
            // Other event types have no codes here and answer with a cleared bitmap, not an error.
            // The key and axis cases must stay above this range, which includes them.
            case >= 0x20 and < 0x40:
                return CopyBits([], 0x300, target);
            case >= 0x40 and < 0x80:
                // The axis code is the offset from 0x40, so request 0x41 asks for axis 1. An
                // undescribed axis is an error.
                if (!Axes.TryGetValue(number - 0x40, out int[]? info))
                    return -Errno.EINVAL;
                // Six ints need a 24-byte request. Copy returns the byte count, which becomes 0
                // here because this query reports success without a length.
                return Copy(MemoryMarshal.AsBytes(info.AsSpan()), target, exact: true) < 0 ? -Errno.EINVAL : 0;
            default:
                return -Errno.EINVAL;
        }
    }

    public int Read(Span<byte> buffer)
    {
        ReadCalls++;
        if (Disposed)
            return -Errno.EBADF;
        // An empty queue reads like a non-blocking node with nothing pending.
        if (_reads.Count == 0)
            return -Errno.EAGAIN;
        object next = _reads.First!.Value;
        if (next is int errno)
        {
            // A vanished device keeps failing, as the kernel's does.
            if (errno is not (Errno.ENODEV or Errno.EIO))
                _reads.RemoveFirst();
            return -errno;
        }
        var bytes = (byte[])next;
        int count = Math.Min(bytes.Length, buffer.Length);
        bytes.AsSpan(0, count).CopyTo(buffer);
        _reads.RemoveFirst();
        // The unread tail goes back in front of later entries to keep the byte order: 48 queued
        // bytes read through a 24-byte buffer take two calls.
        if (count < bytes.Length)
            _reads.AddFirst(bytes[count..]);
        return count;
    }

    public void Dispose() => Disposed = true;

    private static int Copy(ReadOnlySpan<byte> source, Span<byte> target, bool exact)
    {
        // Refused before anything is written, so the target keeps its content.
        if (exact && target.Length != source.Length)
            return -Errno.EINVAL;
        int length = Math.Min(source.Length, target.Length);
        source[..length].CopyTo(target);
        return length;
    }

    private static int CopyBits(int[] codes, int count, Span<byte> target)
    {
        // Rounds up to whole 64-bit words: 65 codes need 2. Code 70 then lands in word 1 (70 >> 6)
        // at bit 6 (70 & 63).
        var longs = new ulong[(count + 63) / 64];
        foreach (int code in codes)
            longs[code >> 6] |= 1UL << (code & 63);
        // The target may be longer than the bitmap, and bytes past its end must not keep old bits.
        target.Clear();
        return Copy(MemoryMarshal.AsBytes(longs.AsSpan()), target, exact: false);
    }
}
