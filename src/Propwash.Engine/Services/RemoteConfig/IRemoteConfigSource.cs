namespace Propwash.Engine.Services.RemoteConfig;

/// <summary>
/// Where a <see cref="RemoteConfigService"/> gets its answer: a URL, a local file, or a test's hand.
/// <see cref="FetchAsync"/> is called on the main thread and must return at once; the work runs elsewhere.
/// </summary>
public interface IRemoteConfigSource
{
    /// <summary>Names the source in log lines (never carries credentials).</summary>
    string Description { get; }

    /// <summary>
    /// Starts reading the raw answer text. The task faults with a readable message when the source cannot
    /// answer; it is cancelled when <paramref name="cancel"/> fires (the service is shutting down).
    /// </summary>
    Task<string> FetchAsync(CancellationToken cancel);
}
