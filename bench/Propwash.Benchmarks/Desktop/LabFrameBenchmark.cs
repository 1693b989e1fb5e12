using BenchmarkDotNet.Attributes;
using Propwash.Desktop.Rendering;
using Propwash.Desktop.Rendering.Particles;
using Propwash.Engine;
using Propwash.Game.Scenes;

namespace Propwash.Benchmarks.Desktop;

/// <summary>
/// The CPU side of one window frame of the Lab, without the GPU: the runtime's tick, the renderer's walk over
/// the scene (world matrices, render poses, lights) and the particle simulation. One operation is one frame;
/// the allocation column should read zero.
/// </summary>
[MemoryDiagnoser]
public class LabFrameBenchmark
{
    private Runtime _runtime = null!;
    private readonly SceneSnapshot _snapshot = new();
    private readonly Dictionary<Propwash.Engine.Rendering.ParticleEffect, ParticleSimulation> _particles = new();

    [GlobalSetup]
    public void Setup()
    {
        _runtime = BenchScene.Load("Lab");
        // Past start-up, with every HUD text and particle pool made.
        for (int i = 0; i < 600; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark]
    public int Frame()
    {
        _runtime.Tick(1f / 60f);
        _snapshot.Gather(_runtime);
        foreach (var (effect, world) in _snapshot.Particles)
        {
            if (!_particles.TryGetValue(effect, out var sim)) _particles[effect] = sim = new ParticleSimulation();
            sim.Step(effect, world, 1f / 60f);
        }
        return _snapshot.Meshes.Count;
    }
}
