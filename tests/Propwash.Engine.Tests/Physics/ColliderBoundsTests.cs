/*
 * Checks the world-space, axis-aligned boxes that colliders report, and the arithmetic of Bounds
 * itself. The collider tests build objects in a PhysicsScene, set transform and shape, and compare
 * the reported box with one worked out by hand, mostly without running a step. The last test
 * covers mesh input: bad vertices or indices must be refused before they reach the collider, and a
 * later good mesh must still work.
 */
using System.Numerics;
using Propwash.Engine.Physics;

namespace Propwash.Engine.Tests.Physics;

public class ColliderBoundsTests
{
    [Theory]
    [InlineData(0f, 0f, 0f, 2f, 1f, 0.5f)]
    [InlineData(0f, 90f, 0f, 0.5f, 1f, 2f)]   // heading 90 swaps x and z
    [InlineData(0f, 0f, 90f, 1f, 2f, 0.5f)]   // roll 90 swaps x and y
    [InlineData(0f, 0f, 45f, 2.1213203f, 2.1213203f, 0.5f)] // (2 + 1) / sqrt 2 on both
    public void Bounds_of_a_rotated_box_collider(float pitch, float heading, float roll, float sx, float sy, float sz)
    {
        using var scene = new PhysicsScene();
        var obj = scene.Runtime.CreateObject("Gate");
        obj.Transform.SetPositionAndRotation(new Vector3(1f, 2f, 3f), MathX.FromEuler(pitch, heading, roll));
        var box = obj.AddComponent<BoxCollider>();
        box.Size = new Vector3(2f, 1f, 0.5f);

        // Read without stepping the scene, so the bounds have to follow the transform and the size
        // just written.
        var bounds = box.Bounds;

        Assert.True(Vector3.Distance(new Vector3(1f, 2f, 3f), bounds.Center) < 1e-5f);
        Assert.True(Vector3.Distance(new Vector3(sx, sy, sz), bounds.Size) < 1e-4f, $"size {bounds.Size}");
    }

    [Fact]
    public void Bounds_follow_centre_offset_scale_and_a_body_in_motion()
    {
        using var scene = new PhysicsScene();
        var obj = scene.Runtime.CreateObject("Scaled");
        obj.Transform.SetPositionAndRotation(new Vector3(0f, 10f, 0f), MathX.FromEuler(0f, 90f, 0f));
        obj.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        var box = obj.AddComponent<BoxCollider>();
        box.Center = new Vector3(1f, 0f, 0f); // local +x is world -z after the heading turn, doubled by scale
        var rb = obj.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.Velocity = new Vector3(0f, 0f, 1f);

        // The size was left at its default of one unit a side: scale makes it 2 x 1 x 1, and the
        // heading turn puts the long side on z.
        Assert.True(Vector3.Distance(new Vector3(0f, 10f, -2f), box.Bounds.Center) < 1e-4f, $"{box.Bounds.Center}");
        Assert.True(Vector3.Distance(new Vector3(1f, 1f, 2f), box.Bounds.Size) < 1e-4f, $"{box.Bounds.Size}");

        // The body moves 1 m along +z at 1 m/s in 50 steps, so a step is 0.02 s; with gravity off,
        // y stays at 10.
        scene.Steps(50);
        Assert.True(Vector3.Distance(new Vector3(0f, 10f, -1f), box.Bounds.Center) < 1e-3f, $"{box.Bounds.Center}");
    }

