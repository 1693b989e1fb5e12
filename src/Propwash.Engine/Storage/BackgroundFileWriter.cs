using Propwash.Engine.Logging;

namespace Propwash.Engine.Storage;

/// <summary>
/// Writes the successive contents of one file through <see cref="AtomicFile"/> on a thread of its own, so a
/// frame never waits for the disk. Only the newest content handed over is kept; one write runs at a time, and
/// a write made on the caller's thread (<see cref="WriteNow"/>) first waits for the one in progress, so an older
/// content never lands over a newer one. Contents carry a rising version; <see cref="SavedVersion"/> is the
/// newest one on disk. A failing write is logged once until a write succeeds again.
/// </summary>
internal sealed class BackgroundFileWriter
{
    internal delegate void FileWrite(string path, ReadOnlySpan<byte> content);

    private readonly object _gate = new();
    private readonly string _path;
    private readonly Log _log;
    private readonly FileWrite _write;
    private byte[] _pending = [];
    private byte[] _spare = [];
    private int _pendingLength;
    private long _pendingVersion;
    private long _savedVersion;
    private bool _writing;
    private bool _failing;
    private bool _stopping;
    private Thread? _thread;

    public BackgroundFileWriter(string path, Log log, FileWrite? write = null)
    {
        _path = path;
        _log = log;
        _write = write ?? AtomicFile.Write;
    }

    /// <summary>Version of the newest content known to be on disk (0 before the first write).</summary>
    public long SavedVersion => Volatile.Read(ref _savedVersion);

    /// <summary>True when the last write failed.</summary>
    public bool IsFailing
    {
        get
        {
            lock (_gate)
                return _failing;
        }
    }

    /// <summary>
    /// Hands <paramref name="content"/> to the writer thread, replacing any content still waiting. Copies it, so
    /// the caller may reuse its buffer at once; allocates only when the content outgrows its buffer.
    /// </summary>
    public void Post(ReadOnlySpan<byte> content, long version)
    {
        lock (_gate)
        {
            // Room to spare, so a counter gaining a digit does not make a new buffer on the frame thread.
            if (_pending.Length < content.Length)
                _pending = new byte[Math.Max(4096, content.Length * 2)];
            content.CopyTo(_pending);
            _pendingLength = content.Length;
            _pendingVersion = version;
            if (_thread is null)
            {
                _thread = new Thread(Run) { IsBackground = true, Name = "Preferences writer" };
                _thread.Start();
            }
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>
    /// Writes <paramref name="content"/> on the calling thread once the write in progress has ended; the content
    /// still waiting is dropped, as the caller's is newer. Returns whether the file now holds
    /// <paramref name="version"/> or a later one.
    /// </summary>
    public bool WriteNow(ReadOnlySpan<byte> content, long version)
    {
        lock (_gate)
        {
            _pendingVersion = 0;
            while (_writing)
                Monitor.Wait(_gate);
            if (_savedVersion >= version)
                return true;
            _writing = true;
        }
        return WriteAndReport(content, version, isBackground: false);
    }

    /// <summary>Waits until nothing is waiting or being written; false when <paramref name="timeout"/> ran out first.</summary>
    public bool WaitUntilIdle(TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        lock (_gate)
        {
            while (_writing || _pendingVersion != 0)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !Monitor.Wait(_gate, left))
                    return !_writing && _pendingVersion == 0;
            }
            return true;
        }
    }

    /// <summary>Ends the writer thread after the content still waiting is written; a later <see cref="Post"/> starts a new one.</summary>
    public void Stop()
    {
        Thread? thread;
        lock (_gate)
        {
            thread = _thread;
            _stopping = true;
            Monitor.PulseAll(_gate);
        }
        thread?.Join();
        lock (_gate)
        {
            _stopping = false;
            if (_thread == thread)
                _thread = null;
        }
    }

    private void Run()
    {
        while (true)
        {
            byte[] content;
            int length;
            long version;
            lock (_gate)
            {
                while (_pendingVersion == 0 && !_stopping)
                    Monitor.Wait(_gate);
                if (_pendingVersion == 0)
                    return;
                (content, _pending, _spare) = (_pending, _spare, _pending);
                length = _pendingLength;
                version = _pendingVersion;
                _pendingVersion = 0;
                _writing = true;
            }
            WriteAndReport(content.AsSpan(0, length), version, isBackground: true);
        }
    }

    private bool WriteAndReport(ReadOnlySpan<byte> content, long version, bool isBackground)
    {
        Exception? fault = null;
        var written = false;
        try
        {
            _write(_path, content);
            written = true;
        }
        // Nothing may escape the writer thread: it would end the game and lose the values held in memory.
        catch (Exception e) when (isBackground || AtomicFile.IsFileSystemFault(e))
        {
            fault = e;
        }
        finally
        {
            lock (_gate)
            {
                // Logged under the gate so the lines of two writes keep their order.
                if (written)
                {
                    if (_failing)
                        _log.Info($"Preferences: saving to {_path} works again.");
                    _failing = false;
                    if (version > _savedVersion)
                        Volatile.Write(ref _savedVersion, version);
                }
                else if (fault is not null)
                {
                    if (!_failing)
                        _log.Error($"Preferences: cannot save {_path} ({fault.Message}); changes are kept in memory only.");
                    _failing = true;
                }
                _writing = false;
                Monitor.PulseAll(_gate);
            }
        }
        return written;
    }
}
