using System.Numerics;
using Propwash.Engine;
using Propwash.Engine.Physics;
using Propwash.Engine.Rendering;
using Propwash.Engine.Scenes;
using Propwash.Game.Content;

namespace Propwash.Game.Scenes;

/// <summary>
/// Lights an indoor location at load: the lamps' fixtures go into the scene, and the light of every lamp, with
/// the shadows of every solid, is baked into the corners of the ground and of the gathered box surfaces, which
/// are then drawn as they are (no live lighting). Live objects (the drone, the gates) take the scene lighting
/// the location scene derives from the same lamps.
/// </summary>
public static class IndoorLighting
{
    private static readonly Color Housing = Color.FromBytes(0x3A, 0x3D, 0x42);

    /// <summary>The baked surfaces' look: the colour is all in the corners.</summary>
    public static Material BakedMaterial() => new(Color.White) { Unlit = true, Smoothness = 0f };

    public static void Bake(Runtime runtime, LightingDefinition lighting, TerrainHeightField ground, IReadOnlyList<PropPlacement> placements,
        BakedSurfaces surfaces, Mesh terrainMesh, MeshRenderer terrainRenderer)
    {
        var lights = InWorld(lighting.Lights, ground);
        var baker = new LightBaker(lighting.Ambient, lights, Occluders(placements));

        var root = runtime.CreateObject("Lights");
        foreach (var light in lights)
            if (light.Fixture == LightFixture.HighBay) HighBay(runtime, root.Transform, light);

        var shaded = new Color[terrainMesh.Vertices.Length];
        var albedo = terrainMesh.Colors;
        for (int i = 0; i < shaded.Length; i++)
            shaded[i] = baker.Shade(albedo?[i] ?? Color.White, terrainMesh.Vertices[i], terrainMesh.Normals![i]);
        // No longer set as a grid: the light is in the corners now, and drawing far parts of the floor with fewer
        // of them would smear its pools of light.
        terrainMesh.Set(terrainMesh.Vertices, terrainMesh.Indices, terrainMesh.Normals, shaded);
        terrainRenderer.Material = BakedMaterial();

        var baked = runtime.CreateObject("BakedSurfaces");
        var renderer = baked.AddComponent<MeshRenderer>();
        renderer.Mesh = surfaces.Build(baker);
        renderer.Material = BakedMaterial();
        renderer.CastsShadow = false;
    }

    /// <summary>Lights with absolute heights.</summary>
    public static List<LightSourceDefinition> InWorld(IReadOnlyList<LightSourceDefinition> lights, TerrainHeightField ground)
    {
        var placed = new List<LightSourceDefinition>(lights.Count);
        foreach (var l in lights)
            placed.Add(l with { Position = l.Position with { Y = ground.HeightAt(l.Position.X, l.Position.Z) + l.Position.Y } });
        return placed;
    }

    /// <summary>Every prop solid as a world box (round solids by the box round them), or with <paramref name="boxesOnly"/> the box solids alone.</summary>
    public static List<LightBaker.Occluder> Occluders(IReadOnlyList<PropPlacement> placements, bool boxesOnly = false)
    {
        var boxes = new List<LightBaker.Occluder>();
        foreach (var prop in placements)
            foreach (var solid in PropModels.Build(prop.Kind).Solids)
            {
                if (boxesOnly && solid.Shape != PropSolidShape.Box) continue;
                var size = solid.Size;
                var at = solid.Position;
                if (solid.Shape == PropSolidShape.Mesh && solid.Mesh is { } mesh)
                {
                    size = Bounds(mesh, out var middle);
                    at += middle;
                }
                else if (solid.Shape == PropSolidShape.Sphere) size = new Vector3(solid.Size.X);
                boxes.Add(new LightBaker.Occluder(
                    prop.Position + Vector3.Transform(at * prop.Scale, prop.Rotation),
                    prop.Rotation * solid.Rotation,
                    size * prop.Scale / 2f));
            }
        return boxes;
    }

    /// <summary>A dark shade on a drop rod over a glowing disc, just above the light; solid like the rest.</summary>
    private static void HighBay(Runtime runtime, Transform parent, LightSourceDefinition light)
    {
        var lamp = runtime.CreateObject("HighBay", parent);
        lamp.Transform.Position = light.Position;
        var housing = new Material(Housing) { Smoothness = 0.3f };
        var glow = new Material(light.Colour) { Unlit = true };
        Piece(runtime, lamp.Transform, "Rod", PrimitiveShape.Cylinder, new Vector3(0f, 0.78f, 0f), new Vector3(0.04f, 1.2f, 0.04f), housing);
        Piece(runtime, lamp.Transform, "Shade", PrimitiveShape.Cylinder, new Vector3(0f, 0.1f, 0f), new Vector3(0.62f, 0.16f, 0.62f), housing);
        Piece(runtime, lamp.Transform, "Glow", PrimitiveShape.Cylinder, new Vector3(0f, 0.01f, 0f), new Vector3(0.5f, 0.02f, 0.5f), glow);
        var solid = runtime.CreateObject("Solid", lamp.Transform);
        solid.Transform.LocalPosition = new Vector3(0f, 0.09f, 0f);
        solid.AddComponent(new BoxCollider { Size = new Vector3(0.6f, 0.18f, 0.6f) });
    }

    private static void Piece(Runtime runtime, Transform parent, string name, PrimitiveShape shape, Vector3 at, Vector3 size, Material material)
    {
        var piece = runtime.CreateObject(name, parent);
        piece.Transform.LocalPosition = at;
        piece.Transform.LocalScale = size;
        var renderer = piece.AddComponent<MeshRenderer>();
        renderer.Primitive = shape;
        renderer.Material = material;
        renderer.CastsShadow = false;
    }

    /// <summary>The size of the box round a mesh, and its middle.</summary>
    private static Vector3 Bounds(Mesh mesh, out Vector3 middle)
    {
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        foreach (var v in mesh.Vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        middle = (min + max) / 2f;
        return max - min;
    }
}
