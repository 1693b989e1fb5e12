/*
 * Binds four libc calls through source-generated P/Invoke. SetLastError keeps errno from each
 * call, so a caller that sees a negative result must fetch it with Marshal.GetLastPInvokeError
 * before making another such call.
 */
using System.Runtime.InteropServices;

namespace Propwash.Desktop.Devices.Evdev;

/// <summary>The few libc calls the evdev reader needs.</summary>
internal static unsafe partial class LibC
{
    /// <summary>
    /// Flag values of Linux's generic ABI, combined by bitwise or: 0x800 | 0x80000 gives 0x80800.
    /// </summary>
    public const int O_RDONLY = 0x0;
    public const int O_NONBLOCK = 0x800;
    public const int O_CLOEXEC = 0x80000;

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "read", SetLastError = true)]
    public static partial nint Read(int fd, byte* buffer, nuint count);

    [LibraryImport("libc", EntryPoint = "ioctl", SetLastError = true)]
    public static partial int Ioctl(int fd, nuint request, void* argument);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    public static partial int Close(int fd);
}
