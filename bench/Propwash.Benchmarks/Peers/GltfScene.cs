/*
 * Collects recorded draws in memory and writes them out as a glTF file with one binary buffer. Add
 * appends a node for each accepted draw and reuses what it can: Geometry shares vertex data by
 * address, Material shares colours, and _meshIndex joins the two. Cross references are positions
 * in the JSON arrays, so entries may only be appended, never removed or reordered. Save works on
 * clones of those arrays and leaves the collected state as it was, so more draws can be added and
 * saved afterwards.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Propwash.Benchmarks.Peers;

/// <summary>
/// Meshes drawn in a frame, written as one glTF 2.0 file (JSON beside its .bin): each mesh's vertices once,
/// one node a draw with its model matrix and colour, and the camera as a camera node. Everything is in
/// OpenGL's frame (right-handed, y up), as raylib draws it, which is glTF's own.
/// </summary>
internal sealed unsafe class GltfScene
{
    /// <summary>
    /// OpenGL enum values, which glTF uses for a buffer view's target and an accessor's component
    /// type.
    /// </summary>
    private const int ArrayBuffer = 34962, ElementArrayBuffer = 34963;
    private const int Float = 5126, UnsignedShort = 5123, UnsignedByte = 5121;

    private readonly MemoryStream _bin = new();
    private readonly JsonArray _bufferViews = [], _accessors = [], _meshes = [], _materials = [], _nodes = [];
    /// <summary>
    /// Keyed by the address of the vertex data, which stands for the mesh's identity. The bytes are
    /// copied on first sight only, so an address must keep meaning the same, unchanged mesh while
    /// draws are being collected.
    /// </summary>
    private readonly Dictionary<nint, JsonObject> _geometry = [];
    /// <summary>
    /// The colour is part of the key because glTF attaches a material to a mesh's primitive, not to
    /// a node. One mesh drawn in red, red and blue gives three nodes, two glTF meshes and one copy
    /// of the vertices.
    /// </summary>
    private readonly Dictionary<(nint, Vector4), int> _meshIndex = [];
    private readonly Dictionary<Vector4, int> _materialIndex = [];

    public int Draws { get; private set; }

    public long Triangles { get; private set; }

    /// <summary>One draw: <paramref name="model"/> in raylib's layout (column j in M1j … M4j), <paramref name="colour"/> in [0, 1].</summary>
    public void Add(Raylib_cs.Mesh mesh, Matrix4x4 model, Vector4 colour)
    {
        // A mesh without vertices in CPU memory has nothing to copy; it gets no node and is left
        // out of both totals.
        if (mesh.Vertices is null || mesh.VertexCount == 0) return;
        var key = ((nint)mesh.Vertices, colour);
        if (!_meshIndex.TryGetValue(key, out int index))
        {
            index = _meshes.Count;
            _meshIndex.Add(key, index);
            // A JsonNode can have only one parent, and each colour needs its own material entry,
            // so the shared primitive is cloned. The clone keeps the same accessor numbers and so
            // points at the same bytes.
            var primitive = (JsonObject)Geometry(mesh).DeepClone();
            primitive["material"] = Material(colour);
            _meshes.Add(new JsonObject { ["primitives"] = new JsonArray(primitive) });
        }
        // glTF wants the matrix column by column, so M11, M21, M31, M41 come first and the
        // translation M14, M24, M34 lands in elements 12 to 14.
        _nodes.Add(new JsonObject
        {
            ["mesh"] = index,
            ["matrix"] = new JsonArray(
                model.M11, model.M21, model.M31, model.M41, model.M12, model.M22, model.M32, model.M42,
                model.M13, model.M23, model.M33, model.M43, model.M14, model.M24, model.M34, model.M44),
        });
        Draws++;
        // Counted per draw, not per stored mesh: a 100-triangle mesh drawn three times adds 300.
        Triangles += mesh.TriangleCount;
    }

    /// <summary>Writes <paramref name="path"/> (.gltf) and its buffer beside it, with a camera at <paramref name="eye"/> looking along <paramref name="forward"/>.</summary>
    public void Save(string path, Vector3 eye, Vector3 forward, Vector3 up, float verticalFovRadians, float aspect, float near, float far)
    {
        // Builds the camera's axes with Z pointing backwards, as a glTF camera looks down negative
        // Z. Forward (0,0,-1) with up (0,1,0) gives back (0,0,1), right (1,0,0) and an unchanged
        // up. The given up need not be perpendicular to forward, but must not be parallel to it,
        // or the cross product has no direction.
        var back = -Vector3.Normalize(forward);
        var right = Vector3.Normalize(Vector3.Cross(up, back));
        var trueUp = Vector3.Cross(back, right);
        var scene = new JsonArray();
        // The bound includes _nodes.Count itself, the index the camera node gets below: three
        // draws give 0, 1, 2 and 3.
        for (int i = 0; i <= _nodes.Count; i++) scene.Add(i);
        var nodes = (JsonArray)_nodes.DeepClone();
        nodes.Add(new JsonObject
        {
            ["name"] = "camera",
            ["camera"] = 0,
            ["matrix"] = new JsonArray(right.X, right.Y, right.Z, 0f, trueUp.X, trueUp.Y, trueUp.Z, 0f, back.X, back.Y, back.Z, 0f, eye.X, eye.Y, eye.Z, 1f),
        });
        // The URI is a bare file name because glTF resolves it relative to the .gltf file, so the
        // two must stay in one folder.
        string binName = Path.GetFileNameWithoutExtension(path) + ".bin";
        var root = new JsonObject
        {
            ["asset"] = new JsonObject { ["version"] = "2.0", ["generator"] = "Propwash scene export" },
            ["scene"] = 0,
            ["scenes"] = new JsonArray(new JsonObject { ["nodes"] = scene }),
            ["nodes"] = nodes,
            ["meshes"] = _meshes.DeepClone(),
            ["materials"] = _materials.DeepClone(),
            ["accessors"] = _accessors.DeepClone(),
            ["bufferViews"] = _bufferViews.DeepClone(),
            ["buffers"] = new JsonArray(new JsonObject { ["uri"] = binName, ["byteLength"] = _bin.Length }),
            ["cameras"] = new JsonArray(new JsonObject
            {
                ["type"] = "perspective",
                ["perspective"] = new JsonObject { ["yfov"] = verticalFovRadians, ["aspectRatio"] = aspect, ["znear"] = near, ["zfar"] = far },
            }),
        };
        File.WriteAllText(path, root.ToJsonString(new JsonSerializerOptions { WriteIndented = false }));
        File.WriteAllBytes(Path.Combine(Path.GetDirectoryName(Path.GetFullPath(path))!, binName), _bin.ToArray());
    }

    /// <summary>The primitive's attributes and indices for a mesh's vertex data, written into the buffer once.</summary>
    private JsonObject Geometry(in Raylib_cs.Mesh mesh)
    {
        if (_geometry.TryGetValue((nint)mesh.Vertices, out var known)) return known;
        int n = mesh.VertexCount;
        var positions = new ReadOnlySpan<float>(mesh.Vertices, n * 3);
        // The bounds start inverted so that the first vertex sets both. Add has already turned
        // away empty meshes, so there is at least one. glTF requires these bounds on the position
        // accessor.
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < n; i++)
        {
            var p = new Vector3(positions[i * 3], positions[i * 3 + 1], positions[i * 3 + 2]);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        var attributes = new JsonObject
        {
            ["POSITION"] = Accessor(System.Runtime.InteropServices.MemoryMarshal.AsBytes(positions), ArrayBuffer, Float, n, "VEC3",
                new JsonArray(min.X, min.Y, min.Z), new JsonArray(max.X, max.Y, max.Z)),
        };
        if (mesh.Normals is not null)
            attributes["NORMAL"] = Accessor(new ReadOnlySpan<byte>(mesh.Normals, n * 12), ArrayBuffer, Float, n, "VEC3");
        if (mesh.Colors is not null)
            attributes["COLOR_0"] = Accessor(new ReadOnlySpan<byte>(mesh.Colors, n * 4), ArrayBuffer, UnsignedByte, n, "VEC4", normalized: true);
        // Mode 4 is a triangle list. Without indices the vertices are taken in order, three to a
        // triangle; with them, each triangle takes three 16-bit values, so 100 triangles need 600
        // bytes and a count of 300.
        var primitive = new JsonObject { ["attributes"] = attributes, ["mode"] = 4 };
        if (mesh.Indices is not null)
            primitive["indices"] = Accessor(new ReadOnlySpan<byte>(mesh.Indices, mesh.TriangleCount * 6), ElementArrayBuffer, UnsignedShort, mesh.TriangleCount * 3, "SCALAR");
        _geometry.Add((nint)mesh.Vertices, primitive);
        return primitive;
    }

    /// <summary>
    /// Appends the bytes as a buffer view of their own and returns the index of an accessor over
    /// it. Zero bytes first pad the buffer to a multiple of four, because glTF requires offsets
    /// aligned to the component size: after a 6-byte run of indices, the next data starts at 8.
    /// </summary>
    private int Accessor(ReadOnlySpan<byte> bytes, int target, int componentType, int count, string type, JsonArray? min = null, JsonArray? max = null,
        bool normalized = false)
    {
        while (_bin.Length % 4 != 0) _bin.WriteByte(0);
        long offset = _bin.Length;
        _bin.Write(bytes);
        _bufferViews.Add(new JsonObject { ["buffer"] = 0, ["byteOffset"] = offset, ["byteLength"] = bytes.Length, ["target"] = target });
        var accessor = new JsonObject { ["bufferView"] = _bufferViews.Count - 1, ["componentType"] = componentType, ["count"] = count, ["type"] = type };
        if (normalized) accessor["normalized"] = true;
        if (min is not null) accessor["min"] = min;
        if (max is not null) accessor["max"] = max;
        _accessors.Add(accessor);
        return _accessors.Count - 1;
    }

    private int Material(Vector4 colour)
    {
        if (_materialIndex.TryGetValue(colour, out int index)) return index;
        index = _materials.Count;
        _materialIndex.Add(colour, index);
        // The metallic factor is written out because glTF takes it as 1 when absent. An alpha
        // below 0.999 turns on blending: 0.5 blends, while 0.9995 stays opaque.
        var material = new JsonObject
        {
            ["pbrMetallicRoughness"] = new JsonObject { ["baseColorFactor"] = new JsonArray(colour.X, colour.Y, colour.Z, colour.W), ["metallicFactor"] = 0f },
        };
        if (colour.W < 0.999f) material["alphaMode"] = "BLEND";
        _materials.Add(material);
        return index;
    }
}
