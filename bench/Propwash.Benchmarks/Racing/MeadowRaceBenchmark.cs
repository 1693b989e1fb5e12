using BenchmarkDotNet.Attributes;
using Propwash.Engine;
using Propwash.Game.RacingTrack;
using Propwash.Game.Scenes;
using GameCoordinator = Propwash.Game.GameFlow.Game;

namespace Propwash.Benchmarks.Racing;

/// <summary>
/// One frame (1/60 s of game time) of a race on the Meadow's easy loop as the game builds it, flown by the
/// autopilot through the input pipeline: gate triggers, the racer's progress, the race clock, the guide line
/// and the next-gate marker on top of the location's flight. A finished lap is started again at once (about
/// every 2,900 frames), so the figure includes that restart's share.
/// </summary>
[MemoryDiagnoser]
public class MeadowRaceBenchmark
{
    private Runtime _runtime = null!;
    private GameCoordinator _game = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = BenchScene.Load("Meadow");
        _runtime.Advance(0.5);
        _game = _runtime.FindObjectOfType<GameCoordinator>()!;
        var pilot = new RacingAutopilot(_runtime);
        _runtime.Input.AddController(pilot);
        pilot.Bind(_game);
        _game.SelectTrack(0);
        // Into the lap, past the arming wait and the take-off.
        _runtime.Advance(8);
        var racer = _game.drone.GetComponent<TrackRacerData>()!;
        int gates = racer.LastWaypointIndex;
        string garbage = SteadyFrames.Describe(_runtime, 1200);
        Console.WriteLine($"// race: {garbage} of the lap, gates {gates} to {racer.LastWaypointIndex} passed, the clock and splits rewritten");
    }

    [Benchmark]
    public void Frame()
    {
        _runtime.Tick(1f / 60f);
        if (_game.drone.GetComponent<TrackRacerData>() is { Loop: > 0 })
        {
            _game.StopRace();
            _game.SelectTrack(0);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();
}
