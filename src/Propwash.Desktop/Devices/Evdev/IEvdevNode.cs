namespace Propwash.Desktop.Devices.Evdev;

/// <summary>
/// One open evdev node (/dev/input/eventN), opened read-only and non-blocking. Results follow the
/// system calls: a non-negative result, or a negated errno.
/// </summary>
public interface IEvdevNode : IDisposable
{
    /// <summary>An ioctl whose argument is <paramref name="argument"/> (its size is also encoded in
    /// <paramref name="request"/>). Returns the driver's result (bytes copied for the bitmap and name
    /// queries, 0 for EVIOCGABS) or -errno.</summary>
    int Ioctl(uint request, Span<byte> argument);

    /// <summary>Reads whatever events are pending into <paramref name="buffer"/> without waiting.
    /// Returns the number of bytes read, or -errno: -EAGAIN when nothing is pending, -ENODEV or -EIO
    /// once the device is gone.</summary>
    int Read(Span<byte> buffer);
}
