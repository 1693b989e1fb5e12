using Propwash.Engine.Scenes;
using Propwash.Engine.Services.Crashes;

namespace Propwash.Game.Services;

/// <summary>
/// Starts the crash reporter during start-up and tells the start-up driver at once that it has done its part:
/// the dependency check completes on its own, later, and a failed check costs only an error line.
/// </summary>
public sealed class CrashReporterInit : Behaviour
{
    /// <summary>Raised inside <see cref="Init"/>, before the dependency check has answered.</summary>
    public event Action? OnFinishedInit;

    /// <summary>Called once by the start-up driver, which subscribes to <see cref="OnFinishedInit"/> first.</summary>
    public void Init()
    {
        var reporter = Runtime.Services.Get<CrashReporter>();
        if (reporter is not null)
        {
            var log = Log;
            // Runs on the thread that finished the check; it touches no game state.
            reporter.CheckDependenciesAsync().ContinueWith(check =>
            {
                var status = check.IsCompletedSuccessfully ? check.Result : CrashReporterStatus.UnavailableOther;
                if (status == CrashReporterStatus.Available) reporter.Start();
                else
                {
                    log.Error($"Could not resolve all Tolvane dependencies: {status}");
                    // The status alone does not say which folder or why.
                    if (reporter.Problem is { } problem) log.Error(problem);
                }
            }, TaskScheduler.Default);
        }
        OnFinishedInit?.Invoke();
    }
}
