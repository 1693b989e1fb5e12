/*
 * Finds event nodes by name in a directory and opens them as LinuxEvdevNode objects.
 * ParseEventNumber decides which names count, both here and in ReplayEvdevFileSystem. Listing
 * reports failure as false, while Open returns a positive errno, unlike the negated ones a node
 * returns.
 */
using System.IO.Enumeration;
using System.Runtime.InteropServices;

namespace Propwash.Desktop.Devices.Evdev;

/// <summary>The real evdev directory: listed through .NET, nodes opened through libc.</summary>
public sealed class LinuxEvdevFileSystem : IEvdevFileSystem
{
    public bool ListEventNodes(string directory, List<int> eventNumbers)
    {
        eventNumbers.Clear();
        try
        {
            var entries = new FileSystemEnumerable<int>(directory,
                static (ref FileSystemEntry entry) => ParseEventNumber(entry.FileName),
                new EnumerationOptions { IgnoreInaccessible = true, AttributesToSkip = 0, RecurseSubdirectories = false })
            {
                // Runs before the transform above, so the -1 for a foreign name never reaches the
                // list.
                ShouldIncludePredicate = static (ref FileSystemEntry entry) =>
                    !entry.IsDirectory && ParseEventNumber(entry.FileName) >= 0,
            };
            foreach (int number in entries)
                eventNumbers.Add(number);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The failure can come midway through the loop, after some numbers were added.
            eventNumbers.Clear();
            return false;
        }
    }

    public int Open(string path, out IEvdevNode? node)
    {
        node = null;
        if (!OperatingSystem.IsLinux())
            return Errno.ENODEV;
        int fd;
        try
        {
            fd = LibC.Open(path, LibC.O_RDONLY | LibC.O_NONBLOCK | LibC.O_CLOEXEC);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return Errno.ENODEV;
        }
        // Errno has to be read at once, before another P/Invoke call replaces it.
        if (fd < 0)
            return Marshal.GetLastPInvokeError();
        node = new LinuxEvdevNode(fd);
        return 0;
    }

    /// <summary>N for a name "eventN" (decimal digits only), otherwise -1.</summary>
    public static int ParseEventNumber(ReadOnlySpan<char> fileName)
    {
        const string prefix = "event";
        // At most nine digits pass, so the largest number is 999999999 and the int arithmetic
        // below cannot overflow. A bare "event" is refused too.
        if (!fileName.StartsWith(prefix, StringComparison.Ordinal) || fileName.Length == prefix.Length
            || fileName.Length > prefix.Length + 9)
            return -1;
        int number = 0;
        foreach (char c in fileName[prefix.Length..])
        {
            if (c is < '0' or > '9')
                return -1;
            number = number * 10 + (c - '0');
        }
        return number;
    }
}
