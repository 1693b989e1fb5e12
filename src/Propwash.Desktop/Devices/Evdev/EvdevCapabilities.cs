using System.Runtime.InteropServices;

namespace Propwash.Desktop.Devices.Evdev;

/// <summary>
/// Which keys, absolute axes and device properties a node reports, and what kind of device that makes it.
/// </summary>
/// <remarks>
/// Bitmaps are in the kernel's layout: arrays of unsigned longs, bit n of the map being bit n % 64 of
/// long n / 64 in machine byte order.
/// </remarks>
public sealed class EvdevCapabilities
{
    /// <summary>Bitmap sizes to ask the driver for, in bytes (whole unsigned longs).</summary>
    public const int KeyBitmapSize = EvdevCodes.KeyCount / 8;
    public const int AbsBitmapSize = EvdevCodes.AbsCount / 8;
    public const int PropertyBitmapSize = 8;

    private readonly ulong[] _keys = new ulong[KeyBitmapSize / 8];
    private readonly ulong _abs;
    private readonly ulong _properties;

    /// <summary>Capabilities from the bitmaps of EVIOCGBIT(EV_KEY), EVIOCGBIT(EV_ABS) and EVIOCGPROP;
    /// a shorter map leaves the missing bits clear.</summary>
    public EvdevCapabilities(ReadOnlySpan<byte> keyBits, ReadOnlySpan<byte> absBits, ReadOnlySpan<byte> propertyBits)
    {
        Span<byte> keys = MemoryMarshal.AsBytes(_keys.AsSpan());
        keyBits[..Math.Min(keyBits.Length, keys.Length)].CopyTo(keys);
        _abs = ReadLong(absBits);
        _properties = ReadLong(propertyBits);
    }

    /// <summary>Capabilities from lists of codes.</summary>
    public static EvdevCapabilities FromCodes(IEnumerable<int> keys, IEnumerable<int> axes, IEnumerable<int>? properties = null)
    {
        var keyBits = new ulong[KeyBitmapSize / 8];
        var absBits = new ulong[1];
        var propertyBits = new ulong[1];
        Set(keyBits, keys, EvdevCodes.KeyCount);
        Set(absBits, axes, EvdevCodes.AbsCount);
        Set(propertyBits, properties ?? [], EvdevCodes.InputPropCount);
        return new EvdevCapabilities(
            MemoryMarshal.AsBytes(keyBits.AsSpan()),
            MemoryMarshal.AsBytes(absBits.AsSpan()),
            MemoryMarshal.AsBytes(propertyBits.AsSpan()));
    }

    public bool HasKey(int code) =>
        code is >= 0 and < EvdevCodes.KeyCount && (_keys[code >> 6] & (1UL << (code & 63))) != 0;

    public bool HasAbs(int code) => code is >= 0 and < EvdevCodes.AbsCount && (_abs & (1UL << code)) != 0;

    public bool HasProperty(int property) =>
        property is >= 0 and < EvdevCodes.InputPropCount && (_properties & (1UL << property)) != 0;

    /// <summary>The absolute axis codes in ascending order, multi-touch slots excluded.</summary>
    public int[] AxisCodes()
    {
        var codes = new List<int>();
        for (int code = 0; code < EvdevCodes.AbsCount; code++)
        {
            if (HasAbs(code) && !IsMultiTouch(code))
                codes.Add(code);
        }
        return codes.ToArray();
    }

    /// <summary>The button codes (BTN_MISC and up: joystick, gamepad and trigger-happy buttons, a radio's switches) in ascending order.</summary>
    public int[] ButtonCodes()
    {
        var codes = new List<int>();
        for (int code = EvdevCodes.BtnMisc; code < EvdevCodes.KeyCount; code++)
        {
            if (HasKey(code) && !(code is >= EvdevCodes.BtnMouseFirst and <= EvdevCodes.BtnMouseLast) && !(code is >= EvdevCodes.BtnDigiFirst and <= EvdevCodes.BtnDigiLast))
                codes.Add(code);
        }
        return codes.ToArray();
    }