    [Fact]
    public void Sphere_capsule_and_mesh_bounds()
    {
        using var scene = new PhysicsScene();
        var ball = scene.Runtime.CreateObject("Ball");
        ball.Transform.Position = new Vector3(1f, 1f, 1f);
        ball.Transform.LocalScale = new Vector3(1f, 3f, 1f);
        var sphere = ball.AddComponent<SphereCollider>();
        sphere.Radius = 0.5f;
        // A sphere stays round under uneven scale by taking the largest axis: 2 * 0.5 * 3 = 3 on
        // all sides.
        Assert.Equal(new Vector3(3f), sphere.Bounds.Size);

        var pole = scene.Runtime.CreateObject("Pole");
        pole.Transform.Rotation = MathX.FromEuler(0f, 0f, 90f); // lying along x
        var capsule = pole.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.25f;
        capsule.Height = 3f;
        // Height covers the round ends as well; if it were the straight part alone, the long side
        // would be 3.5.
        Assert.True(Vector3.Distance(new Vector3(3f, 0.5f, 0.5f), capsule.Bounds.Size) < 1e-4f, $"{capsule.Bounds.Size}");

        var terrain = scene.Terrain(cells: 4, cell: 1f, y: 2f);
        terrain.Transform.Position = new Vector3(10f, 0f, 0f);
        var mesh = terrain.GetComponent<MeshCollider>()!;
        // 4 x 4 cells of two triangles each. The grid is centred on its object, so at x = 10 it
        // spans 8 to 12.
        Assert.Equal(32, mesh.TriangleCount);
        Assert.Equal(new Vector3(8f, 2f, -2f), mesh.Bounds.Min);
        Assert.Equal(new Vector3(12f, 2f, 2f), mesh.Bounds.Max);
    }

    [Fact]
    public void Bounds_grow_to_enclose_boxes_and_points()
    {
        // A box of zero size still counts as the point (1, 1, 1), which is why the minimum x stays
        // at 1 after the merge.
        var b = new Bounds(new Vector3(1f, 1f, 1f), Vector3.Zero);
        b.Encapsulate(new Bounds(new Vector3(3f, 1f, 1f), new Vector3(2f, 2f, 2f)));

        Assert.Equal(new Vector3(1f, 0f, 0f), b.Min);
        Assert.Equal(new Vector3(4f, 2f, 2f), b.Max);
        Assert.Equal(new Vector3(2.5f, 1f, 1f), b.Center);
        Assert.Equal(new Vector3(1.5f, 1f, 1f), b.Extents);

        b.Encapsulate(new Vector3(-1f, 5f, 1f));
        Assert.Equal(new Vector3(-1f, 0f, 0f), b.Min);
        Assert.Equal(new Vector3(4f, 5f, 2f), b.Max);
        Assert.True(b.Contains(new Vector3(0f, 4f, 1f)));
        // The faces belong to the box, so its own corner is inside.
        Assert.True(b.Contains(b.Max));
        Assert.False(b.Contains(new Vector3(0f, 4f, 2.01f)));
        // This box starts at x = 4, just where b ends, and touching counts as meeting; the next
        // one starts at 5 and leaves a gap.
        Assert.True(b.Intersects(new Bounds(new Vector3(5f, 5f, 2f), new Vector3(2f, 2f, 2f))));
        Assert.False(b.Intersects(new Bounds(new Vector3(6f, 5f, 2f), new Vector3(2f, 2f, 2f))));
    }

    [Fact]
    public void A_bad_mesh_is_refused_with_a_clear_message()
    {
        using var scene = new PhysicsScene();
        var mesh = scene.Runtime.CreateObject("Terrain").AddComponent<MeshCollider>();
        var vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ };

        Assert.Contains("not a multiple of 3", Assert.Throws<ArgumentException>(() => mesh.SetMesh(vertices, new[] { 0, 1 })).Message);
        Assert.Contains("outside the 3 vertices", Assert.Throws<ArgumentException>(() => mesh.SetMesh(vertices, new[] { 0, 1, 3 })).Message);
        Assert.Contains("vertex 1", Assert.Throws<ArgumentException>(() => mesh.SetMesh(new[] { Vector3.Zero, new Vector3(float.NaN, 0f, 0f), Vector3.UnitZ }, new[] { 0, 1, 2 })).Message);
        // The three refused calls must leave nothing behind, not even a part of a mesh.
        Assert.Equal(0, mesh.TriangleCount);

        // Degenerate triangles are left out; the good one still counts.
        mesh.SetMesh(new[] { Vector3.Zero, Vector3.UnitZ, Vector3.UnitX, 2 * Vector3.UnitX }, new[] { 0, 1, 2, 0, 2, 3 });
        // The ray comes down inside the good triangle, as x + z = 0.4 is below 1. The other
        // triangle has its three corners on one line and so has no area to hit.
        Assert.True(scene.World.Raycast(new Vector3(0.2f, 1f, 0.2f), -Vector3.UnitY, 5f, out var hit));
        Assert.Same(mesh, hit.Collider);
    }
}
