using System.Numerics;
using Propwash.Engine;
using Propwash.Engine.Rendering;
using Propwash.Game.Content;

namespace Propwash.Game.Scenes;

/// <summary>
/// The look and solids of each prop kind, built from primitives, at scale 1 with the base at the origin.
/// Sizes are chosen to read well from an FPV camera: trunks thick enough to see at speed, openings wide
/// enough for a 5-inch racing quad.
/// </summary>
public static class PropModels
{
    private static readonly Color Bark = Color.FromBytes(0x5C, 0x40, 0x30);
    private static readonly Color Trim = Color.FromBytes(0xED, 0xEA, 0xE0);
    private static readonly Color Slate = Color.FromBytes(0x4B, 0x4F, 0x55);
    private static readonly Color TowerAccent = Color.FromBytes(0x3E, 0x6E, 0x8E);

    /// <summary>A kind's own main colour, used when the file gives none.</summary>
    public static Color DefaultColour(PropKind kind) => kind switch
    {
        PropKind.Tree => Color.FromBytes(0x3F, 0x7A, 0x32),
        PropKind.Pine => Color.FromBytes(0x2E, 0x5A, 0x34),
        PropKind.Bush => Color.FromBytes(0x4E, 0x7F, 0x3A),
        PropKind.Rock => Color.FromBytes(0x8C, 0x8A, 0x82),
        PropKind.Arch => Color.FromBytes(0xB5, 0xA7, 0x8C),
        PropKind.Barn => Color.FromBytes(0x9B, 0x2D, 0x24),
        PropKind.Tower => Color.FromBytes(0xD9, 0xB4, 0x5A),
        _ => Color.FromBytes(0xD8, 0xC2, 0x7A),
    };

    /// <summary>The model of <paramref name="kind"/> in <paramref name="colour"/> (null: its own), brightened or darkened by <paramref name="tint"/>.</summary>
    public static PropModel Build(PropKind kind, Color? colour = null, float tint = 1f)
    {
        var main = Shade(colour ?? DefaultColour(kind), tint);
        var parts = new List<PropPart>();
        var solids = new List<PropSolid>();
        switch (kind)
        {
            case PropKind.Tree: Tree(main, parts, solids); break;
            case PropKind.Pine: Pine(main, parts, solids); break;
            case PropKind.Bush: Bush(main, parts, solids); break;
            case PropKind.Rock: Rock(main, parts, solids); break;
            case PropKind.Arch: Arch(main, parts, solids); break;
            case PropKind.Barn: Barn(main, parts, solids); break;
            case PropKind.Tower: Tower(main, parts, solids); break;
            default: Block(main, parts, solids); break;
        }
        return new PropModel(parts, solids);
    }

    private static void Tree(Color leaf, List<PropPart> parts, List<PropSolid> solids)
    {
        parts.Add(Part("Trunk", PrimitiveShape.Cylinder, new(0, 1.5f, 0), new(0.42f, 3.0f, 0.42f), Bark));
        parts.Add(Part("Canopy", PrimitiveShape.Sphere, new(0, 4.3f, 0), new(3.6f, 3.2f, 3.6f), leaf));
        parts.Add(Part("CanopyEast", PrimitiveShape.Sphere, new(0.95f, 3.7f, 0.5f), new(2.6f, 2.3f, 2.6f), Shade(leaf, 0.9f)));
        parts.Add(Part("CanopyWest", PrimitiveShape.Sphere, new(-0.85f, 4.0f, -0.7f), new(2.5f, 2.2f, 2.5f), Shade(leaf, 1.08f)));
        parts.Add(Part("CanopyTop", PrimitiveShape.Sphere, new(0.2f, 5.4f, -0.1f), new(2.2f, 1.8f, 2.2f), Shade(leaf, 1.15f)));
        solids.Add(new PropSolid(PropSolidShape.Capsule, new(0, 1.5f, 0), new(0.42f, 3.0f, 0.42f), Quaternion.Identity));
        solids.Add(new PropSolid(PropSolidShape.Sphere, new(0, 4.3f, 0), new(3.4f), Quaternion.Identity));
    }

    private static void Pine(Color needles, List<PropPart> parts, List<PropSolid> solids)
    {
        parts.Add(Part("Trunk", PrimitiveShape.Cylinder, new(0, 1.0f, 0), new(0.36f, 2.0f, 0.36f), Bark));
        parts.Add(Part("Lower", PrimitiveShape.Cone, new(0, 2.8f, 0), new(3.6f, 3.2f, 3.6f), Shade(needles, 0.9f)));
        parts.Add(Part("Middle", PrimitiveShape.Cone, new(0, 4.5f, 0), new(2.8f, 2.8f, 2.8f), needles));
        parts.Add(Part("Top", PrimitiveShape.Cone, new(0, 6.1f, 0), new(1.8f, 2.4f, 1.8f), Shade(needles, 1.12f)));
        solids.Add(new PropSolid(PropSolidShape.Capsule, new(0, 1.0f, 0), new(0.36f, 2.0f, 0.36f), Quaternion.Identity));
        solids.Add(new PropSolid(PropSolidShape.Capsule, new(0, 4.3f, 0), new(2.4f, 6.0f, 2.4f), Quaternion.Identity));
    }

