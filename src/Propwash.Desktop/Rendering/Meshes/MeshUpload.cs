using System.Numerics;
using EngineMesh = Propwash.Engine.Rendering.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace Propwash.Desktop.Rendering.Meshes;

/// <summary>
/// Mirrors a built mesh into OpenGL space and uploads it in parts. A big mesh (terrain) is cut into tiles
/// across its ground plane so the tiles out of view can be skipped; and raylib indexes with 16 bits, so no part
/// holds more than 65,535 vertices.
/// </summary>
internal static unsafe class MeshUpload
{
    public const int MaxVerticesPerPart = ushort.MaxValue;

    /// <summary>About how many triangles a tile of a big mesh holds.</summary>
    public const int TileTriangles = 3000;

    public static MeshPart[] Upload(EngineMesh mesh)
    {
        if (mesh.GridCells > 0 && mesh.Indices.Length / 3 > TileTriangles * 3 / 2) return UploadGrid(mesh);
        var parts = Tiles(mesh.Vertices, mesh.Indices);
        var uploaded = new MeshPart[parts.Count];
        for (int p = 0; p < parts.Count; p++)
        {
            var (vertexMap, indices) = parts[p];
            uploaded[p] = new MeshPart(UploadPart(mesh, vertexMap, indices), BoundsOf(mesh.Vertices, vertexMap, out float radius), radius);
        }
        return uploaded;
    }

    /// <summary>A big grid as tiles, each with its coarser levels (<see cref="GridTiles"/>).</summary>
    private static MeshPart[] UploadGrid(EngineMesh mesh)
    {
        var tiles = GridTiles.Build(mesh.GridCells, mesh.Vertices, TileTriangles);
        var uploaded = new MeshPart[tiles.Count];
        for (int t = 0; t < tiles.Count; t++)
        {
            var levels = tiles[t].Levels;
            var (fullMap, fullIndices) = levels[0];
            var coarser = new List<RlMesh>(levels.Count - 1);
            // A tile too small to thin out repeats its level before; it draws that one from there on.
            for (int l = 1; l < levels.Count && !ReferenceEquals(levels[l].Indices, levels[l - 1].Indices); l++)
                coarser.Add(UploadPart(mesh, levels[l].VertexMap, levels[l].Indices));
            uploaded[t] = new MeshPart(UploadPart(mesh, fullMap, fullIndices), BoundsOf(mesh.Vertices, fullMap, out float radius), radius,
                coarser.Count > 0 ? coarser.ToArray() : null, tiles[t].CellMetres, tiles[t].LevelErrors[1..(coarser.Count + 1)]);
        }
        return uploaded;
    }

