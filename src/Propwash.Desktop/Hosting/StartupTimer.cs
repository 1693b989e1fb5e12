using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Propwash.Desktop.Hosting;

/// <summary>
/// Where the time before the first frame goes: the .NET host's start before Main, then named phases on the main
/// thread (<see cref="Main"/>) and on a lane built alongside it (<see cref="Alongside"/>), each phase timed from
/// the end of the one before on its lane, up to the end of the first frame. One log line and the --stats field
/// <c>startup_ms</c> report it. Marks after the first frame are ignored.
/// </summary>
internal sealed class StartupTimer
{
    private readonly long _started = Stopwatch.GetTimestamp();
    private readonly object _gate = new();
    private StartupLane? _alongside;
    private double? _totalMs;

    /// <param name="beforeMainMs">The process's age when timing began (the runtime host's own start-up).</param>
    public StartupTimer(double beforeMainMs)
    {
        BeforeMainMs = Math.Max(0, beforeMainMs);
        Main = new StartupLane(this);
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

    /// <summary>The main thread's phases.</summary>
    public StartupLane Main { get; }

    /// <summary>True once the first frame has ended.</summary>
    public bool IsFinished
    {
        get
        {
            lock (_gate) return _totalMs is not null;
        }
    }

    /// <summary>From the process start to the end of the first frame; null until then.</summary>
    public double? TotalMs
    {
        get
        {
            lock (_gate) return _totalMs;
        }
    }

    internal object Gate => _gate;

    /// <summary>A lane for work done on another thread while the main thread goes on; starts timing now.</summary>
    public StartupLane Alongside()
    {
        lock (_gate) return _alongside = new StartupLane(this);
    }

    /// <summary>Ends a phase of the main thread.</summary>
    public void Mark(string name) => Main.Mark(name);

    /// <summary>Ends the first frame, the main thread's last phase.</summary>
    public void FinishFirstFrame()
    {
        if (IsFinished) return;
        Main.Mark("first frame");
        lock (_gate) _totalMs = BeforeMainMs + Stopwatch.GetElapsedTime(_started).TotalMilliseconds;
    }

    /// <summary>The log line: "Start-up 512 ms to the first frame: .NET start 60, window 140, …; alongside: scene build 95, …".</summary>
    public string Describe()
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder("Start-up ");
        double total = TotalMs ?? BeforeMainMs + Stopwatch.GetElapsedTime(_started).TotalMilliseconds;
        sb.Append(total.ToString("0", inv)).Append(" ms to the first frame: .NET start ").Append(BeforeMainMs.ToString("0", inv));
        Main.AppendTo(sb, inv);
        StartupLane? alongside;
        lock (_gate) alongside = _alongside;
        if (alongside is not null)
        {
            sb.Append("; alongside the window:");
            int at = sb.Length;
            alongside.AppendTo(sb, inv);
            if (sb.Length > at && sb[at] == ',') sb.Remove(at, 1);
        }
        return sb.ToString();
    }
}
