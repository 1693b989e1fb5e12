using System.Numerics;
using Propwash.Desktop.Rendering;
using Propwash.Engine;

namespace Propwash.Desktop.Tests.Rendering;

public class GlSpaceTests
{
    /// <summary>Raylib reads matrices as column vectors: p' = M p, with M's rows in M11.., M21.., M31...</summary>
    private static Vector3 Apply(in Matrix4x4 raylib, Vector3 p) => new(
        raylib.M11 * p.X + raylib.M12 * p.Y + raylib.M13 * p.Z + raylib.M14,
        raylib.M21 * p.X + raylib.M22 * p.Y + raylib.M23 * p.Z + raylib.M24,
        raylib.M31 * p.X + raylib.M32 * p.Y + raylib.M33 * p.Z + raylib.M34);

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");

    [Fact]
    public void A_translation_lands_in_the_last_column_with_z_mirrored()
    {
        var m = GlSpace.ModelMatrix(Matrix4x4.CreateTranslation(1f, 2f, 3f));
        Assert.Equal((1f, 2f, -3f), (m.M14, m.M24, m.M34));
        Assert.Equal((0f, 0f, 0f), (m.M41, m.M42, m.M43));
        Assert.Equal(1f, m.M44);
    }

    [Fact]
    public void A_plain_conversion_only_transposes()
    {
        var numerics = Matrix4x4.CreateTranslation(4f, 5f, 6f);
        var m = GlSpace.ToRaylib(numerics);
        Assert.Equal((4f, 5f, 6f), (m.M14, m.M24, m.M34));
    }

    [Fact]
    public void A_posed_object_lands_where_the_engine_puts_it_seen_through_the_mirror()
    {
        // Heading 90 turns the engine's forward into its right.
        var pose = GlSpace.Compose(new Vector3(10f, 1f, 5f), MathX.FromEuler(0f, 90f, 0f), new Vector3(2f, 2f, 2f));
        var gl = GlSpace.ModelMatrix(pose);
        var localForward = new Vector3(0f, 0f, 1f);
        var engineWorld = Vector3.Transform(localForward, pose);
        Near(new Vector3(12f, 1f, 5f), engineWorld);
        // raylib's mesh vertices are in OpenGL local space: engine local (0,0,1) is GL local (0,0,-1).
        Near(GlSpace.Point(engineWorld), Apply(gl, GlSpace.Point(localForward)));
    }

    [Fact]
    public void Mirroring_keeps_the_handedness_of_a_pose_so_front_faces_stay_front()
    {
        var pose = GlSpace.Compose(new Vector3(1f, 2f, 3f), MathX.FromEuler(20f, 40f, 60f), new Vector3(1f, 2f, 3f));
        Assert.True(GlSpace.ModelMatrix(pose).GetDeterminant() > 0f);
    }

    [Fact]
    public void Built_mesh_triangles_are_reordered_so_the_engine_front_stays_the_front()
    {
        // Clockwise from above in the engine's frame, normal up: a, forward, right.
        var a = Vector3.Zero;
        var b = Vector3.UnitZ;
        var c = Vector3.UnitX;
        Assert.True(Vector3.Cross(b - a, c - a).Y > 0f);
        var (i, j, k) = GlSpace.Triangle(0, 1, 2);
        Vector3[] gl = [GlSpace.Point(a), GlSpace.Point(b), GlSpace.Point(c)];
        // OpenGL's front is counter-clockwise: (j - i) x (k - i) points out of the front.
        Assert.True(Vector3.Cross(gl[j] - gl[i], gl[k] - gl[i]).Y > 0f);
    }
}
