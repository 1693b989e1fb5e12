using System.Numerics;
using Propwash.Engine.Physics;
using Propwash.Engine.Scenes;

namespace Propwash.Engine.Tests.Physics;

/// <summary>
/// Bodies in contact with static geometry: no step moves a body's centre further than the velocity it
/// ends the step with allows (a pop), and no step leaves the centre inside a solid, whether the body
/// tumbles, lands fast, or has its attitude held by a script the way the stabilised flight model does.
/// </summary>
public class ContactMotionTests
{
    private static readonly Vector3 DroneSize = new(0.28f, 0.05f, 0.28f);
    private const float PopMetres = 0.01f;
    private const int Settle = 50;

    public enum Case
    {
        HeldTiltedSlidingOnTerrain,
        HeldTiltedSlidingOnFloorBox,
        HeldTiltedPushedIntoWall,
        TumblingOntoTerrain,
        FallingFastOntoFloorBox,
    }

    [Theory]
    [InlineData(Case.HeldTiltedSlidingOnTerrain)]
    [InlineData(Case.HeldTiltedSlidingOnFloorBox)]
    [InlineData(Case.HeldTiltedPushedIntoWall)]
    [InlineData(Case.TumblingOntoTerrain)]
    [InlineData(Case.FallingFastOntoFloorBox)]
    public void No_step_moves_a_body_further_than_its_velocity_or_into_a_solid(Case c)
    {
        using var scene = new PhysicsScene();
        var solids = new List<BoxCollider>();
        bool terrain = c is Case.HeldTiltedSlidingOnTerrain or Case.TumblingOntoTerrain;
        if (terrain) FlatField(scene.Runtime);
        else solids.Add(scene.Ground().GetComponent<BoxCollider>()!);

        var drone = scene.Box(new Vector3(0.3f, c == Case.FallingFastOntoFloorBox ? 20f : 0.3f, 0.4f), DroneSize, mass: 0.6f);
        switch (c)
        {
            case Case.HeldTiltedSlidingOnTerrain:
            case Case.HeldTiltedSlidingOnFloorBox:
                drone.SceneObject.AddComponent<LevelHolder>().Attitude = MathX.FromEuler(20f, 30f, -25f);
                drone.Velocity = new Vector3(2f, -1f, 1f);
                break;
            case Case.HeldTiltedPushedIntoWall:
                var wall = scene.Runtime.CreateObject("Wall");
                wall.Transform.Position = new Vector3(1.5f, 1f, 0f);
                var wallBox = wall.AddComponent<BoxCollider>();
                wallBox.Size = new Vector3(1f, 2f, 4f);
                solids.Add(wallBox);
                drone.SceneObject.AddComponent<LevelHolder>().Attitude = MathX.FromEuler(0f, 10f, -35f);
                // Thrust along its tilted up axis: into the wall and up it.
                drone.SceneObject.AddComponent<FixedStepAction>().Action = () =>
                    drone.AddForce(Vector3.Transform(Vector3.UnitY, drone.Transform.Rotation) * 9f);
                break;
            case Case.TumblingOntoTerrain:
                // Spinning fast enough that a corner swings deep into the ground between two contact tests.
                drone.Transform.Rotation = MathX.FromEuler(10f, 0f, 60f);
                drone.Velocity = new Vector3(4f, -6f, 0f);
                drone.AngularVelocity = new Vector3(30f, 0f, -10f);
                break;
        }

        var steps = Record(scene, drone, c == Case.FallingFastOntoFloorBox ? 250 : 150);

        for (int i = 1; i < steps.Count; i++)
        {
            var (from, _, _) = steps[i - 1];
            var (to, v, rotation) = steps[i];
            var beyond = to - from - v * PhysicsScene.Step;
            Assert.True(beyond.Length() <= PopMetres, $"step {i}: {from} -> {to} is {beyond} beyond v·dt, v {v}");
            if (terrain)
            {
                // Over terrain the box never sinks in: its lowest point stays within a centimetre of the surface.
                float sunk = Reach(rotation, -Vector3.UnitY) - to.Y;
                Assert.True(sunk < 0.01f, $"step {i}: lowest point {sunk:F3} m under the terrain, centre {to}");
            }
            else if (i > Settle)
            {
                // On props the solver lets an impact sink in by a step's travel and takes it back over a
                // few steps; after that a held attitude must not sink the body in again.
                float sunk = MathF.Max(Reach(rotation, -Vector3.UnitY) - to.Y,
                    c == Case.HeldTiltedPushedIntoWall ? to.X + Reach(rotation, Vector3.UnitX) - 1f : 0f);
                Assert.True(sunk < 0.02f, $"step {i}: {sunk:F3} m into a solid, centre {to}");
            }
            foreach (var box in solids)
                Assert.False(Inside(box, to), $"step {i}: centre {to} inside {box.SceneObject.Name}");
        }
    }

