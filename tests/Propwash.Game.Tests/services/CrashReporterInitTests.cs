/*
 * Checks that CrashReporterInit reports being done without waiting for the crash reporter's
 * dependency check, and that the answer then either starts the reporter or writes error lines. The
 * check runs beside the test and is held back by an event the test opens, so a test can look at
 * the state before and after the answer. What happens after it is polled with a time limit.
 */
using Propwash.Engine;
using Propwash.Engine.Services.Crashes;
using Propwash.Game.Services;

namespace Propwash.Game.Tests.Services;

public sealed class CrashReporterInitTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly Runtime _runtime = new();
    private readonly ManualResetEventSlim _checkMayAnswer = new();

    public void Dispose()
    {
        // The gate opens first, so a check still waiting is let go before the runtime and folder
        // it may use are disposed. The event itself goes last, because the check waits on it.
        _checkMayAnswer.Set();
        _runtime.Dispose();
        _folder.Dispose();
        _checkMayAnswer.Dispose();
    }

    private CrashReporter Reporter(CrashReporterStatus answer)
    {
        var reporter = new CrashReporter(_runtime, _folder.File("crashes"), "1", dependencyCheck: () =>
        {
            // The limit of 10 s frees the waiting thread even if the gate is never opened.
            _checkMayAnswer.Wait(TimeSpan.FromSeconds(10));
            return answer;
        });
        _runtime.Services.Set(reporter);
        return reporter;
    }

    [Fact]
    public void OnFinishedInit_is_raised_before_Init_returns_while_the_check_is_still_out_and_a_good_check_starts_reporting()
    {
        using var reporter = Reporter(CrashReporterStatus.Available);
        var init = _runtime.CreateObject("Startup").AddComponent<CrashReporterInit>();
        bool finished = false;
        // Becomes true only if the event arrives while the reporter has not started. The gate is
        // still closed here, so the assert after Init proves both that the event came and that it
        // did not wait for the check.
        init.OnFinishedInit += () => finished = !reporter.IsStarted;
        init.Init();
        Assert.True(finished);

        _checkMayAnswer.Set();
        Assert.True(SpinWait.SpinUntil(() => reporter.IsStarted, TimeSpan.FromSeconds(5)));
        Assert.Empty(_runtime.Log.Errors);
    }

    [Fact]
    public void A_failed_check_writes_the_error_line_with_the_status_name_and_reports_nothing()
    {
        using var reporter = Reporter(CrashReporterStatus.UnavailablePermission);
        _runtime.CreateObject("Startup").AddComponent<CrashReporterInit>().Init();
        _checkMayAnswer.Set();

        Assert.True(SpinWait.SpinUntil(() => _runtime.Log.Errors.Count > 0, TimeSpan.FromSeconds(5)));
        Assert.Equal("Could not resolve all Tolvane dependencies: UnavailablePermission", _runtime.Log.Errors[0]);
        Assert.False(reporter.IsStarted);
    }

    [Fact]
    public void A_crash_folder_that_cannot_be_written_is_named_with_the_reason_beside_the_error_line()
    {
        string folder = Path.Combine(_folder.UnwritableFolder(), "crashes");
        // No check is passed in, so the reporter's own one runs and meets the folder it cannot
        // write to.
        using var reporter = new CrashReporter(_runtime, folder, "1");
        _runtime.Services.Set(reporter);
        _runtime.CreateObject("Startup").AddComponent<CrashReporterInit>().Init();

        // Waits for both lines, since reading after the first could come before the second is
        // written.
        Assert.True(SpinWait.SpinUntil(() => _runtime.Log.Errors.Count >= 2, TimeSpan.FromSeconds(5)));
        Assert.StartsWith("Could not resolve all Tolvane dependencies: Unavailable", _runtime.Log.Errors[0]);
        Assert.StartsWith($"Crash reports are off: the folder {folder} cannot be written (", _runtime.Log.Errors[1]);
        Assert.False(reporter.IsStarted);
    }

    [Fact]
    public void Without_a_crash_reporter_Init_still_reports_that_it_is_done()
    {
        var init = _runtime.CreateObject("Startup").AddComponent<CrashReporterInit>();
        int finished = 0;
        init.OnFinishedInit += () => finished++;
        init.Init();
        // A count and not a flag, so raising the event twice would fail too.
        Assert.Equal(1, finished);
    }
}
