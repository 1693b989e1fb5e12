using System.Reflection;
using Propwash.Engine;
using Propwash.Engine.Logging;
using Propwash.Engine.Services.Ads;
using Propwash.Engine.Services.Analytics;
using Propwash.Engine.Services.Crashes;
using Propwash.Engine.Services.Review;

namespace Propwash.Desktop.Hosting;

/// <summary>
/// The desktop stand-ins of the platform services, owned for one run and set on the runtime: the two analytics
/// back-ends writing events.jsonl, a review flow and an ad network that have no store and no videos, and the
/// crash reporter writing crashes/, which the start-up services start. Without a data folder the events stay in
/// memory and crash reports are off.
/// </summary>
internal sealed class PlatformServices : IDisposable
{
    private readonly EventsFileWriter? _events;

    private PlatformServices(EventsFileWriter? events, CrashReporter crashes)
    {
        _events = events;
        Crashes = crashes;
        AppDomain.CurrentDomain.UnhandledException += WriteQueuedEvents;
    }

    public CrashReporter Crashes { get; }

    public static string Version =>
        typeof(PlatformServices).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    public static PlatformServices Install(Runtime runtime, Log log, string? dataDir)
    {
        var events = dataDir is null ? null : new EventsFileWriter(Path.Combine(dataDir, EventsFile.FileName), log);
        runtime.Services.Set(new AnalyticsService(events));
        runtime.Services.Set(new EngineAnalyticsService(events));

        // No store and no ads on the desktop: both say so honestly.
        runtime.Services.Set(new StoreReviewFlow(log));
        runtime.Services.Set(new AdNetwork(log));

        var crashes = new CrashReporter(runtime, dataDir is null ? null : Path.Combine(dataDir, CrashReporter.FolderName), Version);
        runtime.Services.Set(crashes);
        return new PlatformServices(events, crashes);
    }

    /// <summary>Writes the queued events and stops reporting crashes.</summary>
    public void Dispose()
    {
        AppDomain.CurrentDomain.UnhandledException -= WriteQueuedEvents;
        _events?.Dispose();
        Crashes.Dispose();
    }

    /// <summary>The process is about to end: the events still queued go to the file first.</summary>
    private void WriteQueuedEvents(object sender, UnhandledExceptionEventArgs e) => _events?.Dispose();
}
