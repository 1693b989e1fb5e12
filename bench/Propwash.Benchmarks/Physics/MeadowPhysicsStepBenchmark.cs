using System.Numerics;
using BenchmarkDotNet.Attributes;
using Propwash.Engine;
using Propwash.Engine.Physics;
using Propwash.Game.Content;
using Propwash.Game.Scenes;

namespace Propwash.Benchmarks.Physics;

/// <summary>
/// One physics step (<see cref="PhysicsWorld.Step"/> alone) of the Meadow's world as the game builds it (the
/// terrain, every prop's colliders, the water) with one drone-sized body: flying a 30 m circle 15 m up, or
/// pushed round an 8 m circle on the ground by the start, in sliding contact. No behaviours run.
/// </summary>
[MemoryDiagnoser]
public class MeadowPhysicsStepBenchmark
{
    private const float Step = 0.02f;

    private Runtime _runtime = null!;
    private Rigidbody _drone = null!;
    private Vector3 _centre;
    private float _radius;
    private float _speed;

    [Params("flying", "skidding")]
    public string Motion { get; set; } = "flying";

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime();
        var location = LocationFile.Load(Path.Combine(LocationCatalog.DefaultFolder, "Meadow.json")).Definition!;
        LocationWorld? world = null;
        _runtime.Scenes.Register("Meadow", r => world = LocationSceneBuilder.BuildWorld(r, location));
        _runtime.Scenes.LoadSceneNow("Meadow");
        var start = world!.Start.Transform.Position;
        bool flying = Motion == "flying";
        _radius = flying ? 30f : 8f;
        _speed = flying ? 15f : 6f;
        _centre = new Vector3(start.X, flying ? start.Y + 15f : 0f, start.Z);
        var obj = _runtime.CreateObject("Drone");
        var at = _centre + new Vector3(_radius, 0f, 0f);
        obj.Transform.Position = new Vector3(at.X, flying ? at.Y : world.Ground.HeightAt(at.X, at.Z) + 0.05f, at.Z);
        obj.AddComponent<BoxCollider>().Size = DroneBuilder.ColliderSize;
        _drone = obj.AddComponent<Rigidbody>();
        _drone.Mass = DroneBuilder.MassKilograms;
        _drone.AngularDamping = 2f;
        _drone.Velocity = new Vector3(0f, 0f, _speed);
        for (int i = 0; i < 1500; i++) Step1();

        const int steps = 2000;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < steps; i++) Step1();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"// {Motion}: {bytes} B allocated over {steps} steps; drone at {_drone.Position}, {_drone.Velocity.Length():F1} m/s");
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark(Description = "Meadow physics step, one drone")]
    public void Step1()
    {
        Steer();
        _runtime.PhysicsWorld.Step(Step);
    }

    private void Steer() => _drone.AddForce(CircleSteering.Force(_drone, _centre, _radius, _speed, Motion == "flying"));
}
