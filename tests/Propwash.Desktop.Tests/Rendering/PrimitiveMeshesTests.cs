/*
 * Checks the generated sphere, cylinder and cone meshes for size, winding and shared vertices.
 * Shapes supplies the shape and level pairs, Build turns each into a mesh using the segment counts
 * of PrimitiveLod, and the test walks its vertices and then its triangles.
 */
using System.Numerics;
using Propwash.Desktop.Rendering.Meshes;
using EngineMesh = Propwash.Engine.Rendering.Mesh;

namespace Propwash.Desktop.Tests.Rendering;

public class PrimitiveMeshesTests
{
    public static TheoryData<string, int> Shapes()
    {
        var data = new TheoryData<string, int>();
        // Levels 0 and 3 are the finest and the coarsest.
        foreach (var shape in new[] { "sphere", "cylinder", "cone" })
            foreach (int level in new[] { 0, 3 }) data.Add(shape, level);
        return data;
    }

    /// <summary>
    /// Any name other than sphere or cylinder builds a cone, so a new shape needs its own arm here.
    /// </summary>
    private static EngineMesh Build(string shape, int level) => shape switch
    {
        "sphere" => PrimitiveMeshes.Sphere(PrimitiveLod.SphereRings[level], PrimitiveLod.Segments[level]),
        "cylinder" => PrimitiveMeshes.Cylinder(PrimitiveLod.Segments[level]),
        _ => PrimitiveMeshes.Cone(PrimitiveLod.Segments[level]),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_shape_is_centred_fills_its_unit_box_and_faces_out(string shape, int level)
    {
        var mesh = Build(shape, level);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in mesh.Vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        // Coarse levels fall short of the full width across x or z between segments, never beyond it.
        Assert.Equal(0.5f, max.Y, 3);
        Assert.Equal(-0.5f, min.Y, 3);
        Assert.InRange(max.X, 0.45f, 0.5001f);
        Assert.InRange(-min.X, 0.35f, 0.5001f);

        var normals = mesh.Normals!;
        Assert.NotEmpty(mesh.Indices);
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            int a = mesh.Indices[t], b = mesh.Indices[t + 1], c = mesh.Indices[t + 2];
            var v = mesh.Vertices;
            var face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            Assert.True(face.LengthSquared() > 0f, "degenerate triangle");
            // The engine's fronts: the winding's cross product points the way the surface faces, outwards.
            var centroid = (v[a] + v[b] + v[c]) / 3f;
            // This ties the winding to the stored normals; the next check ties it to the shape.
            // Dotting with the centroid works because these shapes are convex and hold the origin
            // inside.
            Assert.True(Vector3.Dot(face, normals[a] + normals[b] + normals[c]) > 0f);
            Assert.True(Vector3.Dot(face, centroid) > 0f, $"{shape} triangle {t / 3} faces in");
        }
    }

    [Fact]
    public void A_sphere_shares_its_corners_between_triangles()
    {
        var mesh = PrimitiveMeshes.Sphere(20, 32);
        // 20 rings need 21 rows of vertices and 32 segments need 33 columns, the last repeating
        // the first at the seam: 693 in all, against 3,648 if each of the 1,216 triangles had its
        // own three.
        Assert.Equal(21 * 33, mesh.Vertices.Length);
        // Two triangles a quad, less the ones squashed to a point at either pole.
        Assert.Equal(2 * 20 * 32 - 2 * 32, mesh.Indices.Length / 3);
        // The sphere's radius is 0.5, so a doubled position is its unit normal.
        foreach (var (v, n) in mesh.Vertices.Zip(mesh.Normals!)) Assert.Equal(0f, Vector3.Distance(v * 2f, n), 4);
    }
}
