namespace Propwash.Engine.Services.Analytics;

/// <summary>The engine's own analytics service: custom events by name only.</summary>
public sealed class EngineAnalyticsService(EventsFileWriter? file = null, Func<DateTime>? utcNow = null)
    : AnalyticsBackend(Name, file, utcNow)
{
    /// <summary>The back-end's name in the events file.</summary>
    public const string Name = "engine";

    public void CustomEvent(string name) => Record(name, []);
}
