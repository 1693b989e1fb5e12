namespace Propwash.Engine.Services.Analytics;

/// <summary>One logged event: when (UTC), which back-end took it, its name and its parameters in order.</summary>
public sealed record AnalyticsEvent(DateTime TimeUtc, string Backend, string Name, IReadOnlyList<AnalyticsParameter> Parameters);
