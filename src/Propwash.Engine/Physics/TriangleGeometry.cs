using System.Numerics;

namespace Propwash.Engine.Physics;

/// <summary>Static triangles in an object's local coordinates: a mesh collider's, or the grid of a height field.</summary>
internal interface ITriangleGeometry
{
    ReadOnlySpan<Vector3> Vertices { get; }

    ReadOnlySpan<int> Indices { get; }

    /// <summary>Local vertices to world space.</summary>
    Matrix4x4 LocalToWorld();
}

internal static class TriangleGeometry
{
    /// <summary>World bounds of the vertices; an empty box at <paramref name="origin"/> when there are none.</summary>
    public static Bounds WorldBounds(ReadOnlySpan<Vector3> vertices, Matrix4x4 toWorld, Vector3 origin)
    {
        if (vertices.Length == 0) return new Bounds(origin, Vector3.Zero);
        var first = Vector3.Transform(vertices[0], toWorld);
        var min = first;
        var max = first;
        for (int i = 1; i < vertices.Length; i++)
        {
            var p = Vector3.Transform(vertices[i], toWorld);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return Bounds.FromMinMax(min, max);
    }
}
