/*
 * Checks what PhysicsWorld.Raycast reports: the distance, point, normal, collider and body of a
 * hit, and the cases that must give no hit. Each test builds a small PhysicsScene, casts along a
 * vertical line and compares the distance with one worked out from the shapes' heights. Many of
 * the rays are cast without a step having run, so newly added colliders have to be visible to a
 * query at once. Bodies that have to stay in place while a step runs are made with FloatingBox,
 * which has no gravity.
 */
using System.Numerics;
using Propwash.Engine.Physics;

namespace Propwash.Engine.Tests.Physics;

public class RaycastTests
{
    private static readonly Vector3 Down = -Vector3.UnitY;

    [Fact]
    public void A_ray_down_from_inside_an_excluded_body_hits_the_ground_at_the_right_distance()
    {
        using var scene = new PhysicsScene();
        var ground = scene.Ground().GetComponent<BoxCollider>()!;
        var drone = scene.FloatingBox(new Vector3(1f, 2f, -3f), new Vector3(0.25f, 0.06f, 0.25f), mass: 0.6f);
        scene.Steps(1);

        Assert.True(scene.World.Raycast(drone.Position, Down, 100f, out var hit, exclude: drone));

        // The distance counts from the body's centre at y = 2, not from its underside at 1.97,
        // because the ray starts at the centre.
        Assert.Equal(2f, hit.Distance, 4);
        Assert.Same(ground, hit.Collider);
        // The ground has a collider but no Rigidbody, so a hit on it carries a null body.
        Assert.Null(hit.Rigidbody);
        Assert.True(Vector3.Distance(new Vector3(1f, 0f, -3f), hit.Point) < 1e-4f);
        Assert.True(Vector3.Distance(Vector3.UnitY, hit.Normal) < 1e-4f);
    }

    [Fact]
    public void The_excluded_body_is_skipped_where_it_would_be_hit()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var below = scene.FloatingBox(new Vector3(0f, 1f, 0f), new Vector3(1f, 0.2f, 1f));
        var origin = new Vector3(0f, 5f, 0f);

        Assert.True(scene.World.Raycast(origin, Down, 100f, out var hit));
        Assert.Same(below, hit.Rigidbody);
        // The box is 0.2 high and centred at y = 1, so its top is at 1.1 and the ray travels 5 -
        // 1.1 = 3.9.
        Assert.Equal(3.9f, hit.Distance, 4);

