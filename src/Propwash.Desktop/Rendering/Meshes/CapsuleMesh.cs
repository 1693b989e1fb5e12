/*
 * Builds the capsule as rings of vertices from the top pole down to the bottom one, then joins
 * neighbouring rings with quads of two triangles. AddOutward settles each triangle's winding from
 * its geometry, so Build need not care about corner order.
 */
using System.Numerics;
using EngineMesh = Propwash.Engine.Rendering.Mesh;

namespace Propwash.Desktop.Rendering.Meshes;

/// <summary>The capsule primitive: 1 m across and 2 m tall along local y, as an engine mesh.</summary>
internal static class CapsuleMesh
{
    public static EngineMesh Build(int segments = 24, int capRings = 8)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        const float radius = 0.5f, halfStraight = 0.5f;
        int rings = capRings * 2 + 2;
        for (int ring = 0; ring < rings; ring++)
        {
            // Top cap rings, then the bottom cap rings; the straight part joins them.
            bool top = ring <= capRings;
            // The equator occurs twice, once per cap. With 8 cap rings, rings 8 and 9 of the 18
            // both get capIndex 8, at y 0.5 and -0.5, and the band between them is the straight
            // wall.
            int capIndex = top ? ring : ring - 1;
            float theta = capIndex * MathF.PI / (2 * capRings);
            float y = MathF.Cos(theta) * radius + (top ? halfStraight : -halfStraight);
            float r = MathF.Sin(theta) * radius;
            // The last column repeats the first one's position, so the quads need no wrap-around.
            for (int s = 0; s <= segments; s++)
            {
                float phi = s * MathF.Tau / segments;
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                vertices.Add(new Vector3(r * MathF.Cos(phi), y, r * MathF.Sin(phi)));
                normals.Add(n);
            }
        }
        var indices = new List<int>();
        int stride = segments + 1;
        for (int ring = 0; ring < rings - 1; ring++)
        {
            for (int s = 0; s < segments; s++)
            {
                int a = ring * stride + s, b = a + 1, c = a + stride, d = c + 1;
                AddOutward(vertices, indices, a, b, c);
                AddOutward(vertices, indices, b, d, c);
            }
        }
        var mesh = new EngineMesh();
        mesh.Set(vertices.ToArray(), indices.ToArray(), normals.ToArray());
        return mesh;
    }

    /// <summary>Adds a triangle wound clockwise seen from outside (the engine's front), whichever order it came in.</summary>
    private static void AddOutward(List<Vector3> v, List<int> indices, int a, int b, int c)
    {
        var centroid = (v[a] + v[b] + v[c]) / 3f;
        // Measured from the nearest point of the axis segment: (0, 0.5, 0) for a centroid at y
        // 0.8, level with it at y 0.2. The limits must match halfStraight.
        var outward = centroid - new Vector3(0f, Math.Clamp(centroid.Y, -0.5f, 0.5f), 0f);
        var normal = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
        // Each pole ring collapses to a point, so one triangle of every quad there has practically
        // no area and is dropped.
        if (normal.LengthSquared() < 1e-14f) return;
        if (Vector3.Dot(normal, outward) >= 0f) { indices.Add(a); indices.Add(b); indices.Add(c); }
        else { indices.Add(a); indices.Add(c); indices.Add(b); }
    }
}
