namespace Propwash.Engine.Services.RemoteConfig;

/// <summary>A source could not give an answer; the message says why, in words fit for the log.</summary>
public sealed class RemoteConfigFetchException(string message) : Exception(message);
