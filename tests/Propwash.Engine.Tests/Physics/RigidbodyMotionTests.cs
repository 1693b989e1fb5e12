/*
 * Checks how a Rigidbody moves under forces, torques, damping, gravity and direct writes to its
 * pose, velocity and mass properties, and when it sleeps and wakes. Most expected values are
 * worked out by hand from the 0.02 s step, with velocity updated before position. Steps runs an
 * exact number of physics steps, while Advance runs 60 Hz frames and suits falls and settling.
 * Where a FixedStepAction supplies the force or rotation, a Tick of zero length usually comes
 * first, so that the component has started before the steps being counted.
 */
using System.Numerics;
using Propwash.Engine.Physics;

namespace Propwash.Engine.Tests.Physics;

public class RigidbodyMotionTests
{
    /// <summary>
    /// The size of gravity, without its sign. It has to agree with what the physics world applies,
    /// since the expected falls are computed from it.
    /// </summary>
    private const float G = 9.81f;

    [Fact]
    public void Free_fall_over_one_second_matches_the_analytic_result()
    {
        using var scene = new PhysicsScene();
        var rb = scene.Box(new Vector3(0f, 100f, 0f), Vector3.One);

        scene.Advance(1.0);

        // The number of steps is read from the clock and not assumed to be 50, because adding up
        // 60 Hz frames may end one step short or over.
        long steps = scene.Runtime.Clock.PhysicsStepCount;
        float t = steps * PhysicsScene.Step;
        Assert.InRange(t, 0.98f, 1.02f);
        Assert.Equal(-G * t, rb.Velocity.Y, 3);
        // Semi-implicit Euler falls g·dt·t/2 further than the exact parabola.
        float exactDrop = 0.5f * G * t * t;
        float drop = 100f - rb.Position.Y;
        // For 50 steps the extra drop is 9.81 × 0.02 × 1 / 2, about 0.098 m. The lower limit of 0
        // rules out moving the position before the velocity, which would fall short by the same
        // amount.
        Assert.InRange(drop - exactDrop, 0f, 0.5f * G * PhysicsScene.Step * t + 1e-3f);
        Assert.Equal(rb.Position, rb.Transform.Position);
    }

    [Theory]
    [InlineData(0f, 90f, 0f, 0f, 0f, 1f, 1f, 0f, 0f)]   // heading 90: forward becomes right
    [InlineData(90f, 0f, 0f, 0f, 0f, 1f, 0f, -1f, 0f)]  // pitch 90: forward becomes down
    [InlineData(0f, 0f, 90f, 1f, 0f, 0f, 0f, 1f, 0f)]   // roll 90: right becomes up
    [InlineData(0f, 0f, 90f, 0f, 1f, 0f, -1f, 0f, 0f)]  // roll 90: up becomes left
    public void Body_axis_force_pushes_along_the_rotated_axis(float pitch, float heading, float roll,
        float fx, float fy, float fz, float wx, float wy, float wz)
    {
        using var scene = new PhysicsScene();
        var rb = scene.FloatingBox(Vector3.Zero, Vector3.One, mass: 2f, MathX.FromEuler(pitch, heading, roll));
        // A force lasts for one step only, so the action adds it again at each. Three steps at 10
        // / 2 = 5 m/s² give 0.3 m/s; forces that piled up would give twice that.
        rb.SceneObject.AddComponent<FixedStepAction>().Action = () => rb.AddRelativeForce(new Vector3(fx, fy, fz) * 10f);
        scene.Runtime.Tick(0f); // first frame: Start

        scene.Steps(3);

        // 10 N on 2 kg for three 0.02 s steps.
        var expected = new Vector3(wx, wy, wz) * (10f / 2f * 3 * PhysicsScene.Step);
        Assert.True(Vector3.Distance(expected, rb.Velocity) < 1e-4f, $"velocity {rb.Velocity}, expected {expected}");
        // The force acts at the centre of mass, so it must not turn the body.
        Assert.True(rb.AngularVelocity.Length() < 1e-5f);
    }

