namespace Propwash.Engine.Services.RemoteConfig;

/// <summary>How a <see cref="RemoteConfigService"/> is set up. Every member may be left out.</summary>
public sealed class RemoteConfigOptions
{
    /// <summary>
    /// The data folder: holds the cache of the last good answer and, when no URL is given, the local
    /// <see cref="RemoteConfigService.LocalFileName"/> used as the source. Null: no cache, no local file.
    /// </summary>
    public string? DataFolder { get; init; }

    /// <summary>An http or https address answering a GET with a JSON object of integer values.</summary>
    public Uri? Url { get; init; }

    /// <summary>How long a URL fetch may take before it counts as failed.</summary>
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(2);

    /// <summary>A source chosen by the caller (tests); wins over <see cref="Url"/> and the local file.</summary>
    public IRemoteConfigSource? Source { get; init; }
}
