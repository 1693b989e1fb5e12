using System.Text;
using System.Threading.Channels;
using Propwash.Engine.Logging;
using Propwash.Engine.Storage;

namespace Propwash.Engine.Services.Analytics;

/// <summary>
/// Appends events to the events file off the main thread. <see cref="Enqueue"/> only puts the event in a bounded
/// queue and returns; a writer task drains the queue in batches, appending one line an event and flushing once a
/// batch. Another copy of the game may append to the same file: each batch goes in under the lock
/// <c>events.jsonl.lock</c> (see <see cref="FileLock"/>), at the file's end as it is then, whole lines only, so
/// the lines of two copies never run into each other. A full queue drops the event (one log line for the run); a file that cannot be written is reported once
/// and the events are no longer written (they stay in the back-ends' memory). Nothing here ever throws into the
/// game. <see cref="Dispose"/> writes what is queued and closes the file.
/// </summary>
public sealed class EventsFileWriter : IDisposable
{
    /// <summary>Events waiting for the writer; a burst beyond this is dropped rather than held up.</summary>
    public const int DefaultCapacity = 1024;

    private readonly Channel<AnalyticsEvent> _queue;
    private readonly Log _log;
    private readonly Task _writer;
    private readonly Func<string, Stream> _open;
    private int _dropReported;
    private int _dropped;
    private long _written;
    private Stream? _file;
    private bool _failed;
    private bool _closed;

    /// <param name="path">The events file; created if missing, appended to if present.</param>
    /// <param name="open">Opens the file for appending (tests put a failing stream here).</param>
    public EventsFileWriter(string path, Log log, int capacity = DefaultCapacity, Func<string, Stream>? open = null)
    {
        Path = System.IO.Path.GetFullPath(path);
        _log = log;
        _open = open ?? OpenForAppend;
        _queue = Channel.CreateBounded<AnalyticsEvent>(new BoundedChannelOptions(Math.Max(1, capacity))
        {
            FullMode = BoundedChannelFullMode.Wait,
            SingleReader = true,
        });
        _writer = Task.Run(WriteAsync);
    }

    public string Path { get; }

    /// <summary>Events dropped because the queue was full.</summary>
    public int Dropped => Volatile.Read(ref _dropped);

    /// <summary>Lines written to the file so far.</summary>
    public long Written => Interlocked.Read(ref _written);

    /// <summary>Queues one event; never waits and never throws. After <see cref="Dispose"/> events are no longer written.</summary>
    public void Enqueue(AnalyticsEvent logged)
    {
        if (_queue.Writer.TryWrite(logged) || Volatile.Read(ref _closed)) return;
        Interlocked.Increment(ref _dropped);
        if (Interlocked.Exchange(ref _dropReported, 1) == 0)
            _log.Error($"Analytics: the queue of {System.IO.Path.GetFileName(Path)} is full; events are dropped until the writer catches up.");
    }

    /// <summary>Writes every queued event, then closes the file. Waits at most a few seconds for a stuck disk.</summary>
    public void Dispose()
    {
        Volatile.Write(ref _closed, true);
        _queue.Writer.TryComplete();
        try
        {
            _writer.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
            // The writer reports its own faults.
        }
    }

    private async Task WriteAsync()
    {
        var reader = _queue.Reader;
        var batch = new StringBuilder();
        while (await reader.WaitToReadAsync().ConfigureAwait(false))
        {
            batch.Clear();
            int lines = 0;
            while (reader.TryRead(out var logged))
            {
                batch.Append(EventsFile.Format(logged)).Append('\n');
                lines++;
            }
            if (lines > 0) Append(batch.ToString(), lines);
        }
        Close();
    }

    private void Append(string text, int lines)
    {
        if (_failed) return;
        try
        {
            var bytes = Encoding.UTF8.GetBytes(text);
            using var held = FileLock.Acquire(Path);
            _file ??= _open(Path);
            if (_file.CanSeek) EndTornLine(_file);
            _file.Write(bytes);
            _file.Flush();
            Interlocked.Add(ref _written, lines);
        }
        catch (Exception e)
        {
            // Disk full, folder gone, permissions: the game must not notice beyond one line.
            _failed = true;
            _log.Error($"Analytics: {Path} cannot be written ({e.Message}); later events are kept in memory only.");
            Close();
        }
    }

    private void Close()
    {
        try
        {
            _file?.Dispose();
        }
        catch (Exception)
        {
            // Already reported, or nothing left to lose.
        }
        _file = null;
    }

    /// <summary>Opens for appending, shared with other copies of the game.</summary>
    private static Stream OpenForAppend(string path)
    {
        var folder = System.IO.Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
    }

    /// <summary>
    /// Moves to the end as another copy may have left it; a last line left torn by a write cut short (a kill) is
    /// ended first, so the next event starts a line of its own. Under the lock.
    /// </summary>
    private static void EndTornLine(Stream file)
    {
        if (file.Seek(0, SeekOrigin.End) == 0) return;
        file.Seek(-1, SeekOrigin.End);
        bool torn = file.ReadByte() != '\n';
        file.Seek(0, SeekOrigin.End);
        if (torn) file.WriteByte((byte)'\n');
    }
}
