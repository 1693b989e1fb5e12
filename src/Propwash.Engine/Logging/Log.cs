using System.Collections;
using System.Globalization;
using System.Text;
using Propwash.Engine.Storage;

namespace Propwash.Engine.Logging;

/// <summary>
/// The debug log: plain normal and error lines. Every line is kept in memory for the run (<see cref="Lines"/>),
/// and optionally appended to a file (one line per call, error lines prefixed with <see cref="ErrorPrefix"/>)
/// and echoed to the console (errors to stderr). A file that cannot be written is reported once on stderr and
/// the log carries on in memory; its later error lines go to stderr as well. Safe to call from any thread; the file is flushed at each error line, at
/// least once every <see cref="FlushIntervalSeconds"/> of frames (<see cref="Update"/>), at <see cref="Flush"/>
/// and at <see cref="Dispose"/>, so a crash or a kill loses at most the last second of ordinary lines.
/// </summary>
public sealed class Log : IDisposable
{
    /// <summary>Marks error lines in the file and on the console; the text itself follows unchanged.</summary>
    public const string ErrorPrefix = "ERROR ";

    /// <summary>Name of the log file inside the data folder.</summary>
    public const string FileName = "log.txt";

    /// <summary>Copies of the game on one data folder that get a log file of their own; any more share the last.</summary>
    public const int MaxCopies = 9;

    /// <summary>A log file larger than this when opened is moved to "&lt;name&gt;.1" and a fresh one begun.</summary>
    public const long RotateAtBytes = 4L * 1024 * 1024;

    /// <summary>Longest real time ordinary lines wait in the buffer while frames run.</summary>
    public const float FlushIntervalSeconds = 1f;

    private readonly object _gate = new();
    private readonly List<string> _lines = new();
    private readonly List<string> _errors = new();
    private bool _echo;
    private StreamWriter? _file;
    private FileLock? _fileLock;
    private bool _unflushed;
    private float _secondsSinceFlush;

    /// <summary>Creates a log kept in memory only.</summary>
    public Log()
    {
        Lines = new LineView(_gate, _lines);
        Errors = new LineView(_gate, _errors);
    }

    /// <summary>
    /// Creates a log that also appends to <paramref name="filePath"/> (when not null) and echoes to the console
    /// when <paramref name="echoToConsole"/> is set. The file's folder must exist.
    /// </summary>
    public Log(string? filePath, bool echoToConsole) : this()
    {
        _echo = echoToConsole;
        if (filePath is not null)
            OpenFile(Path.GetFullPath(filePath));
    }

    /// <summary>Creates a log that appends to <paramref name="path"/>; see <see cref="Log(string?, bool)"/>.</summary>
    public static Log ToFile(string path, bool echoToConsole = false) => new(path, echoToConsole);

    /// <summary>
    /// The log of one copy of the game in <paramref name="dataDir"/>: <see cref="FileName"/>, or, while another
    /// copy holds that one, "log-2.txt", "log-3.txt" and so on, so two copies never write into one file. A copy
    /// holds its file's lock (see <see cref="FileLock"/>) until the log is disposed or the process ends.
    /// </summary>
    public static Log InDataFolder(string dataDir, bool echoToConsole = false)
    {
        for (int copy = 1; ; copy++)
        {
            string path = Path.Combine(dataDir, FileNameOfCopy(copy));
            FileLock? held;
            try
            {
                held = FileLock.TryAcquire(path);
            }
            catch (IOException)
            {
                // No lock file can be made here, so no log file either: the log says so itself.
                return new Log(path, echoToConsole);
            }
            if (held is null && copy < MaxCopies) continue;
            var log = new Log { _echo = echoToConsole, _fileLock = held };
            log.OpenFile(Path.GetFullPath(path));
            return log;
        }
    }

    /// <summary>The log file's name of copy <paramref name="copy"/> (1 for the first) on one data folder.</summary>
    public static string FileNameOfCopy(int copy) =>
        copy <= 1 ? FileName : $"log-{copy.ToString(CultureInfo.InvariantCulture)}.txt";

    /// <summary>Full path of the log file, or null when the log has none.</summary>
    public string? FilePath { get; private set; }

    /// <summary>True while lines reach the file (false for a memory log, or after the file failed or was closed).</summary>
    public bool IsWritingFile
    {
        get
        {
            lock (_gate)
                return _file is not null;
        }
    }

    /// <summary>Every line written in this run, oldest first, errors without their prefix. A live view.</summary>
    public IReadOnlyList<string> Lines { get; }

    /// <summary>The error lines among <see cref="Lines"/>, oldest first. A live view.</summary>
    public IReadOnlyList<string> Errors { get; }

