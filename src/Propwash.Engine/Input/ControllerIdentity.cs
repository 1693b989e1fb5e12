namespace Propwash.Engine.Input;

/// <summary>
/// Who a controller is, so that it gets its own "Joystick N" numbers back when it returns: vendor, product,
/// name and serial say which device it is; <see cref="Location"/> (the port it is plugged into) only tells
/// identical devices without a serial apart. Zero and empty mean "not reported".
/// </summary>
public readonly record struct ControllerIdentity(string Name, ushort Vendor = 0, ushort Product = 0, string Serial = "", string Location = "")
{
    /// <summary>The same device, wherever it is plugged in.</summary>
    public bool IsSameDevice(ControllerIdentity other) =>
        Vendor == other.Vendor && Product == other.Product
        && string.Equals(Name, other.Name, StringComparison.Ordinal)
        && string.Equals(Serial ?? "", other.Serial ?? "", StringComparison.Ordinal);
}
