/*
 * Turns a location definition into scene objects and returns them in a LocationWorld, which
 * LocationCatalog.Register hands on to the step that adds lighting and cameras. BuildWorld runs
 * the whole sequence, with one height field serving the terrain mesh, its collider, the prop
 * layout, the start and the camera spot, so that they agree on where the ground is. Props come
 * before the indoor light bake, because building them gathers the boxes to be baked, and the start
 * comes before the camera spot that looks at it. A material cache made for each call is shared by
 * the props and the launch pad.
 */
using System.Numerics;
using Propwash.Engine;
using Propwash.Engine.Physics;
using Propwash.Engine.Rendering;
using Propwash.Engine.Scenes;
using Propwash.Game.Content;

namespace Propwash.Game.Scenes;

/// <summary>
/// Builds the world of a location scene from its definition: terrain, props, water, the start pose, the
/// range centre and the look-at camera spot. Call it from a scene builder; the objects go into the scene
/// being built.
/// </summary>
public static class LocationSceneBuilder
{
    /// <summary>The tag of water volumes; a drone entering one crashes.</summary>
    public const string WaterTag = "Water";

    private static readonly Color PadDark = Color.FromBytes(0x34, 0x37, 0x3C);
    private static readonly Color PadRing = Color.FromBytes(0xE0, 0x7B, 0x28);

    public static LocationWorld BuildWorld(Runtime runtime, LocationDefinition location)
    {
        var materials = new Dictionary<Color, Material>();
        var ground = TerrainHeightField.Of(location.Terrain);

        var terrain = runtime.CreateObject("Terrain");
        var terrainMesh = TerrainMeshBuilder.Build(ground, location.Terrain.Colours, location.Terrain.Height.Seed);
        var terrainRenderer = terrain.AddComponent<MeshRenderer>();
        terrainRenderer.Mesh = terrainMesh;
        terrainRenderer.Material = new Material(Color.White) { Smoothness = 0.05f };
        terrainRenderer.CastsShadow = false;
        // The collider is made from the same height field as the mesh, so a change to the ground
        // must go through that field to reach both.
        TerrainMeshBuilder.AddCollider(terrain, ground);

        var shortfalls = new List<string>();
        var placements = LocationLayout.Place(location, ground, shortfalls);
        // Shortfalls do not stop the build: they are logged as information and the scene goes on
        // with the placements returned.
        foreach (var line in shortfalls) runtime.Log.Info(line);
        var propsRoot = runtime.CreateObject("Props");
        var props = new List<SceneObject>(placements.Count);
        // Indoors the box parts are gathered for the light bake instead of each drawing itself.
        var baked = location.Lighting is { } lighting ? new BakedSurfaces(lighting.CellMetres) : null;
        foreach (var placement in placements) props.Add(BuildProp(runtime, propsRoot.Transform, placement, materials, baked));
        // Has to follow the loop above, since BuildProp fills the baked surfaces. They exist only
        // when the location has Lighting, which is why the null check on them covers Lighting too.
        if (baked is not null) IndoorLighting.Bake(runtime, location.Lighting!, ground, placements, baked, terrainMesh, terrainRenderer);

        var water = new List<SceneObject>();
        foreach (var volume in location.Water) water.Add(BuildWater(runtime, volume));

        var start = BuildStart(runtime, location.Start, ground, materials);
        var tracks = TrackBuilder.Build(runtime, location, ground);

        var range = runtime.CreateObject("Range");
        // The centre is used as given, with no ground height added. LocationScene later hangs the
        // RangeChecker on this object.
        range.Transform.Position = location.Range.Center;

        var spot = runtime.CreateObject("LookAtCameraSpot");
        var lookAt = location.LookAtCamera;
        // The definition's Y is a height above the ground at that spot: over ground at 12 m, a Y
        // of 3 puts the camera at 15 m. It then aims 1 m above the start.
        spot.Transform.Position = new Vector3(lookAt.X, ground.HeightAt(lookAt.X, lookAt.Z) + lookAt.Y, lookAt.Z);
        spot.Transform.LookAt(start.Transform.Position + Vector3.UnitY);

        return new LocationWorld
        {
            Definition = location,
            Ground = ground,
            Terrain = terrain,
            PropsRoot = propsRoot,
            Props = props,
            Water = water,
            Start = start,
            RangeCentre = range,
            LookAtCameraSpot = spot,
            Tracks = tracks,
        };
    }

