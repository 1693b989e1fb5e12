namespace Propwash.Desktop.Tests.Devices.Evdev;

/// <summary>A test that needs a Linux machine with /dev/input; skipped elsewhere.</summary>
public sealed class LinuxInputFactAttribute : FactAttribute
{
    public LinuxInputFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || !Directory.Exists("/dev/input"))
            Skip = "needs Linux with /dev/input";
    }
}
