/*
 * The tests drive periodic, explicit and disposing saves through a replaced write function and
 * check which thread wrote, in what order, and what reached the file. Write runs on whichever
 * thread is saving; it queues a record, waits on the _disk gate, asks _fault for an exception and
 * only then writes for real. A test therefore closes the gate or sets the fault before it ticks
 * the store, and calls WaitForWriter before it judges the outcome. The "count" preference acts as
 * a version number that tells one save from another.
 */
using System.Collections.Concurrent;
using Propwash.Engine.Logging;
using Propwash.Engine.Storage;

namespace Propwash.Engine.Tests.Storage;

/// <summary>
/// The automatic save hands its bytes to the store's writer thread; these tests stand in for the disk with a
/// write that can be held, fail or be counted, and tick the store with a manual clock.
/// </summary>
public class PreferenceBackgroundSaveTests : IDisposable
{
    /// <summary>
    /// Slightly longer than the interval, so a single Update with this value makes a dirty store
    /// due for saving.
    /// </summary>
    private const float SaveSeconds = PreferenceStore.SaveIntervalSeconds + 0.1f;
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(10);
    private readonly TempFolder _folder = new();
    private readonly Log _log = new();
    private readonly ConcurrentQueue<(int Thread, int Count)> _writes = new();
    /// <summary>
    /// Starts open, so writes pass straight through unless a test calls Reset.
    /// </summary>
    private readonly ManualResetEventSlim _disk = new(initialState: true);
    /// <summary>
    /// Asked on each write; null means the write succeeds. It returns an exception instead of
    /// throwing, so Write decides when the failure happens.
    /// </summary>
    private Func<Exception?> _fault = () => null;

    /// <summary>
    /// The gate is opened first so that a thread still waiting in Write can go on before the folder
    /// is removed.
    /// </summary>
    public void Dispose()
    {
        _disk.Set();
        _folder.Dispose();
    }

    private PreferenceStore Open() => PreferenceStore.Open(_folder.Path, _log, Write);

    /// <summary>
    /// Reads through a second store, so the result comes from the file and not from the memory of
    /// the store under test. Its own log keeps _log free of extra lines, and -1 means that no count
    /// has been saved.
    /// </summary>
    private int OnDisk() => PreferenceStore.Open(_folder.Path, new Log()).GetInt("count", -1);

    // Records who wrote which count, waits while the disk is held, then fails or writes for real.
    private void Write(string path, ReadOnlySpan<byte> content)
    {
        var count = CountIn(content);
        // Queued before the wait, so a test can see that a write has begun while the disk is still
        // held. Failed attempts are counted too, because the fault comes later.
        _writes.Enqueue((Environment.CurrentManagedThreadId, count));
        _disk.Wait();
        if (_fault() is { } e)
            throw e;
        AtomicFile.Write(path, content);
    }

    private static int CountIn(ReadOnlySpan<byte> content)
    {
        var entries = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        // An assertion failing here would surface inside the save, as an exception from the write
        // function.
        Assert.True(PreferencesJson.TryRead(content, entries, [], out _));
        return entries.TryGetValue("count", out var value) ? value.Int : -1;
    }

    [Fact]
    public void A_periodic_save_is_written_off_the_ticking_thread_and_lands_on_disk()
    {
        using var store = Open();
        store.SetInt("count", 1);
        _disk.Reset();

        // The tick returns while the disk is still held: the frame does not wait for the write.
        store.Update(SaveSeconds);
        Assert.True(store.IsDirty);
        Assert.Equal(-1, OnDisk());

        _disk.Set();
        Assert.True(store.WaitForWriter(Wait));
        Assert.False(store.IsDirty);
        Assert.Equal(1, OnDisk());
        // Exactly one write, on a thread other than the one that ticked.
        var (thread, count) = Assert.Single(_writes);
        Assert.NotEqual(Environment.CurrentManagedThreadId, thread);
        Assert.Equal(1, count);
    }

    [Fact]
    public void An_explicit_save_waits_for_the_periodic_write_and_then_writes_the_newest_values()
    {
        using var store = Open();
        store.SetInt("count", 1);
        _disk.Reset();
        store.Update(SaveSeconds);
        // Count 1 must already be inside the held write before 2 is set; otherwise the writer
        // might pick up the newer value first and counts[0] would not be 1.
        Assert.True(SpinWait.SpinUntil(() => !_writes.IsEmpty, Wait));
        store.SetInt("count", 2);
        // A tick while the write is held posts the newer values; the explicit save must still win over both.
        store.Update(SaveSeconds);
        store.SetInt("count", 3);

        // Save blocks this thread until the held write ends, so the gate has to be opened from
        // another thread, here a timer firing after 200 ms.
        using var release = new Timer(_ => _disk.Set(), null, 200, Timeout.Infinite);
        Assert.True(store.Save());

        Assert.False(store.IsDirty);
        Assert.Equal(3, OnDisk());
        var counts = _writes.Select(w => w.Count).ToArray();
        Assert.Equal(1, counts[0]);
        Assert.Equal(3, counts[^1]);
        // Ascending order proves that no older value was written over a newer one. Both 1, 3 and
        // 1, 2, 3 pass, since the posted 2 may or may not get its own write.
        Assert.Equal(counts.Order(), counts);
        // The explicit save does its write on the calling thread, not on the writer thread.
        Assert.Equal(Environment.CurrentManagedThreadId, _writes.Last().Thread);
    }

