using Propwash.Engine.Logging;

namespace Propwash.Engine.Storage;

/// <summary>
/// Runs the saves of one file on a thread of its own, so a frame never waits for the disk. The save itself is
/// the owner's (it reads, merges and writes under a lock, and throws when it fails); this runs one at a time,
/// and a save run on the caller's thread (<see cref="RunNow"/>) first waits for the one in progress. A failing
/// save is logged once until a save succeeds again, and <see cref="Failure"/> says why meanwhile.
/// </summary>
internal sealed class BackgroundFileWriter
{
    internal delegate void FileWrite(string path, ReadOnlySpan<byte> content);

    private readonly object _gate = new();
    private readonly string _path;
    private readonly Log _log;
    private readonly Action _save;
    private bool _pending;
    private bool _writing;
    private string? _failure;
    private bool _stopping;
    private Thread? _thread;

    public BackgroundFileWriter(string path, Log log, Action save)
    {
        _path = path;
        _log = log;
        _save = save;
    }

    /// <summary>True when the last save failed.</summary>
    public bool IsFailing => Failure is not null;

    /// <summary>Why the last save failed (the exception's message), or null while saving works.</summary>
    public string? Failure
    {
        get
        {
            lock (_gate)
                return _failure;
        }
    }

    /// <summary>True while a save is waiting or being run.</summary>
    public bool IsBusy
    {
        get
        {
            lock (_gate)
                return _pending || _writing;
        }
    }

    /// <summary>Asks the writer thread for one save; one already waiting is not doubled.</summary>
    public void Post()
    {
        lock (_gate)
        {
            _pending = true;
            if (_thread is null)
            {
                _thread = new Thread(Run) { IsBackground = true, Name = "Preferences writer" };
                _thread.Start();
            }
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Saves on the calling thread once the save in progress has ended (a waiting one is taken over). True on success.</summary>
    public bool RunNow()
    {
        lock (_gate)
        {
            _pending = false;
            while (_writing)
                Monitor.Wait(_gate);
            _writing = true;
        }
        return SaveAndReport(isBackground: false);
    }

    /// <summary>Waits until nothing is waiting or being saved; false when <paramref name="timeout"/> (or <see cref="Timeout.InfiniteTimeSpan"/>) ran out first.</summary>
    public bool WaitUntilIdle(TimeSpan timeout)
    {
        bool endless = timeout == Timeout.InfiniteTimeSpan;
        var deadline = endless ? DateTime.MaxValue : DateTime.UtcNow + timeout;
        lock (_gate)
        {
            while (_writing || _pending)
            {
                if (endless)
                {
                    Monitor.Wait(_gate);
                    continue;
                }
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !Monitor.Wait(_gate, left))
                    return !_writing && !_pending;
            }
            return true;
        }
    }

    /// <summary>Ends the writer thread after the save still waiting is done; a later <see cref="Post"/> starts a new one.</summary>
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
            lock (_gate)
            {
                while (!_pending && !_stopping)
                    Monitor.Wait(_gate);
                if (!_pending)
                    return;
                _pending = false;
                _writing = true;
            }
            SaveAndReport(isBackground: true);
        }
    }

    private bool SaveAndReport(bool isBackground)
    {
        Exception? fault = null;
        var saved = false;
        try
        {
            _save();
            saved = true;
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
                // Logged under the gate so the lines of two saves keep their order.
                if (saved)
                {
                    if (_failure is not null)
                        _log.Info($"Preferences: saving to {_path} works again.");
                    _failure = null;
                }
                else if (fault is not null)
                {
                    if (_failure is null)
                        _log.Error($"Preferences: cannot save {_path} ({fault.Message}); changes are kept in memory only.");
                    _failure = fault.Message;
                }
                _writing = false;
                Monitor.PulseAll(_gate);
            }
        }
        return saved;
    }
}
