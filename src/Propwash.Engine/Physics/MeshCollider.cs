using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Propwash.Engine.Physics;

/// <summary>
/// Static triangle geometry such as terrain, in the object's local coordinates (position, rotation and
/// scale of the object apply). Always static, even under a rigid body, and never a trigger. A triangle's
/// front is the side from which its corners run clockwise (normal = (b − a) × (c − a) in this left-handed
/// frame); ray casts hit front faces only, collisions work from both sides.
/// </summary>
public sealed class MeshCollider : Collider, ITriangleGeometry
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private int[] _indices = Array.Empty<int>();

    /// <summary>Number of triangles of the current mesh.</summary>
    public int TriangleCount => _indices.Length / 3;

    /// <summary>The vertices in local coordinates (a copy).</summary>
    public Vector3[] GetVertices() => (Vector3[])_vertices.Clone();

    /// <summary>
    /// Replaces the mesh: vertices in local coordinates and three indices per triangle. The arrays are
    /// copied. Degenerate triangles (zero area) are left out.
    /// </summary>
    /// <exception cref="ArgumentException">Null arrays, an index count that is not a multiple of three, an index outside the vertices, or a vertex that is not a finite number.</exception>
    public void SetMesh(Vector3[] vertices, int[] triangleIndices)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(triangleIndices);
        if (triangleIndices.Length % 3 != 0)
            throw new ArgumentException($"Mesh collider '{NameOrEmpty()}': {triangleIndices.Length} triangle indices is not a multiple of 3.", nameof(triangleIndices));
        for (int i = 0; i < vertices.Length; i++)
        {
            if (!JitterMath.IsFinite(vertices[i]))
                throw new ArgumentException($"Mesh collider '{NameOrEmpty()}': vertex {i} is not a finite point ({vertices[i]}).", nameof(vertices));
        }
        for (int i = 0; i < triangleIndices.Length; i++)
        {
            int index = triangleIndices[i];
            if ((uint)index >= (uint)vertices.Length)
                throw new ArgumentException($"Mesh collider '{NameOrEmpty()}': index {i} is {index}, outside the {vertices.Length} vertices.", nameof(triangleIndices));
        }
        _vertices = (Vector3[])vertices.Clone();
        _indices = (int[])triangleIndices.Clone();
        MarkDirty();
    }

    ReadOnlySpan<Vector3> ITriangleGeometry.Vertices => _vertices;

    ReadOnlySpan<int> ITriangleGeometry.Indices => _indices;

    internal override bool AlwaysStatic => true;

    internal override RigidBodyShape? CreateShape(Vector3 scale) => null;

    internal override Bounds ComputeBounds(Vector3 worldCenter, Quaternion rotation, Vector3 scale) =>
        TriangleGeometry.WorldBounds(_vertices, ToWorld(), Transform.Position);

    Matrix4x4 ITriangleGeometry.LocalToWorld() => ToWorld();

    // Vertices and centre offset in world space.
    private Matrix4x4 ToWorld() => Matrix4x4.CreateTranslation(Center) * Transform.LocalToWorld;

    private string NameOrEmpty()
    {
        try
        {
            return Name;
        }
        catch (InvalidOperationException)
        {
            return "";
        }
    }
}