    /// <summary>Writes a normal line.</summary>
    public void Info(string line) => Write(line ?? "", isError: false);

    /// <summary>Writes an error line and flushes the file.</summary>
    public void Error(string line) => Write(line ?? "", isError: true);

    /// <summary>Pushes buffered lines to the file.</summary>
    public void Flush()
    {
        lock (_gate)
            FlushFile();
    }

    /// <summary>
    /// Called by the runtime once per frame with the unscaled frame time in seconds; flushes lines that waited
    /// <see cref="FlushIntervalSeconds"/> or longer. Allocates nothing.
    /// </summary>
    public void Update(float unscaledDeltaSeconds)
    {
        if (unscaledDeltaSeconds > 0f)
            _secondsSinceFlush += unscaledDeltaSeconds;
        if (_secondsSinceFlush < FlushIntervalSeconds)
            return;
        lock (_gate)
        {
            if (_unflushed)
                FlushFile();
            else
                _secondsSinceFlush = 0f;
        }
    }

    private void FlushFile()
    {
        _unflushed = false;
        _secondsSinceFlush = 0f;
        if (_file is null)
            return;
        try
        {
            _file.Flush();
        }
        catch (Exception e) when (IsFileFault(e))
        {
            DropFile(e);
        }
    }

    /// <summary>Flushes and closes the file; later lines are still kept in memory and echoed.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            try
            {
                _file?.Dispose();
            }
            catch (Exception e) when (IsFileFault(e))
            {
                ReportFileFault(e);
            }
            _file = null;
            // Only once the file is closed may another copy take its name.
            _fileLock?.Dispose();
            _fileLock = null;
        }
    }

    private void Write(string line, bool isError)
    {
        lock (_gate)
        {
            _lines.Add(line);
            if (isError)
                _errors.Add(line);
            if (_file is not null)
                WriteToFile(line, isError);
        }
        // An error that should have gone to a file which cannot be written goes to stderr instead, so it is seen.
        if (_echo || (isError && FilePath is not null && !IsWritingFile))
            Echo(line, isError);
    }

    private static void Echo(string line, bool isError)
    {
        try
        {
            if (isError)
                Console.Error.WriteLine(ErrorPrefix + line);
            else
                Console.Out.WriteLine(line);
        }
        catch (IOException)
        {
            // A closed terminal or pipe must not stop the game; the line is kept in memory and the file.
        }
    }

    private void WriteToFile(string line, bool isError)
    {
        try
        {
            if (isError)
                _file!.Write(ErrorPrefix);
            if (line.AsSpan().IndexOfAny('\r', '\n') < 0)
                _file!.WriteLine(line);
            else
                _file!.WriteLine(line.ReplaceLineEndings("\\n"));
            if (isError)
                FlushFile();
            else
                _unflushed = true;
        }
        catch (Exception e) when (IsFileFault(e))
        {
            DropFile(e);
        }
    }

    private void OpenFile(string path)
    {
        FilePath = path;
        try
        {
            var existing = new FileInfo(path);
            if (existing.Exists && existing.Length > RotateAtBytes)
                File.Move(path, path + ".1", overwrite: true);
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            _file = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
            // Separates runs in the appended file.
            _file.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"--- log opened {DateTime.UtcNow:yyyy-MM-dd HH:mm:ss}Z, process {Environment.ProcessId} ---"));
            _file.Flush();
        }
        catch (Exception e) when (IsFileFault(e))
        {
            DropFile(e);
        }
    }

    private void DropFile(Exception e)
    {
        ReportFileFault(e);
        try
        {
            _file?.Dispose();
        }
        catch (Exception again) when (IsFileFault(again))
        {
            // Still-buffered lines cannot reach a failing file; they are in memory.
        }
        _file = null;
    }

    private void ReportFileFault(Exception e)
    {
        try
        {
            Console.Error.WriteLine($"Log: cannot write {FilePath} ({e.Message}); the log is kept in memory only.");
        }
        catch (IOException)
        {
        }
    }

    private static bool IsFileFault(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException
            or System.Security.SecurityException;

    /// <summary>Thread-safe read-only view of one of the line lists; enumeration works on a snapshot.</summary>
    private sealed class LineView(object gate, List<string> lines) : IReadOnlyList<string>
    {
        public int Count
        {
            get
            {
                lock (gate)
                    return lines.Count;
            }
        }

        public string this[int index]
        {
            get
            {
                lock (gate)
                    return lines[index];
            }
        }

        public IEnumerator<string> GetEnumerator()
        {
            string[] snapshot;
            lock (gate)
                snapshot = lines.ToArray();
            return ((IEnumerable<string>)snapshot).GetEnumerator();
        }

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
