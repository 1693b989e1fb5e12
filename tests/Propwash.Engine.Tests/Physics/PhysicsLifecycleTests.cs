/*
 * Checks that the physics world follows the scene when objects are deactivated, destroyed, edited,
 * copied or unloaded. Each test builds its own PhysicsScene, changes an object or component, and
 * reads the outcome through body positions, World.BodyCount or raycasts. A raycast made straight
 * after a change, with no step between, shows that queries see the change and not just the
 * simulation. Where things must fall or settle, the clock is advanced first, so those waits have
 * to stay longer than the drop takes.
 */
using System.Numerics;
using Propwash.Engine.Physics;
using Propwash.Engine.Scenes;

namespace Propwash.Engine.Tests.Physics;

public class PhysicsLifecycleTests
{
    [Fact]
    public void An_inactive_body_leaves_the_world_and_returns_with_its_velocity()
    {
        using var scene = new PhysicsScene();
        var rb = scene.FloatingBox(new Vector3(0f, 5f, 0f), Vector3.One);
        rb.Velocity = new Vector3(2f, 0f, 0f);
        scene.Steps(5);
        var parked = rb.Position;

        rb.SceneObject.SetActive(false);
        scene.Steps(20);
        Assert.Equal(parked, rb.Position);
        Assert.Equal(0, scene.World.BodyCount);
        // The ray runs from y = 8 to y = 3, straight through the place where the unit box was
        // parked at y = 5, so a shape left behind would be hit.
        Assert.False(scene.World.Raycast(parked + new Vector3(0f, 3f, 0f), -Vector3.UnitY, 5f, out _));

        rb.SceneObject.SetActive(true);
        Assert.Equal(new Vector3(2f, 0f, 0f), rb.Velocity);
        scene.Steps(5);
        // Five steps at 2 m/s cover 0.2 m, which is 10 × 0.02. Had the 20 inactive steps counted
        // as well, the box would be 0.8 m further on.
        Assert.Equal(parked.X + 10 * PhysicsScene.Step, rb.Position.X, 4);
    }