    [Theory]
    // Force +y at a point right of the centre: the right side rises (positive roll, about +z).
    [InlineData(0f, 1f, 0f, 1f, 0f, 0f, 0f, 0f, 1f)]
    // Force forward at the right side: the nose turns left (negative heading, about -y).
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f, 0f, -1f, 0f)]
    // Force +y at the nose: the nose lifts (negative pitch, about -x).
    [InlineData(0f, 1f, 0f, 0f, 0f, 1f, -1f, 0f, 0f)]
    public void Force_at_an_offset_point_spins_the_body_the_right_way(float fx, float fy, float fz, float px, float py, float pz,
        float ax, float ay, float az)
    {
        using var scene = new PhysicsScene();
        var rb = scene.FloatingBox(new Vector3(5f, 5f, 5f), Vector3.One, mass: 1f);
        var force = new Vector3(fx, fy, fz);
        var offset = new Vector3(px, py, pz);
        // The torque is offset × force. In the first case (1,0,0) × (0,1,0) = (0,0,1), a turn
        // about +z. The point lies outside the cube, which is allowed and makes the lever arm
        // exactly 1 m.
        rb.AddForceAtPosition(force, rb.Position + offset);

        scene.Steps(1);

        // A 1 kg unit cube has inertia 1/6 about every axis: Δω = 6·τ·dt.
        var expectedSpin = new Vector3(ax, ay, az) * (6f * PhysicsScene.Step);
        Assert.True(Vector3.Distance(expectedSpin, rb.AngularVelocity) < 1e-4f, $"spin {rb.AngularVelocity}, expected {expectedSpin}");
        // The push on the body as a whole is the same wherever the force acts.
        Assert.True(Vector3.Distance(force * PhysicsScene.Step, rb.Velocity) < 1e-5f);

        // The spin of 0.12 rad/s goes on undamped for 0.4 s more and turns the body by nearly 3
        // degrees, well past the limits of 0.01 and half a degree used below.
        scene.Steps(20);
        var t = rb.Transform;
        // Only one axis is non-zero in each case, so just the matching check runs, here and in the
        // Euler group.
        if (az > 0) Assert.True(t.Right.Y > 0.01f, "the right side should rise");
        if (ay < 0) Assert.True(t.Forward.X < -0.01f, "the nose should turn left");
        if (ax < 0) Assert.True(t.Forward.Y > 0.01f, "the nose should lift");
        // The same reading through the Euler convention: positive roll, negative heading and pitch.
        var euler = t.EulerAngles;
        if (az > 0) Assert.InRange(MathX.SignedDegrees(euler.Z), 0.5f, 90f);
        if (ay < 0) Assert.InRange(MathX.SignedDegrees(euler.Y), -90f, -0.5f);
        if (ax < 0) Assert.InRange(MathX.SignedDegrees(euler.X), -90f, -0.5f);
    }

    [Fact]
    public void A_set_inertia_replaces_the_colliders_and_zero_gives_theirs_back()
    {
        using var scene = new PhysicsScene();
        // Turned a quarter about y, so the body's x axis lies along world -z.
        var rb = scene.FloatingBox(Vector3.Zero, Vector3.One, mass: 1f, rotation: MathX.FromEuler(0f, 90f, 0f));
        rb.Inertia = new Vector3(0.5f, 2f, 0.25f);
        rb.Inertia = new Vector3(float.NaN, 1f, 1f); // ignored
        // In the same step as the change.
        rb.AddRelativeTorque(new Vector3(1f, 1f, 1f));
        scene.Steps(1);
        // AngularVelocity is in world axes. The conjugate undoes the body's rotation, so the spin
        // can be compared with the inertia axis by axis.
        var spin = Vector3.Transform(rb.AngularVelocity, Quaternion.Conjugate(rb.Transform.Rotation));
        // A torque of 1 about each axis gives 1 / 0.5 = 2, 1 / 2 = 0.5 and 1 / 0.25 = 4 rad/s²,
        // each for one step. These values also show that the NaN vector was dropped whole.
        Assert.True(Vector3.Distance(new Vector3(2f, 0.5f, 4f) * PhysicsScene.Step, spin) < 1e-4f, $"spin {spin}");

        rb.Inertia = Vector3.Zero;
        // The spin from the first half is cleared, so that the reading below comes from the new
        // torque alone.
        rb.AngularVelocity = Vector3.Zero;
        rb.AddTorque(new Vector3(0f, 1f, 0f));
        scene.Steps(1);
        // The unit cube's own inertia of 1/6 is back: 6 × 0.02 = 0.12 rad/s. With the set value of
        // 2 it would be 0.01.
        Assert.Equal(6f * PhysicsScene.Step, rb.AngularVelocity.Y, 4);
    }

    [Fact]
    public void Torques_in_world_and_body_axes()
    {
        using var scene = new PhysicsScene();
        var rolled = scene.FloatingBox(Vector3.Zero, Vector3.One, rotation: MathX.FromEuler(0f, 90f, 0f));
        var world = scene.FloatingBox(new Vector3(5f, 0f, 0f), Vector3.One);
        rolled.AddRelativeTorque(new Vector3(0f, 0f, 1f)); // about its own forward, which points along world +x
        world.AddTorque(new Vector3(0f, 1f, 0f));

        scene.Steps(1);

        // The body's forward axis points along world +x after the quarter turn, so a torque about
        // its local z shows up as world x spin.
        Assert.True(Vector3.Distance(new Vector3(6f * PhysicsScene.Step, 0f, 0f), rolled.AngularVelocity) < 1e-4f, $"{rolled.AngularVelocity}");
        Assert.True(Vector3.Distance(new Vector3(0f, 6f * PhysicsScene.Step, 0f), world.AngularVelocity) < 1e-4f, $"{world.AngularVelocity}");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(50)]
    public void Damping_ten_stops_a_body_as_the_rule_says(int steps)
    {
        using var scene = new PhysicsScene();
        var rb = scene.FloatingBox(Vector3.Zero, Vector3.One);
        rb.LinearDamping = 10f;
        rb.AngularDamping = 10f;
        rb.Velocity = new Vector3(10f, 0f, 0f);
        rb.AngularVelocity = new Vector3(0f, 4f, 0f);

        scene.Steps(steps);

        // v <- v / (1 + 10 * 0.02) per step.
        float factor = MathF.Pow(1f / 1.2f, steps);
        // One step takes 10 to 8.333, where multiplying by 1 - 0.2 would give 8. Dividing also
        // keeps the velocity from changing sign, however strong the damping.
        Assert.Equal(10f * factor, rb.Velocity.X, 4);
        Assert.Equal(4f * factor, rb.AngularVelocity.Y, 4);
    }

    [Fact]
    public void Mass_change_takes_effect_at_the_next_step()
    {
        using var scene = new PhysicsScene();
        var rb = scene.FloatingBox(Vector3.Zero, Vector3.One, mass: 1f);
        rb.UseGravity = true;
        rb.SceneObject.AddComponent<FixedStepAction>().Action = () => rb.AddForce(new Vector3(2f, 0f, 0f));
        scene.Runtime.Tick(0f);

        scene.Steps(1);
        Assert.Equal(2f * PhysicsScene.Step, rb.Velocity.X, 5);

        rb.Mass = 4f;
        Assert.Equal(4f, rb.Mass);
        scene.Steps(1);

        // The first step adds 2 / 1 × 0.02 = 0.04 and the second 2 / 4 × 0.02 = 0.01. The speed
        // already gained is kept when the mass changes.
        Assert.Equal(2f * PhysicsScene.Step + 0.5f * PhysicsScene.Step, rb.Velocity.X, 5);
        // Gravity does not care about mass.
        Assert.Equal(-G * 2 * PhysicsScene.Step, rb.Velocity.Y, 4);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-3f)]
    [InlineData(float.NaN)]
    public void Mass_is_never_zero_or_negative(float mass)
    {
        using var scene = new PhysicsScene();
        var rb = scene.FloatingBox(Vector3.Zero, Vector3.One);
        rb.Mass = mass;
        rb.AddForce(new Vector3(1e-4f, 0f, 0f));

        scene.Steps(1);

        Assert.Equal(Rigidbody.MinimumMass, rb.Mass);
        Assert.True(float.IsFinite(rb.Velocity.X));
        // A force of 1e-4 N yields 0.02 m/s in one step, an acceleration of 1 m/s², so the least
        // mass works out at 1e-4 kg.
        Assert.Equal(PhysicsScene.Step, rb.Velocity.X, 4);
    }

    [Fact]
    public void Centre_of_mass_offset_turns_a_push_at_the_origin_into_a_spin()
    {
        using var scene = new PhysicsScene();
        var rb = scene.FloatingBox(Vector3.Zero, Vector3.One);
        Assert.Equal(Vector3.Zero, rb.CenterOfMass);
        rb.CenterOfMass = new Vector3(0f, -0.25f, 0f);
        scene.Steps(1);
        Assert.Equal(new Vector3(0f, -0.25f, 0f), rb.WorldCenterOfMass);

        // A forward push at the origin, above the lowered centre of mass, tips the nose down.
        rb.AddForceAtPosition(new Vector3(0f, 0f, 1f), rb.Position);
        scene.Steps(1);

        // The origin is 0.25 above the centre of mass, and (0,0.25,0) × (0,0,1) = (0.25,0,0), a
        // spin about +x only.
        Assert.True(rb.AngularVelocity.X > 0f, $"{rb.AngularVelocity}");
        Assert.Equal(0f, rb.AngularVelocity.Y, 5);
        Assert.Equal(0f, rb.AngularVelocity.Z, 5);
    }

    [Fact]
    public void A_centre_of_mass_moved_while_the_body_rests_takes_effect_at_the_next_step()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var rb = scene.Box(new Vector3(0f, 0.1f, 0f), new Vector3(1f, 0.2f, 1f));
        scene.Advance(1.0);
        Assert.True(rb.Transform.Up.Y > 0.999f);

        // Beyond the edge of its base: the slab tips over that edge.
        rb.CenterOfMass = new Vector3(0.9f, 0f, 0f);
        // The slab reaches just 0.5 from its middle, so a centre at 0.9 has nothing beneath it.
        // The change must act even if the slab has gone to sleep meanwhile.
        scene.Advance(2.0);

        // An up vector below 0.7 means a tilt of more than about 45 degrees.
        Assert.True(rb.Transform.Up.Y < 0.7f, $"still flat, up {rb.Transform.Up}");
    }

    [Fact]
    public void Writing_the_pose_teleports_the_body_and_keeps_its_velocity()
    {
        using var scene = new PhysicsScene();
        var rb = scene.Box(new Vector3(0f, 50f, 0f), Vector3.One);
        scene.Steps(10);
        var velocity = rb.Velocity;

        var target = new Vector3(30f, 20f, -4f);
        var turned = MathX.FromEuler(0f, 0f, 90f);
        rb.Transform.SetPositionAndRotation(target, turned);

        Assert.Equal(target, rb.Position);
        // The absolute value is needed because a quaternion and its negative stand for the same
        // rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(turned, rb.Rotation)) > 0.99999f);
        Assert.Equal(velocity, rb.Velocity);
        var (renderPosition, renderRotation) = rb.GetRenderPose(0.5f);
        // Half-way blending must still give the target: a teleport replaces the previous pose too,
        // or the body would be drawn sliding across from its old place.
        Assert.Equal(target, renderPosition);
        Assert.True(MathF.Abs(Quaternion.Dot(turned, renderRotation)) > 0.99999f);
        // A ray finds the body at its new place before any step.
        Assert.True(scene.World.Raycast(target + new Vector3(0f, 5f, 0f), -Vector3.UnitY, 10f, out var hit));
        Assert.Same(rb, hit.Rigidbody);
        Assert.Equal(4.5f, hit.Distance, 3);

        scene.Steps(1);
        // Gravity is added to the kept velocity first, and the new velocity then moves the body
        // for one step.
        Assert.Equal(target.Y + (velocity.Y - G * PhysicsScene.Step) * PhysicsScene.Step, rb.Position.Y, 4);
        Assert.Equal(target.X, rb.Position.X, 4);
    }

    [Fact]
    public void Moving_a_parent_carries_the_body()
    {
        using var scene = new PhysicsScene();
        var parent = scene.Runtime.CreateObject("Rig");
        var rb = scene.FloatingBox(Vector3.Zero, Vector3.One);
        rb.Transform.SetParent(parent.Transform);
        rb.Transform.LocalPosition = new Vector3(1f, 0f, 0f);

        parent.Transform.Position = new Vector3(0f, 10f, 0f);
        scene.Steps(1);

        // The step must start from the pose inherited from the parent; a body that kept its own
        // would still be at y = 0.
        Assert.Equal(new Vector3(1f, 10f, 0f), rb.Position);
    }

    [Fact]
    public void Render_pose_interpolates_between_the_last_two_steps()
    {
        using var scene = new PhysicsScene();
        var rb = scene.FloatingBox(Vector3.Zero, Vector3.One);
        rb.Velocity = new Vector3(1f, 0f, 0f);
        rb.AngularVelocity = new Vector3(0f, 1f, 0f);
        scene.Steps(2);

        // 0.03 s: one more step and half a step left over.
        scene.Runtime.Tick(0.03f);
        float blend = scene.Runtime.Clock.BlendFactor;
        Assert.Equal(0.5f, blend, 3);
        var (position, rotation) = rb.GetRenderPose(blend);

        // The body stood at 0.04 after two steps and at 0.06 after the third, so half-way is 0.05,
        // or 2.5 steps. The body's own position stays at the full third step.
        Assert.Equal(2.5f * PhysicsScene.Step, position.X, 4);
        Assert.Equal(3f * PhysicsScene.Step, rb.Position.X, 4);
        Assert.Equal(2.5f * PhysicsScene.Step, MathX.ToEuler(rotation).Y * MathX.Deg2Rad, 3);
        Assert.Equal((rb.Position, rb.Rotation), rb.GetRenderPose(1f));
    }

    [Fact]
    public void A_rotation_written_in_the_physics_hook_is_drawn_smoothly_and_one_written_outside_jumps()
    {
        using var scene = new PhysicsScene();
        var rb = scene.FloatingBox(Vector3.Zero, Vector3.One);
        float heading = 0f;
        // A self-levelling flight model sets the orientation itself at every step.
        rb.SceneObject.AddComponent<FixedStepAction>().Action = () =>
        {
            heading += 2f;
            rb.Transform.Rotation = MathX.FromEuler(0f, heading, 0f);
        };
        scene.Runtime.Tick(0f);
        scene.Steps(3);

        scene.Runtime.Tick(0.03f); // one more step, half a step over
        var (_, rotation) = rb.GetRenderPose(scene.Runtime.Clock.BlendFactor);
        // The heading was 6 degrees after three steps and 8 after the fourth, so half-way is 7.
        Assert.Equal(7f, MathX.ToEuler(rotation).Y, 2);

        rb.Transform.Rotation = MathX.FromEuler(0f, 90f, 0f); // between steps: a jump
        (_, rotation) = rb.GetRenderPose(0.5f);
        // Blending from the earlier pose of 8 degrees would give 49 here instead of 90.
        Assert.Equal(90f, MathX.ToEuler(rotation).Y, 2);
    }

    [Fact]
    public void Kinematic_body_follows_its_velocity_and_carries_what_lies_on_it()
    {
        using var scene = new PhysicsScene();
        var platform = scene.Box(new Vector3(0f, 1f, 0f), new Vector3(4f, 0.2f, 4f), mass: 1f);
        platform.IsKinematic = true;
        platform.AddForce(new Vector3(0f, 1000f, 0f)); // ignored
        var box = scene.Box(new Vector3(0f, 1.4f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
        scene.Advance(1.0);
        Assert.Equal(1f, platform.Position.Y, 4);
        // The platform's top is at 1.1 and half the box is 0.25, so the box rests near 1.35.
        Assert.InRange(box.Position.Y, 1.33f, 1.36f);

        platform.Velocity = new Vector3(0f, 0.5f, 0f);
        scene.Steps(50);

        // Fifty steps make one second, so 0.5 m/s lifts the platform by 0.5 m, and the box has to
        // rise by the same amount.
        Assert.Equal(1.5f, platform.Position.Y, 3);
        Assert.InRange(box.Position.Y, 1.83f, 1.86f);
    }

    [Fact]
    public void A_resolved_body_sleeps_and_a_velocity_or_force_wakes_it()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var rb = scene.Box(new Vector3(0f, 0.26f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
        scene.Advance(4.0);
        Assert.True(rb.IsSleeping);
        Assert.Equal(Vector3.Zero, rb.Velocity);

        rb.Velocity = new Vector3(0f, 3f, 0f);
        // The velocity write itself wakes the body, before any step has run.
        Assert.False(rb.IsSleeping);
        scene.Steps(10);
        // In 0.2 s the body rises 0.6 m less about 0.22 m lost to gravity, so it reaches roughly
        // 0.63.
        Assert.True(rb.Position.Y > 0.6f, $"{rb.Position}");

        scene.Advance(4.0);
        Assert.True(rb.IsSleeping);
        var rest = rb.Position;
        // The action must go on running while the body sleeps, since its AddForce is what wakes
        // it.
        rb.SceneObject.AddComponent<FixedStepAction>().Action = () => rb.AddForce(new Vector3(40f, 0f, 0f));
        scene.Advance(0.5);
        Assert.True(rb.Position.X - rest.X > 0.5f, $"{rb.Position}");
    }
}
