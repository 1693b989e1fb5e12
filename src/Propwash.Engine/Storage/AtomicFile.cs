using System.Text;

namespace Propwash.Engine.Storage;

/// <summary>
/// Replaces a whole file so that a crash, kill or full disk mid-write leaves either the old file or the
/// complete new one, never a torn mix: the content goes to a temporary file in the same folder, is flushed to
/// the disk, then renamed over the target.
/// </summary>
public static class AtomicFile
{
    /// <summary>Marks the temporary files of a write: "&lt;target&gt;.tmp-&lt;unique&gt;".</summary>
    public const string TemporarySuffix = ".tmp-";

    /// <summary>
    /// Writes <paramref name="content"/> as the new content of <paramref name="path"/>, creating the folder if
    /// it is missing. Throws the I/O exception of the failing step; the target is untouched then and the
    /// temporary file removed.
    /// </summary>
    public static void Write(string path, ReadOnlySpan<byte> content)
    {
        var fullPath = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(fullPath);
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);

        var temporary = fullPath + TemporarySuffix + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N")[..8];
        try
        {
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None,
                       bufferSize: 1, FileOptions.None))
            {
                stream.Write(content);
                // Without this the rename can reach the disk before the data, and a power cut leaves an empty file.
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, fullPath, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    /// <summary>Writes <paramref name="text"/> as UTF-8 without a byte-order mark; see <see cref="Write"/>.</summary>
    public static void WriteAllText(string path, string text) =>
        Write(path, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false).GetBytes(text));

    /// <summary>
    /// Removes temporary files of <paramref name="path"/> left behind by a process that died mid-write and that
    /// were last touched longer than <paramref name="olderThan"/> ago (a younger one may belong to a write in
    /// progress elsewhere). Failures are ignored: a leftover costs only disk space.
    /// </summary>
    public static void DeleteStaleTemporaries(string path, TimeSpan olderThan)
    {
        try
        {
            var fullPath = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(fullPath);
            if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder))
                return;
            var cutoff = DateTime.UtcNow - olderThan;
            var pattern = Path.GetFileName(fullPath) + TemporarySuffix + "*";
            foreach (var file in Directory.EnumerateFiles(folder, pattern))
            {
                if (File.GetLastWriteTimeUtc(file) <= cutoff)
                    TryDelete(file);
            }
        }
        catch (Exception e) when (IsFileSystemFault(e))
        {
        }
    }

    /// <summary>True for the exceptions the file system raises for a missing, locked, read-only or full target.</summary>
    public static bool IsFileSystemFault(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException
            or System.Security.SecurityException;

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (IsFileSystemFault(e))
        {
        }
    }
}