        Assert.True(scene.World.Raycast(origin, Down, 100f, out hit, exclude: below));
        Assert.Null(hit.Rigidbody);
        Assert.Equal(5f, hit.Distance, 4);
    }

    [Fact]
    public void Rays_pass_through_triggers_and_the_shape_they_start_in()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var gate = scene.Runtime.CreateObject("Gate");
        gate.Transform.Position = new Vector3(0f, 2f, 0f);
        var trigger = gate.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(3f, 0.5f, 3f);
        var crate = scene.Box(new Vector3(0f, 6f, 0f), Vector3.One);
        crate.IsKinematic = true;

        Assert.True(scene.World.Raycast(new Vector3(0f, 6f, 0f), Down, 100f, out var hit));

        // The ray starts at the centre of the crate and crosses the gate between y = 2.25 and
        // 1.75, yet the first hit is the ground, 6 m down.
        Assert.Equal(6f, hit.Distance, 4);
        Assert.Null(hit.Rigidbody);
    }

    [Theory]
    [InlineData(1.5f, false)]
    [InlineData(2.5f, true)]
    [InlineData(float.PositiveInfinity, true)]
    [InlineData(0f, false)]
    [InlineData(-1f, false)]
    [InlineData(float.NaN, false)]
    public void Maximum_distance_limits_the_ray(float maxDistance, bool hits)
    {
        using var scene = new PhysicsScene();
        scene.Ground();

        // The direction has length 3 on purpose: limit and distance are in metres, not in
        // multiples of the vector. If the limit were scaled, 1.5 would reach 4.5 m and hit the
        // ground 2 m below. Zero, negative and NaN limits give a plain miss rather than an
        // exception.
        Assert.Equal(hits, scene.World.Raycast(new Vector3(0f, 2f, 0f), Down * 3f, maxDistance, out var hit));
        if (hits) Assert.Equal(2f, hit.Distance, 4);
    }

    [Fact]
    public void A_zero_direction_or_an_empty_world_hits_nothing()
    {
        using var scene = new PhysicsScene();
        Assert.False(scene.World.Raycast(Vector3.Zero, Down, 10f, out _));
        scene.Ground();
        // There is ground below this time, so the miss comes from the zero direction and not from
        // an empty world.
        Assert.False(scene.World.Raycast(new Vector3(0f, 1f, 0f), Vector3.Zero, 10f, out _));
    }

    [Fact]
    public void Terrain_is_hit_from_above_on_its_front_faces()
    {
        using var scene = new PhysicsScene();
        var terrain = scene.Terrain(cells: 10, cell: 2f, y: 1f);
        terrain.Transform.Position = new Vector3(0f, 0.5f, 0f);
        var mesh = terrain.GetComponent<MeshCollider>()!;

        Assert.True(scene.World.Raycast(new Vector3(3.3f, 10f, -2.7f), Down, 100f, out var hit));
        // The mesh lies at local y = 1 and its object at 0.5, so the surface is at 1.5 and the ray
        // travels 10 - 1.5 = 8.5.
        Assert.Equal(8.5f, hit.Distance, 3);
        Assert.Same(mesh, hit.Collider);
        Assert.True(Vector3.Distance(Vector3.UnitY, hit.Normal) < 1e-4f);

        // From below, the ray meets the back faces of the triangles, which don't count as hits.
        Assert.False(scene.World.Raycast(new Vector3(3.3f, -5f, -2.7f), Vector3.UnitY, 100f, out _));
    }

    [Theory]
    [InlineData(0f, 0f)]     // a grid corner shared by six triangles
    [InlineData(0.5f, 0f)]   // a cell edge
    [InlineData(0.5f, 0.5f)] // a cell's diagonal
    [InlineData(0.3f, 0.2f)] // inside a triangle
    public void A_ray_through_a_triangle_edge_or_corner_still_hits_the_terrain(float x, float z)
    {
        using var scene = new PhysicsScene();
        // Ten cells of 1 m are centred on the origin, so grid lines fall on whole numbers and the
        // cases above land exactly on a corner, an edge or a diagonal. Rounding there could make a
        // ray slip between neighbouring triangles.
        scene.Terrain(cells: 10, cell: 1f);

        Assert.True(scene.World.Raycast(new Vector3(x, 3f, z), Down, 10f, out var hit));

        Assert.Equal(3f, hit.Distance, 3);
        Assert.True(Vector3.Distance(Vector3.UnitY, hit.Normal) < 1e-4f);
    }

    [Fact]
    public void A_ray_hits_a_sleeping_body_and_reports_the_child_collider_it_met()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var drone = CollisionTests.MakeDrone(scene, new Vector3(0f, 0.1f, 0f));
        scene.Advance(4.0);
        Assert.True(drone.IsSleeping);

        var arm = drone.Transform.GetChild(0);
        // The point is given in the arm's own axes and taken to world space, so it stays on the
        // arm however the drone has come to rest.
        var tip = arm.TransformPoint(new Vector3(0f, 0f, 0.07f));
        Assert.True(scene.World.Raycast(tip + Vector3.UnitY, Down, 5f, out var hit));

        Assert.Same(arm.SceneObject.GetComponent<BoxCollider>(), hit.Collider);
        // The collider is the child's, while the body is the one on the parent drone.
        Assert.Same(drone, hit.Rigidbody);
    }
}
