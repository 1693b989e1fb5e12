using System.Collections.Concurrent;
using Propwash.Engine.Scenes;
using Propwash.Engine.Storage;

namespace Propwash.Engine.Services.RemoteConfig;

/// <summary>
/// The remote configuration service: integer values by key, fetched from a URL or a local file, with the
/// last good answer cached in the data folder. It starts out holding the cache (origin Cached) or nothing
/// (origin Default). A fetch runs off the main thread; its <see cref="FetchCompleted"/> notice is raised on
/// the main thread during a later frame's Update phase, never inside <see cref="FetchConfigs"/>. A good answer
/// is held (origin Remote) and cached; a failed or malformed one leaves the cache held (Cached) or nothing
/// (Default). Owned by the runtime through <see cref="Runtime.Services"/>; main-thread API.
/// </summary>
public sealed class RemoteConfigService : IDisposable
{
    /// <summary>The local source in the data folder, used when no URL is given.</summary>
    public const string LocalFileName = "remote-config.json";

    /// <summary>The last good answer, in the data folder.</summary>
    public const string CacheFileName = "remote-config.cache.json";

    private readonly Runtime _runtime;
    private readonly IRemoteConfigSource? _source;
    private readonly string? _cachePath;
    private readonly ConcurrentQueue<Outcome> _finished = new();
    private readonly CancellationTokenSource _shutdown = new();
    private readonly object _cacheWriteLock = new();
    private Dictionary<string, int>? _cached;
    private Dictionary<string, int> _held;
    private SceneObject? _pumpObject;
    private int _running;

    public RemoteConfigService(Runtime runtime, RemoteConfigOptions? options = null)
    {
        options ??= new RemoteConfigOptions();
        _runtime = runtime;
        if (options.DataFolder is { Length: > 0 } folder) _cachePath = Path.Combine(folder, CacheFileName);
        _source = ChooseSource(options);
        _cached = ReadCache();
        _held = _cached ?? new Dictionary<string, int>(StringComparer.Ordinal);
        Origin = _cached is null ? RemoteConfigOrigin.Default : RemoteConfigOrigin.Cached;
    }

    /// <summary>Raised on the main thread, once per fetch, after the held configuration was updated.</summary>
    public event Action<RemoteConfigResponse>? FetchCompleted;

    /// <summary>Where the configuration held now came from.</summary>
    public RemoteConfigOrigin Origin { get; private set; }

    /// <summary>The configured source, or null when nothing is configured (only the cache can answer then).</summary>
    public IRemoteConfigSource? Source => _source;

    /// <summary>Fetches started whose notice has not been raised yet.</summary>
    public int FetchesInFlight => _running;

    /// <summary>The values held now, by key.</summary>
    public IReadOnlyDictionary<string, int> Values => _held;

    /// <summary>The integer under <paramref name="key"/> in the configuration held now, else <paramref name="defaultValue"/>.</summary>
    public int GetInt(string key, int defaultValue) => _held.TryGetValue(key, out int v) ? v : defaultValue;

    public bool HasKey(string key) => _held.ContainsKey(key);

