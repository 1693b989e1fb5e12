/*
 * Checks that cutting a mesh for upload loses no triangle. Split and Tiles both return parts made
 * of a map and an index list: a part's indices point into its map, and the map gives the original
 * vertex. The tests undo this with map[i] and compare the result with the input.
 */
using System.Numerics;
using Propwash.Desktop.Rendering.Meshes;

namespace Propwash.Desktop.Tests.Rendering;

public class MeshUploadTests
{
    [Fact]
    public void A_small_mesh_goes_up_as_one_part_unchanged()
    {
        int[] indices = [0, 1, 2, 2, 1, 3];
        var parts = MeshUpload.Split(4, indices);
        var (map, partIndices) = Assert.Single(parts);
        Assert.Equal([0, 1, 2, 3], map);
        Assert.Equal(indices, partIndices);
    }

    [Fact]
    public void A_large_mesh_is_split_into_parts_that_each_fit_and_together_keep_every_triangle()
    {
        // A strip of 30 triangles over 32 vertices, split at 7 vertices a part.
        var indices = new List<int>();
        // Every second triangle swaps its first two corners, as in a strip, to keep one winding: 0
        // 1 2, then 2 1 3. The last, t = 29, reaches vertex 31.
        for (int t = 0; t < 30; t++) indices.AddRange(t % 2 == 0 ? [t, t + 1, t + 2] : [t + 1, t, t + 2]);
        var parts = MeshUpload.Split(32, indices.ToArray(), maxVertices: 7);

        Assert.True(parts.Count > 1);
        var rebuilt = new List<int>();
        foreach (var (map, part) in parts)
        {
            Assert.True(map.Length <= 7);
            Assert.Equal(0, part.Length % 3);
            Assert.All(part, i => Assert.InRange(i, 0, map.Length - 1));
            foreach (int i in part) rebuilt.Add(map[i]);
        }
        // Compared unsorted: Split must keep the triangles in their order as well as their
        // corners.
        Assert.Equal(indices, rebuilt);
    }

    [Fact]
    public void A_big_ground_mesh_is_cut_into_compact_tiles_that_together_keep_every_triangle()
    {
        // A 60 x 60 cell grid, 7,200 triangles, over 120 x 120 m.
        const int n = 61;
        var vertices = new Vector3[n * n];
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++) vertices[z * n + x] = new Vector3(x * 2f, 0f, z * 2f);
        var indices = new List<int>();
        for (int z = 0; z < n - 1; z++)
            for (int x = 0; x < n - 1; x++)
            {
                int a = z * n + x;
                indices.AddRange([a, a + n, a + 1, a + 1, a + n, a + n + 1]);
            }

        var tiles = MeshUpload.Tiles(vertices, indices.ToArray(), tileTriangles: 1000);

        // Three tiles each way, averaging 7,200 / 9 = 800 triangles, under the 1,000 asked for.
        Assert.Equal(9, tiles.Count);
        var triangles = new List<(int, int, int)>();
        foreach (var (map, part) in tiles)
        {
            Assert.True(map.Length < vertices.Length / 4, "a tile takes only the vertices it uses");
            // The width allowed is a third of the ground, 40 m, plus one 2 m cell for triangles
            // reaching over the edge.
            var xs = part.Select(i => vertices[map[i]].X).ToArray();
            Assert.True(xs.Max() - xs.Min() <= 120f / 3f + 2f, "a tile covers one stretch of the ground");
            for (int t = 0; t < part.Length; t += 3) triangles.Add((map[part[t]], map[part[t + 1]], map[part[t + 2]]));
        }
        var expected = new List<(int, int, int)>();
        for (int t = 0; t < indices.Count; t += 3) expected.Add((indices[t], indices[t + 1], indices[t + 2]));
        // Tiling reorders triangles, so both lists are sorted; each triple must still keep its
        // corner order, and so its winding.
        Assert.Equal(expected.Order(), triangles.Order());
    }
}
