using System.Numerics;
using Propwash.Engine.Rendering;
using Raylib_cs;
using EngineMesh = Propwash.Engine.Rendering.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace Propwash.Desktop.Rendering.Meshes;

/// <summary>
/// The meshes on the GPU: each primitive made once at every level of detail, each built mesh uploaded once per <see cref="EngineMesh.Version"/>
/// and let go some seconds after nothing draws it any more.
/// </summary>
internal sealed class GpuMeshCache : IDisposable
{
    private const int UnusedFramesBeforeUnload = 600;

    private readonly MeshPart[][][] _primitives;
    private readonly float[] _primitiveRadius;
    private readonly Dictionary<EngineMesh, Entry> _built = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineMesh> _sweep = new();
    private int _frame;

    public GpuMeshCache()
    {
        int count = Enum.GetValues<PrimitiveShape>().Length;
        _primitives = new MeshPart[count][][];
        _primitiveRadius = new float[count];
        // No shape draws nothing.
        _primitives[(int)PrimitiveShape.None] = SameAtEveryLevel(null);
        var cube = Raylib.GenMeshCube(1f, 1f, 1f);
        var plane = Raylib.GenMeshPlane(1f, 1f, 1, 1);
        _primitives[(int)PrimitiveShape.Box] = SameAtEveryLevel(new MeshPart(cube, Vector3.Zero, MathF.Sqrt(3f) / 2f));
        _primitives[(int)PrimitiveShape.Plane] = SameAtEveryLevel(new MeshPart(plane, Vector3.Zero, MathF.Sqrt(0.5f)));
        Build(PrimitiveShape.Sphere, l => PrimitiveMeshes.Sphere(PrimitiveLod.SphereRings[l], PrimitiveLod.Segments[l]));
        Build(PrimitiveShape.Cylinder, l => PrimitiveMeshes.Cylinder(PrimitiveLod.Segments[l]));
        Build(PrimitiveShape.Cone, l => PrimitiveMeshes.Cone(PrimitiveLod.Segments[l]));
        Build(PrimitiveShape.Capsule, l => CapsuleMesh.Build(Math.Max(PrimitiveLod.Segments[l] * 3 / 4, 6), PrimitiveLod.CapRings[l]));
        _primitiveRadius[(int)PrimitiveShape.Box] = MathF.Sqrt(3f) / 2f;
        _primitiveRadius[(int)PrimitiveShape.Plane] = MathF.Sqrt(0.5f);
        _primitiveRadius[(int)PrimitiveShape.Sphere] = 0.5f;
        _primitiveRadius[(int)PrimitiveShape.Cylinder] = MathF.Sqrt(0.5f);
        _primitiveRadius[(int)PrimitiveShape.Cone] = MathF.Sqrt(0.5f);
        _primitiveRadius[(int)PrimitiveShape.Capsule] = 1f;
    }

    /// <summary>
    /// The GPU parts of what a renderer draws, every one centred on its object; <paramref name="unitRadius"/>
    /// bounds the whole mesh about its origin. A primitive comes at <paramref name="level"/> of detail
    /// (<see cref="PrimitiveLod"/>); a built mesh always whole. Empty when there is nothing to draw.
    /// </summary>
    public ReadOnlySpan<MeshPart> Get(MeshRenderer renderer, out float unitRadius, int level = 0)
    {
        var mesh = renderer.Mesh;
        if (mesh is null)
        {
            int shape = (int)renderer.Primitive;
            unitRadius = _primitiveRadius[shape];
            return _primitives[shape][level];
        }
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
        // Boxes and planes share one mesh across their levels.
        foreach (var levels in _primitives)
            foreach (var parts in levels.Distinct())
                foreach (var p in parts) Raylib.UnloadMesh(p.Mesh);
        foreach (var entry in _built.Values) Unload(entry);
        _built.Clear();
    }

    private static MeshPart[][] SameAtEveryLevel(MeshPart? part)
    {
        MeshPart[] parts = part is { } p ? [p] : [];
        var levels = new MeshPart[PrimitiveLod.Levels][];
        Array.Fill(levels, parts);
        return levels;
    }

    private void Build(PrimitiveShape shape, Func<int, EngineMesh> level)
    {
        var levels = new MeshPart[PrimitiveLod.Levels][];
        for (int l = 0; l < levels.Length; l++) levels[l] = MeshUpload.Upload(level(l));
        _primitives[(int)shape] = levels;
    }

    private static void Unload(Entry entry)
    {
        if (entry.Parts is null) return;
        foreach (var p in entry.Parts)
        {
            Raylib.UnloadMesh(p.Mesh);
            if (p.Coarser is { } coarser)
                foreach (var m in coarser) Raylib.UnloadMesh(m);
        }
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
