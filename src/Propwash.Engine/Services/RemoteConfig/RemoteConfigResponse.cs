namespace Propwash.Engine.Services.RemoteConfig;

/// <summary>
/// The notice of one finished fetch: the origin of the configuration the service holds now, and, when the
/// fetch did not give a usable answer, why (null after a good answer).
/// </summary>
public readonly record struct RemoteConfigResponse(RemoteConfigOrigin Origin, string? FailureReason);
