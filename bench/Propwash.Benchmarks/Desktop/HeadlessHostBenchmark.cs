using BenchmarkDotNet.Attributes;
using Propwash.Desktop.CommandLine;
using Propwash.Desktop.Hosting;
using Propwash.Game.RacingTrack;
using GameCoordinator = Propwash.Game.GameFlow.Game;

namespace Propwash.Benchmarks.Desktop;

/// <summary>
/// One headless frame of the executable's own session on the Meadow: either free flight (<c>--controller …</c>, the
/// drone flying a climbing turn on a scripted transmitter) or a race (<c>--race 1 --autopilot</c>, gates, race clock,
/// HUD and guide line on top of the flight). The runtime's tick alone, against the host loop's frame (device hub,
/// frame timing, stats), with and without <c>--telemetry</c>. What the host adds is the difference. A finished race
/// is started again at once (about every 2,900 frames), so its figure includes the restart and the take-off.
/// </summary>
[MemoryDiagnoser]
public class HeadlessHostBenchmark
{
    private const string Script = "time,Joystick 1,Joystick 2,Joystick 3,Joystick 4\n0,0,0,-1,0\n1,0,0,0.3,0\n3,0.2,0.3,0.05,0.15\n";

    private string _folder = null!;
    private GameSession _session = null!;
    private HeadlessLoop _loop = null!;
    private GameCoordinator? _game;
    private TrackRacerData? _racer;
    private int _restarts;

    [Params(false, true)]
    public bool Race { get; set; }

    [Params(false, true)]
    public bool Telemetry { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _folder = Directory.CreateTempSubdirectory("propwash-bench-").FullName;
        var args = new List<string> { "--headless", "--scene", "Meadow", "--data-dir", Path.Combine(_folder, "data") };
        if (Race)
        {
            args.AddRange(["--race", "1", "--autopilot"]);
        }
        else
        {
            string script = Path.Combine(_folder, "fly.csv");
            File.WriteAllText(script, Script);
            args.AddRange(["--controller", script]);
        }
        if (Telemetry) args.AddRange(["--telemetry", Path.Combine(_folder, "telemetry.csv")]);
        var options = CommandLineParser.Parse(args).Options ?? throw new InvalidOperationException("bad arguments");
        _session = GameSession.Create(options, out var error) ?? throw new InvalidOperationException(error);
        _loop = new HeadlessLoop(_session, new FrameStats(), new StartupTimer(0));
        if (Race)
        {
            _game = _session.Runtime.FindObjectOfType<GameCoordinator>()!;
            _racer = _game.drone.GetComponent<TrackRacerData>()!;
        }
        // Armed, airborne and turning (racing: past the take-off, towards the second gate).
        for (int i = 0; i < 300; i++) _loop.Frame();
        if (_racer is not null)
        {
            for (int i = 0; i < 4500; i++) HostFrame();
            Console.WriteLine($"// race: {_restarts} restart(s) in 4,500 frames, gate {_racer!.LastWaypointIndex} of the lap flying then");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _loop.Dispose();
        _session.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public void Tick()
    {
        _session.Runtime.Tick(HeadlessLoop.FrameSeconds);
        RestartFinishedRace();
    }

    [Benchmark]
    public void HostFrame()
    {
        _loop.Frame();
        RestartFinishedRace();
    }

    private void RestartFinishedRace()
    {
        if (_racer is not { Loop: > 0 }) return;
        _game!.StopRace();
        _game.SelectTrack(0);
        // Each race gives the drone a racer of its own.
        _racer = _game.drone.GetComponent<TrackRacerData>();
        _restarts++;
    }
}
