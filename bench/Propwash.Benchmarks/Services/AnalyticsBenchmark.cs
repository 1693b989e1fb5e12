using BenchmarkDotNet.Attributes;
using Propwash.Engine.Logging;
using Propwash.Engine.Services.Analytics;

namespace Propwash.Benchmarks.Services;

/// <summary>
/// What logging one analytics event costs the caller (the frame) with the events file behind it: the event is
/// recorded and queued; the writer appends it on its own thread. One operation is one event.
/// </summary>
[MemoryDiagnoser]
public class AnalyticsBenchmark
{
    private string _folder = null!;
    private EventsFileWriter _writer = null!;
    private AnalyticsService _analytics = null!;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "propwash-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        _writer = new EventsFileWriter(Path.Combine(_folder, EventsFile.FileName), new Log(), capacity: 1 << 20);
        _analytics = new AnalyticsService(_writer);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _writer.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark]
    public void LogEventWithParameters() => _analytics.LogEvent("location_visited",
        AnalyticsParameter.Of("scene", "Meadow"), AnalyticsParameter.Of("visit_index", "3"));
}
