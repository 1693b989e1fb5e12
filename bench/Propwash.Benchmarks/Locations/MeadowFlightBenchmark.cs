using BenchmarkDotNet.Attributes;
using Propwash.Engine;
using GameCoordinator = Propwash.Game.GameFlow.Game;
using Propwash.Game.Input;
using Propwash.Game.Scenes;

namespace Propwash.Benchmarks.Locations;

/// <summary>
/// One frame (1/60 s of game time) of the Meadow as the game builds it, with the drone flying a wide climbing
/// turn in stabilized mode: every behaviour of the location, the flight model and the physics world over
/// the terrain and its props. Simulated seconds per wall-clock second = 1 / (60 × mean).
/// </summary>
[MemoryDiagnoser]
public class MeadowFlightBenchmark
{
    private Runtime _runtime = null!;
    private GameCoordinator _game = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime();
        SceneCatalog.Register(_runtime);
        _runtime.Scenes.LoadSceneNow("Meadow");
        _runtime.Advance(1);
        _game = _runtime.FindObjectOfType<GameCoordinator>()!;
        // The pipeline would overwrite the command with the centred sticks; the benchmark flies by hand.
        _game.droneCommandInput.Enabled = false;
        _game.drone.SetInputControl(new Vector4(0f, 0f, 0.6f, 0f));
        _runtime.Advance(3);
        _game.drone.SetInputControl(new Vector4(0.4f, 0.2f, 0.05f, 0.15f));
        _runtime.Advance(2);
    }

    [Benchmark]
    public void Frame() => _runtime.Tick(1f / 60f);
}
