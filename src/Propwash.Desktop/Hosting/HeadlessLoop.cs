using System.Diagnostics;

namespace Propwash.Desktop.Hosting;

/// <summary>The game loop without a window: a fixed 60 Hz clock, ticked as fast as the machine goes.</summary>
internal static class HeadlessLoop
{
    public const float FrameSeconds = 1f / 60f;

    public static void Run(GameSession session, RunLimit limit, FrameStats stats, StopSignal stop)
    {
        var runtime = session.Runtime;
        while (!limit.IsReached(runtime) && !stop.Requested)
        {
            long start = Stopwatch.GetTimestamp();
            runtime.Tick(FrameSeconds);
            stats.AddFrame(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            if (!stats.Measuring && runtime.Clock.RealTime >= 1.0) stats.BeginMeasuring();
        }
        stats.Finish();
    }
}
