/*
 * Measures fixed steps in two separate worlds, one with a drone flying a lap and one with a drone
 * skidding on the ground, plus a downward ray. Setup builds both with BuildWorld and MakeDrone,
 * attaches the behaviours that steer them, warms them up and prints figures to check the motion
 * by. The step benchmarks go on ticking those same worlds, so each call starts where the last one
 * ended. Steering happens in FixedUpdate, so its cost, and that of the gate callbacks, is part of
 * the measured step.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Propwash.Engine;
using Propwash.Engine.Physics;
using Propwash.Engine.Rendering;
using Propwash.Engine.Scenes;

namespace Propwash.Benchmarks.Physics;

/// <summary>
/// One fixed physics step (runtime.Tick of exactly one 0.02 s step) of a drone-sized body over a
/// 20,000-triangle terrain with 30 gate triggers: flying a lap through the gates, and skidding over the
/// ground in contact with it. The terrain is a triangle mesh or a height field of the same triangles.
/// The setup also prints the bytes allocated per step over 2,000 steps.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmark
{
    private const float Step = 0.02f;
    private const float LapRadius = 60f;
    private const float FlightHeight = 5f;
    /// <summary>
    /// At 15 m/s the 377 m lap takes about 25 s, or some 1,257 steps, so the 1,500 warm-up steps
    /// cover more than a full lap.
    /// </summary>
    private const float Speed = 15f;

    private Runtime _flying = null!;
    private Runtime _skidding = null!;
    private Rigidbody _flyer = null!;
    private Rigidbody _skidder = null!;
    /// <summary>
    /// Raised by the EntryCounter on each gate of the flying world. A printed value of 0 would mean
    /// the drone never went through a gate.
    /// </summary>
    private int _gateEntries;

    [Params("mesh", "height field")]
    public string Terrain { get; set; } = "mesh";

    [GlobalSetup]
    public void Setup()
    {
        _flying = BuildWorld(Terrain, out var gates);
        _flyer = MakeDrone(_flying, new Vector3(LapRadius, FlightHeight, 0f));
        // At (60, 5, 0) the lap's direction is +Z, so the drone starts on the circle at its target
        // speed and has no run-up to settle.
        _flyer.Velocity = new Vector3(0f, 0f, Speed);
        _flyer.SceneObject.AddComponent<LapPilot>().Body = _flyer;
        foreach (var gate in gates) gate.SceneObject.AddComponent<EntryCounter>().Owner = this;

        _skidding = BuildWorld(Terrain, out _);
        // Starts at rest above the ground, which is about 1.38 m high at this point, and drops
        // onto it during the warm-up.
        _skidder = MakeDrone(_skidding, new Vector3(20f, 2f, 0f));
        _skidder.SceneObject.AddComponent<SkidDriver>().Body = _skidder;

        // Start hooks, then a warm-up lap so every pool has grown.
        foreach (var runtime in new[] { _flying, _skidding })
        {
            runtime.Tick(0f);
            for (int i = 0; i < 1500; i++) runtime.Tick(Step);
        }
        Report("flying", _flying);
        Report("skidding", _skidding);
        Console.WriteLine($"// gate entries during warm-up and report: {_gateEntries}");
        // The ray starts 10 m above the drone and leaves the drone's own body out, so it finds the
        // terrain beneath. The printed clearance and sleep flag show whether the body really is
        // sliding in contact.
        _skidding.PhysicsWorld.Raycast(_skidder.Position + new Vector3(0f, 10f, 0f), -Vector3.UnitY, 50f, out var ground, _skidder);
        Console.WriteLine($"// skidding drone: {_skidder.Position.Y - ground.Point.Y:F3} m above the terrain at {_skidder.Velocity.Length():F1} m/s, asleep: {_skidder.IsSleeping}");
        Console.WriteLine($"// flying drone: {_flyer.Position.Y:F2} m high, {new Vector2(_flyer.Position.X, _flyer.Position.Z).Length():F1} m from the lap centre at {_flyer.Velocity.Length():F1} m/s");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _flying.Dispose();
        _skidding.Dispose();
    }

    [Benchmark(Description = "Flying a lap through 30 gates")]
    public void FlyingStep() => _flying.Tick(Step);

    [Benchmark(Description = "Skidding over the terrain")]
    public void SkiddingStep() => _skidding.Tick(Step);

    /// <summary>
    /// Returning the result lets BenchmarkDotNet consume it, so the call cannot be optimised away.
    /// No tick runs here, so each ray starts from the same point.
    /// </summary>
    [Benchmark(Description = "Height ray (100 m down, own body excluded)")]
    public bool HeightRay() => _flying.PhysicsWorld.Raycast(_flyer.Position, -Vector3.UnitY, 100f, out _, _flyer);

    private static void Report(string name, Runtime runtime)
    {
        const int steps = 2000;
        // Counts the current thread's allocations only; anything allocated on another thread would
        // not show.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < steps; i++) runtime.Tick(Step);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"// {name}: {bytes} B allocated over {steps} steps ({bytes / (double)steps:F1} B per step)");
    }

    private static Runtime BuildWorld(string terrainKind, out List<BoxCollider> gates)
    {
        var runtime = new Runtime();
        var terrain = runtime.CreateObject("Terrain");
        // 100 × 100 cells of two triangles make the 20,000, over a square 500 m a side. Both kinds
        // of collider are fed from the same vertices, so they describe the same ground.
        const int cells = 100;
        const float cellMetres = 5f;
        var (vertices, indices) = RollingGrid(cells, cellMetres);
        if (terrainKind == "mesh")
            terrain.AddComponent<MeshCollider>().SetMesh(vertices, indices);
        else
            terrain.AddComponent<HeightFieldCollider>().SetHeights(new Vector2(cells * cellMetres), cells, vertices.Select(v => v.Y).ToArray());

        gates = new List<BoxCollider>();
        for (int i = 0; i < 30; i++)
        {
            float angle = i * MathF.Tau / 30f;
            var gate = runtime.CreateObject($"Gate {i}");
            // Gates stand 12° apart and face along the lap. Gate 0 is at (60, 5, 0) with its thin
            // Z axis on the direction of flight.
            var radial = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
            var tangent = new Vector3(-radial.Z, 0f, radial.X);
            gate.Transform.SetPositionAndRotation(radial * LapRadius + new Vector3(0f, FlightHeight, 0f), Transform.LookRotation(tangent, Vector3.UnitY));
            var box = gate.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            // The drone moves 0.3 m a step at 15 m/s, less than the gate's 0.1 m and its own 0.25
            // m together, so it cannot jump a gate between two steps.
            box.Size = new Vector3(4f, 4f, 0.1f);
            gates.Add(box);
        }
        return runtime;
    }

    private static Rigidbody MakeDrone(Runtime runtime, Vector3 position)
    {
        var drone = runtime.CreateObject("Drone");
        drone.Transform.Position = position;
        drone.AddComponent<BoxCollider>().Size = new Vector3(0.25f, 0.06f, 0.25f);
        var rb = drone.AddComponent<Rigidbody>();
        rb.Mass = 0.6f;
        rb.AngularDamping = 2f;
        return rb;
    }

    /// <summary>Gently rolling ground, ±1.5 m: a grid of <paramref name="cells"/>² cells centred on the origin.</summary>
    internal static (Vector3[] Vertices, int[] Indices) RollingGrid(int cells, float cellMetres)
    {
        float half = cells * cellMetres * 0.5f;
        var vertices = new Vector3[(cells + 1) * (cells + 1)];
        for (int i = 0; i <= cells; i++)
            for (int j = 0; j <= cells; j++)
            {
                float x = -half + i * cellMetres, z = -half + j * cellMetres;
                // X runs fastest, so a row of constant Z is contiguous. The index order from
                // GridIndices and the heights passed to SetHeights both depend on this layout.
                // With 100 cells there are 10,201 vertices, the last at 100 × 101 + 100 = 10,200.
                vertices[j * (cells + 1) + i] = new Vector3(x, 1.5f * MathF.Sin(x / 17f) * MathF.Cos(z / 23f), z);
            }
        return (vertices, Mesh.GridIndices(cells));
    }

    /// <summary>Holds the drone on its lap: weight carried, centripetal pull, a soft spring back onto the circle.</summary>
    private sealed class LapPilot : Behaviour
    {
        public Rigidbody Body { get; set; } = null!;

        public override void FixedUpdate()
        {
            var p = Body.Position;
            var v = Body.Velocity;
            var flat = new Vector3(p.X, 0f, p.Z);
            // The floor of 1 m avoids dividing by zero at the lap's centre.
            float r = MathF.Max(flat.Length(), 1f);
            var inward = -flat / r;
            var tangent = new Vector3(-inward.Z, 0f, inward.X) * -1f;
            float m = Body.Mass;
            // Gains are multiplied by the mass, so the motion is the same for any mass. On the
            // circle at full speed only the weight, 0.6 × 9.81 = 5.9 N, and the centripetal pull,
            // 0.6 × 225 / 60 = 2.25 N, remain. Being 1 m too far out adds 2.4 N inward, and the
            // terms in v damp radial and vertical swings.
            var force = new Vector3(0f, 9.81f * m, 0f)
                + inward * (m * Speed * Speed / LapRadius + 4f * m * (r - LapRadius))
                + new Vector3(0f, 4f * m * (FlightHeight - p.Y) - 2f * m * v.Y, 0f)
                + tangent * (m * (Speed - Vector3.Dot(v, tangent)))
                - inward * (2f * m * Vector3.Dot(v, inward));
            Body.AddForce(force);
        }
    }

    /// <summary>Pushes the drone round a 20 m circle at 6 m/s along the ground so that it keeps touching the terrain.</summary>
    private sealed class SkidDriver : Behaviour
    {
        public Rigidbody Body { get; set; } = null!;

        /// <summary>
        /// With flying false no vertical force is added, so gravity holds the drone down and the
        /// centre's height is ignored. From rest on the circle the push along it is 0.6 × 4 × 6 =
        /// 14.4 N, fading as the speed nears 6 m/s.
        /// </summary>
        public override void FixedUpdate() => Body.AddForce(CircleSteering.Force(Body, Vector3.Zero, 20f, 6f, flying: false));
    }

    private sealed class EntryCounter : Behaviour
    {
        public PhysicsStepBenchmark Owner { get; set; } = null!;

        public override void OnTriggerEnter(Collider other) => Owner._gateEntries++;
    }
}
