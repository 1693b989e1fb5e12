namespace Propwash.Engine.Services.RemoteConfig;

/// <summary>Where the configuration a <see cref="RemoteConfigService"/> holds came from.</summary>
public enum RemoteConfigOrigin
{
    /// <summary>Nothing fetched and nothing cached: readers get their own defaults.</summary>
    Default,

    /// <summary>The last good answer of an earlier fetch, kept in the data folder.</summary>
    Cached,

    /// <summary>Fetched from the configured source in this run.</summary>
    Remote,
}
