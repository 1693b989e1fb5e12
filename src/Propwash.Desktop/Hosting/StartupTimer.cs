using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Propwash.Desktop.Hosting;

/// <summary>
/// Where the time before the first frame goes: the .NET host's start before Main, then named phases, each timed
/// from the end of the one before, up to the end of the first frame. One log line and the --stats field
/// <c>startup_ms</c> report it. Marks after the first frame are ignored.
/// </summary>
internal sealed class StartupTimer
{
    private readonly List<(string Name, double Ms)> _phases = new();
    private long _last;

    /// <param name="beforeMainMs">The process's age when timing began (the runtime host's own start-up).</param>
    public StartupTimer(double beforeMainMs)
    {
        BeforeMainMs = Math.Max(0, beforeMainMs);
        _last = Stopwatch.GetTimestamp();
    }

    /// <summary>Starts timing now, with the process's age as the time before Main.</summary>
    public static StartupTimer FromProcessStart()
    {
        double age;
        try
        {
            using var self = Process.GetCurrentProcess();
            age = (DateTime.Now - self.StartTime).TotalMilliseconds;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            age = 0;
        }
        return new StartupTimer(age);
    }

    public double BeforeMainMs { get; }

    /// <summary>True once the first frame has ended.</summary>
    public bool IsFinished { get; private set; }

    /// <summary>From the process start to the end of the first frame; null until then.</summary>
    public double? TotalMs => IsFinished ? BeforeMainMs + _phases.Sum(p => p.Ms) : null;

    public IReadOnlyList<(string Name, double Ms)> Phases => _phases;

    /// <summary>Ends the phase called <paramref name="name"/> (the time since the previous mark).</summary>
    public void Mark(string name)
    {
        if (IsFinished) return;
        long now = Stopwatch.GetTimestamp();
        _phases.Add((name, Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds));
        _last = now;
    }

    /// <summary>Ends the first frame, the last phase.</summary>
    public void FinishFirstFrame()
    {
        if (IsFinished) return;
        Mark("first frame");
        IsFinished = true;
    }

    /// <summary>The log line: "Start-up 512 ms to the first frame: .NET start 60, session 120, …".</summary>
    public string Describe()
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder("Start-up ");
        sb.Append((TotalMs ?? BeforeMainMs + _phases.Sum(p => p.Ms)).ToString("0", inv)).Append(" ms to the first frame: .NET start ")
            .Append(BeforeMainMs.ToString("0", inv));
        foreach (var (name, ms) in _phases) sb.Append(", ").Append(name).Append(' ').Append(ms.ToString("0", inv));
        return sb.ToString();
    }
}
