using System.Text;

namespace Propwash.Desktop.Hosting;

/// <summary>The --telemetry file on disk: opened for the recorder, and mended after a write failed.</summary>
internal static class TelemetryFile
{
    private const int BufferChars = 1 << 16;

    /// <summary>Creates (or empties) the file and its folder; throws the file system's exception when it cannot.</summary>
    public static TextWriter Open(string path)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var stream = new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read);
        return new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false), BufferChars);
    }

    /// <summary>
    /// Cuts a regular file back to the end of its last whole row, so a write that failed half-way (a full disk)
    /// leaves no torn row for a plotting script to trip on. Shrinking needs no free space. Returns false when
    /// the file could not be mended; devices and pipes are left as they are.
    /// </summary>
    public static bool CutTornRow(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            if ((File.GetAttributes(full) & (FileAttributes.Device | FileAttributes.Directory)) != 0) return true;
            using var stream = new FileStream(full, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite);
            if (!stream.CanSeek) return true;
            long end = LastRowEnd(stream);
            if (end < stream.Length) stream.SetLength(end);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return false;
        }
    }

    /// <summary>The length of the file up to and including its last line break (0 when it has none).</summary>
    private static long LastRowEnd(FileStream stream)
    {
        var buffer = new byte[4096];
        long position = stream.Length;
        while (position > 0)
        {
            int count = (int)Math.Min(buffer.Length, position);
            position -= count;
            stream.Position = position;
            stream.ReadExactly(buffer, 0, count);
            int newline = Array.LastIndexOf(buffer, (byte)'\n', count - 1);
            if (newline >= 0) return position + newline + 1;
        }
        return 0;
    }
}
