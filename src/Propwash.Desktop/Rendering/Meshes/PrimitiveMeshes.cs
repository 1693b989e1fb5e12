using System.Numerics;
using EngineMesh = Propwash.Engine.Rendering.Mesh;

namespace Propwash.Desktop.Rendering.Meshes;

/// <summary>
/// The round primitives as indexed engine meshes, centred on their object like the engine's shapes: a sphere
/// 1 m across, a cylinder and a cone 1 m across and 1 m tall along local y. Shared vertices let the GPU shade
/// each corner once (raylib's own round meshes repeat every corner of every triangle), and the segment counts
/// are free so far-away copies can be drawn coarser.
/// </summary>
internal static class PrimitiveMeshes
{
    public static EngineMesh Sphere(int rings, int segments)
    {
        var b = new Builder();
        for (int ring = 0; ring <= rings; ring++)
        {
            float theta = ring * MathF.PI / rings;
            for (int s = 0; s <= segments; s++)
            {
                float phi = s * MathF.Tau / segments;
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                b.Vertex(n * 0.5f, n);
            }
        }
        b.Grid(0, rings, segments);
        return b.Build();
    }

    public static EngineMesh Cylinder(int segments)
    {
        var b = new Builder();
        for (int row = 0; row < 2; row++)
            for (int s = 0; s <= segments; s++)
            {
                var (x, z) = Around(s, segments);
                b.Vertex(new Vector3(x * 0.5f, row == 0 ? 0.5f : -0.5f, z * 0.5f), new Vector3(x, 0f, z));
            }
        b.Grid(0, 1, segments);
        b.Disk(0.5f, Vector3.UnitY, segments);
        b.Disk(-0.5f, -Vector3.UnitY, segments);
        return b.Build();
    }

    public static EngineMesh Cone(int segments)
    {
        var b = new Builder();
        // The slope's normal: a 1 m tall side rising over a 0.5 m radius leans out by 1 : 0.5.
        for (int row = 0; row < 2; row++)
            for (int s = 0; s <= segments; s++)
            {
                // Each slice has its own apex so the side shades smoothly right up to the tip.
                float at = row == 0 ? s + 0.5f : s;
                var (x, z) = Around(at, segments);
                var n = Vector3.Normalize(new Vector3(x, 0.5f, z));
                float r = row == 0 ? 0f : 0.5f;
                b.Vertex(new Vector3(x * r, row == 0 ? 0.5f : -0.5f, z * r), n);
            }
        b.Grid(0, 1, segments);
        b.Disk(-0.5f, -Vector3.UnitY, segments);
        return b.Build();
    }

    private static (float X, float Z) Around(float step, int segments)
    {
        float phi = step * MathF.Tau / segments;
        return (MathF.Cos(phi), MathF.Sin(phi));
    }

    private sealed class Builder
    {
        private readonly List<Vector3> _vertices = new();
        private readonly List<Vector3> _normals = new();
        private readonly List<int> _indices = new();

        public void Vertex(Vector3 position, Vector3 normal)
        {
            _vertices.Add(position);
            _normals.Add(normal);
        }

        /// <summary>Quads between consecutive rows of <paramref name="segments"/> + 1 vertices from <paramref name="first"/>.</summary>
        public void Grid(int first, int rows, int segments)
        {
            int stride = segments + 1;
            for (int row = 0; row < rows; row++)
                for (int s = 0; s < segments; s++)
                {
                    int a = first + row * stride + s, b = a + 1, c = a + stride, d = c + 1;
                    Outward(a, b, c);
                    Outward(b, d, c);
                }
        }

        /// <summary>A flat cap at height <paramref name="y"/> facing <paramref name="normal"/>.</summary>
        public void Disk(float y, Vector3 normal, int segments)
        {
            int centre = _vertices.Count;
            Vertex(new Vector3(0f, y, 0f), normal);
            for (int s = 0; s <= segments; s++)
            {
                var (x, z) = Around(s, segments);
                Vertex(new Vector3(x * 0.5f, y, z * 0.5f), normal);
            }
            for (int s = 0; s < segments; s++) Outward(centre, centre + 1 + s, centre + 2 + s);
        }

        public EngineMesh Build()
        {
            var mesh = new EngineMesh();
            mesh.Set(_vertices.ToArray(), _indices.ToArray(), _normals.ToArray());
            return mesh;
        }

        /// <summary>Adds a triangle wound as the engine's front faces are, facing the way its corners' normals point.</summary>
        private void Outward(int a, int b, int c)
        {
            var v = _vertices;
            var face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            // Triangles squashed to a point (a sphere's poles) add nothing.
            if (face.LengthSquared() < 1e-12f) return;
            var outward = _normals[a] + _normals[b] + _normals[c];
            if (Vector3.Dot(face, outward) >= 0f) { _indices.Add(a); _indices.Add(b); _indices.Add(c); }
            else { _indices.Add(a); _indices.Add(c); _indices.Add(b); }
        }
    }
}
