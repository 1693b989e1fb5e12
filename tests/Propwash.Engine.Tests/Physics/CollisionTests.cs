/*
 * Drops, slides and crashes rigid bodies onto static ground and checks where and how they come to
 * rest. A test builds a PhysicsScene, adds ground and a body, sets its starting motion, then runs
 * the simulation with Advance for seconds or Steps for single steps of 0.02 s. Where the end state
 * is not enough, a FixedStepAction on the body samples or pushes it during the steps, or the test
 * checks between steps. MakeDrone builds the compound body for the crash tests. Expected ranges
 * come from box sizes and simple mechanics, with some slack for the solver.
 */
using System.Numerics;
using Propwash.Engine.Physics;
using Propwash.Engine.Scenes;

namespace Propwash.Engine.Tests.Physics;

public class CollisionTests
{
    public enum GroundKind { Box, Terrain }

    /// <summary>
    /// The same expectations are run on both kinds, so a box and a terrain have to behave alike
    /// under a resting body.
    /// </summary>
    private static void MakeGround(PhysicsScene scene, GroundKind kind)
    {
        if (kind == GroundKind.Box) scene.Ground();
        else scene.Terrain(cells: 40, cell: 1f);
    }

    [Theory]
    [InlineData(GroundKind.Box)]
    [InlineData(GroundKind.Terrain)]
    public void A_dropped_box_bounces_a_little_and_comes_to_rest(GroundKind kind)
    {
        using var scene = new PhysicsScene();
        MakeGround(scene, kind);
        // The half height is 0.25 m, so the underside starts 1 m above the ground and lands at
        // about √(2 · 9.81 · 1) = 4.43 m/s.
        var rb = scene.Box(new Vector3(0.3f, 1.25f, 0.2f), new Vector3(0.5f, 0.5f, 0.5f));
        float impact = 0f, rebound = 0f;
        rb.SceneObject.AddComponent<FixedStepAction>().Action = () =>
        {
            float vy = rb.Velocity.Y;
            // Impact follows the fall and freezes at the first upward speed, so later small
            // bounces cannot change it. Rebound starts counting once the body has fallen faster
            // than 3 m/s; until it turns upward, the maximum with a negative speed stays 0.
            if (rebound == 0f) impact = MathF.Min(impact, vy);
            if (impact < -3f) rebound = MathF.Max(rebound, vy);
        };

        scene.Advance(4.0);

        Assert.InRange(impact, -4.6f, -4f);         // fell 1 m
        Assert.InRange(rebound, 0.1f, 0.3f * -impact); // a little bounce
        Assert.True(rb.Velocity.Length() < 0.02f, $"still moving at {rb.Velocity}");
        Assert.InRange(rb.Position.Y, 0.23f, 0.26f);
        Assert.True(Vector3.Dot(rb.Transform.Up, Vector3.UnitY) > 0.999f);
    }

    [Theory]
    [InlineData(GroundKind.Box, 0f, 0f, 180f)]
    [InlineData(GroundKind.Box, 180f, 0f, 0f)]
    [InlineData(GroundKind.Terrain, 0f, 30f, 180f)]
    [InlineData(GroundKind.Terrain, 0f, 0f, 0f)]
    public void A_box_dropped_onto_the_ground_rests_the_way_up_it_landed(GroundKind kind, float pitch, float heading, float roll)
    {
        using var scene = new PhysicsScene();
        MakeGround(scene, kind);
        var start = MathX.FromEuler(pitch, heading, roll);
        var rb = scene.Box(new Vector3(0f, 1f, 0f), new Vector3(0.4f, 0.1f, 0.4f), mass: 0.6f, rotation: start);
        // Kept from before the drop, because "the way up it landed" may be upside down: a roll of
        // 180 gives an up of (0, -1, 0). Comparing up vectors ignores any turn about the vertical.
        var startUp = rb.Transform.Up;

        scene.Advance(4.0);

        Assert.True(rb.Velocity.Length() < 0.02f, $"still moving at {rb.Velocity}");
        Assert.True(Vector3.Dot(rb.Transform.Up, startUp) > 0.999f, $"up is {rb.Transform.Up}, was {startUp}");
        // The box is 0.1 m thick, so its centre rests near 0.05 m on either face.
        Assert.InRange(rb.Position.Y, 0.03f, 0.055f);
    }

