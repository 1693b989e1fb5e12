/*
 * Names the numbers of the Linux input protocol, so that the reader can ask a node what it
 * supports and decode what it sends. EvdevDevice passes EvKey and EvAbs to the capability queries,
 * and EvdevEventParser switches on the event type, then on the code for EvSyn. The values are
 * fixed by the kernel's interface, so changing one makes the reader misread devices.
 */
namespace Propwash.Desktop.Devices.Evdev;

/// <summary>
/// The Linux input event types, codes and device properties this reader looks at
/// (values from linux/input-event-codes.h).
/// </summary>
public static class EvdevCodes
{
    public const int EvSyn = 0x00;
    public const int EvKey = 0x01;
    public const int EvRel = 0x02;
    public const int EvAbs = 0x03;
    /// <summary>
    /// One past the highest event type, 0x1f.
    /// </summary>
    public const int EvCount = 0x20;

    public const int SynReport = 0;
    /// <summary>
    /// The kernel's event queue overflowed and events were lost, so the parser drops the staged
    /// report and EvdevDevice queries current values again.
    /// </summary>
    public const int SynDropped = 3;

    public const int AbsX = 0x00;
    public const int AbsY = 0x01;
    public const int AbsZ = 0x02;
    public const int AbsRx = 0x03;
    public const int AbsRy = 0x04;
    public const int AbsRz = 0x05;
    public const int AbsThrottle = 0x06;
    public const int AbsRudder = 0x07;
    public const int AbsHat0X = 0x10;
    public const int AbsHat0Y = 0x11;
    public const int AbsMtFirst = 0x2f;
    public const int AbsMtPositionX = 0x35;
    public const int AbsMtPositionY = 0x36;
    public const int AbsMtLast = 0x3e;
    public const int AbsCount = 0x40;

    /// <summary>Highest code of the keyboard keys proper; buttons start at 0x100.</summary>
    public const int KeyboardKeyLast = 0xff;
    public const int KeyEsc = 1;
    public const int KeyA = 30;

    public const int BtnMisc = 0x100;
    public const int BtnMouseFirst = 0x110;
    /// <summary>
    /// Equals BtnMouseFirst, so one switch cannot have a case for both; BtnTrigger and BtnSouth
    /// double up likewise.
    /// </summary>
    public const int BtnLeft = 0x110;
    public const int BtnMouseLast = 0x117;
    public const int BtnJoystick = 0x120;
    public const int BtnTrigger = 0x120;
    public const int BtnJoystickLast = 0x12f;
    public const int BtnGamepad = 0x130;
    public const int BtnSouth = 0x130;
    public const int BtnEast = 0x131;
    // The kernel's north and west are the top and left face buttons (Y and X on an Xbox pad).
    public const int BtnNorth = 0x133;
    public const int BtnWest = 0x134;
    public const int BtnSelect = 0x13a;
    public const int BtnStart = 0x13b;
    public const int BtnGamepadLast = 0x13e;
    public const int BtnDigiFirst = 0x140;
    public const int BtnToolPen = 0x140;
    public const int BtnToolFinger = 0x145;
    public const int BtnTouch = 0x14a;
    public const int BtnDigiLast = 0x14f;
    /// <summary>
    /// The d-pad codes lie outside BtnGamepad to BtnGamepadLast, so a check of that range misses
    /// them.
    /// </summary>
    public const int BtnDpadUp = 0x220;
    public const int BtnDpadDown = 0x221;
    public const int BtnDpadLeft = 0x222;
    public const int BtnDpadRight = 0x223;
    public const int BtnTriggerHappyFirst = 0x2c0;
    public const int BtnTriggerHappyLast = 0x2e7;
    /// <summary>
    /// One past the highest key code, 0x2ff: a bitmap with one bit per code takes 768 / 8 = 96
    /// bytes.
    /// </summary>
    public const int KeyCount = 0x300;

    public const int InputPropPointer = 0x00;
    public const int InputPropDirect = 0x01;
    public const int InputPropAccelerometer = 0x06;
    public const int InputPropCount = 0x20;
}
