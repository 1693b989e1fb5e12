using System.Numerics;
using Jitter2.Collision.Shapes;
using Propwash.Engine.Rendering;

namespace Propwash.Engine.Physics;

/// <summary>
/// Static terrain as a square grid of heights in the object's local coordinates, centred on the object's
/// origin (position, rotation and scale of the object and <see cref="Collider.Center"/> apply). Each cell is
/// two triangles split along its diagonal from (i, j + 1) to (i + 1, j), both facing local +y, the triangles
/// <see cref="Mesh.GridIndices"/> makes. Always static, never a trigger; ray casts hit it from above.
/// <para>
/// Over its grid a height field is a floor nothing passes: after every step, a body whose centre ended on
/// or under the surface, or all but on it, is lifted straight up (along local +y) until its lowest point
/// rests on the surface, and its velocity into the surface is removed. However thin or fast the body, and
/// wherever the solver or another rule put it, it never ends a step below the ground.
/// </para>
/// </summary>
public sealed class HeightFieldCollider : Collider, ITriangleGeometry
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private int[] _indices = Array.Empty<int>();
    private Vector2 _size;
    private int _cells;

    /// <summary>Extent of the grid along local x and z.</summary>
    public Vector2 Size => _size;

    /// <summary>Cells along each side (0 before <see cref="SetHeights"/>).</summary>
    public int CellsPerSide => _cells;

    /// <summary>
    /// Replaces the grid: <paramref name="size"/> along local x and z, <paramref name="cellsPerSide"/> cells each
    /// way, and (cells + 1)² heights row by row along +z, each row along +x. The heights are copied.
    /// </summary>
    /// <exception cref="ArgumentException">A size that is not positive and finite, no cells, a height count that does not match, or a height that is not a finite number.</exception>
    public void SetHeights(Vector2 size, int cellsPerSide, float[] heights)
    {
        ArgumentNullException.ThrowIfNull(heights);
        if (!(size.X > 0f) || !(size.Y > 0f) || !float.IsFinite(size.X) || !float.IsFinite(size.Y))
            throw new ArgumentException($"Height field size {size} is not positive and finite.", nameof(size));
        if (cellsPerSide < 1) throw new ArgumentException($"Height field needs at least one cell per side, not {cellsPerSide}.", nameof(cellsPerSide));
        int n = cellsPerSide + 1;
        if (heights.Length != n * n)
            throw new ArgumentException($"Height field of {cellsPerSide} cells per side needs {n * n} heights, not {heights.Length}.", nameof(heights));
        var vertices = new Vector3[heights.Length];
        var cell = size / cellsPerSide;
        for (int j = 0; j < n; j++)
        for (int i = 0; i < n; i++)
        {
            float h = heights[j * n + i];
            if (!float.IsFinite(h)) throw new ArgumentException($"Height field height ({i}, {j}) is not a finite number ({h}).", nameof(heights));
            vertices[j * n + i] = new Vector3(-size.X / 2f + i * cell.X, h, -size.Y / 2f + j * cell.Y);
        }
        _vertices = vertices;
        _indices = Mesh.GridIndices(cellsPerSide);
        _size = size;
        _cells = cellsPerSide;
        MarkDirty();
    }

    /// <summary>
    /// The corners of the triangle under a local point (x, z), local coordinates, front (up) side clockwise;
    /// false outside the grid.
    /// </summary>
    internal bool TriangleUnder(float x, float z, out Vector3 a, out Vector3 b, out Vector3 c)
    {
        a = b = c = default;
        if (_cells == 0) return false;
        float gx = (x + _size.X / 2f) / _size.X * _cells;
        float gz = (z + _size.Y / 2f) / _size.Y * _cells;
        if (!(gx >= 0f && gx <= _cells && gz >= 0f && gz <= _cells)) return false;
        int i = Math.Min((int)gx, _cells - 1), j = Math.Min((int)gz, _cells - 1);
        int n = _cells + 1;
        int corner = j * n + i;
        var right = _vertices[corner + 1];
        var forward = _vertices[corner + n];
        if (gx - i + (gz - j) <= 1f)
        {
            a = _vertices[corner];
            b = forward;
            c = right;
        }
        else
        {
            a = right;
            b = forward;
            c = _vertices[corner + n + 1];
        }
        return true;
    }

    ReadOnlySpan<Vector3> ITriangleGeometry.Vertices => _vertices;

    ReadOnlySpan<int> ITriangleGeometry.Indices => _indices;

    Matrix4x4 ITriangleGeometry.LocalToWorld() => ToWorld();

    internal override bool AlwaysStatic => true;

    internal override RigidBodyShape? CreateShape(Vector3 scale) => null;

    internal override Bounds ComputeBounds(Vector3 worldCenter, Quaternion rotation, Vector3 scale) =>
        TriangleGeometry.WorldBounds(_vertices, ToWorld(), Transform.Position);

    internal Matrix4x4 ToWorld() => Matrix4x4.CreateTranslation(Center) * Transform.LocalToWorld;
}
