/*
 * Loads the real Meadow into a runtime and probes its colliders with rays and falling bodies. The
 * constructor registers the locations and loads the scene, and the world handed to the callback is
 * what the tests compare physics against. Static solids are checked through raycasts such as Down;
 * moving bodies are created first and then carried forward by Tick or Advance. Expected heights
 * come from the same ground field the scene was built with, so the tests hold no terrain heights
 * of their own.
 */
using System.Numerics;
using Propwash.Engine;
using Propwash.Engine.Physics;
using Propwash.Engine.Scenes;
using Propwash.Game.Scenes;

namespace Propwash.Game.Tests.Scenes;

/// <summary>The Meadow's solids and water as a flying body meets them, through the real physics world.</summary>
public sealed class LocationPhysicsTests : IDisposable
{
    private readonly Runtime _runtime = new();
    private readonly LocationWorld _world;

    public LocationPhysicsTests()
    {
        // The callback runs while LoadSceneNow builds the scene, so the world is known only after
        // that call returns.
        LocationWorld? built = null;
        LocationCatalog.RegisterAll(_runtime, LocationCatalog.DefaultFolder, (_, w) => built = w);
        _runtime.Scenes.LoadSceneNow("Meadow");
        _world = built!;
    }

    public void Dispose() => _runtime.Dispose();

    /// <summary>
    /// Casts from y = 100 down to y = -100 and returns the first thing met, which may be a prop and
    /// not the ground. A miss fails the test here, so callers can use the hit without checking it.
    /// </summary>
    private RaycastHit Down(float x, float z)
    {
        Assert.True(_runtime.PhysicsWorld.Raycast(new Vector3(x, 100f, z), -Vector3.UnitY, 200f, out var hit), $"nothing under ({x}, {z})");
        return hit;
    }

    private SceneObject PropNamed(string name) => _world.Props.First(p => p.Name == name);

    [Fact]
    public void A_drone_pushed_under_the_ground_among_the_pines_is_back_on_it_after_one_step()
    {
        // Where a long soak once lost the drone: set back under the ground by a pine trunk's capsule, it fell for ever.
        var at = new Vector2(-109.37f, 50.91f);
        float ground = _world.Ground.HeightAt(at.X, at.Y);
        var drone = _runtime.CreateObject("Drone");
        // Starts the body's origin 2 cm below the surface, and the velocity given to it below
        // drives it further down.
        drone.Transform.Position = new Vector3(at.X, ground - 0.02f, at.Y);
        drone.AddComponent<BoxCollider>().Size = DroneBuilder.ColliderSize;
        var body = drone.AddComponent<Rigidbody>();
        body.Mass = DroneBuilder.MassKilograms;
        body.Velocity = new Vector3(-1.32f, -1.12f, -1.34f);
        _runtime.Tick(0.02f);

        // The body also moves sideways, so the ground height is looked up again where it is now
        // and not where it began.
        var p = body.Position;
        Assert.True(p.Y > _world.Ground.HeightAt(p.X, p.Z), $"still under the ground at {p}");
        _runtime.Advance(3);
        p = body.Position;
        Assert.True(p.Y > _world.Ground.HeightAt(p.X, p.Z), $"under the ground at {p} after 3 s");
    }

    [Fact]
    public void The_ground_is_solid_where_it_is_drawn()
    {
        // A sample whose ray lands on a prop proves nothing about the ground and is skipped. The
        // count makes sure that at least three of the four really compared heights, or the test
        // could pass without checking any.
        int onGround = 0;
        foreach (var (x, z) in new[] { (-151.3f, 148.7f), (118.6f, -21.4f), (-7.3f, 160.2f), (33.1f, -71.9f) })
        {
            var hit = Down(x, z);
            if (hit.Collider.SceneObject != _world.Terrain) continue;
            Assert.Equal(_world.Ground.HeightAt(x, z), hit.Point.Y, 0.02f);
            onGround++;
        }
        Assert.True(onGround >= 3);
        var start = _world.Start.Transform.Position;
        // The first solid under the start has to be the launch pad's top, which stands
        // LaunchPadTopMetres above the terrain; bare ground would miss the 5 mm tolerance.
        var pad = Down(start.X, start.Z);
        Assert.Equal(_world.Ground.HeightAt(start.X, start.Z) + LocationSceneBuilder.LaunchPadTopMetres, pad.Point.Y, 0.005f);
        Assert.True(start.Y > pad.Point.Y, "the drone would start inside the pad");
    }

