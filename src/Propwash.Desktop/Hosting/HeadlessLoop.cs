using System.Diagnostics;
using Propwash.Desktop.Devices;

namespace Propwash.Desktop.Hosting;

/// <summary>The game loop without a window: a fixed 60 Hz clock, ticked as fast as the machine goes. Only a
/// replayed device is read (<c>--replay-device</c>).</summary>
internal static class HeadlessLoop
{
    public const float FrameSeconds = 1f / 60f;

    public static void Run(GameSession session, RunLimit limit, FrameStats stats, StopSignal stop, StartupTimer startup)
    {
        var runtime = session.Runtime;
        // What is plugged in must not change a headless run; a replayed device is part of the command line, so it is read.
        using var devices = session.ReplayDevices is { } replay ? new ControllerHub(runtime.Input, session.Log, null, replay, session.Script) : null;
        while (!limit.IsReached(runtime) && !stop.Requested)
        {
            long start = Stopwatch.GetTimestamp();
            devices?.Update();
            runtime.Tick(FrameSeconds);
            stats.AddFrame(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            if (!startup.IsFinished)
            {
                startup.FinishFirstFrame();
                session.Log.Info(startup.Describe());
            }
            if (!stats.Measuring && runtime.Clock.RealTime >= 1.0) stats.BeginMeasuring();
        }
        stats.Finish();
    }
}
