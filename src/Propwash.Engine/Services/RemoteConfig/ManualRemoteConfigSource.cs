namespace Propwash.Engine.Services.RemoteConfig;

/// <summary>
/// A source that answers only when told to, for tests on a manual clock: each fetch waits until
/// <see cref="Answer"/> or <see cref="Fail"/> is called, or forever. The service sees the answer at its next
/// frame, exactly as it would see a network answer.
/// </summary>
public sealed class ManualRemoteConfigSource : IRemoteConfigSource
{
    private readonly Queue<TaskCompletionSource<string>> _pending = new();

    public string Description => "manual test source";

    /// <summary>Fetches asked for so far.</summary>
    public int FetchCount { get; private set; }

    /// <summary>Fetches still waiting for an answer.</summary>
    public int PendingCount => _pending.Count;

    public Task<string> FetchAsync(CancellationToken cancel)
    {
        FetchCount++;
        // Synchronous continuations: the answer is queued inside Answer(), so tests stay deterministic.
        var waiting = new TaskCompletionSource<string>();
        cancel.Register(() => waiting.TrySetCanceled(cancel));
        _pending.Enqueue(waiting);
        return waiting.Task;
    }

    /// <summary>Answers the oldest waiting fetch with <paramref name="text"/> (any text, well-formed or not).</summary>
    public void Answer(string text) => Next().TrySetResult(text);

    /// <summary>Makes the oldest waiting fetch fail, as a network error would.</summary>
    public void Fail(string reason) => Next().TrySetException(new RemoteConfigFetchException(reason));

    private TaskCompletionSource<string> Next() =>
        _pending.Count > 0 ? _pending.Dequeue() : throw new InvalidOperationException("No fetch is waiting for an answer.");
}