    [Fact]
    public void Structures_are_solid_outside_and_open_through_their_openings()
    {
        var barn = PropNamed("Barn").Transform;
        var roof = Down(barn.Position.X, barn.Position.Z);
        // Measured from the barn's own base, so the range holds whatever the height of the ground
        // it stands on.
        Assert.InRange(roof.Point.Y - barn.Position.Y, 7.9f, 8.6f);

        // Along the barn's length at 2 m: in at one door and out at the other.
        var along = barn.TransformDirection(Vector3.UnitZ);
        // Starts 12 m before the barn's centre and runs 24 m, so it ends 12 m beyond it. The
        // direction is turned with the barn, which keeps the ray on its long axis whatever its
        // rotation.
        var from = barn.Position + Vector3.UnitY * 2f - along * 12f;
        bool hitInside = _runtime.PhysicsWorld.Raycast(from, along, 24f, out var inside);
        // The colliders sit on children of the prop, so the parent tells whose solid was hit. Only
        // a hit on the barn itself counts as blocked; something else standing in the way does not
        // fail the test.
        Assert.False(hitInside && inside.Collider.SceneObject.Transform.Parent == barn, "the barn's doors are blocked");

        // Across it, the side wall stops the ray.
        var across = barn.TransformDirection(Vector3.UnitX);
        Assert.True(_runtime.PhysicsWorld.Raycast(barn.Position + Vector3.UnitY * 2f - across * 12f, across, 24f, out var wall));
        Assert.Equal(barn, wall.Collider.SceneObject.Transform.Parent);

        var arch = PropNamed("Arch").Transform;
        var through = arch.TransformDirection(Vector3.UnitZ);
        bool archBlocked = _runtime.PhysicsWorld.Raycast(arch.Position + Vector3.UnitY * 3f - through * 6f, through, 12f, out var archHit)
            && archHit.Collider.SceneObject.Transform.Parent == arch;
        Assert.False(archBlocked, "the arch's opening is blocked");
        // Straight down from 12 m above the base, to show that the part over the opening is solid
        // although the opening is free.
        Assert.True(_runtime.PhysicsWorld.Raycast(arch.Position + Vector3.UnitY * 12f, -Vector3.UnitY, 20f, out var lintel));
        Assert.Equal(arch, lintel.Collider.SceneObject.Transform.Parent);
    }

    [Fact]
    public void Every_prop_has_a_collider_and_the_water_has_a_trigger()
    {
        var colliders = new List<Collider>();
        foreach (var prop in _world.Props)
        {
            // One list serves all props, so it is emptied first; colliders left from an earlier
            // prop could hide one that has none.
            colliders.Clear();
            prop.GetComponentsInChildren(colliders);
            Assert.NotEmpty(colliders);
            Assert.DoesNotContain(colliders, c => c.IsTrigger);
        }
        var water = _world.Water[0].GetComponent<BoxCollider>()!;
        Assert.True(water.IsTrigger);
        Assert.Equal(_world.Definition.Water[0].Size, water.Size);
    }

    [Fact]
    public void A_body_dropped_into_the_pond_enters_the_water_and_one_dropped_on_grass_comes_to_rest_on_it()
    {
        var pond = _world.Definition.Water[0];
        // Both balls start 3 m up, one over the water surface and one over dry ground, and fall
        // through the same three seconds.
        var splash = Drop(new Vector3(pond.Center.X, pond.SurfaceHeightMetres + 3f, pond.Center.Z));
        var grass = Drop(new Vector3(-20f, _world.Ground.HeightAt(-20f, -40f) + 3f, -40f));
        _runtime.Advance(3.0);

        Assert.Contains(splash.Entered, c => c.SceneObject.CompareTag(LocationSceneBuilder.WaterTag));
        Assert.DoesNotContain(grass.Entered, c => c.SceneObject.CompareTag(LocationSceneBuilder.WaterTag));
        var rest = grass.Transform.Position;
        // A resting ball's centre is one radius, 0.25 m, above the ground. The height is taken
        // where it ended, since it may have rolled, and 0.1 m is allowed for slope and settling.
        Assert.Equal(_world.Ground.HeightAt(rest.X, rest.Z) + 0.25f, rest.Y, 0.1f);
    }

    /// <summary>
    /// Makes a ball of radius 0.25 m that falls once time advances. The recorder is attached before
    /// any step runs, so no trigger entered on the way down is missed.
    /// </summary>
    private Recorder Drop(Vector3 at)
    {
        var body = _runtime.CreateObject("Ball");
        body.Transform.Position = at;
        body.AddComponent<SphereCollider>().Radius = 0.25f;
        body.AddComponent<Rigidbody>().Mass = 0.5f;
        return body.AddComponent<Recorder>();
    }

    /// <summary>
    /// Keeps the triggers its body enters in order of entry, so a test can look after the fall at
    /// what was touched during it.
    /// </summary>
    private sealed class Recorder : Behaviour
    {
        public List<Collider> Entered { get; } = new();

        public override void OnTriggerEnter(Collider other) => Entered.Add(other);
    }
}