    /// <summary>
    /// Cuts a mesh into parts: one part when it is small, else a grid of tiles over x and z, each holding the
    /// triangles whose middle lies in it; every part is then packed below <paramref name="maxVertices"/>.
    /// Per part: the source vertex of each part vertex, and the triangles as indices into the part's vertices.
    /// </summary>
    public static List<(int[] VertexMap, int[] Indices)> Tiles(Vector3[] vertices, int[] indices, int tileTriangles = TileTriangles,
        int maxVertices = MaxVerticesPerPart)
    {
        int triangles = indices.Length / 3;
        if (triangles <= tileTriangles * 3 / 2) return Split(vertices.Length, indices, maxVertices);

        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var v in vertices)
        {
            min = Vector2.Min(min, new Vector2(v.X, v.Z));
            max = Vector2.Max(max, new Vector2(v.X, v.Z));
        }
        int k = (int)Math.Ceiling(Math.Sqrt((double)triangles / tileTriangles));
        var size = Vector2.Max(max - min, new Vector2(1e-3f));
        var buckets = new List<int>[k * k];
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            var c = (vertices[indices[t]] + vertices[indices[t + 1]] + vertices[indices[t + 2]]) / 3f;
            int tx = Math.Clamp((int)((c.X - min.X) / size.X * k), 0, k - 1);
            int tz = Math.Clamp((int)((c.Z - min.Y) / size.Y * k), 0, k - 1);
            (buckets[tz * k + tx] ??= new List<int>()).AddRange([indices[t], indices[t + 1], indices[t + 2]]);
        }
        var parts = new List<(int[], int[])>();
        foreach (var bucket in buckets)
            if (bucket is not null) parts.AddRange(Pack(vertices.Length, bucket.ToArray(), maxVertices));
        return parts;
    }

    /// <summary>
    /// Splits triangles into parts of at most <paramref name="maxVertices"/> vertices each (a mesh that fits
    /// stays whole, its vertices as they are).
    /// </summary>
    public static List<(int[] VertexMap, int[] Indices)> Split(int vertexCount, int[] indices, int maxVertices = MaxVerticesPerPart)
    {
        if (vertexCount > maxVertices) return Pack(vertexCount, indices, maxVertices);
        var identity = new int[vertexCount];
        for (int i = 0; i < vertexCount; i++) identity[i] = i;
        return [(identity, indices)];
    }

    /// <summary>Packs triangles in order into parts that each take only the vertices they use, at most <paramref name="maxVertices"/>.</summary>
    private static List<(int[], int[])> Pack(int vertexCount, int[] indices, int maxVertices)
    {
        var parts = new List<(int[], int[])>();
        var remap = new int[vertexCount];
        Array.Fill(remap, -1);
        var map = new List<int>();
        var partIndices = new List<int>();
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            int fresh = 0;
            for (int k = 0; k < 3; k++)
                if (remap[indices[t + k]] < 0) fresh++;
            if (map.Count + fresh > maxVertices)
            {
                parts.Add((map.ToArray(), partIndices.ToArray()));
                foreach (int source in map) remap[source] = -1;
                map.Clear();
                partIndices.Clear();
            }
            for (int k = 0; k < 3; k++)
            {
                int source = indices[t + k];
                if (remap[source] < 0)
                {
                    remap[source] = map.Count;
                    map.Add(source);
                }
                partIndices.Add(remap[source]);
            }
        }
        if (partIndices.Count > 0) parts.Add((map.ToArray(), partIndices.ToArray()));
        return parts;
    }

    private static Vector3 BoundsOf(Vector3[] vertices, int[] vertexMap, out float radius)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (int i in vertexMap)
        {
            min = Vector3.Min(min, vertices[i]);
            max = Vector3.Max(max, vertices[i]);
        }
        var centre = vertexMap.Length > 0 ? (min + max) / 2f : Vector3.Zero;
        float r2 = 0f;
        foreach (int i in vertexMap) r2 = MathF.Max(r2, Vector3.DistanceSquared(vertices[i], centre));
        radius = MathF.Sqrt(r2);
        return centre;
    }

    private static RlMesh UploadPart(EngineMesh mesh, int[] vertexMap, int[] indices)
    {
        var rl = new RlMesh(vertexMap.Length, indices.Length / 3);
        rl.AllocVertices();
        rl.AllocNormals();
        rl.AllocIndices();
        if (mesh.Colors is not null) rl.AllocColors();
        var normals = mesh.Normals;
        for (int i = 0; i < vertexMap.Length; i++)
        {
            int source = vertexMap[i];
            var v = GlSpace.Point(mesh.Vertices[source]);
            rl.Vertices[i * 3] = v.X;
            rl.Vertices[i * 3 + 1] = v.Y;
            rl.Vertices[i * 3 + 2] = v.Z;
            var n = normals is null ? Vector3.UnitY : GlSpace.Direction(normals[source]);
            rl.Normals[i * 3] = n.X;
            rl.Normals[i * 3 + 1] = n.Y;
            rl.Normals[i * 3 + 2] = n.Z;
            if (mesh.Colors is not null)
            {
                var c = RenderColor.ToBytes(mesh.Colors[source]);
                rl.Colors[i * 4] = c.R;
                rl.Colors[i * 4 + 1] = c.G;
                rl.Colors[i * 4 + 2] = c.B;
                rl.Colors[i * 4 + 3] = c.A;
            }
        }
        for (int t = 0; t < indices.Length; t += 3)
        {
            var (a, b, c) = GlSpace.Triangle(indices[t], indices[t + 1], indices[t + 2]);
            rl.Indices[t] = (ushort)a;
            rl.Indices[t + 1] = (ushort)b;
            rl.Indices[t + 2] = (ushort)c;
        }
        Raylib_cs.Raylib.UploadMesh(ref rl, false);
        return rl;
    }
}
