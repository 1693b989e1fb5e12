using Propwash.Desktop.Rendering;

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
        Assert.Equal(indices, rebuilt);
    }
}
