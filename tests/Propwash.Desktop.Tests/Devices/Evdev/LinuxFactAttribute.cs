namespace Propwash.Desktop.Tests.Devices.Evdev;

/// <summary>A test of the real Linux system calls; skipped on other systems.</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux())
            Skip = "needs Linux";
    }
}
