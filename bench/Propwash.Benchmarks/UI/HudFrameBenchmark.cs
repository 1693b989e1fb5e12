using BenchmarkDotNet.Attributes;
using Propwash.Engine;
using Propwash.Game.Input;
using Propwash.Game.Scenes;
using GameCoordinator = Propwash.Game.GameFlow.Game;

namespace Propwash.Benchmarks.UI;

/// <summary>
/// One frame (1/60 s of game time) of the Meadow on a 1280 × 720 screen with the drone flying a climbing turn,
/// with the flight HUD shown (height, speed, tilt and throttle rewritten every frame) or hidden. The allocated
/// bytes per frame are the HUD's cost in garbage: read-outs are written into each text's own buffer, so even a
/// value never shown before makes none. The setup prints the bytes of 20 s of that flight, too.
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
        _runtime.Advance(2);
        Console.WriteLine($"// HUD {(Hud ? "shown" : "hidden")}: {SteadyFrames.Describe(_runtime, 1200)} of the climbing turn");
    }

    [Benchmark]
    public void Frame() => _runtime.Tick(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();
}