    [Theory]
    // A slab whose underside is less than half a drone's thickness above the ground: the lift stops under it.
    [InlineData(0.02f, 1.02f, false)]
    // A thin pad lying on the ground: the lift comes up through it.
    [InlineData(-0.01f, 0.016f, true)]
    public void A_body_lifted_out_of_the_ground_never_ends_inside_a_solid_over_it(float bottom, float top, bool throughToTop)
    {
        using var scene = new PhysicsScene();
        FlatField(scene.Runtime);
        var slab = scene.Runtime.CreateObject("Slab");
        slab.Transform.Position = new Vector3(0f, (bottom + top) / 2f, 0f);
        var box = slab.AddComponent<BoxCollider>();
        box.Size = new Vector3(3f, top - bottom, 3f);
        var drone = scene.Box(new Vector3(5f, 1f, 0f), DroneSize, mass: 0.6f);
        scene.Runtime.Tick(0f);

        drone.Transform.Position = new Vector3(0.2f, -0.1f, 0.1f);
        scene.Steps(1);

        var centre = drone.WorldCenterOfMass;
        Assert.False(Inside(box, centre), $"centre {centre} inside the slab");
        Assert.True(centre.Y > 0f, $"centre {centre} under the ground");
        if (throughToTop) Assert.True(centre.Y > top, $"centre {centre} not above the pad");
    }

    /// <summary>The centre of mass and velocity after each step, read in the next step's hook.</summary>
    private static List<(Vector3 Centre, Vector3 Velocity, Quaternion Rotation)> Record(PhysicsScene scene, Rigidbody body, int count)
    {
        var samples = new List<(Vector3, Vector3, Quaternion)>();
        // Its own object, made last, so that it reads after any attitude the drone's hooks write.
        scene.Runtime.CreateObject("Recorder").AddComponent<FixedStepAction>().Action =
            () => samples.Add((body.WorldCenterOfMass, body.Velocity, body.Transform.Rotation));
        scene.Steps(count);
        return samples;
    }

    /// <summary>How far the drone box reaches from its centre along a world direction.</summary>
    private static float Reach(Quaternion rotation, Vector3 direction)
    {
        var local = Vector3.Abs(Vector3.Transform(direction, Quaternion.Inverse(rotation)));
        return Vector3.Dot(local, DroneSize * 0.5f);
    }

    private static void FlatField(Runtime runtime)
    {
        const int cells = 20;
        var field = runtime.CreateObject("Terrain").AddComponent<HeightFieldCollider>();
        field.SetHeights(new Vector2(40f), cells, new float[(cells + 1) * (cells + 1)]);
    }

    private static bool Inside(BoxCollider box, Vector3 point)
    {
        var t = box.Transform;
        var local = Vector3.Transform(point - t.TransformPoint(box.Center), Quaternion.Inverse(t.Rotation));
        var half = box.Size * 0.5f;
        return MathF.Abs(local.X) < half.X && MathF.Abs(local.Y) < half.Y && MathF.Abs(local.Z) < half.Z;
    }
}