    /// <summary>
    /// Starts a fetch and returns at once. Its notice follows in a later frame; with nothing configured the
    /// notice carries Cached or Default at the next frame.
    /// </summary>
    public void FetchConfigs()
    {
        EnsurePump();
        _running++;
        int startedFrame = _runtime.Clock.FrameCount;
        if (_source is null)
        {
            _finished.Enqueue(new Outcome(null, "no remote configuration source is configured", null, startedFrame));
            return;
        }
        Task<string> fetch;
        try
        {
            fetch = _source.FetchAsync(_shutdown.Token);
        }
        catch (Exception e)
        {
            fetch = Task.FromException<string>(e);
        }
        fetch.ContinueWith(done => Finish(done, startedFrame), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>
    /// Blocks until every fetch started has finished, at most <paramref name="bound"/>; true when none is still
    /// running. The notices still come at the next delivery. For hosts whose runs must repeat frame for frame.
    /// </summary>
    public bool WaitForFetches(TimeSpan bound)
    {
        long deadline = System.Diagnostics.Stopwatch.GetTimestamp() + (long)(bound.TotalSeconds * System.Diagnostics.Stopwatch.Frequency);
        while (_finished.Count < _running)
        {
            if (System.Diagnostics.Stopwatch.GetTimestamp() >= deadline) return false;
            Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>Raises the notices of every fetch that has finished. Main thread; for a host before the first frame.</summary>
    public void DeliverFinished() => DeliverFinished(int.MaxValue);

    /// <summary>
    /// Raises the notices of finished fetches started before frame <paramref name="beforeFrame"/>; the service
    /// calls it every frame, so a notice never comes in the frame of its fetch, however quick the answer.
    /// </summary>
    internal void DeliverFinished(int beforeFrame)
    {
        while (_finished.TryPeek(out var next) && next.StartedFrame < beforeFrame && _finished.TryDequeue(out var outcome))
        {
            _running--;
            if (outcome.Values is not null)
            {
                _held = outcome.Values;
                _cached = outcome.Values;
                Origin = RemoteConfigOrigin.Remote;
            }
            else
            {
                _held = _cached ?? new Dictionary<string, int>(StringComparer.Ordinal);
                Origin = _cached is null ? RemoteConfigOrigin.Default : RemoteConfigOrigin.Cached;
                _runtime.Log.Info($"Remote configuration not fetched: {outcome.Failure}.");
            }
            if (outcome.CacheError is not null)
                _runtime.Log.Error($"Remote configuration could not be cached in {_cachePath}: {outcome.CacheError}");
            Raise(new RemoteConfigResponse(Origin, outcome.Failure));
        }
    }

    public void Dispose()
    {
        _shutdown.Cancel();
        if (_source is IDisposable disposable) disposable.Dispose();
        if (_pumpObject is { IsDestroyed: false }) _pumpObject.Destroy();
        _shutdown.Dispose();
    }

    // Runs on whichever thread finished the fetch: parse and cache here so the frame never waits on a file.
    private void Finish(Task<string> fetch, int startedFrame)
    {
        if (fetch.IsCanceled && _shutdown.IsCancellationRequested) return;
        string? failure;
        Dictionary<string, int>? values = null;
        if (fetch.IsCompletedSuccessfully)
        {
            values = RemoteConfigJson.Parse(fetch.Result, out failure);
            if (failure is not null) failure = $"{_source!.Description}: {failure}";
        }
        else
        {
            failure = Reason(fetch);
        }
        string? cacheError = values is not null ? WriteCache(values) : null;
        _finished.Enqueue(new Outcome(values, failure, cacheError, startedFrame));
    }

    private string? WriteCache(Dictionary<string, int> values)
    {
        if (_cachePath is null) return null;
        try
        {
            lock (_cacheWriteLock) AtomicFile.WriteAllText(_cachePath, RemoteConfigJson.Write(values));
            return null;
        }
        catch (Exception e) when (AtomicFile.IsFileSystemFault(e))
        {
            return e.Message;
        }
    }

    private Dictionary<string, int>? ReadCache()
    {
        if (_cachePath is null) return null;
        AtomicFile.DeleteStaleTemporaries(_cachePath, TimeSpan.FromMinutes(1));
        if (!File.Exists(_cachePath)) return null;
        string text;
        try
        {
            text = File.ReadAllText(_cachePath);
        }
        catch (Exception e) when (AtomicFile.IsFileSystemFault(e))
        {
            _runtime.Log.Error($"Remote configuration cache {_cachePath} could not be read ({e.Message}); it is ignored.");
            return null;
        }
        var values = RemoteConfigJson.Parse(text, out string? error);
        if (values is not null) return values;
        string aside = _cachePath + ".damaged";
        try
        {
            File.Move(_cachePath, aside, overwrite: true);
            _runtime.Log.Error($"Remote configuration cache {_cachePath} is damaged ({error}); moved aside to {aside}.");
        }
        catch (Exception e) when (AtomicFile.IsFileSystemFault(e))
        {
            _runtime.Log.Error($"Remote configuration cache {_cachePath} is damaged ({error}) and could not be moved aside ({e.Message}); it is ignored.");
        }
        return null;
    }

    private IRemoteConfigSource? ChooseSource(RemoteConfigOptions options)
    {
        if (options.Source is not null) return options.Source;
        if (options.Url is not null)
        {
            try
            {
                return new HttpRemoteConfigSource(options.Url, options.Timeout);
            }
            catch (ArgumentException e)
            {
                _runtime.Log.Error($"{e.Message} Remote configuration falls back to the cache.");
                return null;
            }
        }
        if (options.DataFolder is { Length: > 0 } folder)
        {
            string local = Path.Combine(folder, LocalFileName);
            if (File.Exists(local)) return new FileRemoteConfigSource(local);
        }
        return null;
    }

    private void EnsurePump()
    {
        if (_pumpObject is { IsDestroyed: false }) return;
        _pumpObject = _runtime.CreateObject("RemoteConfigService");
        _pumpObject.AddComponent(new RemoteConfigPump(this));
    }

    private void Raise(RemoteConfigResponse response)
    {
        try
        {
            FetchCompleted?.Invoke(response);
        }
        catch (Exception e)
        {
            _runtime.Log.Error($"A remote configuration listener failed: {e}");
        }
    }

    private static string Reason(Task fetch)
    {
        if (fetch.IsCanceled) return "the fetch was cancelled";
        var e = fetch.Exception?.GetBaseException();
        return e switch
        {
            RemoteConfigFetchException f => f.Message,
            null => "the fetch failed",
            _ => $"{e.GetType().Name}: {e.Message}",
        };
    }

    private sealed record Outcome(Dictionary<string, int>? Values, string? Failure, string? CacheError, int StartedFrame);
}
