using BenchmarkDotNet.Attributes;
using Propwash.Desktop.CommandLine;
using Propwash.Desktop.Hosting;

namespace Propwash.Benchmarks.Desktop;

/// <summary>
/// One headless frame of the executable's own session (<c>--headless --scene Meadow --controller …</c>, the drone
/// flying a climbing turn on a scripted transmitter): the runtime's tick alone, against the host loop's frame
/// (device hub, frame timing, stats), with and without <c>--telemetry</c>. What the host adds is the difference.
/// </summary>
[MemoryDiagnoser]
public class HeadlessHostBenchmark
{
    private const string Script = "time,Joystick 1,Joystick 2,Joystick 3,Joystick 4\n0,0,0,-1,0\n1,0,0,0.3,0\n3,0.2,0.3,0.05,0.15\n";

    private string _folder = null!;
    private GameSession _session = null!;
    private HeadlessLoop _loop = null!;

    [Params(false, true)]
    public bool Telemetry { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _folder = Directory.CreateTempSubdirectory("propwash-bench-").FullName;
        string script = Path.Combine(_folder, "fly.csv");
        File.WriteAllText(script, Script);
        var args = new List<string> { "--headless", "--scene", "Meadow", "--controller", script, "--data-dir", Path.Combine(_folder, "data") };
        if (Telemetry) args.AddRange(["--telemetry", Path.Combine(_folder, "telemetry.csv")]);
        var options = CommandLineParser.Parse(args).Options ?? throw new InvalidOperationException("bad arguments");
        _session = GameSession.Create(options, out var error) ?? throw new InvalidOperationException(error);
        _loop = new HeadlessLoop(_session, new FrameStats(), new StartupTimer(0));
        // Armed, airborne and turning.
        for (int i = 0; i < 300; i++) _loop.Frame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _loop.Dispose();
        _session.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public void Tick() => _session.Runtime.Tick(HeadlessLoop.FrameSeconds);

    [Benchmark]
    public void HostFrame() => _loop.Frame();
}
