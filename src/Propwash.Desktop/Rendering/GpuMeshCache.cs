using System.Numerics;
using Propwash.Engine.Rendering;
using Raylib_cs;
using EngineMesh = Propwash.Engine.Rendering.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace Propwash.Desktop.Rendering;

/// <summary>
/// The meshes on the GPU: each primitive made once, each built mesh uploaded once per <see cref="EngineMesh.Version"/>
/// and let go some seconds after nothing draws it any more.
/// </summary>
internal sealed class GpuMeshCache : IDisposable
{
    private const int UnusedFramesBeforeUnload = 600;

    private readonly MeshPart[][] _primitives;
    private readonly Matrix4x4[] _primitiveOffsets;
    private readonly float[] _primitiveRadius;
    private readonly Dictionary<EngineMesh, Entry> _built = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineMesh> _sweep = new();
    private int _frame;

    public GpuMeshCache()
    {
        int count = Enum.GetValues<PrimitiveShape>().Length;
        _primitives = new MeshPart[count][];
        _primitiveOffsets = new Matrix4x4[count];
        _primitiveRadius = new float[count];
        for (int i = 0; i < count; i++) _primitiveOffsets[i] = Matrix4x4.Identity;

        Set(PrimitiveShape.Box, Raylib.GenMeshCube(1f, 1f, 1f), MathF.Sqrt(3f) / 2f);
        Set(PrimitiveShape.Sphere, Raylib.GenMeshSphere(0.5f, 20, 32), 0.5f);
        // Raylib builds cylinders and cones from the base up; the engine's stand centred on their object.
        Set(PrimitiveShape.Cylinder, Raylib.GenMeshCylinder(0.5f, 1f, 32), MathF.Sqrt(0.5f));
        _primitiveOffsets[(int)PrimitiveShape.Cylinder] = Matrix4x4.CreateTranslation(0f, -0.5f, 0f);
        Set(PrimitiveShape.Cone, Raylib.GenMeshCone(0.5f, 1f, 32), MathF.Sqrt(0.5f));
        _primitiveOffsets[(int)PrimitiveShape.Cone] = Matrix4x4.CreateTranslation(0f, -0.5f, 0f);
        Set(PrimitiveShape.Plane, Raylib.GenMeshPlane(1f, 1f, 1, 1), MathF.Sqrt(0.5f));
        _primitives[(int)PrimitiveShape.Capsule] = MeshUpload.Upload(CapsuleMesh.Build());
        _primitiveRadius[(int)PrimitiveShape.Capsule] = 1f;
    }

    /// <summary>
    /// The GPU parts of what a renderer draws and the engine-space transform to put before its object's
    /// (primitives whose raylib mesh is not centred); <paramref name="unitRadius"/> bounds the whole mesh about
    /// its origin. Empty when there is nothing to draw.
    /// </summary>
    public ReadOnlySpan<MeshPart> Get(MeshRenderer renderer, out Matrix4x4 offset, out float unitRadius)
    {
        var mesh = renderer.Mesh;
        if (mesh is null)
        {
            int shape = (int)renderer.Primitive;
            offset = _primitiveOffsets[shape];
            unitRadius = _primitiveRadius[shape];
            return _primitives[shape];
        }
        offset = Matrix4x4.Identity;
        if (mesh.Indices.Length == 0)
        {
            unitRadius = 0f;
            return ReadOnlySpan<MeshPart>.Empty;
        }
        if (!_built.TryGetValue(mesh, out var entry))
        {
            entry = new Entry();
            _built.Add(mesh, entry);
        }
        if (entry.Parts is null || entry.Version != mesh.Version)
        {
            Unload(entry);
            entry.Parts = MeshUpload.Upload(mesh);
            entry.Version = mesh.Version;
            entry.Radius = BoundingRadius(mesh);
        }
        entry.LastUsedFrame = _frame;
        unitRadius = entry.Radius;
        return entry.Parts;
    }

    /// <summary>Called once a frame: lets go of built meshes nothing has drawn for a while.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 120 != 0) return;
        foreach (var (mesh, entry) in _built)
            if (_frame - entry.LastUsedFrame > UnusedFramesBeforeUnload) _sweep.Add(mesh);
        foreach (var mesh in _sweep)
        {
            Unload(_built[mesh]);
            _built.Remove(mesh);
        }
        _sweep.Clear();
    }

    public void Dispose()
    {
        foreach (var parts in _primitives)
            if (parts is not null)
                foreach (var p in parts) Raylib.UnloadMesh(p.Mesh);
        foreach (var entry in _built.Values) Unload(entry);
        _built.Clear();
    }

    private void Set(PrimitiveShape shape, RlMesh mesh, float radius)
    {
        // The offset puts every primitive's middle at its object's origin.
        _primitives[(int)shape] = [new MeshPart(mesh, Vector3.Zero, radius)];
        _primitiveRadius[(int)shape] = radius;
    }

    private static void Unload(Entry entry)
    {
        if (entry.Parts is null) return;
        foreach (var p in entry.Parts) Raylib.UnloadMesh(p.Mesh);
        entry.Parts = null;
    }

    private static float BoundingRadius(EngineMesh mesh)
    {
        float max = 0f;
        foreach (var v in mesh.Vertices) max = MathF.Max(max, v.LengthSquared());
        return MathF.Sqrt(max);
    }

    private sealed class Entry
    {
        public MeshPart[]? Parts;
        public int Version;
        public int LastUsedFrame;
        public float Radius;
    }
}
