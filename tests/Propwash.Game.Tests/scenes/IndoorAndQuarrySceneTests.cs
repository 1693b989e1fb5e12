/*
 * Loads the Warehouse and the Quarry from their location files and checks the built result: baked
 * meshes, colliders, floor light, walls and water. Load registers the locations, loads one by name
 * and returns the LocationWorld that the builder hands over, while All and Under collect
 * components from the whole scene or below one object. Expected numbers for props come from
 * PropModels, so they follow changes to the models.
 */
using System.Numerics;
using Propwash.Engine;
using Propwash.Engine.Physics;
using Propwash.Engine.Rendering;
using Propwash.Game.Content;
using Propwash.Game.Scenes;

namespace Propwash.Game.Tests.Scenes;

/// <summary>The Warehouse and the Quarry built from their files the way the game builds them.</summary>
public sealed class IndoorAndQuarrySceneTests : IDisposable
{
    private readonly Runtime _runtime = new();

    public void Dispose() => _runtime.Dispose();

    private List<T> All<T>() where T : class
    {
        var found = new List<T>();
        _runtime.FindObjectsOfType(found);
        return found;
    }

    private static List<T> Under<T>(Propwash.Engine.Scenes.SceneObject obj) where T : class
    {
        var found = new List<T>();
        obj.GetComponentsInChildren(found);
        return found;
    }

    /// <summary>
    /// The callback fills built when the scene is built, not when it is registered, so the world
    /// can be returned only after LoadSceneNow. The first assertion tells a missing location apart
    /// from one that fails to load.
    /// </summary>
    private LocationWorld Load(string name)
    {
        LocationWorld? built = null;
        var result = LocationCatalog.RegisterAll(_runtime, LocationCatalog.DefaultFolder, (_, world) => built = world);
        Assert.Contains(result.Locations, l => l.Name == name);
        Assert.True(_runtime.Scenes.LoadSceneNow(name));
        return built!;
    }

    [Fact]
    public void The_warehouse_is_drawn_from_one_baked_mesh_and_keeps_a_solid_for_every_box_it_draws()
    {
        var world = Load("Warehouse");
        var baked = All<MeshRenderer>().Single(r => r.SceneObject.Name == "BakedSurfaces");
        Assert.True(baked.Material.Unlit);
        // The baked light lives in the vertex colours and the material is unlit, so each vertex
        // needs its own colour.
        Assert.Equal(baked.Mesh!.Vertices.Length, baked.Mesh.Colors!.Length);
        Assert.True(world.Terrain.GetComponent<MeshRenderer>()!.Material.Unlit);
        // The boxes went into the bake; the solids stayed with their props.
        foreach (var prop in world.Props)
        {
            // The prop's object name must be exactly a PropKind name; any other text makes
            // Enum.Parse throw.
            var kind = Enum.Parse<PropKind>(prop.Name);
            // Counts only plain boxes, since a part with its own mesh is not baked. A kind with 10
            // parts, 4 of them plain boxes, must keep 6 renderers and all its solids.
            int boxes = PropModels.Build(kind).Parts.Count(p => p.Shape == PrimitiveShape.Box && p.Mesh is null);
            Assert.Equal(PropModels.Build(kind).Solids.Count, Under<Collider>(prop).Count);
            Assert.True(Under<MeshRenderer>(prop).Count == PropModels.Build(kind).Parts.Count - boxes, prop.Name);
        }
        Assert.Contains(All<MeshRenderer>(), r => r.SceneObject.Name == "Glow");
    }

    [Fact]
    public void The_warehouse_floor_is_lit_in_pools_under_its_lamps_and_darker_between_them()
    {
        var world = Load("Warehouse");
        var mesh = world.Terrain.GetComponent<MeshRenderer>()!.Mesh!;
        // Returns the colour of the floor vertex nearest to (x, z), ignoring height. It compares
        // squared distances, which gives the same order without a root.
        Color At(float x, float z)
        {
            int best = 0;
            for (int i = 1; i < mesh.Vertices.Length; i++)
                if (Vector2.DistanceSquared(new(mesh.Vertices[i].X, mesh.Vertices[i].Z), new(x, z)) < Vector2.DistanceSquared(new(mesh.Vertices[best].X, mesh.Vertices[best].Z), new(x, z))) best = i;
            return mesh.Colors![best];
        }
        // Under a lamp in the middle aisle, between two lamps, and under the lowest shelf of a rack by the wall.
        Assert.True(At(0, 0).R > At(4, 5).R, $"{At(0, 0).R} {At(4, 5).R}");
        // The spot under the shelf must be more than 10 % darker, so a tiny difference is not
        // enough.
        Assert.True(At(-22, 13.6f).R < At(-22, 10).R * 0.9f, $"{At(-22, 13.6f).R} {At(-22, 10).R}");
    }

    [Fact]
    public void The_walls_keep_the_drone_in_the_hall()
    {
        var world = Load("Warehouse");
        var from = new Vector3(20f, 3f, 0f);
        Assert.True(_runtime.PhysicsWorld.Raycast(from, Vector3.UnitX, 30f, out var hit));
        // Starting at x = 20, a hit after about 10 m puts the wall near x = 30.
        Assert.InRange(hit.Distance, 9.5f, 10.1f);
        Assert.True(_runtime.PhysicsWorld.Raycast(new Vector3(3f, 3f, 3f), Vector3.UnitY, 30f, out var roof));
        // From a height of 3 m, 7 m of free space puts the roof at about 10 m.
        Assert.InRange(roof.Distance, 6.9f, 7.1f);
    }

    [Fact]
    public void The_quarry_has_its_pool_at_the_bottom_and_its_rim_far_above_it()
    {
        var world = Load("Quarry");
        // Single also fails on a second object with the water tag, so the height comparison below
        // is about the one pool.
        var pool = Assert.Single(_runtime.FindAllWithTag(LocationSceneBuilder.WaterTag));
        float rim = world.Ground.HeightAt(0f, -95f);
        Assert.True(rim - pool.Transform.Position.Y > 25f);
        Assert.Contains(world.Props, p => p.Name == nameof(PropKind.Ruin));
        Assert.Equal(2, world.Definition.Tracks.Count);
    }
}