    [Fact]
    public void An_inactive_static_collider_lets_things_fall_through_until_activated()
    {
        using var scene = new PhysicsScene();
        var floor = scene.Runtime.CreateObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(10f, 1f, 10f);
        var catcher = scene.Ground(topY: -20f);
        var rb = scene.Box(new Vector3(0f, 1f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
        scene.Advance(2.0);
        // The floor's top is at y = 0 and the box is 0.5 high, so its centre rests near 0.25.
        Assert.InRange(rb.Position.Y, 0.2f, 0.3f);

        floor.SetActive(false);
        // Falling 20 m takes about 2 s, which leaves a second to settle on the catcher at -20 +
        // 0.25 = -19.75.
        scene.Advance(3.0);
        Assert.InRange(rb.Position.Y, -19.8f, -19.7f);
        Assert.NotNull(catcher);

        // The box goes back above the floor before the floor is activated; from below it could
        // never land on it.
        rb.Transform.Position = new Vector3(0f, 1f, 0f);
        rb.Velocity = Vector3.Zero;
        floor.SetActive(true);
        scene.Advance(2.0);
        Assert.InRange(rb.Position.Y, 0.2f, 0.3f);
    }

    [Fact]
    public void Destroying_the_body_leaves_its_colliders_as_static_geometry()
    {
        using var scene = new PhysicsScene();
        var shelf = scene.FloatingBox(new Vector3(0f, 2f, 0f), new Vector3(2f, 0.2f, 2f));
        var collider = shelf.SceneObject.GetComponent<BoxCollider>()!;
        var crate = scene.Box(new Vector3(0f, 3f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
        scene.Steps(1);

        // Destroys only the Rigidbody component. The object and its collider stay, so the shelf
        // must go on holding the crate.
        shelf.Destroy();
        Assert.Null(collider.AttachedRigidbody);
        scene.Advance(2.0);

        Assert.Equal(2f, shelf.Transform.Position.Y, 4);
        // The shelf's top is at 2.1 and half the crate is 0.25, so the crate rests near 2.35.
        Assert.InRange(crate.Position.Y, 2.33f, 2.36f);
        // The crate lies on the shelf in the ray's path and has to be excluded for the ray to
        // reach the shelf's own collider.
        Assert.True(scene.World.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, 20f, out var hit, exclude: crate));
        Assert.Same(collider, hit.Collider);
    }

    [Fact]
    public void A_destroyed_collider_is_gone_at_the_next_query()
    {
        using var scene = new PhysicsScene();
        var ground = scene.Ground();
        Assert.True(scene.World.Raycast(new Vector3(0f, 1f, 0f), -Vector3.UnitY, 5f, out _));

        ground.GetComponent<BoxCollider>()!.Destroy();

        Assert.False(scene.World.Raycast(new Vector3(0f, 1f, 0f), -Vector3.UnitY, 5f, out _));
    }

    [Fact]
    public void Changing_a_collider_takes_effect_before_the_next_step()
    {
        using var scene = new PhysicsScene();
        var ground = scene.Ground().GetComponent<BoxCollider>()!;
        ground.Center = new Vector3(0f, -1f, 0f);
        Assert.True(scene.World.Raycast(new Vector3(0f, 1f, 0f), -Vector3.UnitY, 5f, out var hit));
        // Moving the centre down by 1 puts the top face at y = -1, 2 m below the ray's origin.
        Assert.Equal(2f, hit.Distance, 4);

        ground.IsTrigger = true;
        Assert.False(scene.World.Raycast(new Vector3(0f, 1f, 0f), -Vector3.UnitY, 5f, out _));
        // The trigger flag is cleared first, so that the next miss can only come from Enabled.
        ground.IsTrigger = false;
        ground.Enabled = false;
        Assert.False(scene.World.Raycast(new Vector3(0f, 1f, 0f), -Vector3.UnitY, 5f, out _));
        ground.Enabled = true;
        Assert.True(scene.World.Raycast(new Vector3(0f, 1f, 0f), -Vector3.UnitY, 5f, out _));
    }

    [Fact]
    public void Moving_a_static_collider_moves_its_shape()
    {
        using var scene = new PhysicsScene();
        var ground = scene.Ground();
        ground.Transform.Position = new Vector3(0f, -3.5f, 0f);

        Assert.True(scene.World.Raycast(new Vector3(0f, 1f, 0f), -Vector3.UnitY, 10f, out var hit));
        // The box is 1 high, so its top is now at y = -3, 4 m below the ray's origin.
        Assert.Equal(4f, hit.Distance, 4);
    }

    [Fact]
    public void A_copy_of_a_drone_is_a_body_of_its_own()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var template = CollisionTests.MakeDrone(scene, new Vector3(0f, 3f, 0f));
        scene.Steps(1);

        var copyObject = scene.Runtime.Instantiate(template.SceneObject);
        // Set aside from the template so that the two drones land separately and don't push each
        // other.
        copyObject.Transform.Position = new Vector3(5f, 1f, 0f);
        var copy = copyObject.GetComponent<Rigidbody>()!;
        scene.Advance(3.0);

        Assert.NotSame(template, copy);
        Assert.Equal(2, scene.World.BodyCount);
        Assert.Equal(5f, copy.Position.X, 2);
        Assert.InRange(copy.Position.Y, 0.015f, 0.03f);
        Assert.InRange(template.Position.Y, 0.015f, 0.03f);
        // The copied child collider must belong to the copied body; a reference still leading to
        // the template would fail here.
        Assert.Same(copy, copyObject.Transform.GetChild(0).SceneObject.GetComponent<BoxCollider>()!.AttachedRigidbody);
    }

    [Fact]
    public void Bodies_of_a_scene_that_is_replaced_leave_the_world()
    {
        using var scene = new PhysicsScene();
        var runtime = scene.Runtime;
        runtime.Scenes.Register("A", r =>
        {
            var obj = r.CreateObject("Falling");
            obj.AddComponent<BoxCollider>();
            obj.AddComponent<Rigidbody>();
        });
        runtime.Scenes.Register("B", _ => { });
        runtime.Scenes.LoadSceneNow("A");
        runtime.Tick(1f / 60f);
        Assert.Equal(1, scene.World.BodyCount);

        runtime.Scenes.LoadScene("B");
        // The scene change is only requested above, so a frame is run before the world is
        // examined.
        runtime.Tick(1f / 60f);

        Assert.Equal(0, scene.World.BodyCount);
        Assert.False(scene.World.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, 100f, out _));
    }
}
