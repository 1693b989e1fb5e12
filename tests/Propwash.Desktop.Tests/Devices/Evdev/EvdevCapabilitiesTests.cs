/*
 * Checks how evdev capability codes turn into a device class, a gamepad flag and a list of usable
 * axes. The Devices table feeds one theory, which builds capabilities from plain code lists with
 * FromCodes and compares Classify and LooksLikeGamepad with the expected columns. Two separate
 * facts cover the order and filtering of AxisCodes, and the constructor that takes the key, axis
 * and property maps as raw bytes. No device is opened and the tests share no mutable state.
 */
using Propwash.Desktop.Devices.Evdev;
using static Propwash.Desktop.Devices.Evdev.EvdevCodes;

namespace Propwash.Desktop.Tests.Devices.Evdev;

public class EvdevCapabilitiesTests
{
    private const int AbsPressure = 0x18;
    private const int AbsTiltX = 0x1a;
    private const int AbsVolume = 0x20;
    private const int AbsMisc = 0x28;
    private const int AbsMtSlot = 0x2f;
    private const int BtnRight = 0x111;
    private const int BtnMiddle = 0x112;
    private const int BtnEast = 0x131;
    private const int BtnStart = 0x13b;
    private const int BtnStylus = 0x14b;
    private const int KeyPower = 116;

    private static readonly int[] SixAxes = [AbsX, AbsY, AbsZ, AbsRx, AbsRy, AbsRz];

    /// <summary>
    /// Columns are name, key codes, axis codes, properties, expected class and gamepad flag.
    /// Similar rows show what decides a case: six axes with the accelerometer property are motion
    /// sensors, while axes without that property make a joystick, and a volume axis leaves a
    /// keyboard a keyboard.
    /// </summary>
    public static TheoryData<string, int[], int[], int[], EvdevDeviceClass, bool> Devices => new()
    {
        { "RC transmitter, axes only", [], [.. SixAxes, AbsThrottle, AbsRudder], [], EvdevDeviceClass.Joystick, false },
        { "flight stick with hat", [BtnTrigger, BtnTrigger + 1, BtnTrigger + 11], [AbsX, AbsY, AbsRz, AbsThrottle, AbsHat0X, AbsHat0Y], [], EvdevDeviceClass.Joystick, false },
        { "dongle with extra trigger buttons", [BtnTriggerHappyFirst], [AbsX], [], EvdevDeviceClass.Joystick, false },
        { "gamepad", [BtnSouth, BtnEast, BtnStart], [.. SixAxes, AbsHat0X, AbsHat0Y], [], EvdevDeviceClass.Joystick, true },
        { "gamepad motion sensors", [], SixAxes, [InputPropAccelerometer], EvdevDeviceClass.Accelerometer, false },
        { "touchpad", [BtnLeft, BtnToolFinger, BtnTouch], [AbsX, AbsY, AbsMtSlot, AbsMtPositionX, AbsMtPositionY], [InputPropPointer], EvdevDeviceClass.Pointer, false },
        { "touchpad without properties", [BtnLeft, BtnToolFinger, BtnTouch], [AbsX, AbsY], [], EvdevDeviceClass.Pointer, false },
        { "touchscreen", [BtnTouch], [AbsX, AbsY, AbsMtPositionX, AbsMtPositionY], [InputPropDirect], EvdevDeviceClass.Pointer, false },
        { "pen tablet", [BtnToolPen, BtnStylus], [AbsX, AbsY, AbsPressure, AbsTiltX], [], EvdevDeviceClass.Pointer, false },
        { "virtual machine absolute mouse", [BtnLeft, BtnRight, BtnMiddle], [AbsX, AbsY], [], EvdevDeviceClass.Pointer, false },
        { "relative mouse", [BtnLeft, BtnRight], [], [], EvdevDeviceClass.Pointer, false },
        { "keyboard", [KeyEsc, KeyA, KeyA + 1], [], [], EvdevDeviceClass.Keyboard, false },
        { "keyboard with a volume knob", [KeyEsc, KeyA], [AbsVolume, AbsMisc], [], EvdevDeviceClass.Keyboard, false },
        { "power button", [KeyPower], [], [], EvdevDeviceClass.Keyboard, false },
        { "lone volume wheel", [], [AbsVolume], [], EvdevDeviceClass.Other, false },
        { "button box without axes", [BtnTrigger, BtnTrigger + 1], [], [], EvdevDeviceClass.Other, false },
    };

    [Theory]
    [MemberData(nameof(Devices))]
    public void Devices_are_sorted_by_what_they_report(string device, int[] keys, int[] axes, int[] properties,
        EvdevDeviceClass expected, bool gamepad)
    {
        var capabilities = EvdevCapabilities.FromCodes(keys, axes, properties);
        // Assert.True with a message lets a failure name the device row as well as both classes.
        Assert.True(expected == capabilities.Classify(), $"{device}: {capabilities.Classify()}, expected {expected}");
        Assert.Equal(gamepad, capabilities.LooksLikeGamepad);
    }

    [Fact]
    public void Axis_codes_come_in_ascending_order_without_multi_touch_slots()
    {
        // The input is unsorted and mixes in multi-touch codes: AbsMtPositionX and AbsMtLast must
        // vanish, while 0x3f, just past that range, must stay.
        var capabilities = EvdevCapabilities.FromCodes([], [AbsMtPositionX, AbsHat0X, AbsRz, AbsX, 0x3f, AbsMtLast]);
        Assert.Equal([AbsX, AbsRz, AbsHat0X, 0x3f], capabilities.AxisCodes());
    }

    [Fact]
    public void Bitmaps_are_read_in_the_kernel_layout()
    {
        // unsigned long maps: bit n of the map is bit n % 64 of long n / 64.
        ulong[] keys = new ulong[EvdevCapabilities.KeyBitmapSize / 8];
        // BtnSouth is 0x130, or 304, so this sets bit 48 of long 4. BtnEast is bit 49 of the same
        // long, so the check on it below catches a reader that is off by one bit.
        keys[BtnSouth / 64] = 1UL << (BtnSouth % 64);
        // Shifts bind tighter than |, so this sets bits 5 and 63 of a single long; bit 63 tests
        // the very top of the map.
        ulong[] abs = [1UL << AbsRz | 1UL << 0x3f];
        var capabilities = new EvdevCapabilities(
            System.Runtime.InteropServices.MemoryMarshal.AsBytes(keys.AsSpan()),
            System.Runtime.InteropServices.MemoryMarshal.AsBytes(abs.AsSpan()),
            ReadOnlySpan<byte>.Empty);

        Assert.True(capabilities.HasKey(BtnSouth));
        Assert.False(capabilities.HasKey(BtnEast));
        Assert.Equal([AbsRz, 0x3f], capabilities.AxisCodes());
        Assert.False(capabilities.HasProperty(InputPropPointer));
    }
}
