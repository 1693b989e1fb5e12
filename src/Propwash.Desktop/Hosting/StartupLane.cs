using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Propwash.Desktop.Hosting;

/// <summary>One thread's start-up phases, each timed from the end of the one before (or from the lane's start).</summary>
internal sealed class StartupLane
{
    private readonly StartupTimer _timer;
    private readonly List<(string Name, double Ms)> _phases = new();
    private long _last = Stopwatch.GetTimestamp();

    internal StartupLane(StartupTimer timer) => _timer = timer;

    public IReadOnlyList<(string Name, double Ms)> Phases
    {
        get
        {
            lock (_timer.Gate) return _phases.ToArray();
        }
    }

    /// <summary>Ends the phase called <paramref name="name"/>; ignored once the first frame has ended.</summary>
    public void Mark(string name)
    {
        long now = Stopwatch.GetTimestamp();
        if (_timer.IsFinished) return;
        lock (_timer.Gate) _phases.Add((name, Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds));
        _last = now;
    }

    internal void AppendTo(StringBuilder sb, CultureInfo inv)
    {
        foreach (var (name, ms) in Phases) sb.Append(", ").Append(name).Append(' ').Append(ms.ToString("0", inv));
    }
}