    [Fact]
    public void Dispose_writes_the_newest_values_after_a_periodic_save()
    {
        // No using here, because the test calls Dispose itself and goes on using the store. The
        // periodic write of 1 may be pending, running or finished at that point; 2 must win in
        // each case.
        var store = Open();
        store.SetInt("count", 1);
        store.Update(SaveSeconds);
        store.SetInt("count", 2);

        store.Dispose();

        Assert.Equal(2, OnDisk());
        Assert.False(store.IsDirty);

        // Still usable afterwards: a later change is saved by a new writer thread.
        store.SetInt("count", 3);
        store.Update(SaveSeconds);
        Assert.True(store.WaitForWriter(Wait));
        Assert.Equal(3, OnDisk());
    }

    /// <summary>
    /// The first string only labels the row. The third row is not an I/O error, which shows that an
    /// unexpected exception type is handled the same way. Factories give each attempt a new
    /// exception object.
    /// </summary>
    public static TheoryData<string, Func<Exception>> Faults() => new()
    {
        { "full disk", () => new IOException("No space left on device") },
        { "read-only folder", () => new UnauthorizedAccessException("Access to the path is denied") },
        { "a fault of our own", () => new InvalidOperationException("unexpected") },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_failing_periodic_save_keeps_the_values_logs_once_and_is_tried_again(string _, Func<Exception> fault)
    {
        using var store = Open();
        _fault = fault;
        store.SetInt("count", 1);
        for (var i = 0; i < 5; i++)
        {
            store.Update(SaveSeconds);
            // Waiting after each tick lets one attempt finish before the next is posted, which
            // makes the count of five writes exact.
            Assert.True(store.WaitForWriter(Wait));
        }

        Assert.True(store.IsDirty);
        Assert.Equal(1, store.GetInt("count"));
        Assert.Equal(5, _writes.Count);
        // Five failures in a row give one error, so a lasting fault does not flood the log.
        var error = Assert.Single(_log.Errors);
        Assert.Contains(fault().Message, error);
        Assert.Equal(-1, OnDisk());

        // Between two intervals nothing is tried; once the disk works, the next interval saves and says so.
        _fault = () => null;
        // Half of SaveSeconds is below the interval, so nothing is due yet; the second half takes
        // the sum past it and triggers the sixth write.
        store.Update(SaveSeconds / 2);
        Assert.True(store.WaitForWriter(Wait));
        Assert.Equal(5, _writes.Count);
        store.Update(SaveSeconds / 2);
        Assert.True(store.WaitForWriter(Wait));
        Assert.False(store.IsDirty);
        Assert.Equal(1, OnDisk());
        Assert.Equal(2, _log.Lines.Count);
        Assert.Contains("works again", _log.Lines[1]);
    }

    [Fact]
    public void An_explicit_save_after_a_failed_periodic_one_reports_the_failure()
    {
        using var store = Open();
        _fault = () => new IOException("No space left on device");
        store.SetInt("count", 1);
        store.Update(SaveSeconds);
        Assert.True(store.WaitForWriter(Wait));

        // The explicit save tries the disk again and returns the failure to its caller, but adds
        // no second error for the same ongoing fault.
        Assert.False(store.Save());
        Assert.True(store.IsDirty);
        Assert.Single(_log.Errors);
    }

    [Fact]
    public void Ticks_write_nothing_while_values_are_only_set_again()
    {
        using var store = Open();
        store.SetInt("count", 1);
        store.SetFloat("BatteryCharge", 1f);
        store.SetString("CameraMode", "follow");
        Assert.True(store.Save());
        // Drops the record of the initial save, so any entry found at the end comes from the loop.
        _writes.Clear();

        for (var i = 0; i < 100; i++)
        {
            // Setting an equal value must leave the store clean, or each of the 100 ticks would
            // cause a write.
            store.SetInt("count", 1);
            store.SetFloat("BatteryCharge", 1f);
            store.SetString("CameraMode", "follow");
            store.Update(SaveSeconds);
        }
        Assert.True(store.WaitForWriter(Wait));

        Assert.False(store.IsDirty);
        Assert.Empty(_writes);
    }

    [Fact]
    public void A_periodic_save_allocates_nothing_on_the_ticking_thread_once_warmed()
    {
        using var store = PreferenceStore.Open(_folder.Path, _log);
        store.SetFloat("BatteryCharge", 0.75f);
        store.SetString("CameraMode", "follow");
        // The first rounds let one-time costs such as starting the writer thread and growing
        // buffers happen outside the measurement.
        for (var i = 0; i < 3; i++)
        {
            store.SetInt("count", i);
            store.Update(SaveSeconds);
            Assert.True(store.WaitForWriter(Wait));
        }

        long allocated = 0;
        for (var i = 3; i < 50; i++)
        {
            // The counter covers this thread alone, and the bracket holds just the set and the
            // tick. Allocations by the writer thread or by the wait and its assertion are left
            // out.
            var before = GC.GetAllocatedBytesForCurrentThread();
            store.SetInt("count", i);
            store.Update(SaveSeconds);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(store.WaitForWriter(Wait));
        }

        Assert.Equal(0, allocated);
        Assert.Equal(49, OnDisk());
    }
}
