using Propwash.Engine;

namespace Propwash.Benchmarks;

/// <summary>
/// Garbage made by frames in a row, counted on the ticking thread: the bytes, and how many of the frames made any
/// (a steady frame makes none; an event such as an analytics report or a first gate caption may).
/// </summary>
internal static class SteadyFrames
{
    public static string Describe(Runtime runtime, int frames)
    {
        long total = 0;
        int allocating = 0;
        for (int i = 0; i < frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            runtime.Tick(1f / 60f);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            total += bytes;
            if (bytes > 0) allocating++;
        }
        return $"{total} B allocated over {frames} frames, by {allocating} of them";
    }
}
