using System.Numerics;
using BenchmarkDotNet.Attributes;
using Propwash.Engine;
using Propwash.Engine.Physics;
using Propwash.Game.Scenes;

namespace Propwash.Benchmarks.Physics;

/// <summary>
/// One physics step (<see cref="PhysicsWorld.Step"/> alone) of many drone-sized bodies over a height field
/// of the Meadow's size and cells (400 m, 160 cells a side): each pushed round its own 8 m circle along the
/// ground in sliding contact, or flying the same circle 10 m up. The circles lie 24 m apart, so the bodies
/// never meet. Divide the step's time by <see cref="Bodies"/> for the cost of a body-step.
/// </summary>
[MemoryDiagnoser]
public class SlidingBodiesBenchmark
{
    private const float Step = 0.02f;
    private const float Radius = 8f;
    private const float Speed = 6f;
    private const float Spacing = 24f;
    private const float FlightHeight = 10f;

    private Runtime _runtime = null!;
    private Rigidbody[] _bodies = null!;
    private Vector3[] _centres = null!;

    [Params(8, 32, 128)]
    public int Bodies { get; set; } = 8;

    [Params("sliding", "flying")]
    public string Motion { get; set; } = "sliding";

    private bool Flying => Motion == "flying";

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime();
        var terrain = _runtime.CreateObject("Terrain");
        const int cells = 160;
        const float cellMetres = 2.5f;
        var (vertices, _) = PhysicsStepBenchmark.RollingGrid(cells, cellMetres);
        terrain.AddComponent<HeightFieldCollider>().SetHeights(new Vector2(cells * cellMetres), cells, vertices.Select(v => v.Y).ToArray());

        int columns = (int)MathF.Ceiling(MathF.Sqrt(Bodies));
        _bodies = new Rigidbody[Bodies];
        _centres = new Vector3[Bodies];
        for (int k = 0; k < Bodies; k++)
        {
            var centre = new Vector3((k % columns - (columns - 1) / 2f) * Spacing, 0f, (k / columns - (columns - 1) / 2f) * Spacing);
            _centres[k] = centre;
            var obj = _runtime.CreateObject($"Drone {k}");
            var at = centre + new Vector3(Radius, 0f, 0f);
            _runtime.PhysicsWorld.Raycast(at + new Vector3(0f, 50f, 0f), -Vector3.UnitY, 100f, out var ground);
            obj.Transform.Position = new Vector3(at.X, Flying ? ground.Point.Y + FlightHeight : ground.Point.Y + 0.05f, at.Z);
            _centres[k].Y = obj.Transform.Position.Y;
            obj.AddComponent<BoxCollider>().Size = DroneBuilder.ColliderSize;
            var rb = obj.AddComponent<Rigidbody>();
            rb.Mass = DroneBuilder.MassKilograms;
            rb.AngularDamping = 2f;
            rb.Velocity = new Vector3(0f, 0f, Speed);
            _bodies[k] = rb;
        }
        for (int i = 0; i < 1500; i++) StepAll();

        const int steps = 1000;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < steps; i++) StepAll();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        int asleep = _bodies.Count(b => b.IsSleeping);
        float slowest = _bodies.Min(b => b.Velocity.Length());
        Console.WriteLine($"// {Motion} × {Bodies}: {bytes} B allocated over {steps} steps; {asleep} asleep, slowest {slowest:F1} m/s");
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark(Description = "Physics step, many bodies")]
    public void StepAll()
    {
        for (int k = 0; k < _bodies.Length; k++)
            _bodies[k].AddForce(CircleSteering.Force(_bodies[k], _centres[k], Radius, Speed, Flying));
        _runtime.PhysicsWorld.Step(Step);
    }
}
