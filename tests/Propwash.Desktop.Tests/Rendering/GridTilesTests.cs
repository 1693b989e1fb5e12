using System.Numerics;
using Propwash.Desktop.Rendering.Meshes;
using Propwash.Engine.Rendering;

namespace Propwash.Desktop.Tests.Rendering;

public class GridTilesTests
{
    private static Vector3[] Grid(int cells, Func<int, int, float> height)
    {
        int n = cells + 1;
        var vertices = new Vector3[n * n];
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++) vertices[z * n + x] = new Vector3(x * 1.5f, height(x, z), z * 1.5f);
        return vertices;
    }

    private static IEnumerable<(int A, int B, int C)> Triangles((int[] Map, int[] Indices) level)
    {
        for (int t = 0; t < level.Indices.Length; t += 3)
            yield return (level.Map[level.Indices[t]], level.Map[level.Indices[t + 1]], level.Map[level.Indices[t + 2]]);
    }

    // Twice the signed area in (column, row) units; the grid's own triangles are all negative.
    private static long TwiceArea(int cells, (int A, int B, int C) t)
    {
        int n = cells + 1;
        return (long)(t.B % n - t.A % n) * (t.C / n - t.A / n) - (long)(t.B / n - t.A / n) * (t.C % n - t.A % n);
    }

    /// <summary>The edges used by one triangle only: a level's outline.</summary>
    private static HashSet<(int, int)> Outline(IEnumerable<(int A, int B, int C)> triangles)
    {
        var count = new Dictionary<(int, int), int>();
        foreach (var (a, b, c) in triangles)
            foreach (var (p, q) in new[] { (a, b), (b, c), (c, a) })
            {
                var key = p < q ? (p, q) : (q, p);
                count[key] = count.GetValueOrDefault(key) + 1;
            }
        return count.Where(e => e.Value == 1).Select(e => e.Key).ToHashSet();
    }

    [Theory]
    [InlineData(60, 1000)]
    [InlineData(61, 1000)]
    [InlineData(240, 3000)]
    [InlineData(30, 300)]
    public void Every_level_of_every_tile_covers_the_tile_once_with_the_full_border_so_no_cracks_open(int cells, int tileTriangles)
    {
        var vertices = Grid(cells, (x, z) => MathF.Sin(x * 0.3f) * 4f + z % 7);
        var tiles = GridTiles.Build(cells, vertices, tileTriangles);

        // Level 0 of the tiles together is the whole grid, triangle for triangle.
        var grid = Mesh.GridIndices(cells);
        var expected = new List<(int, int, int)>();
        for (int t = 0; t < grid.Length; t += 3) expected.Add((grid[t], grid[t + 1], grid[t + 2]));
        Assert.Equal(expected.Order(), tiles.SelectMany(tile => Triangles(tile.Levels[0])).Order());

        foreach (var tile in tiles)
        {
            var full = Triangles(tile.Levels[0]).ToList();
            long area = full.Sum(t => TwiceArea(cells, t));
            var border = Outline(full);
            for (int level = 1; level < tile.Levels.Count; level++)
            {
                var coarse = Triangles(tile.Levels[level]).ToList();
                Assert.All(coarse, t => Assert.True(TwiceArea(cells, t) < 0, "every triangle faces up, as the grid's do"));
                Assert.Equal(area, coarse.Sum(t => TwiceArea(cells, t)));
                Assert.Equal(border, Outline(coarse));
                Assert.All(tile.Levels[level].VertexMap, v => Assert.Contains(v, tile.Levels[0].VertexMap));
            }
        }
    }

    [Fact]
    public void Coarser_levels_of_a_full_tile_hold_a_fraction_of_its_triangles()
    {
        var tiles = GridTiles.Build(72, Grid(72, (_, _) => 0f), 2600);
        var tile = tiles[0];
        int full = tile.Levels[0].Indices.Length / 3, half = tile.Levels[1].Indices.Length / 3, quarter = tile.Levels[2].Indices.Length / 3;
        Assert.Equal(36 * 36 * 2, full);
        Assert.InRange(half, 1, full / 3);
        Assert.InRange(quarter, 1, half / 2);
    }

    [Fact]
    public void A_tile_too_small_to_thin_out_keeps_its_full_triangles_at_every_level()
    {
        // 25 cells in tiles of 12: the last row and column of tiles are one cell wide.
        var tiles = GridTiles.Build(25, Grid(25, (_, _) => 0f), 200);
        Assert.Equal(9, tiles.Count);
        Assert.NotSame(tiles[0].Levels[0].Indices, tiles[0].Levels[2].Indices);
        var narrow = tiles[^1];
        Assert.Same(narrow.Levels[0].Indices, narrow.Levels[1].Indices);
        Assert.Same(narrow.Levels[1].Indices, narrow.Levels[2].Indices);
        Assert.Equal(0f, narrow.LevelErrors[2]);
    }

    [Fact]
    public void A_level_knows_how_far_its_surface_strays_from_the_grid()
    {
        // A tilted plane thins out exactly. A spike on a line level 1 keeps is widened there (its neighbours
        // dropped, halfway up), and level 2, which drops it, misses it by its whole height.
        var plane = GridTiles.Build(72, Grid(72, (x, z) => 0.2f * x - 0.1f * z + 3f), 2600);
        Assert.All(plane, tile => Assert.All(tile.LevelErrors, e => Assert.True(e < 1e-4f, $"error {e}")));

        var spiked = GridTiles.Build(72, Grid(72, (x, z) => x == 10 && z == 10 ? 5f : 0f), 2600);
        Assert.Equal(0f, spiked[0].LevelErrors[0]);
        Assert.Equal(2.5f, spiked[0].LevelErrors[1], 4);
        Assert.Equal(5f, spiked[0].LevelErrors[2], 4);
        // A cell measured along its edges in space: the spike makes its tile's cells count as tall as it.
        Assert.Equal(1.5f, spiked[^1].CellMetres, 4);
        Assert.True(spiked[0].CellMetres > 5f);
    }

    [Theory]
    // nearest m, cell px limit, error px limit, expected level: cells of 1.5 m, errors 0.1 / 0.8 m, focal 600 px.
    [InlineData(10f, 8f, 1f, 0)]      // near: a level-1 cell would be 180 px
    [InlineData(250f, 8f, 1f, 1)]     // level-1 cells 7.2 px, error 0.24 px; level 2's error 1.9 px is too much
    [InlineData(250f, 8f, 4f, 1)]     // level-2 cells 14.4 px: too big
    [InlineData(600f, 8f, 1f, 2)]     // far: level 2's cells 6 px, error 0.8 px
    [InlineData(600f, 0f, 1f, 0)]     // no limit given: always full
    [InlineData(600f, 8f, 0f, 0)]
    public void A_tile_takes_the_coarsest_level_whose_cells_and_error_fit_on_screen(float nearest, float cellPixels, float errorPixels, int expected)
    {
        var part = new MeshPart(default, Vector3.Zero, 1f, [default, default], CellMetres: 1.5f, CoarserErrors: [0.1f, 0.8f]);
        Assert.Equal(expected, part.LevelFor(nearest, focalPixels: 600f, cellPixels, errorPixels, scale: 1f));
    }

    [Fact]
    public void Only_a_grid_set_as_one_is_known_as_a_grid()
    {
        var mesh = new Mesh();
        mesh.SetGrid(2, Grid(2, (_, _) => 0f));
        Assert.Equal(2, mesh.GridCells);
        Assert.Equal(Mesh.GridIndices(2), mesh.Indices);
        mesh.Set(mesh.Vertices, [0, 1, 2]);
        Assert.Equal(0, mesh.GridCells);
        Assert.Throws<ArgumentException>(() => mesh.SetGrid(3, Grid(2, (_, _) => 0f)));
    }
}