    private static void Bush(Color leaf, List<PropPart> parts, List<PropSolid> solids)
    {
        parts.Add(Part("Body", PrimitiveShape.Sphere, new(0, 0.45f, 0), new(1.6f, 1.0f, 1.4f), leaf));
        parts.Add(Part("Side", PrimitiveShape.Sphere, new(0.5f, 0.4f, 0.3f), new(1.1f, 0.8f, 1.0f), Shade(leaf, 1.1f)));
        parts.Add(Part("Back", PrimitiveShape.Sphere, new(-0.5f, 0.35f, -0.25f), new(1.0f, 0.7f, 1.1f), Shade(leaf, 0.9f)));
        solids.Add(new PropSolid(PropSolidShape.Box, new(0, 0.45f, 0), new(1.8f, 0.9f, 1.6f), Quaternion.Identity));
    }

    private static void Rock(Color stone, List<PropPart> parts, List<PropSolid> solids)
    {
        // Sunk a little into the ground so no gap shows under the curve.
        parts.Add(Part("Boulder", PrimitiveShape.Sphere, new(0, 0.4f, 0), new(2.2f, 1.4f, 1.8f), stone, MathX.FromEuler(0, 0, 8)));
        parts.Add(Part("Chip", PrimitiveShape.Sphere, new(0.8f, 0.2f, 0.55f), new(1.0f, 0.7f, 0.9f), Shade(stone, 0.88f), MathX.FromEuler(10, 30, 0)));
        parts.Add(Part("Pebble", PrimitiveShape.Sphere, new(-0.9f, 0.12f, -0.4f), new(0.6f, 0.4f, 0.55f), Shade(stone, 1.08f)));
        solids.Add(new PropSolid(PropSolidShape.Box, new(0, 0.4f, 0), new(2.0f, 1.3f, 1.6f), MathX.FromEuler(0, 0, 8)));
    }

    private static void Arch(Color stone, List<PropPart> parts, List<PropSolid> solids)
    {
        var dark = Shade(stone, 0.8f);
        foreach (float x in new[] { -3.1f, 3.1f })
        {
            string side = x < 0 ? "Left" : "Right";
            Solid(parts, solids, $"{side}Pillar", new(x, 3.0f, 0), new(1.2f, 6.0f, 1.4f), stone);
            parts.Add(Part($"{side}Plinth", PrimitiveShape.Box, new(x, 0.25f, 0), new(1.6f, 0.5f, 1.8f), dark));
        }
        Solid(parts, solids, "Lintel", new(0, 6.6f, 0), new(8.2f, 1.2f, 1.6f), stone);
        Solid(parts, solids, "Cap", new(0, 7.35f, 0), new(8.8f, 0.3f, 1.9f), dark);
    }

