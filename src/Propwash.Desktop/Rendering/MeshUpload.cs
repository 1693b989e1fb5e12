/*
 * Turns an engine mesh into one or more raylib meshes on the GPU. Upload asks Split for the parts,
 * fills each part's buffers by looking its vertices up in the source mesh, passes positions,
 * normals and corners through GlSpace, then uploads. Split works on indices alone and touches no
 * GPU state, while Upload needs a live OpenGL context. Nothing here unloads the returned meshes;
 * that falls to the caller.
 */
using Propwash.Engine;
using EngineMesh = Propwash.Engine.Rendering.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace Propwash.Desktop.Rendering;

/// <summary>
/// Mirrors a built mesh into OpenGL space and uploads it. Raylib indexes with 16 bits, so a mesh of more
/// than 65,535 vertices goes up in several parts, split along its triangles.
/// </summary>
internal static unsafe class MeshUpload
{
    /// <summary>
    /// Part indices start at 0, so a full part's highest is 65,534, which fits the ushort casts in
    /// Upload.
    /// </summary>
    public const int MaxVerticesPerPart = ushort.MaxValue;

    public static RlMesh[] Upload(EngineMesh mesh)
    {
        var parts = Split(mesh.Vertices.Length, mesh.Indices);
        var uploaded = new RlMesh[parts.Count];
        for (int p = 0; p < parts.Count; p++)
        {
            var (vertexMap, indices) = parts[p];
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
                var n = normals is null ? System.Numerics.Vector3.UnitY : GlSpace.Direction(normals[source]);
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
            // There is no remainder check here, so a mesh that stays in one part needs an index
            // count divisible by three.
            for (int t = 0; t < indices.Length; t += 3)
            {
                var (a, b, c) = GlSpace.Triangle(indices[t], indices[t + 1], indices[t + 2]);
                rl.Indices[t] = (ushort)a;
                rl.Indices[t + 1] = (ushort)b;
                rl.Indices[t + 2] = (ushort)c;
            }
            Raylib_cs.Raylib.UploadMesh(ref rl, false);
            // RlMesh is a struct and UploadMesh writes the GPU buffer ids into rl, so the copy is
            // stored only afterwards.
            uploaded[p] = rl;
        }
        return uploaded;
    }

    /// <summary>
    /// Splits triangles into parts of at most <paramref name="maxVertices"/> vertices each: per part, the source
    /// vertex of every part vertex and the part's triangle indices (into the part's vertices).
    /// </summary>
    public static List<(int[] VertexMap, int[] Indices)> Split(int vertexCount, int[] indices, int maxVertices = MaxVerticesPerPart)
    {
        var parts = new List<(int[], int[])>();
        if (vertexCount <= maxVertices)
        {
            var identity = new int[vertexCount];
            for (int i = 0; i < vertexCount; i++) identity[i] = i;
            // The caller's index array is passed on uncopied, and vertices that no triangle uses
            // are kept.
            parts.Add((identity, indices));
            return parts;
        }
        var remap = new int[vertexCount];
        Array.Fill(remap, -1);
        var map = new List<int>();
        var partIndices = new List<int>();
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            int fresh = 0;
            for (int k = 0; k < 3; k++)
                if (remap[indices[t + k]] < 0) fresh++;
            // Closes the part before a triangle that would overflow it, so no triangle is cut.
            // With a limit of 4, (0,1,2) and (2,1,3) fill one part and (4,5,6) opens the next. The
            // limit must be at least 3.
            if (map.Count + fresh > maxVertices)
            {
                parts.Add((map.ToArray(), partIndices.ToArray()));
                // Resets only the entries this part used; a vertex the next part shares is then
                // added again there.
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
}