    /// <summary>
    /// Makes one prop as a parent object with a child for each drawn part and each solid. With
    /// baked surfaces given, plain box parts go to them instead and get no child object.
    /// </summary>
    private static SceneObject BuildProp(Runtime runtime, Transform parent, PropPlacement placement, Dictionary<Color, Material> materials, BakedSurfaces? baked)
    {
        var prop = runtime.CreateObject(placement.Kind.ToString(), parent);
        prop.Transform.LocalPosition = placement.Position;
        prop.Transform.LocalRotation = placement.Rotation;
        prop.Transform.LocalScale = placement.Scale;
        var model = PropModels.Build(placement.Kind, placement.Colour, placement.Tint);
        // System.Numerics applies the leftmost matrix first: scale, then rotation, then
        // translation. With scale 2, no rotation and a position of (10, 0, 0), a part at (0, 1, 0)
        // lands at (10, 2, 0). The placement is taken here as the world pose, so the Props root
        // must stay unmoved, unturned and unscaled, or baked boxes would part from their solids.
        var propWorld = Matrix4x4.CreateScale(placement.Scale) * Matrix4x4.CreateFromQuaternion(placement.Rotation) * Matrix4x4.CreateTranslation(placement.Position);
        foreach (var part in model.Parts)
        {
            // A part with its own mesh is not a plain box whatever its Shape says, so it still
            // draws itself indoors, as do the other primitives.
            if (baked is not null && part.Mesh is null && part.Shape == PrimitiveShape.Box)
            {
                baked.AddBox(Matrix4x4.CreateScale(part.Size) * Matrix4x4.CreateFromQuaternion(part.Rotation) * Matrix4x4.CreateTranslation(part.Position) * propWorld, part.Colour);
                continue;
            }
            var piece = runtime.CreateObject(part.Name, prop.Transform);
            piece.Transform.LocalPosition = part.Position;
            piece.Transform.LocalRotation = part.Rotation;
            piece.Transform.LocalScale = part.Size;
            var renderer = piece.AddComponent<MeshRenderer>();
            renderer.Primitive = part.Shape;
            renderer.Mesh = part.Mesh;
            renderer.Material = MaterialFor(materials, part.Colour);
        }
        // Solids are added for baked props too, so a wall drawn by the bake still stops the drone.
        foreach (var solid in model.Solids) AddSolid(runtime, prop.Transform, solid);
        return prop;
    }

    /// <summary>A solid gets its own unscaled child so a rotated volume keeps its shape; the prop's scale still applies.</summary>
    private static void AddSolid(Runtime runtime, Transform prop, PropSolid solid)
    {
        var holder = runtime.CreateObject("Solid", prop);
        holder.Transform.LocalPosition = solid.Position;
        holder.Transform.LocalRotation = solid.Rotation;
        // Size is read differently by each shape. A shape with no matching case, or a Mesh solid
        // without a mesh, leaves the holder with no collider.
        switch (solid.Shape)
        {
            case PropSolidShape.Box:
                holder.AddComponent<BoxCollider>().Size = solid.Size;
                break;
            case PropSolidShape.Sphere:
                // Size.X is a diameter, for the capsule as well: 0.5 gives a radius of 0.25.
                holder.AddComponent<SphereCollider>().Radius = solid.Size.X / 2f;
                break;
            case PropSolidShape.Capsule:
                var capsule = holder.AddComponent<CapsuleCollider>();
                capsule.Radius = solid.Size.X / 2f;
                capsule.Height = solid.Size.Y;
                break;
            case PropSolidShape.Mesh when solid.Mesh is not null:
                holder.AddComponent<MeshCollider>().SetMesh(solid.Mesh.Vertices, solid.Mesh.Indices);
                break;
        }
    }

    /// <summary>
    /// Makes the tagged volume and, as its child, the visible surface. The collider is a trigger,
    /// so it reports a drone entering rather than holding it up like a floor.
    /// </summary>
    private static SceneObject BuildWater(Runtime runtime, WaterVolumeDefinition volume)
    {
        var water = runtime.CreateObject("Water");
        water.Tag = WaterTag;
        water.Transform.Position = volume.Center;
        var trigger = water.AddComponent<BoxCollider>();
        trigger.Size = volume.Size;
        trigger.IsTrigger = true;

        var surface = runtime.CreateObject("WaterSurface", water.Transform);
        // The volume's position is its centre, so half the height up is its top: a volume 2 m deep
        // has its surface 1 m above the centre.
        surface.Transform.LocalPosition = new Vector3(0f, volume.Size.Y / 2f, 0f);
        surface.Transform.LocalScale = new Vector3(volume.Size.X, 1f, volume.Size.Z);
        var renderer = surface.AddComponent<MeshRenderer>();
        renderer.Primitive = PrimitiveShape.Plane;
        renderer.Material = new Material(volume.Colour) { Smoothness = 0.9f };
        renderer.CastsShadow = false;
        return water;
    }

