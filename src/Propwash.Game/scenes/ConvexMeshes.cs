using System.Numerics;
using Propwash.Engine.Rendering;

namespace Propwash.Game.Scenes;

/// <summary>Small closed meshes the primitives do not cover, flat-shaded, every face wound to face outwards.</summary>
internal static class ConvexMeshes
{
    /// <summary>
    /// A triangular prism: a triangle <paramref name="width"/> wide at its base (y = 0) and <paramref name="height"/>
    /// tall at its middle, <paramref name="depth"/> thick along z, centred on x and z. Metres.
    /// </summary>
    public static Mesh TrianglePrism(float width, float height, float depth)
    {
        float w = width / 2f, d = depth / 2f;
        Vector3 l0 = new(-w, 0, -d), r0 = new(w, 0, -d), t0 = new(0, height, -d);
        Vector3 l1 = new(-w, 0, d), r1 = new(w, 0, d), t1 = new(0, height, d);
        var centre = new Vector3(0, height / 3f, 0);
        var vertices = new List<Vector3>();
        var indices = new List<int>();
        Face([l0, r0, t0]);
        Face([l1, r1, t1]);
        Face([l0, l1, r1, r0]);
        Face([l0, t0, t1, l1]);
        Face([r0, r1, t1, t0]);
        var mesh = new Mesh();
        mesh.Set(vertices.ToArray(), indices.ToArray());
        return mesh;

        void Face(Vector3[] corners)
        {
            int first = vertices.Count;
            vertices.AddRange(corners);
            for (int k = 1; k + 1 < corners.Length; k++)
            {
                int a = first, b = first + k, c = first + k + 1;
                var normal = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
                var middle = (vertices[a] + vertices[b] + vertices[c]) / 3f;
                // The mesh's front is where (b - a) × (c - a) points; turn triangles that face inwards.
                if (Vector3.Dot(normal, middle - centre) < 0f) (b, c) = (c, b);
                indices.Add(a);
                indices.Add(b);
                indices.Add(c);
            }
        }
    }
}