    [Theory]
    [InlineData(0.6f, 0.6f, 0.6f)]
    [InlineData(0.2f, 0.8f, 0.4f)]
    public void Sliding_box_stops_as_Coulomb_friction_says(float boxFriction, float groundFriction, float combined)
    {
        using var scene = new PhysicsScene();
        scene.Ground(friction: groundFriction);
        var rb = scene.Box(new Vector3(0f, 0.25f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
        rb.SceneObject.GetComponent<BoxCollider>()!.Friction = boxFriction;
        // Lets the contact settle first, so the slide starts from a box at rest on the ground.
        scene.Steps(10);
        rb.Velocity = new Vector3(3f, 0f, 0f);

        scene.Advance(3.0);

        // Stopping distance is v² / (2μg) with v = 3. The combined μ is the geometric mean of the
        // two frictions: √(0.2 · 0.8) = 0.4 gives 1.15 m, and 0.6 with 0.6 gives 0.76 m.
        float expected = 9f / (2f * combined * 9.81f);
        Assert.InRange(rb.Position.X, expected * 0.8f, expected * 1.2f);
        Assert.True(rb.Velocity.Length() < 0.02f);
    }

    [Fact]
    public void Frictionless_box_keeps_sliding()
    {
        using var scene = new PhysicsScene();
        scene.Ground(friction: 0f);
        var rb = scene.Box(new Vector3(0f, 0.25f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
        scene.Steps(10);
        rb.Velocity = new Vector3(3f, 0f, 0f);

        scene.Advance(1.0);

        // One frictionless side is enough to cancel friction, whatever the box has, and no damping
        // may slow the box either.
        Assert.Equal(3f, rb.Velocity.X, 2);
    }

    [Theory]
    [InlineData(20f)]
    [InlineData(50f)]
    [InlineData(2000f)] // 40 m a step
    public void A_fast_thin_body_does_not_pass_through_the_terrain(float speed)
    {
        using var scene = new PhysicsScene();
        scene.Terrain(cells: 40, cell: 1f);
        var rb = scene.Box(new Vector3(0.2f, 3f, 0.3f), new Vector3(0.25f, 0.06f, 0.25f), mass: 0.6f);
        // Even at 20 m/s the box moves 0.4 m a step, several times its 0.06 m thickness, so
        // testing overlap at the end of a step could miss the surface altogether.
        rb.Velocity = new Vector3(4f, -speed, 1f);

        scene.Advance(3.0);

        Assert.InRange(rb.Position.Y, 0.01f, 0.5f);
        Assert.True(rb.Velocity.Length() < 0.05f, $"{rb.Velocity}");
    }

    [Theory]
    [InlineData(0f, 0f)]     // a grid corner shared by six triangles
    [InlineData(0.5f, 0f)]   // a cell edge
    [InlineData(0.5f, 0.5f)] // a cell's diagonal
    [InlineData(0.3f, 0.2f)] // inside a triangle
    public void A_fast_thin_body_falling_onto_a_triangle_edge_or_corner_stops_on_the_terrain(float x, float z)
    {
        using var scene = new PhysicsScene();
        scene.Terrain(cells: 10, cell: 1f);
        var rb = scene.Box(new Vector3(x, 3f, z), new Vector3(0.25f, 0.06f, 0.25f), mass: 0.6f);
        rb.Velocity = new Vector3(0f, -60f, 0f);

        // Ten steps cover the landing, as 60 m/s is 1.2 m a step and the surface is reached in the
        // third. Checking after each one catches a body that sinks through and is pushed back up
        // later.
        for (int i = 0; i < 10; i++)
        {
            scene.Steps(1);
            Assert.True(rb.Position.Y > 0.005f, $"step {i}: centre at {rb.Position.Y:F4} m");
        }
    }

    [Fact]
    public void Child_colliders_are_parts_of_the_parents_body()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var rb = scene.Box(new Vector3(0f, 2f, 0f), new Vector3(0.2f, 0.2f, 0.2f));
        var leg = scene.Runtime.CreateObject("Leg", rb.Transform);
        leg.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        leg.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 0.2f, 0.6f);

        scene.Advance(3.0);

        // Resting on the leg: its bottom (0.6 below the centre) touches the ground.
        Assert.InRange(rb.Position.Y, 0.57f, 0.61f);
        // The leg has a collider but no rigidbody of its own, so it belongs to the nearest body
        // above it.
        Assert.Same(rb, leg.GetComponent<BoxCollider>()!.AttachedRigidbody);
        // The centre of mass sits between the parts, weighted by volume.
        float legVolume = 0.6f * 0.2f * 0.6f, bodyVolume = 0.2f * 0.2f * 0.2f;
        // The volumes are 0.072 and 0.008 m³, which puts the centre of mass at -0.5 · 0.072 / 0.08
        // = -0.45 m. Position is still the object's origin, not this point.
        Assert.Equal(-0.5f * legVolume / (legVolume + bodyVolume), rb.CenterOfMass.Y, 3);
    }

    [Fact]
    public void A_drone_crashing_nose_first_tumbles_and_comes_to_rest_lying_flat()
    {
        using var scene = new PhysicsScene();
        scene.Terrain(cells: 60, cell: 1f);
        // Off the grid lines: a path exactly along triangle edges makes the outcome hinge on rounding.
        var drone = MakeDrone(scene, new Vector3(-20f, 0.6f, 0.37f));
        // Fast and steeply nose down into the ground, without any spin of its own.
        drone.Transform.Rotation = MathX.FromEuler(70f, 90f, 0f);
        drone.Velocity = new Vector3(15f, -2f, 0f);
        float lowestUp = 1f;
        // The flip is passing, so the lowest value over the whole run is kept; below zero means
        // the drone was past vertical at some step.
        drone.SceneObject.AddComponent<FixedStepAction>().Action = () => lowestUp = MathF.Min(lowestUp, drone.Transform.Up.Y);

        scene.Advance(8.0);

        // Which side it ends on is chaotic (contact order); that it flips and settles flat is not.
        Assert.True(lowestUp < 0f, "the drone should have tumbled over");
        Assert.True(drone.Velocity.Length() < 0.05f && drone.AngularVelocity.Length() < 0.05f, $"still moving {drone.Velocity} {drone.AngularVelocity}");
        // The absolute value accepts either side, upright or on its back.
        Assert.True(MathF.Abs(drone.Transform.Up.Y) > 0.98f, $"up is {drone.Transform.Up}");
        Assert.InRange(drone.Position.Y, 0.005f, 0.05f);
    }

    [Theory]
    [InlineData(30f, 170f, 12f, -4f)]
    [InlineData(0f, 175f, 5f, -1f)]
    public void A_drone_crashing_inverted_comes_to_rest_on_its_back(float pitch, float roll, float speed, float sink)
    {
        using var scene = new PhysicsScene();
        scene.Terrain(cells: 60, cell: 1f);
        var drone = MakeDrone(scene, new Vector3(-20f, 0.6f, 0.81f));
        drone.Transform.Rotation = MathX.FromEuler(pitch, 90f, roll);
        drone.Velocity = new Vector3(speed, sink, 0f);

        scene.Advance(8.0);

        Assert.True(drone.Velocity.Length() < 0.05f && drone.AngularVelocity.Length() < 0.05f, $"still moving {drone.Velocity} {drone.AngularVelocity}");
        Assert.True(drone.Transform.Up.Y < -0.98f, $"up is {drone.Transform.Up}");
        // It starts at x = -20, so this asks for more than 1 m of skid and fails if the drone digs
        // in where it hits.
        Assert.True(drone.Position.X > -19f, "it should have skidded on");
    }

    [Fact]
    public void A_drone_lying_on_its_back_stays_there()
    {
        using var scene = new PhysicsScene();
        scene.Terrain(cells: 20, cell: 1f);
        // Dropped onto a grid corner, where Jitter's own ray and contact tests are weakest.
        var drone = MakeDrone(scene, new Vector3(0f, 0.5f, 0f));
        drone.Transform.Rotation = MathX.FromEuler(0f, 0f, 180f);

        scene.Advance(5.0);

        // Within about 2.6° of fully inverted, tighter than after a crash, since nothing here
        // should tip it.
        Assert.True(drone.Transform.Up.Y < -0.999f, $"up is {drone.Transform.Up}");
        Assert.True(drone.IsSleeping || drone.Velocity.Length() < 0.01f);
    }

    [Theory]
    [InlineData(6f)]
    [InlineData(15f)]
    public void A_thin_body_skidding_over_rolling_terrain_never_sinks_through_it(float speed)
    {
        using var scene = new PhysicsScene();
        var terrain = scene.Runtime.CreateObject("Terrain");
        var (vertices, indices) = PhysicsScene.Grid(cells: 40, cell: 2.5f);
        for (int i = 0; i < vertices.Length; i++)
            vertices[i].Y = 1.5f * MathF.Sin(vertices[i].X / 7f) * MathF.Cos(vertices[i].Z / 9f);
        // The heights are written into the vertices before this call, so the collider is built
        // from the rolling surface, up to 1.5 m above or below zero.
        terrain.AddComponent<MeshCollider>().SetMesh(vertices, indices);
        var rb = scene.Box(new Vector3(12f, 2.5f, 0f), new Vector3(0.25f, 0.06f, 0.25f), mass: 0.6f);
        rb.AngularDamping = 2f;
        // Pushed round a 12 m circle along the ground.
        rb.SceneObject.AddComponent<FixedStepAction>().Action = () =>
        {
            var p = rb.Position;
            var v = rb.Velocity;
            // Horizontal unit vector away from the circle's centre at the origin; at (12, 0, 0) it
            // is (1, 0, 0) and the tangent is (0, 0, 1). It would be undefined at the origin,
            // which the pull towards 12 m keeps the body away from.
            var outward = Vector3.Normalize(new Vector3(p.X, 0f, p.Z));
            var tangent = new Vector3(-outward.Z, 0f, outward.X);
            float r = new Vector2(p.X, p.Z).Length();
            float vt = Vector3.Dot(v, tangent);
            // Along the tangent, a drive proportional to the missing speed. Inwards, the
            // centripetal part vt²/r (3 m/s² at 6 m/s and 12 m), a spring towards the 12 m radius
            // and damping of radial speed. Nothing acts vertically, so gravity alone holds the
            // body to the ground.
            rb.AddForce(rb.Mass * (tangent * 4f * (speed - vt) - outward * (vt * vt / r + 2f * (r - 12f) + 2f * Vector3.Dot(v, outward))));
        };
        scene.Runtime.Tick(0f);

        float lowest = float.MaxValue;
        for (int i = 0; i < 1000; i++)
        {
            scene.Steps(1);
            // Cast from 10 m above so that the surface is found even if the body has sunk under
            // it. Passing rb leaves the body out, or the ray would hit its top first.
            Assert.True(scene.World.Raycast(rb.Position + 10f * Vector3.UnitY, -Vector3.UnitY, 30f, out var ground, rb), $"nothing under the body at {rb.Position}");
            lowest = MathF.Min(lowest, rb.Position.Y - ground.Point.Y);
        }

        Assert.True(lowest > 0f, $"the centre went {-lowest} m below the surface");
        // The drive needs some shortfall to push against friction, hence the wide range; the lower
        // bound shows that the body really kept skidding.
        Assert.InRange(rb.Velocity.Length(), 0.5f * speed, 1.5f * speed);
    }

    [Fact]
    public void A_drone_whose_attitude_is_written_every_step_still_rests_and_slides_on_the_ground()
    {
        using var scene = new PhysicsScene();
        scene.Terrain(cells: 40, cell: 1f);
        var drone = MakeDrone(scene, new Vector3(0.3f, 0.2f, 0.4f));
        // The held attitude is level with a 30° heading, so the contacts have to carry the drone
        // without being able to turn it.
        drone.SceneObject.AddComponent<LevelHolder>().Attitude = MathX.FromEuler(0f, 30f, 0f);
        scene.Advance(2.0);

        // The body is 0.04 m thick, so its centre rests at 0.02 m, give or take 5 mm.
        Assert.InRange(drone.Position.Y, 0.015f, 0.025f);
        Assert.True(drone.Velocity.Length() < 0.02f, $"{drone.Velocity}");

        drone.Velocity = new Vector3(2f, 0f, 0f);
        scene.Advance(2.0);

        Assert.InRange(drone.Position.X, 0.6f, 1.0f); // friction 0.6 stops 2 m/s within 0.34 m
        Assert.InRange(drone.Position.Y, 0.015f, 0.025f);
        // Neither landing nor sliding friction may have turned the held heading.
        Assert.Equal(30f, drone.Transform.EulerAngles.Y, 2);
    }

    /// <summary>A 0.6 kg racing quad: a flat body and four arms on child objects.</summary>
    internal static Rigidbody MakeDrone(PhysicsScene scene, Vector3 position)
    {
        var rb = scene.Box(position, new Vector3(0.1f, 0.04f, 0.14f), mass: 0.6f, name: "Drone");
        for (int i = 0; i < 4; i++)
        {
            var arm = scene.Runtime.CreateObject($"Arm {i}", rb.Transform);
            // The arms point at 45, 135, 225 and 315 degrees. Rotation is set first because the
            // position below is worked out from it.
            arm.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (45f + 90f * i) * MathX.Deg2Rad);
            // Moves the arm's centre 0.09 m out along its own direction, about (0.064, 0, 0.064)
            // for the first. With a length of 0.16 m it runs from 0.01 to 0.17 m from the middle,
            // overlapping the body.
            arm.Transform.LocalPosition = Vector3.Transform(new Vector3(0f, 0f, 0.09f), arm.Transform.LocalRotation);
            arm.AddComponent<BoxCollider>().Size = new Vector3(0.025f, 0.02f, 0.16f);
        }
        return rb;
    }
}
