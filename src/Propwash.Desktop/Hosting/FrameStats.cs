using System.Globalization;
using System.Text;
using Propwash.Desktop.Rendering;

namespace Propwash.Desktop.Hosting;

/// <summary>
/// Frame times and main-thread allocations of one run, for --stats. Times go into fixed histograms of
/// 0.01 ms bins, so recording a frame allocates nothing. Averages, the 95th and 99th percentiles and bytes per frame are
/// taken over the frames after the first second of the run (start-up, shader compiles and JIT are left out);
/// a run shorter than that reports its times over every frame and no allocation figure.
/// </summary>
internal sealed class FrameStats
{
    private const double BinMs = 0.01;
    private const int BinCount = 100_000;

    private readonly Histogram _all = new(BinCount);
    private readonly Histogram _steady = new(BinCount);
    private long _allocatedAtStart;
    private long _allocatedAtEnd;
    private bool _finished;
    private TimeSpan _cpuAtStart, _cpuAtEnd;
    private long _drawFrames, _drawCalls, _triangles, _shadowCalls, _shadowTriangles;

    public int Frames { get; private set; }

    public bool Measuring { get; private set; }

    /// <summary>Starts the steady-state window (call when the first second is over).</summary>
    public void BeginMeasuring()
    {
        if (Measuring) return;
        Measuring = true;
        _cpuAtStart = ProcessCpu();
        _allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Records one frame of <paramref name="milliseconds"/>.</summary>
    public void AddFrame(double milliseconds)
    {
        Frames++;
        _all.Add(milliseconds);
        if (Measuring) _steady.Add(milliseconds);
    }

    /// <summary>Records what one frame drew (a window run only); averaged over the steady window like the times.</summary>
    public void AddDraws(RenderCounts counts)
    {
        if (!Measuring) return;
        _drawFrames++;
        _drawCalls += counts.DrawCalls;
        _triangles += counts.Triangles;
        _shadowCalls += counts.ShadowDrawCalls;
        _shadowTriangles += counts.ShadowTriangles;
    }

    /// <summary>Ends the window; call on the main thread right after the last frame.</summary>
    public void Finish()
    {
        if (_finished) return;
        _finished = true;
        _allocatedAtEnd = GC.GetAllocatedBytesForCurrentThread();
        if (Measuring) _cpuAtEnd = ProcessCpu();
    }

    public int MeasuredFrames => _steady.Count;

    /// <summary>
    /// Processor time of the whole process (every thread, a software rasteriser's included) per frame in the steady
    /// window: what a frame costs, much less swayed by other work on a shared machine than its wall time.
    /// </summary>
    public double? CpuMsPerFrame => _steady.Count > 0 && _cpuAtEnd > _cpuAtStart ? (_cpuAtEnd - _cpuAtStart).TotalMilliseconds / _steady.Count : null;

    private static TimeSpan ProcessCpu()
    {
        using var process = System.Diagnostics.Process.GetCurrentProcess();
        return process.TotalProcessorTime;
    }

    public double AverageMs => Pick().Average;

    /// <summary>The frame time that 95 % of frames stay within: a steady frame rate's test, one slow frame in twenty.</summary>
    public double P95Ms => Pick().Percentile(0.95);

    public double P99Ms => Pick().Percentile(0.99);

    /// <summary>Managed bytes the main thread allocated per frame in the steady window; null without one.</summary>
    public double? AllocatedBytesPerFrame => _steady.Count > 0 ? (double)(_allocatedAtEnd - _allocatedAtStart) / _steady.Count : null;

    /// <summary>
    /// The one JSON line of --stats, with the run's physics steps, the steps the loop dropped at its per-frame cap
    /// and the frames whose time it cut (both 0 while the machine keeps up), and the time from the process start to
    /// the end of the first frame (null when no frame ran).
    /// </summary>
    public string ToJson(long physicsSteps, long droppedSteps, long clampedFrames, double? startupMs = null)
    {
        Finish();
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder(160);
        sb.Append("{\"frames\":").Append(Frames.ToString(inv));
        sb.Append(",\"physics_steps\":").Append(physicsSteps.ToString(inv));
        sb.Append(",\"avg_frame_ms\":").Append(AverageMs.ToString("0.###", inv));
        sb.Append(",\"p95_frame_ms\":").Append(P95Ms.ToString("0.###", inv));
        sb.Append(",\"p99_frame_ms\":").Append(P99Ms.ToString("0.###", inv));
        sb.Append(",\"alloc_bytes_per_frame\":").Append(AllocatedBytesPerFrame is { } b ? b.ToString("0.#", inv) : "null");
        sb.Append(",\"dropped_steps\":").Append(droppedSteps.ToString(inv));
        sb.Append(",\"clamped_frames\":").Append(clampedFrames.ToString(inv));
        sb.Append(",\"measured_frames\":").Append(MeasuredFrames.ToString(inv));
        sb.Append(",\"startup_ms\":").Append(startupMs is { } s ? s.ToString("0", inv) : "null");
        if (CpuMsPerFrame is { } cpu) sb.Append(",\"cpu_ms_per_frame\":").Append(cpu.ToString("0.###", inv));
        if (_drawFrames > 0)
        {
            // Mesh draws a frame, the shadow pass's included; the UI, lines and particles are not counted.
            sb.Append(",\"draw_calls\":").Append(((double)_drawCalls / _drawFrames).ToString("0", inv));
            sb.Append(",\"triangles\":").Append(((double)_triangles / _drawFrames).ToString("0", inv));
            sb.Append(",\"shadow_draw_calls\":").Append(((double)_shadowCalls / _drawFrames).ToString("0", inv));
            sb.Append(",\"shadow_triangles\":").Append(((double)_shadowTriangles / _drawFrames).ToString("0", inv));
        }
        sb.Append('}');
        return sb.ToString();
    }

    private Histogram Pick() => _steady.Count > 0 ? _steady : _all;

    private sealed class Histogram(int bins)
    {
        private readonly int[] _counts = new int[bins];
        private double _sum;
        private double _max;

        public int Count { get; private set; }

        public double Average => Count == 0 ? 0 : _sum / Count;

        public void Add(double ms)
        {
            if (!double.IsFinite(ms) || ms < 0) ms = 0;
            Count++;
            _sum += ms;
            if (ms > _max) _max = ms;
            int bin = (int)(ms / BinMs);
            _counts[Math.Min(bin, _counts.Length - 1)]++;
        }

        /// <summary>The smallest frame time that at least <paramref name="fraction"/> of the frames do not exceed.</summary>
        public double Percentile(double fraction)
        {
            if (Count == 0) return 0;
            long rank = (long)Math.Ceiling(fraction * Count);
            long seen = 0;
            for (int i = 0; i < _counts.Length; i++)
            {
                seen += _counts[i];
                if (seen >= rank)
                    // The top bin holds everything slower; the slowest frame stands for it.
                    return i == _counts.Length - 1 ? _max : Math.Min((i + 1) * BinMs, _max);
            }
            return _max;
        }
    }
}
