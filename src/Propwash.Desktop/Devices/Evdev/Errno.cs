namespace Propwash.Desktop.Devices.Evdev;

/// <summary>The Linux errno values the evdev file layer reports (asm-generic/errno-base.h).</summary>
public static class Errno
{
    public const int EPERM = 1;
    public const int ENOENT = 2;
    public const int EINTR = 4;
    public const int EIO = 5;
    public const int ENXIO = 6;
    public const int EBADF = 9;
    public const int EAGAIN = 11;
    public const int EACCES = 13;
    public const int ENODEV = 19;
    public const int EINVAL = 22;
    public const int ENOTTY = 25;

    /// <summary>A short English name for an errno value, for log lines.</summary>
    public static string Describe(int errno) => errno switch
    {
        EPERM => "operation not permitted",
        ENOENT => "no such file",
        EINTR => "interrupted",
        EIO => "input/output error",
        ENXIO => "no such device or address",
        EBADF => "bad file descriptor",
        EAGAIN => "no data",
        EACCES => "permission denied",
        ENODEV => "no such device",
        EINVAL => "invalid argument",
        ENOTTY => "not an input device",
        _ => $"errno {errno}",
    };
}