    /// <summary>True for a gamepad layout (BTN_SOUTH, also called BTN_GAMEPAD): the kind of device a
    /// gamepad mapping library is likely to know, unlike a transmitter or a flight stick.</summary>
    public bool LooksLikeGamepad => HasKey(EvdevCodes.BtnSouth);

    /// <summary>True for a d-pad read as an axis pair (ABS_HAT0X, ABS_HAT0Y) rather than as buttons, as on Xbox-style pads.</summary>
    public bool HasHatDpad => HasAbs(EvdevCodes.AbsHat0X) && HasAbs(EvdevCodes.AbsHat0Y) && !HasAnyKey(EvdevCodes.BtnDpadUp, EvdevCodes.BtnDpadRight);

    /// <summary>
    /// True for a gamepad proper: A and B (BTN_SOUTH, BTN_EAST) and a d-pad, as a hat or as BTN_DPAD_* buttons.
    /// Radios in USB joystick mode announce gamepad buttons for their switches too, but no d-pad.
    /// </summary>
    public bool WalksMenus => HasKey(EvdevCodes.BtnSouth) && HasKey(EvdevCodes.BtnEast)
        && (HasHatDpad || HasAnyKey(EvdevCodes.BtnDpadUp, EvdevCodes.BtnDpadRight));

    /// <summary>
    /// Sorts the device. Motion sensors, touch surfaces, pens and pointers are never joysticks, even
    /// when they report X and Y. A device with joystick, gamepad or extra trigger buttons and at least
    /// one axis is one; so is a device with two or more axes and neither mouse buttons nor keyboard
    /// keys (RC transmitters and their USB dongles often report axes only).
    /// </summary>
    public EvdevDeviceClass Classify()
    {
        if (HasProperty(EvdevCodes.InputPropAccelerometer))
            return EvdevDeviceClass.Accelerometer;
        if (HasProperty(EvdevCodes.InputPropPointer) || HasProperty(EvdevCodes.InputPropDirect)
            || HasAnyKey(EvdevCodes.BtnDigiFirst, EvdevCodes.BtnDigiLast)
            || HasAbs(EvdevCodes.AbsMtPositionX))
            return EvdevDeviceClass.Pointer;

        int axes = AxisCodes().Length;
        bool joystickButtons = HasAnyKey(EvdevCodes.BtnJoystick, EvdevCodes.BtnJoystickLast)
            || HasAnyKey(EvdevCodes.BtnGamepad, EvdevCodes.BtnGamepadLast)
            || HasAnyKey(EvdevCodes.BtnTriggerHappyFirst, EvdevCodes.BtnTriggerHappyLast);
        if (joystickButtons && axes >= 1)
            return EvdevDeviceClass.Joystick;
        if (HasAnyKey(EvdevCodes.BtnMouseFirst, EvdevCodes.BtnMouseLast))
            return EvdevDeviceClass.Pointer;
        if (HasAnyKey(EvdevCodes.KeyEsc, EvdevCodes.KeyboardKeyLast))
            return EvdevDeviceClass.Keyboard;
        return axes >= 2 ? EvdevDeviceClass.Joystick : EvdevDeviceClass.Other;
    }

    private bool HasAnyKey(int first, int last)
    {
        for (int code = first; code <= last; code++)
        {
            if (HasKey(code))
                return true;
        }
        return false;
    }

    private static bool IsMultiTouch(int code) => code is >= EvdevCodes.AbsMtFirst and <= EvdevCodes.AbsMtLast;

    private static ulong ReadLong(ReadOnlySpan<byte> bits)
    {
        Span<byte> buffer = stackalloc byte[8];
        buffer.Clear();
        bits[..Math.Min(bits.Length, 8)].CopyTo(buffer);
        return MemoryMarshal.Read<ulong>(buffer);
    }

    private static void Set(ulong[] map, IEnumerable<int> codes, int count)
    {
        foreach (int code in codes)
        {
            if (code < 0 || code >= count)
                throw new ArgumentOutOfRangeException(nameof(codes), code, "code outside the bitmap");
            map[code >> 6] |= 1UL << (code & 63);
        }
    }
}
