using BenchmarkDotNet.Attributes;
using Propwash.Desktop.Rendering;
using Propwash.Desktop.Rendering.Instancing;
using Propwash.Engine;
using RlMesh = Raylib_cs.Mesh;

namespace Propwash.Benchmarks.Desktop;

/// <summary>
/// The renderer's per-frame grouping of a location's primitives into instanced batches (every primitive in the
/// Meadow, no GPU): gathering them, laying their copies out, and the bytes it allocates once warm (0).
/// </summary>
[MemoryDiagnoser]
public class InstanceBatchesBenchmark
{
    private readonly InstanceBatches _batches = new();
    private readonly SceneSnapshot _snapshot = new();
    private readonly RlMesh[] _meshes = new RlMesh[16];
    private Runtime _runtime = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = BenchScene.Load("Meadow");
        _runtime.Tick(1f / 60f);
        _snapshot.Gather(_runtime);
        for (int i = 0; i < _meshes.Length; i++) _meshes[i] = new RlMesh { VaoId = (uint)i + 1 };
        Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark]
    public int Frame()
    {
        _batches.Clear();
        var draws = _snapshot.Meshes;
        for (int i = 0; i < draws.Count; i++) _batches.TryAdd(draws[i], _meshes[(int)draws[i].Renderer.Primitive]);
        _batches.Finish();
        return _batches.InstanceCount;
    }
}
