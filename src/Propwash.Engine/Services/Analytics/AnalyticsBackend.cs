namespace Propwash.Engine.Services.Analytics;

/// <summary>
/// What both analytics back-ends share on the desktop: every event is kept in memory for the run and handed to
/// the events file, if there is one. Logging returns at once and cannot fail; nothing is sent anywhere.
/// Safe to call from any thread.
/// </summary>
public abstract class AnalyticsBackend
{
    private readonly object _gate = new();
    private readonly List<AnalyticsEvent> _events = new();
    private readonly EventsFileWriter? _file;
    private readonly Func<DateTime> _utcNow;

    protected AnalyticsBackend(string backendName, EventsFileWriter? file, Func<DateTime>? utcNow)
    {
        BackendName = backendName;
        _file = file;
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
    }

    /// <summary>The back-end's name as the events file records it.</summary>
    public string BackendName { get; }

    /// <summary>A copy of the events logged in this run, oldest first.</summary>
    public IReadOnlyList<AnalyticsEvent> Events
    {
        get
        {
            lock (_gate) return _events.ToArray();
        }
    }

    protected void Record(string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        var logged = new AnalyticsEvent(_utcNow(), BackendName, name ?? "", parameters);
        lock (_gate) _events.Add(logged);
        _file?.Enqueue(logged);
    }
}
