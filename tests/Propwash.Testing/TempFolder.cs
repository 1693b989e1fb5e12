namespace Propwash.Testing;

/// <summary>A fresh folder under the system temp folder, removed with everything in it at dispose.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "propwash-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>
    /// A folder the current user cannot write into: a read-only folder, or, where that does not stop writes
    /// (root ignores permissions), a folder path whose parent is a regular file.
    /// </summary>
    public string UnwritableFolder()
    {
        var readOnly = System.IO.Path.Combine(Path, "read-only");
        Directory.CreateDirectory(readOnly);
        if (!OperatingSystem.IsWindows())
        {
            System.IO.File.SetUnixFileMode(readOnly, UnixFileMode.UserRead | UnixFileMode.UserExecute
                | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
            if (!CanWriteInto(readOnly))
                return readOnly;
        }
        var blocker = System.IO.Path.Combine(Path, "not-a-folder");
        System.IO.File.WriteAllText(blocker, "a regular file");
        return System.IO.Path.Combine(blocker, "data");
    }

    public void Dispose()
    {
        try
        {
            foreach (var folder in Directory.EnumerateDirectories(Path, "*", SearchOption.AllDirectories))
            {
                if (!OperatingSystem.IsWindows())
                    System.IO.File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    private static bool CanWriteInto(string folder)
    {
        var probe = System.IO.Path.Combine(folder, "probe");
        try
        {
            System.IO.File.WriteAllText(probe, "");
            System.IO.File.Delete(probe);
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
        catch (IOException)
        {
            return false;
        }
    }
}
