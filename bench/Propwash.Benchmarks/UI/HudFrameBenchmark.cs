using BenchmarkDotNet.Attributes;
using Propwash.Engine;
using Propwash.Game.Input;
using Propwash.Game.Scenes;
using GameCoordinator = Propwash.Game.GameFlow.Game;

namespace Propwash.Benchmarks.UI;

/// <summary>
/// One frame (1/60 s of game time) of the Meadow on a 1280 × 720 screen with the drone flying a climbing turn,
/// with the flight HUD shown (height, speed, tilt and throttle rewritten every frame) or hidden. The allocated
/// bytes per frame are the HUD's cost in garbage: its texts are made once per value and handed out again.
/// </summary>
[MemoryDiagnoser]
public class HudFrameBenchmark
{
    private Runtime _runtime = null!;
    private GameCoordinator _game = null!;

    [Params(true, false)]
    public bool Hud;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = BenchScene.Load("Meadow");
        _runtime.Advance(1);
        _game = _runtime.FindObjectOfType<GameCoordinator>()!;
        if (!Hud) _game.uiController.HideGameUI();
        _game.droneCommandInput.Enabled = false;
        _game.drone.SetInputControl(new Vector4(0f, 0f, 0.6f, 0f));
        _runtime.Advance(3);
        _game.drone.SetInputControl(new Vector4(0.4f, 0.2f, 0.05f, 0.15f));
        // Long enough for the read-outs to have met the values of the turn.
        _runtime.Advance(20);
    }

    [Benchmark]
    public void Frame() => _runtime.Tick(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();
}
