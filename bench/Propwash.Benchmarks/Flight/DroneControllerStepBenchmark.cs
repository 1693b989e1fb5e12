using System.Numerics;
using BenchmarkDotNet.Attributes;
using Propwash.Engine;
using Propwash.Engine.Physics;
using Propwash.Game.Flight;
using Propwash.Game.Scenes;
using Propwash.Game.Settings;
using Vector4 = Propwash.Game.Input.Vector4;

namespace Propwash.Benchmarks.Flight;

/// <summary>
/// The drone's physics step in the flight test scene, flying 5 m above the ground with its rigid body in the
/// physics world. <see cref="ControllerStep"/> is the flight model's own step (settings fetch, thrust, drag,
/// attitude, sound; in the Pilot mode the 20 sub-steps of its quad at 1 kHz); <see cref="ControllerAndWorldStep"/>
/// adds the physics world's step that applies its forces. One operation is one physics step of 0.02 s.
/// </summary>
[MemoryDiagnoser]
public class DroneControllerStepBenchmark
{
    private Runtime _runtime = null!;
    private DroneController _drone = null!;
    private PhysicsWorld _world = null!;

    [Params(DroneController.FlightMode.Stable, DroneController.FlightMode.Acro, DroneController.FlightMode.Pilot)]
    public DroneController.FlightMode Mode { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime();
        _drone = FlightTestScene.Load(_runtime);
        _world = _runtime.PhysicsWorld;
        var record = _runtime.FindObjectOfType<SettingsFileScene>()!.settingsFile!;
        record.toggleStableAcro = Mode == DroneController.FlightMode.Acro ? 1 : -1;
        PilotSettings.WriteEnabled(_runtime.Prefs, Mode == DroneController.FlightMode.Pilot);
        _runtime.Tick(1f / 60f);
        _drone.ResetDrone(new Vector3(0f, 5f, 0f), Quaternion.Identity);
        // Centre throttle with a gentle turn keeps it in the air and every part of the step busy.
        _drone.SetInputControl(new Vector4(0f, 0f, 0f, 0.1f));
        for (int i = 0; i < 120; i++) _runtime.Tick(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark]
    public void ControllerStep() => _drone.FixedUpdate();

    [Benchmark]
    public void ControllerAndWorldStep()
    {
        _drone.FixedUpdate();
        _world.Step(0.02f);
    }
}
