using System.Runtime.InteropServices;

namespace Propwash.Engine.Storage;

/// <summary>
/// An exclusive lock between processes, held on a lock file beside the file it guards. On Linux it is a real
/// advisory lock, flock(2) with LOCK_EX on the lock file's own descriptor (opened with libc's open, so .NET's
/// own share-mode lock on its streams never meets it); elsewhere the lock file is held open with no sharing.
/// The lock file stays, empty; the lock goes with its descriptor, so a copy that dies holding it frees it at
/// once. Every copy of the game that touches a shared file takes the same lock first.
/// </summary>
public sealed partial class FileLock : IDisposable
{
    /// <summary>Ends the name of the lock file beside the file it guards: "prefs.json" is guarded by "prefs.json.lock".</summary>
    public const string Suffix = ".lock";

    /// <summary>How long <see cref="Acquire"/> waits for another copy before it gives up.</summary>
    public static readonly TimeSpan DefaultWait = TimeSpan.FromSeconds(10);

    private int _fd = -1;
    private FileStream? _stream;

    private FileLock(string path) => Path = path;

    /// <summary>The lock file.</summary>
    public string Path { get; }

    /// <summary>
    /// Takes the lock that guards <paramref name="file"/> (its lock file is the same path with <see cref="Suffix"/>),
    /// creating the lock file if needed, waiting at most
    /// <paramref name="wait"/> (default <see cref="DefaultWait"/>) for another holder. Throws an
    /// <see cref="IOException"/> saying why when the lock file cannot be opened or the wait runs out.
    /// </summary>
    public static FileLock Acquire(string file, TimeSpan? wait = null)
    {
        string lockPath = file + Suffix;
        var deadline = DateTime.UtcNow + (wait ?? DefaultWait);
        while (true)
        {
            if (TryAcquire(file) is { } taken) return taken;
            if (DateTime.UtcNow >= deadline)
                throw new IOException($"{lockPath} is held by another copy of the game for longer than {(wait ?? DefaultWait).TotalSeconds:0} s");
            Thread.Sleep(5);
        }
    }

    /// <summary>Takes the lock that guards <paramref name="file"/> if nobody holds it; null when another holder does. Throws when the lock file cannot be opened.</summary>
    public static FileLock? TryAcquire(string file)
    {
        var fileLock = new FileLock(System.IO.Path.GetFullPath(file + Suffix));
        return fileLock.TryTake() ? fileLock : null;
    }

    public void Dispose()
    {
        if (_fd >= 0)
        {
            // Closing the descriptor drops the flock.
            Close(_fd);
            _fd = -1;
        }
        _stream?.Dispose();
        _stream = null;
    }

    private bool TryTake()
    {
        if (!OperatingSystem.IsLinux()) return TryTakeByShareMode();
        int fd = Open(Path, O_RDWR | O_CREAT | O_CLOEXEC, 0x1A4);
        if (fd < 0)
        {
            // A read-only folder may still hold the lock file of an earlier run; flock works on a read-only descriptor.
            string why = Marshal.GetLastPInvokeErrorMessage();
            fd = Open(Path, O_RDONLY | O_CLOEXEC, 0);
            if (fd < 0) throw new IOException($"cannot create the lock file {Path}: {why}");
        }
        while (true)
        {
            if (Flock(fd, LOCK_EX | LOCK_NB) == 0)
            {
                _fd = fd;
                return true;
            }
            int error = Marshal.GetLastPInvokeError();
            if (error == EINTR) continue;
            string message = Marshal.GetLastPInvokeErrorMessage();
            Close(fd);
            if (error == EWOULDBLOCK) return false;
            throw new IOException($"cannot lock {Path}: {message}");
        }
    }

    private bool TryTakeByShareMode()
    {
        try
        {
            _stream = new FileStream(Path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return true;
        }
        catch (IOException) when (File.Exists(Path))
        {
            return false;
        }
    }

    private const int O_RDONLY = 0x0;
    private const int O_RDWR = 0x2;
    private const int O_CREAT = 0x40;
    private const int O_CLOEXEC = 0x80000;
    private const int LOCK_EX = 2;
    private const int LOCK_NB = 4;
    private const int EINTR = 4;
    private const int EWOULDBLOCK = 11;

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int Flock(int fd, int operation);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);
}
