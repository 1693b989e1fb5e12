/*
 * Runs the program as a child process and then reads what it left in the data folder: the
 * analytics events file, the crash reports and the log. Runs within one test share the data folder
 * of _run, which is how a later run sees the visits, flight time and crash reports of an earlier
 * one.
 */
using System.Runtime.CompilerServices;
using Propwash.Engine.Services.Analytics;

namespace Propwash.Desktop.Tests.Hosting;

/// <summary>The desktop's analytics and crash reports as a pilot's runs leave them in the data folder.</summary>
public sealed class PlatformServicesRunTests : IDisposable
{
    private readonly CommandLineFlight _run = new();

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// CallerFilePath is filled in by the compiler with this source file's path, so the recorded
    /// flight is read from the source tree and not from the build output.
    /// </summary>
    private static string Script([CallerFilePath] string here = "") =>
        Path.Combine(Path.GetDirectoryName(here)!, "..", "Locations", "Fixtures", "meadow-out-and-back.csv");

    private List<AnalyticsEvent> Events() => EventsFile.Read(Path.Combine(_run.DataDir, EventsFile.FileName));

    [Fact]
    public void Two_65_second_flights_over_the_Meadow_leave_the_visit_and_time_events_and_only_the_first_is_a_first_visit()
    {
        _run.Fly("Meadow", Script(), 65);
        var first = Events();
        Assert.All(first, e => Assert.Equal("analytics", e.Backend));
        // A 65 s flight passes the marks at 0, 10, 20, 30 and 60 s. On a first visit each mark
        // raises a total_time event and then a first_time event.
        Assert.Equal(
        [
            "location_visited",
            "scene_Meadow_total_time_0", "scene_Meadow_first_time_0",
            "scene_Meadow_total_time_10", "scene_Meadow_first_time_10",
            "scene_Meadow_total_time_20", "scene_Meadow_first_time_20",
            "scene_Meadow_total_time_30", "scene_Meadow_first_time_30",
            "scene_Meadow_total_time_60", "scene_Meadow_first_time_60",
        ], first.Select(e => e.Name));
        Assert.Equal("0", first[0].Parameters.Single(p => p.Name == "visit_index").Text);

        _run.Fly("Meadow", Script(), 65);
        // New events are appended to the same file, so skipping the first run's count leaves those
        // of the second.
        var second = Events().Skip(first.Count).ToList();
        // Flight time carries over: 65 + 65 = 130 s passes the marks at 90 and 120. The 60 mark is
        // expected in this run too, and no first_time event is, since this is the second visit.
        Assert.Equal(["location_visited", "scene_Meadow_total_time_60", "scene_Meadow_total_time_90", "scene_Meadow_total_time_120"],
            second.Select(e => e.Name));
        Assert.Equal("1", second[0].Parameters.Single(p => p.Name == "visit_index").Text);
    }

    [Fact]
    public void A_worker_thread_that_throws_on_purpose_leaves_one_crash_report_and_the_next_start_says_so()
    {
        var (exit, _, _) = PropwashProcess.Run(["--headless", "--frames", "600", "--scene", "Meadow", "--data-dir", _run.DataDir, "--crash-test", "thread"]);
        // An unhandled exception on a worker thread ends a .NET process, so the run cannot exit
        // with 0.
        Assert.NotEqual(0, exit);
        string crashes = Path.Combine(_run.DataDir, "crashes");
        var report = Assert.Single(Directory.GetFiles(crashes, "*.txt"));
        string text = File.ReadAllText(report);
        Assert.Contains("Crash test: a worker thread threw on purpose", text);
        Assert.Contains("Scene: Meadow", text);
        Assert.Contains("Propwash starting", text);
        // The events logged before the crash reached the file.
        Assert.Equal("location_visited", Events()[0].Name);

        // Must use the same data folder, because the start-up notice comes from the report file
        // found there.
        var (again, _, stderr) = PropwashProcess.Run(["--headless", "--frames", "5", "--data-dir", _run.DataDir]);
        Assert.True(again == 0, stderr);
        Assert.Contains($"A crash report from an earlier run exists: {report}", File.ReadAllText(Path.Combine(_run.DataDir, "log.txt")));
    }

    [Fact]
    public void A_hook_that_throws_on_purpose_leaves_one_report_and_the_run_goes_on_to_its_end()
    {
        var (exit, _, stderr) = PropwashProcess.Run(["--headless", "--frames", "300", "--data-dir", _run.DataDir, "--crash-test", "hook"]);
        // Unlike the worker thread's exception, one thrown in an Update hook is caught and
        // reported, so all 300 frames run and the exit code is 0.
        Assert.True(exit == 0, stderr);
        var report = Assert.Single(Directory.GetFiles(Path.Combine(_run.DataDir, "crashes"), "*.txt"));
        Assert.Contains("Where: Update of CrashTest", File.ReadAllText(report));
        Assert.Contains("Propwash closing after 300 frames", File.ReadAllText(Path.Combine(_run.DataDir, "log.txt")));
    }
}
