/*
 * Runs the whole read on a pool thread and turns a missing, oversized or unreadable file into a
 * RemoteConfigFetchException, whose message the service logs.
 */
namespace Propwash.Engine.Services.RemoteConfig;

/// <summary>Reads the configuration from a local JSON file, off the main thread.</summary>
public sealed class FileRemoteConfigSource(string path) : IRemoteConfigSource
{
    public string Path { get; } = path;

    public string Description => Path;

    public Task<string> FetchAsync(CancellationToken cancel) => Task.Run(() => ReadAsync(cancel), cancel);

    private async Task<string> ReadAsync(CancellationToken cancel)
    {
        try
        {
            var info = new FileInfo(Path);
            if (!info.Exists) throw new RemoteConfigFetchException($"{Path} does not exist");
            // Checked before reading, so an oversized file is not loaded; exactly 65536 bytes
            // still passes.
            if (info.Length > RemoteConfigJson.MaxBytes)
                throw new RemoteConfigFetchException($"{Path} is larger than {RemoteConfigJson.MaxBytes / 1024} KiB");
            return await File.ReadAllTextAsync(Path, cancel).ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The filter lets the two exceptions thrown above, and a cancellation, pass through
            // unchanged.
            throw new RemoteConfigFetchException($"{Path} could not be read: {e.Message}");
        }
    }
}
