using System.Diagnostics;
using Propwash.Desktop.Devices;
using Propwash.Engine.Services.RemoteConfig;

namespace Propwash.Desktop.Hosting;

/// <summary>The game loop without a window: a fixed 60 Hz clock, ticked as fast as the machine goes. Only a
/// replayed device is read (<c>--replay-device</c>).</summary>
internal sealed class HeadlessLoop : IDisposable
{
    public const float FrameSeconds = 1f / 60f;

    private readonly GameSession _session;
    private readonly FrameStats _stats;
    private readonly StartupTimer _startup;
    private readonly ControllerHub? _devices;
    private readonly RemoteConfigService? _remoteConfig;
    private long _frameStart = Stopwatch.GetTimestamp();

    public HeadlessLoop(GameSession session, FrameStats stats, StartupTimer startup)
    {
        _session = session;
        _stats = stats;
        _startup = startup;
        // What is plugged in must not change a headless run; a replayed device is part of the command line, so it is read.
        _remoteConfig = session.Runtime.Services.Get<RemoteConfigService>();
        _devices = session.ReplayDevices is { } replay ? new ControllerHub(session.Runtime.Input, session.Log, null, replay, session.Script) : null;
    }

    public static void Run(GameSession session, RunLimit limit, FrameStats stats, StopSignal stop, StartupTimer startup)
    {
        using var loop = new HeadlessLoop(session, stats, startup);
        var runtime = session.Runtime;
        while (!limit.IsReached(runtime) && !stop.Requested) loop.Frame();
        stats.Finish();
    }

    /// <summary>
    /// One frame: devices, the tick, and its time into the stats. A frame is timed from the end of the one before,
    /// so the loop's own checks count too, and the clock is read once a frame (reading it is not free in a VM).
    /// </summary>
    public void Frame()
    {
        var runtime = _session.Runtime;
        _devices?.Update();
        runtime.Tick(FrameSeconds);
        // A fetch answers in its own time; waiting for it here makes its notice, and the scene it opens, come at the
        // same frame in every run.
        _remoteConfig?.WaitForFetches(DirectStart.RemoteConfigBound);
        long end = Stopwatch.GetTimestamp();
        _stats.AddFrame(Stopwatch.GetElapsedTime(_frameStart, end).TotalMilliseconds);
        _frameStart = end;
        if (_stats.Measuring) return;
        if (runtime.Clock.RealTime >= 1.0)
        {
            // Starting the window reads the process's processor time (0.4 ms, several on a first call): the
            // first measured frame starts after it, not with it.
            _stats.BeginMeasuring();
            _frameStart = Stopwatch.GetTimestamp();
        }
        if (!_startup.IsFinished)
        {
            _startup.FinishFirstFrame();
            _session.Log.Info(_startup.Describe());
        }
    }

    public void Dispose() => _devices?.Dispose();
}