    private static void Barn(Color walls, List<PropPart> parts, List<PropSolid> solids)
    {
        const float halfWidth = 5f, halfLength = 8f, wallHeight = 5f, roofRise = 3f, wall = 0.3f;
        const float doorHalfWidth = 2.5f, doorHeight = 4.2f;
        float endZ = halfLength - wall / 2f;
        foreach (float x in new[] { -halfWidth + wall / 2f, halfWidth - wall / 2f })
            Solid(parts, solids, x < 0 ? "WestWall" : "EastWall", new(x, wallHeight / 2f, 0), new(wall, wallHeight, halfLength * 2f), walls);
        foreach (float z in new[] { -endZ, endZ })
        {
            string end = z < 0 ? "South" : "North";
            float panel = halfWidth - doorHalfWidth;
            Solid(parts, solids, $"{end}WallLeft", new(-(doorHalfWidth + panel / 2f), wallHeight / 2f, z), new(panel, wallHeight, wall), walls);
            Solid(parts, solids, $"{end}WallRight", new(doorHalfWidth + panel / 2f, wallHeight / 2f, z), new(panel, wallHeight, wall), walls);
            Solid(parts, solids, $"{end}OverDoor", new(0, (doorHeight + wallHeight) / 2f, z), new(doorHalfWidth * 2f, wallHeight - doorHeight, wall), walls);
            // White frame round the opening, a little proud of the wall.
            float trimZ = z + MathF.Sign(z) * 0.08f;
            parts.Add(Part($"{end}DoorPostLeft", PrimitiveShape.Box, new(-doorHalfWidth - 0.1f, doorHeight / 2f, trimZ), new(0.2f, doorHeight, 0.2f), Trim));
            parts.Add(Part($"{end}DoorPostRight", PrimitiveShape.Box, new(doorHalfWidth + 0.1f, doorHeight / 2f, trimZ), new(0.2f, doorHeight, 0.2f), Trim));
            parts.Add(Part($"{end}DoorHead", PrimitiveShape.Box, new(0, doorHeight + 0.1f, trimZ), new(doorHalfWidth * 2f + 0.4f, 0.2f, 0.2f), Trim));
            parts.Add(Part($"{end}DoorBrace", PrimitiveShape.Box, new(0, wallHeight - 0.2f, trimZ), new(halfWidth * 2f, 0.2f, 0.2f), Trim));
            var gable = ConvexMeshes.TrianglePrism(halfWidth * 2f, roofRise, wall);
            parts.Add(new PropPart($"{end}Gable", PrimitiveShape.None, new(0, wallHeight, z), Vector3.One, Quaternion.Identity, walls, gable));
            solids.Add(new PropSolid(PropSolidShape.Mesh, new(0, wallHeight, z), Vector3.One, Quaternion.Identity, gable));
        }
        // Two roof slabs from the eaves to the ridge, overhanging by half a metre.
        float slope = MathF.Sqrt(halfWidth * halfWidth + roofRise * roofRise);
        float angle = MathF.Atan2(roofRise, halfWidth) * 180f / MathF.PI;
        const float overhang = 0.5f, thickness = 0.25f;
        foreach (int side in new[] { -1, 1 })
        {
            var along = Vector2.Normalize(new Vector2(-side * halfWidth, roofRise));
            var outward = new Vector2(side * along.Y, -side * along.X);
            var centre = new Vector2(side * halfWidth / 2f, wallHeight + roofRise / 2f) - along * (overhang / 2f) + outward * (thickness / 2f);
            var rotation = MathX.FromEuler(0, 0, -side * angle);
            Solid(parts, solids, side < 0 ? "WestRoof" : "EastRoof", new(centre.X, centre.Y, 0), new(slope + overhang, thickness, halfLength * 2f + 1f), Slate, rotation);
        }
        parts.Add(Part("Ridge", PrimitiveShape.Box, new(0, wallHeight + roofRise + 0.12f, 0), new(0.5f, 0.25f, halfLength * 2f + 1.1f), Shade(Slate, 0.8f)));
    }

    private static void Tower(Color main, List<PropPart> parts, List<PropSolid> solids)
    {
        Solid(parts, solids, "Base", new(0, 1.5f, 0), new(4f, 3f, 4f), main);
        OpenStorey(parts, solids, "Lower", 3f, 3f, 1.7f, 0.6f, 4.4f, 0f, TowerAccent);
        Solid(parts, solids, "Middle", new(0, 8f, 0), new(3.6f, 3f, 3.6f), main, MathX.FromEuler(0, 20, 0));
        OpenStorey(parts, solids, "Upper", 9.5f, 2.6f, 1.4f, 0.5f, 3.8f, 20f, TowerAccent);
        Solid(parts, solids, "Top", new(0, 13.85f, 0), new(2.6f, 2.5f, 2.6f), main, MathX.FromEuler(0, 40, 0));
        parts.Add(new PropPart("Beacon", PrimitiveShape.Sphere, new(0, 15.5f, 0), new(0.8f), Quaternion.Identity, Color.FromBytes(0xE8, 0x3A, 0x2E)));
    }

    /// <summary>Four corner posts carrying a slab: a storey open on every side.</summary>
    private static void OpenStorey(List<PropPart> parts, List<PropSolid> solids, string name, float bottom, float height, float corner, float post, float slab, float headingDeg, Color colour)
    {
        var turn = MathX.FromEuler(0, headingDeg, 0);
        foreach (var (x, z) in new[] { (-corner, -corner), (corner, -corner), (-corner, corner), (corner, corner) })
        {
            var at = Vector3.Transform(new Vector3(x, bottom + height / 2f, z), turn);
            Solid(parts, solids, $"{name}Post", at, new(post, height, post), colour, turn);
        }
        Solid(parts, solids, $"{name}Slab", new(0, bottom + height + 0.25f, 0), new(slab, 0.5f, slab), Shade(colour, 0.85f), turn);
    }

    private static void Block(Color colour, List<PropPart> parts, List<PropSolid> solids) =>
        Solid(parts, solids, "Block", new(0, 0.5f, 0), Vector3.One, colour);

    private static void Solid(List<PropPart> parts, List<PropSolid> solids, string name, Vector3 at, Vector3 size, Color colour, Quaternion? rotation = null)
    {
        var r = rotation ?? Quaternion.Identity;
        parts.Add(new PropPart(name, PrimitiveShape.Box, at, size, r, colour));
        solids.Add(new PropSolid(PropSolidShape.Box, at, size, r));
    }

    private static PropPart Part(string name, PrimitiveShape shape, Vector3 at, Vector3 size, Color colour, Quaternion? rotation = null) =>
        new(name, shape, at, size, rotation ?? Quaternion.Identity, colour);

    private static Color Shade(Color c, float k) =>
        new(MathX.Clamp01(c.R * k), MathX.Clamp01(c.G * k), MathX.Clamp01(c.B * k), c.A);
}
