using BenchmarkDotNet.Attributes;
using Propwash.Desktop.Rendering.Meshes;
using Propwash.Engine.Rendering;
using Propwash.Game.Content;
using Propwash.Game.Scenes;

namespace Propwash.Benchmarks.Desktop;

/// <summary>
/// What cutting a location's terrain into tiles with their coarser levels (and each level's error) costs when the
/// terrain is first drawn, on the CPU, before anything goes to the GPU.
/// </summary>
[MemoryDiagnoser]
public class GridTilesBenchmark
{
    private Mesh _terrain = null!;

    [Params("Meadow", "Quarry")]
    public string Location { get; set; } = "Meadow";

    [GlobalSetup]
    public void Setup()
    {
        var location = LocationFile.Load(Path.Combine(LocationCatalog.DefaultFolder, Location + ".json")).Definition!;
        var terrain = location.Terrain;
        _terrain = TerrainMeshBuilder.Build(TerrainHeightField.Of(terrain), terrain.Colours, terrain.Height.Seed);
    }

    [Benchmark]
    public int Tiles() => GridTiles.Build(_terrain.GridCells, _terrain.Vertices, MeshUpload.TileTriangles).Count;
}