    /// <summary>Height of the launch pad's top above the ground: a stiff folding mat.</summary>
    public const float LaunchPadTopMetres = 0.016f;

    /// <summary>
    /// Sets the start pose and lays the pad below it. Only the heading is turned, so both stay
    /// level even on a slope.
    /// </summary>
    private static SceneObject BuildStart(Runtime runtime, StartPose pose, TerrainHeightField ground, Dictionary<Color, Material> materials)
    {
        var start = runtime.CreateObject("DroneStart");
        float floor = LocationLayout.StartFloor(ground, pose);
        start.Transform.Position = new Vector3(pose.Position.X, floor + pose.Position.Y, pose.Position.Z);
        start.Transform.Rotation = MathX.FromEuler(0f, pose.HeadingDeg, 0f);

        // The launch pad lies on the ground under the start, whatever height the drone starts at: a pad sized
        // for a 5-inch quad, about twice its span, so it frames the drone rather than filling the view.
        var pad = runtime.CreateObject("LaunchPad");
        pad.Transform.Position = new Vector3(pose.Position.X, floor, pose.Position.Z);
        pad.Transform.Rotation = start.Transform.Rotation;
        // The pad is posed in the world first and then attached with that pose kept. With the
        // floor at 3 m and a start height of 0.5 m, the start is at 3.5 m while the pad stays at 3
        // m, 0.5 m below its parent.
        pad.Transform.SetParent(start.Transform, keepWorldPose: true);
        float d = LocationLayout.LaunchPadDiameterMetres;
        // Three stacked discs make the pattern: each is narrower than the one beneath and 2 mm
        // taller, with tops at 12, 14 and 16 mm. The lower ones show only as rims, and the height
        // steps keep the faces from flickering through each other.
        Disc(runtime, pad.Transform, "PadBase", d, LaunchPadTopMetres - 0.004f, PadDark, materials);
        Disc(runtime, pad.Transform, "PadRing", d * 0.82f, LaunchPadTopMetres - 0.002f, PadRing, materials);
        Disc(runtime, pad.Transform, "PadCentre", d * 0.64f, LaunchPadTopMetres, PadDark, materials);
        // Solid, so a drone set down on the start rests on the pad rather than sunk into it.
        var padSolid = runtime.CreateObject("Solid", pad.Transform);
        // Raised by half its height, so the box runs from the floor to the top of the centre disc.
        padSolid.Transform.LocalPosition = new Vector3(0f, LaunchPadTopMetres / 2f, 0f);
        padSolid.AddComponent<BoxCollider>().Size = new Vector3(d, LaunchPadTopMetres, d);
        return start;
    }

    /// <summary>
    /// Adds a flat cylinder whose underside sits at the parent's origin. The scale serves directly
    /// as the size in metres, taking the primitive as one unit wide and high.
    /// </summary>
    private static void Disc(Runtime runtime, Transform parent, string name, float diameter, float height, Color colour, Dictionary<Color, Material> materials)
    {
        var disc = runtime.CreateObject(name, parent);
        disc.Transform.LocalPosition = new Vector3(0f, height / 2f, 0f);
        disc.Transform.LocalScale = new Vector3(diameter, height, diameter);
        var renderer = disc.AddComponent<MeshRenderer>();
        renderer.Primitive = PrimitiveShape.Cylinder;
        renderer.Material = MaterialFor(materials, colour);
        renderer.CastsShadow = false;
    }

    /// <summary>
    /// Returns the one material for a colour, making it at the first request. Parts of the same
    /// colour share it, so changing a returned material changes them all; the terrain and water
    /// make their own for that reason, as they need a different Smoothness.
    /// </summary>
    private static Material MaterialFor(Dictionary<Color, Material> materials, Color colour)
    {
        if (!materials.TryGetValue(colour, out var material))
        {
            material = new Material(colour);
            materials[colour] = material;
        }
        return material;
    }
}
