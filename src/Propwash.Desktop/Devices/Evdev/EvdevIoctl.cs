namespace Propwash.Desktop.Devices.Evdev;

/// <summary>
/// Request numbers of the evdev ioctls, built the way linux/ioctl.h builds them (the generic layout
/// used by x86-64, arm64, riscv64 and s390x: 2 direction bits, 14 size bits, 8 type bits, 8 number bits).
/// </summary>
public static class EvdevIoctl
{
    public const uint DirectionNone = 0;
    public const uint DirectionWrite = 1;
    public const uint DirectionRead = 2;

    private const int NumberShift = 0;
    private const int TypeShift = 8;
    private const int SizeShift = 16;
    private const int DirectionShift = 30;
    private const int MaxSize = (1 << 14) - 1;

    /// <summary>The evdev ioctl type letter.</summary>
    public const char EvdevType = 'E';

    /// <summary>Size of <c>struct input_absinfo</c>: six 32-bit integers.</summary>
    public const int AbsInfoSize = 24;

    /// <summary>Size of <c>struct input_id</c>: four 16-bit integers.</summary>
    public const int IdSize = 8;

    /// <summary>_IOC(direction, type, number, size).</summary>
    public static uint Ioc(uint direction, char type, int number, int size)
    {
        if (number is < 0 or > 0xff)
            throw new ArgumentOutOfRangeException(nameof(number));
        if (size is < 0 or > MaxSize)
            throw new ArgumentOutOfRangeException(nameof(size));
        return (direction << DirectionShift) | ((uint)size << SizeShift) | ((uint)(byte)type << TypeShift) | ((uint)number << NumberShift);
    }

    /// <summary>_IOR(type, number, size): a request that reads <paramref name="size"/> bytes from the driver.</summary>
    public static uint Ior(char type, int number, int size) => Ioc(DirectionRead, type, number, size);

    /// <summary>EVIOCGID: bus type, vendor, product and version.</summary>
    public static uint GetId() => Ior(EvdevType, 0x02, IdSize);

    /// <summary>EVIOCGNAME(len): the device name, NUL-terminated, into a buffer of <paramref name="length"/> bytes.</summary>
    public static uint GetName(int length) => Ioc(DirectionRead, EvdevType, 0x06, length);

    /// <summary>EVIOCGPHYS(len): where the device is plugged in (e.g. "usb-0000:00:14.0-2/input0"), NUL-terminated.</summary>
    public static uint GetPhysicalPath(int length) => Ioc(DirectionRead, EvdevType, 0x07, length);

    /// <summary>EVIOCGUNIQ(len): the device's serial or unique id, NUL-terminated; many devices report none.</summary>
    public static uint GetUniqueId(int length) => Ioc(DirectionRead, EvdevType, 0x08, length);

    /// <summary>EVIOCGKEY(len): the bitmap of keys and buttons held now.</summary>
    public static uint GetKeyState(int length) => Ioc(DirectionRead, EvdevType, 0x18, length);

    /// <summary>EVIOCGPROP(len): the device property bitmap.</summary>
    public static uint GetProperties(int length) => Ioc(DirectionRead, EvdevType, 0x09, length);

    /// <summary>
    /// EVIOCGBIT(ev, len): the bitmap of codes of event type <paramref name="eventType"/>;
    /// event type 0 gives the bitmap of supported event types.
    /// </summary>
    public static uint GetBits(int eventType, int length)
    {
        if (eventType is < 0 or >= EvdevCodes.EvCount)
            throw new ArgumentOutOfRangeException(nameof(eventType));
        return Ioc(DirectionRead, EvdevType, 0x20 + eventType, length);
    }

    /// <summary>EVIOCGABS(abs): value, minimum, maximum, fuzz, flat and resolution of one absolute axis.</summary>
    public static uint GetAbsInfo(int axisCode)
    {
        if (axisCode is < 0 or >= EvdevCodes.AbsCount)
            throw new ArgumentOutOfRangeException(nameof(axisCode));
        return Ior(EvdevType, 0x40 + axisCode, AbsInfoSize);
    }

    /// <summary>The ioctl number field (low 8 bits) of a request.</summary>
    public static int NumberOf(uint request) => (int)(request & 0xff);

    /// <summary>The ioctl type field of a request.</summary>
    public static char TypeOf(uint request) => (char)((request >> TypeShift) & 0xff);

    /// <summary>The argument size field of a request, in bytes.</summary>
    public static int SizeOf(uint request) => (int)((request >> SizeShift) & MaxSize);

    /// <summary>The direction field of a request.</summary>
    public static uint DirectionOf(uint request) => request >> DirectionShift;
}
