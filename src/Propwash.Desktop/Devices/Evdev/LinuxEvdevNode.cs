/*
 * Owns a file descriptor handed over by LinuxEvdevFileSystem.Open and turns libc's negative result
 * plus errno into the negated errno that IEvdevNode promises. After Dispose, calls return -EBADF
 * without reaching the system.
 */
using System.Runtime.InteropServices;

namespace Propwash.Desktop.Devices.Evdev;

/// <summary>An evdev node opened through libc.</summary>
public sealed class LinuxEvdevNode : IEvdevNode
{
    private int _fd;

    internal LinuxEvdevNode(int fd)
    {
        _fd = fd;
    }

    public unsafe int Ioctl(uint request, Span<byte> argument)
    {
        if (_fd < 0)
            return -Errno.EBADF;
        // The driver writes as many bytes as the request's size field says.
        if (argument.Length < EvdevIoctl.SizeOf(request))
            return -Errno.EINVAL;
        fixed (byte* pointer = argument)
        {
            int result = LibC.Ioctl(_fd, request, pointer);
            return result < 0 ? -Marshal.GetLastPInvokeError() : result;
        }
    }

    public unsafe int Read(Span<byte> buffer)
    {
        if (_fd < 0)
            return -Errno.EBADF;
        fixed (byte* pointer = buffer)
        {
            nint result = LibC.Read(_fd, pointer, (nuint)buffer.Length);
            return result < 0 ? -Marshal.GetLastPInvokeError() : (int)result;
        }
    }

    public void Dispose()
    {
        if (_fd < 0)
            return;
        LibC.Close(_fd);
        // Marks the node closed. Without it a second Dispose could close a descriptor number the
        // process has since been given for another file.
        _fd = -1;
    }
}
