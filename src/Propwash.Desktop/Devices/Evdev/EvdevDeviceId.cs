namespace Propwash.Desktop.Devices.Evdev;

/// <summary>A device's identity as the kernel reports it (EVIOCGID). Bus type, vendor, product and
/// version are also what SDL-style controller GUIDs are made of.</summary>
public readonly record struct EvdevDeviceId(ushort BusType, ushort Vendor, ushort Product, ushort Version);
