using System.Numerics;
using Propwash.Engine;
using Propwash.Engine.Rendering;

namespace Propwash.Game.Scenes;

/// <summary>
/// Gathers the box-shaped parts of an indoor location into one mesh in world coordinates, each face cut into
/// cells no bigger than the bake's cell so the light can change across it, and colours every corner with the
/// light baked there. One mesh for the whole hall: the renderer tiles it and draws a few parts, not thousands of boxes.
/// </summary>
public sealed class BakedSurfaces
{
    // A face cut finer than this adds corners nobody sees.
    private const int MaxCellsPerSide = 96;

    private readonly float _cellMetres;
    private readonly List<Vector3> _vertices = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Color> _albedo = new();
    private readonly List<int> _indices = new();

    public BakedSurfaces(float cellMetres) => _cellMetres = cellMetres;

    public int VertexCount => _vertices.Count;

    /// <summary>Adds the unit cube (centred on its origin) placed by <paramref name="world"/>, in <paramref name="colour"/>.</summary>
    public void AddBox(in Matrix4x4 world, Color colour)
    {
        var centre = Vector3.Transform(Vector3.Zero, world);
        for (int axis = 0; axis < 3; axis++)
            for (int sign = -1; sign <= 1; sign += 2)
            {
                // The face's corner and its two edges, in the cube, then placed.
                var n = Axis(axis) * sign;
                var u = Axis((axis + 1) % 3);
                var v = Axis((axis + 2) % 3);
                var corner = Vector3.Transform(n * 0.5f - u * 0.5f - v * 0.5f, world);
                var edgeU = Vector3.TransformNormal(u, world);
                var edgeV = Vector3.TransformNormal(v, world);
                var outward = Vector3.Transform(n * 0.5f, world) - centre;
                AddFace(corner, edgeU, edgeV, outward, colour);
            }
    }

    /// <summary>The mesh with every corner lit by <paramref name="baker"/>.</summary>
    public Mesh Build(LightBaker baker)
    {
        var colours = new Color[_vertices.Count];
        for (int i = 0; i < colours.Length; i++) colours[i] = baker.Shade(_albedo[i], _vertices[i], _normals[i]);
        var mesh = new Mesh();
        mesh.Set(_vertices.ToArray(), _indices.ToArray(), _normals.ToArray(), colours);
        return mesh;
    }

    private void AddFace(Vector3 corner, Vector3 edgeU, Vector3 edgeV, Vector3 outward, Color colour)
    {
        var normal = Vector3.Cross(edgeU, edgeV);
        if (normal.LengthSquared() < 1e-12f) return;
        normal = Vector3.Normalize(normal);
        // Front faces wind so that (b - a) × (c - a) points out of the box.
        bool flip = Vector3.Dot(normal, outward) < 0f;
        if (flip) normal = -normal;
        int cu = Cells(edgeU.Length()), cv = Cells(edgeV.Length());
        int first = _vertices.Count;
        for (int j = 0; j <= cv; j++)
            for (int i = 0; i <= cu; i++)
            {
                _vertices.Add(corner + edgeU * (i / (float)cu) + edgeV * (j / (float)cv));
                _normals.Add(normal);
                _albedo.Add(colour);
            }
        int row = cu + 1;
        for (int j = 0; j < cv; j++)
            for (int i = 0; i < cu; i++)
            {
                int a = first + j * row + i, b = a + 1, c = a + row, d = c + 1;
                if (flip) { Triangle(a, c, b); Triangle(b, c, d); }
                else { Triangle(a, b, c); Triangle(b, d, c); }
            }
    }

    private void Triangle(int a, int b, int c)
    {
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    private int Cells(float length) => Math.Clamp((int)MathF.Ceiling(length / _cellMetres - 1e-3f), 1, MaxCellsPerSide);

    private static Vector3 Axis(int i) => i == 0 ? Vector3.UnitX : i == 1 ? Vector3.UnitY : Vector3.UnitZ;
}
