using Propwash.Desktop.CommandLine;
using Propwash.Engine.Scenes;
using Propwash.Engine.Services.Crashes;

namespace Propwash.Desktop.Hosting;

/// <summary>
/// <c>--crash-test</c>: throws on purpose once the crash reporter runs, so a pilot or a test can see a report
/// written. Kept across scene loads.
/// </summary>
internal sealed class CrashTest(CrashTestKind kind) : Behaviour
{
    private bool _threadStarted;

    public override void Awake() => SceneObject.KeepAcrossLoads();

    public override void Update()
    {
        // The reporter starts when its dependency check answers, a moment after the run begins.
        if (Runtime.Services.Get<CrashReporter>() is not { IsStarted: true }) return;
        if (kind == CrashTestKind.Hook)
            throw new InvalidOperationException("Crash test: a frame hook threw on purpose (--crash-test hook).");
        if (_threadStarted) return;
        _threadStarted = true;
        Log.Info("Crash test: a worker thread throws on purpose now (--crash-test thread); the process ends.");
        new Thread(() => throw new InvalidOperationException("Crash test: a worker thread threw on purpose (--crash-test thread)."))
        {
            Name = "crash test",
            IsBackground = true,
        }.Start();
    }
}
