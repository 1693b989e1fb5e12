using System.Numerics;

namespace Propwash.Engine.Rendering;

/// <summary>
/// A triangle mesh built by code (terrain, rocks): vertices in object coordinates (metres), optional
/// normals and per-vertex colours, and triangles as index triples, wound clockwise seen from the front in
/// the engine's left-handed frame. <see cref="Version"/> grows on every change so renderers can re-upload.
/// </summary>
public sealed class Mesh
{
    public Vector3[] Vertices { get; private set; } = [];
    public Vector3[]? Normals { get; private set; }
    public Color[]? Colors { get; private set; }
    public int[] Indices { get; private set; } = [];
    public int Version { get; private set; }

    /// <summary>Cells along each side when the mesh is a grid set by <see cref="SetGrid"/>; 0 for any other mesh.</summary>
    public int GridCells { get; private set; }

    public void Set(Vector3[] vertices, int[] indices, Vector3[]? normals = null, Color[]? colors = null)
    {
        GridCells = 0;
        if (indices.Length % 3 != 0) throw new ArgumentException("Triangle indices come in threes.", nameof(indices));
        foreach (int i in indices)
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentException($"Index {i} is outside the {vertices.Length} vertices.", nameof(indices));
        if (normals is not null && normals.Length != vertices.Length) throw new ArgumentException("One normal per vertex.", nameof(normals));
        if (colors is not null && colors.Length != vertices.Length) throw new ArgumentException("One colour per vertex.", nameof(colors));
        Vertices = vertices;
        Indices = indices;
        Normals = normals ?? ComputeNormals(vertices, indices);
        Colors = colors;
        Version++;
    }

    /// <summary>
    /// Sets a square grid of (<paramref name="cells"/> + 1)² vertices laid out as <see cref="GridIndices"/> reads
    /// them, with its triangles. Knowing the grid, a renderer can draw the far parts of it with fewer triangles.
    /// </summary>
    public void SetGrid(int cells, Vector3[] vertices, Vector3[]? normals = null, Color[]? colors = null)
    {
        if (cells < 1 || vertices.Length != (cells + 1) * (cells + 1))
            throw new ArgumentException($"A grid of {cells} cells a side has {(cells + 1) * (cells + 1)} vertices, not {vertices.Length}.", nameof(vertices));
        Set(vertices, GridIndices(cells), normals, colors);
        GridCells = cells;
    }

    /// <summary>
    /// Triangles of a square grid of (<paramref name="cells"/> + 1)² vertices stored row by row, a row running
    /// along +x and the rows following each other along +z: two triangles a cell, clockwise seen from above,
    /// split along the diagonal from the cell's (+z) corner to its (+x) corner.
    /// </summary>
    public static int[] GridIndices(int cells)
    {
        int n = cells + 1;
        var indices = new int[cells * cells * 6];
        int k = 0;
        for (int row = 0; row < cells; row++)
            for (int col = 0; col < cells; col++)
            {
                int a = row * n + col, right = a + 1, forward = a + n, both = a + n + 1;
                indices[k++] = a; indices[k++] = forward; indices[k++] = right;
                indices[k++] = right; indices[k++] = forward; indices[k++] = both;
            }
        return indices;
    }

    /// <summary>Smooth normals: each vertex's normal is the area-weighted sum of its triangles' normals.</summary>
    public static Vector3[] ComputeNormals(Vector3[] vertices, int[] indices)
    {
        var normals = new Vector3[vertices.Length];
        for (int t = 0; t < indices.Length; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            // Clockwise from the front in a left-handed frame: the face normal is (b - a) × (c - a).
            var n = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            normals[a] += n;
            normals[b] += n;
            normals[c] += n;
        }
        for (int i = 0; i < normals.Length; i++)
            normals[i] = normals[i].LengthSquared() > 0 ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        return normals;
    }
}
