using System.Runtime.InteropServices;

namespace Propwash.Desktop.Hosting;

/// <summary>
/// Asks the X server whether a window can be opened, before the window library tries: on Linux it dies in native
/// code (a segfault, nothing printed) when there is no display. The display is opened and closed again, not judged
/// from the variable, so a DISPLAY that names a server nobody runs is caught too.
/// </summary>
internal static partial class DisplayProbe
{
    private const string LibX11 = "libX11.so.6";

    /// <summary>
    /// Null when a window can be opened on <paramref name="displayName"/> (null: the one DISPLAY names); otherwise
    /// the line to tell the pilot. Other systems than Linux are not probed.
    /// </summary>
    public static string? Problem(string? displayName = null)
    {
        if (!OperatingSystem.IsLinux()) return null;
        string? name = displayName ?? Environment.GetEnvironmentVariable("DISPLAY");
        string which = string.IsNullOrEmpty(name) ? "(DISPLAY is not set)" : $"\"{name}\"";
        try
        {
            nint display = XOpenDisplay(string.IsNullOrEmpty(name) ? null : name);
            if (display != 0)
            {
                XCloseDisplay(display);
                return null;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"cannot open display {which}: {LibX11} is not installed; run with --headless";
        }
        return $"cannot open display {which}: set DISPLAY, or run with --headless";
    }

    [LibraryImport(LibX11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport(LibX11)]
    private static partial int XCloseDisplay(nint display);
}
