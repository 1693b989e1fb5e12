/*
 * Turns a prop kind into two lists, the pieces to draw and the shapes to collide with. Build
 * settles the main colour, then calls one method per kind, and each of these appends to the same
 * two lists. Solid adds a box to both lists at once, while Part makes a drawn piece only, so kinds
 * with round shapes add simpler solids of their own. Boxes are given by their centre and full size
 * with y up, so a box standing on the ground has its centre at half its height. Each call fills
 * new lists; only the fixed colours are shared.
 */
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
    /// <summary>
    /// Fixed material colours: neither the file's colour nor the tint changes them. Several serve
    /// more than one kind, so a new Steel, for example, shows on the banner, the excavator and the
    /// dump truck.
    /// </summary>
    private static readonly Color Bark = Color.FromBytes(0x5C, 0x40, 0x30);
    private static readonly Color Trim = Color.FromBytes(0xED, 0xEA, 0xE0);
    private static readonly Color Slate = Color.FromBytes(0x4B, 0x4F, 0x55);
    private static readonly Color TowerAccent = Color.FromBytes(0x3E, 0x6E, 0x8E);
    private static readonly Color SafetyYellow = Color.FromBytes(0xE3, 0xB5, 0x1E);
    private static readonly Color Rubber = Color.FromBytes(0x26, 0x27, 0x2A);
    private static readonly Color Steel = Color.FromBytes(0x5A, 0x5E, 0x63);
    private static readonly Color Glass = Color.FromBytes(0x2C, 0x3A, 0x44);
    private static readonly Color RackOrange = Color.FromBytes(0xE0, 0x6A, 0x1C);
    private static readonly Color Galvanised = Color.FromBytes(0xA7, 0xAC, 0xB0);
    private static readonly Color Timber = Color.FromBytes(0x5C, 0x46, 0x30);
    private static readonly Color Gravel = Color.FromBytes(0x8C, 0x82, 0x74);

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
        PropKind.Pillar => Color.FromBytes(0x9C, 0x9A, 0x94),
        PropKind.Shelving => Color.FromBytes(0x2F, 0x5D, 0xA8),
        PropKind.Banner => Color.FromBytes(0xC8, 0x30, 0x2C),
        PropKind.Ruin => Color.FromBytes(0xA3, 0x98, 0x82),
        PropKind.Excavator => Color.FromBytes(0xE8, 0xB2, 0x1F),
        PropKind.DumpTruck => Color.FromBytes(0xD9, 0x5A, 0x2B),
        _ => Color.FromBytes(0xD8, 0xC2, 0x7A),
    };

    /// <summary>The model of <paramref name="kind"/> in <paramref name="colour"/> (null: its own), brightened or darkened by <paramref name="tint"/>.</summary>
    public static PropModel Build(PropKind kind, Color? colour = null, float tint = 1f)
    {
        // The tint touches only this main colour and the shades later made from it. A tint of 0.9
        // darkens a tree's leaves but leaves its trunk as it was.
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
            case PropKind.Pillar: Pillar(main, parts, solids); break;
            case PropKind.Shelving: Shelving(main, parts, solids); break;
            case PropKind.Banner: Banner(main, parts, solids); break;
            case PropKind.Ruin: Ruin(main, parts, solids); break;
            case PropKind.Excavator: Excavator(main, parts, solids); break;
            case PropKind.DumpTruck: DumpTruck(main, parts, solids); break;
            // A kind without a case becomes a plain block, in the fallback colour of
            // DefaultColour. A new kind needs an entry in both switches.
            default: Block(main, parts, solids); break;
        }
        return new PropModel(parts, solids);
    }

    /// <summary>
    /// Four overlapping spheres in slightly different shades make the crown look uneven. The trunk
    /// stands from 0 to 3 m and the main sphere starts at 2.7 m, so no gap shows between them.
    /// </summary>
    private static void Tree(Color leaf, List<PropPart> parts, List<PropSolid> solids)
    {
        parts.Add(Part("Trunk", PrimitiveShape.Cylinder, new(0, 1.5f, 0), new(0.42f, 3.0f, 0.42f), Bark));
        parts.Add(Part("Canopy", PrimitiveShape.Sphere, new(0, 4.3f, 0), new(3.6f, 3.2f, 3.6f), leaf));
        parts.Add(Part("CanopyEast", PrimitiveShape.Sphere, new(0.95f, 3.7f, 0.5f), new(2.6f, 2.3f, 2.6f), Shade(leaf, 0.9f)));
        parts.Add(Part("CanopyWest", PrimitiveShape.Sphere, new(-0.85f, 4.0f, -0.7f), new(2.5f, 2.2f, 2.5f), Shade(leaf, 1.08f)));
        parts.Add(Part("CanopyTop", PrimitiveShape.Sphere, new(0.2f, 5.4f, -0.1f), new(2.2f, 1.8f, 2.2f), Shade(leaf, 1.15f)));
        solids.Add(new PropSolid(PropSolidShape.Capsule, new(0, 1.5f, 0), new(0.42f, 3.0f, 0.42f), Quaternion.Identity));
        // One sphere stands in for the whole crown. It reaches 1.7 m from the trunk's axis while
        // the east lobe is drawn out to 0.95 + 1.3 = 2.25 m, so a drone can brush through the
        // outer leaves.
        solids.Add(new PropSolid(PropSolidShape.Sphere, new(0, 4.3f, 0), new(3.4f), Quaternion.Identity));
    }

    /// <summary>
    /// The three cones overlap in height, at 1.2 to 4.4, 3.1 to 5.9 and 4.9 to 7.3 m, which hides
    /// their flat undersides from the side.
    /// </summary>
    private static void Pine(Color needles, List<PropPart> parts, List<PropSolid> solids)
    {
        parts.Add(Part("Trunk", PrimitiveShape.Cylinder, new(0, 1.0f, 0), new(0.36f, 2.0f, 0.36f), Bark));
        parts.Add(Part("Lower", PrimitiveShape.Cone, new(0, 2.8f, 0), new(3.6f, 3.2f, 3.6f), Shade(needles, 0.9f)));
        parts.Add(Part("Middle", PrimitiveShape.Cone, new(0, 4.5f, 0), new(2.8f, 2.8f, 2.8f), needles));
        parts.Add(Part("Top", PrimitiveShape.Cone, new(0, 6.1f, 0), new(1.8f, 2.4f, 1.8f), Shade(needles, 1.12f)));
        solids.Add(new PropSolid(PropSolidShape.Capsule, new(0, 1.0f, 0), new(0.36f, 2.0f, 0.36f), Quaternion.Identity));
        // A single capsule from 1.3 to 7.3 m covers all three cones and ends at the drawn tip. Its
        // radius of 1.2 m is a compromise: narrower than the lowest cone's 1.8 m skirt, wider than
        // the tip.
        solids.Add(new PropSolid(PropSolidShape.Capsule, new(0, 4.3f, 0), new(2.4f, 6.0f, 2.4f), Quaternion.Identity));
    }

    private static void Bush(Color leaf, List<PropPart> parts, List<PropSolid> solids)
    {
        parts.Add(Part("Body", PrimitiveShape.Sphere, new(0, 0.45f, 0), new(1.6f, 1.0f, 1.4f), leaf));
        parts.Add(Part("Side", PrimitiveShape.Sphere, new(0.5f, 0.4f, 0.3f), new(1.1f, 0.8f, 1.0f), Shade(leaf, 1.1f)));
        parts.Add(Part("Back", PrimitiveShape.Sphere, new(-0.5f, 0.35f, -0.25f), new(1.0f, 0.7f, 1.1f), Shade(leaf, 0.9f)));
        // One box from the ground to 0.9 m replaces three spheres; the leaves at the sides reach
        // slightly past it.
        solids.Add(new PropSolid(PropSolidShape.Box, new(0, 0.45f, 0), new(1.8f, 0.9f, 1.6f), Quaternion.Identity));
    }

    private static void Rock(Color stone, List<PropPart> parts, List<PropSolid> solids)
    {
        // Sunk a little into the ground so no gap shows under the curve.
        parts.Add(Part("Boulder", PrimitiveShape.Sphere, new(0, 0.4f, 0), new(2.2f, 1.4f, 1.8f), stone, MathX.FromEuler(0, 0, 8)));
        parts.Add(Part("Chip", PrimitiveShape.Sphere, new(0.8f, 0.2f, 0.55f), new(1.0f, 0.7f, 0.9f), Shade(stone, 0.88f), MathX.FromEuler(10, 30, 0)));
        parts.Add(Part("Pebble", PrimitiveShape.Sphere, new(-0.9f, 0.12f, -0.4f), new(0.6f, 0.4f, 0.55f), Shade(stone, 1.08f)));
        // Carries the boulder's own 8° tilt so that the two stay aligned; change both together.
        // The chip and the pebble are drawn only.
        solids.Add(new PropSolid(PropSolidShape.Box, new(0, 0.4f, 0), new(2.0f, 1.3f, 1.6f), MathX.FromEuler(0, 0, 8)));
    }

    private static void Arch(Color stone, List<PropPart> parts, List<PropSolid> solids)
    {
        var dark = Shade(stone, 0.8f);
        // The pillars' inner faces are at 3.1 - 0.6 = 2.5 m, which leaves an opening 5 m wide and
        // 6 m high. The plinths narrow it to 4.6 m at the foot, but only to the eye, as they have
        // no solid.
        foreach (float x in new[] { -3.1f, 3.1f })
        {
            string side = x < 0 ? "Left" : "Right";
            Solid(parts, solids, $"{side}Pillar", new(x, 3.0f, 0), new(1.2f, 6.0f, 1.4f), stone);
            parts.Add(Part($"{side}Plinth", PrimitiveShape.Box, new(x, 0.25f, 0), new(1.6f, 0.5f, 1.8f), dark));
        }
        // Rests on the pillars at 6.0 m and ends at 7.2 m, where the cap begins. A change to the
        // pillars' height has to be carried through both.
        Solid(parts, solids, "Lintel", new(0, 6.6f, 0), new(8.2f, 1.2f, 1.6f), stone);
        Solid(parts, solids, "Cap", new(0, 7.35f, 0), new(8.8f, 0.3f, 1.9f), dark);
    }

    /// <summary>
    /// A hollow building with a doorway 5 m wide and 4.2 m high in both ends, so it can be flown
    /// through lengthwise. Walls, roof slabs and gables collide; the door frames and the ridge
    /// strip are drawn only.
    /// </summary>
    private static void Barn(Color walls, List<PropPart> parts, List<PropSolid> solids)
    {
        const float halfWidth = 5f, halfLength = 8f, wallHeight = 5f, roofRise = 3f, wall = 0.3f;
        const float doorHalfWidth = 2.5f, doorHeight = 4.2f;
        // Pulls the end walls in by half their thickness, 8 - 0.15 = 7.85, so their outer faces
        // lie exactly at the barn's length. The side walls are placed the same way.
        float endZ = halfLength - wall / 2f;
        foreach (float x in new[] { -halfWidth + wall / 2f, halfWidth - wall / 2f })
            Solid(parts, solids, x < 0 ? "WestWall" : "EastWall", new(x, wallHeight / 2f, 0), new(wall, wallHeight, halfLength * 2f), walls);
        foreach (float z in new[] { -endZ, endZ })
        {
            string end = z < 0 ? "South" : "North";
            // What remains of the end wall beside the door: 5 - 2.5 = 2.5 m, centred 3.75 m from
            // the middle.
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
            // One mesh serves for both drawing and collision, so the two match exactly. Its drawn
            // part takes PrimitiveShape.None because the mesh supplies the shape; Solid cannot be
            // used here, as it makes only boxes.
            var gable = ConvexMeshes.TrianglePrism(halfWidth * 2f, roofRise, wall);
            parts.Add(new PropPart($"{end}Gable", PrimitiveShape.None, new(0, wallHeight, z), Vector3.One, Quaternion.Identity, walls, gable));
            solids.Add(new PropSolid(PropSolidShape.Mesh, new(0, wallHeight, z), Vector3.One, Quaternion.Identity, gable));
        }
        // Two roof slabs from the eaves to the ridge, overhanging by half a metre.
        float slope = MathF.Sqrt(halfWidth * halfWidth + roofRise * roofRise);
        // For a half width of 5 and a rise of 3 the slope is about 5.83 m long and the angle about
        // 31°. FromEuler takes degrees, hence the conversion.
        float angle = MathF.Atan2(roofRise, halfWidth) * 180f / MathF.PI;
        const float overhang = 0.5f, thickness = 0.25f;
        foreach (int side in new[] { -1, 1 })
        {
            // Points from the eaves up to the ridge; for the east side that is about (-0.86,
            // 0.51). The next line turns it a quarter to point out of the roof, (0.51, 0.86), and
            // the factor of side keeps it pointing upwards on the west slope too.
            var along = Vector2.Normalize(new Vector2(-side * halfWidth, roofRise));
            var outward = new Vector2(side * along.Y, -side * along.X);
            // Starts at the middle of the slope, moves half the overhang down so the extra length
            // falls only at the eaves, then half the thickness outwards so the slab lies on the
            // walls' line instead of sinking into it. The east slab's centre comes to about (2.78,
            // 6.48).
            var centre = new Vector2(side * halfWidth / 2f, wallHeight + roofRise / 2f) - along * (overhang / 2f) + outward * (thickness / 2f);
            var rotation = MathX.FromEuler(0, 0, -side * angle);
            Solid(parts, solids, side < 0 ? "WestRoof" : "EastRoof", new(centre.X, centre.Y, 0), new(slope + overhang, thickness, halfLength * 2f + 1f), Slate, rotation);
        }
        // Covers the wedge left open where the two slabs meet at 8 m.
        parts.Add(Part("Ridge", PrimitiveShape.Box, new(0, wallHeight + roofRise + 0.12f, 0), new(0.5f, 0.25f, halfLength * 2f + 1.1f), Shade(Slate, 0.8f)));
    }

    /// <summary>
    /// Storeys are stacked by hand, each starting where the last one ends: 0, 3, 6.5, 9.5 and 12.6
    /// m, with the beacon on top at 15.1 m. Changing one height means moving everything above it.
    /// The upper levels are turned by 20° and 40° so that the tower twists as it rises.
    /// </summary>
    private static void Tower(Color main, List<PropPart> parts, List<PropSolid> solids)
    {
        Solid(parts, solids, "Base", new(0, 1.5f, 0), new(4f, 3f, 4f), main);
        // The gap between these posts is 2 * 1.7 - 0.6 = 2.8 m wide and 3 m high. The upper storey
        // is tighter, 2.3 m by 2.6 m.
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
            // The post's offset is turned about the tower's axis, and the same turn is given to
            // the box itself, so the posts stay square to the slab. Height is unaffected by a turn
            // about y.
            var at = Vector3.Transform(new Vector3(x, bottom + height / 2f, z), turn);
            Solid(parts, solids, $"{name}Post", at, new(post, height, post), colour, turn);
        }
        // The slab is 0.5 m thick, so the storey takes up height + 0.5 in all; the caller must
        // start the next level there.
        Solid(parts, solids, $"{name}Slab", new(0, bottom + height + 0.25f, 0), new(slab, 0.5f, slab), Shade(colour, 0.85f), turn);
    }

    /// <summary>A guard and a black band at the foot, so a pilot low over the floor sees the column coming.</summary>
    private static void Pillar(Color concrete, List<PropPart> parts, List<PropSolid> solids)
    {
        Solid(parts, solids, "Guard", new(0, 0.6f, 0), new(0.76f, 1.2f, 0.76f), SafetyYellow);
        Solid(parts, solids, "GuardBand", new(0, 1.3f, 0), new(0.76f, 0.2f, 0.76f), Rubber);
        // Runs from the top of the band at 1.4 m up to 10 m. The guard and band are 0.16 m wider
        // than the column and collide as well.
        Solid(parts, solids, "Column", new(0, 5.7f, 0), new(0.6f, 8.6f, 0.6f), concrete);
    }

    /// <summary>
    /// Three upright frames 4 m apart carry two loaded shelves at 2.4 m and 4.2 m; the bay under the lower shelf
    /// is left empty, 3.9 m wide and 2.3 m high, to fly through across the rack.
    /// </summary>
    private static void Shelving(Color uprights, List<PropPart> parts, List<PropSolid> solids)
    {
        const float post = 0.1f, halfDepth = 0.55f, height = 6f;
        // The uprights stand 3.95 m apart and are 0.1 m thick, which leaves the 3.85 m that the
        // beams and decks span. The bay centres at 1.975 are half of that spacing, so these
        // numbers change together.
        foreach (float x in new[] { -3.95f, 0f, 3.95f })
            foreach (float z in new[] { -halfDepth, halfDepth })
                Solid(parts, solids, "Upright", new(x, height / 2f, z), new(post, height, post), uprights);
        float[] levels = [2.4f, 4.2f];
        Color[] cargo = [Color.FromBytes(0xB4, 0x8A, 0x5A), Color.FromBytes(0xD9, 0xDD, 0xE0), Color.FromBytes(0x4F, 0x7F, 0x4A), Color.FromBytes(0xC2, 0x9A, 0x62)];
        for (int l = 0; l < levels.Length; l++)
        {
            // The level is the beams' top and the deck's underside. Beams hang 0.14 m below it, so
            // the lower shelf leaves 2.26 m clear, and cargo stands 0.04 m above it, on the deck.
            float y = levels[l];
            // Beams sit between the uprights, decks on the beams: faces meet, none overlap.
            foreach (float z in new[] { -halfDepth, halfDepth })
                foreach (float x in new[] { -1.975f, 1.975f })
                    Solid(parts, solids, "Beam", new(x, y - 0.07f, z), new(3.85f, 0.14f, 0.08f), RackOrange);
            foreach (float x in new[] { -1.975f, 1.975f })
                Solid(parts, solids, "Deck", new(x, y + 0.02f, 0), new(3.85f, 0.04f, 1.02f), Galvanised);
            for (int b = 0; b < 2; b++)
            {
                float bay = b == 0 ? -1.975f : 1.975f;
                for (int k = 0; k < 2; k++)
                {
                    // The loop indices choose colour and height, so every rack is alike and no
                    // random source is needed. Heights are 1.0, 1.15 or 1.3 m. The tallest load on
                    // the lower shelf ends at 2.44 + 1.3 = 3.74 m, under the next beams at 4.06 m.
                    var colour = cargo[(l * 2 + b + k) % cargo.Length];
                    float h = 1.0f + 0.15f * ((l + b + k) % 3);
                    Solid(parts, solids, "Cargo", new(bay + (k == 0 ? -0.95f : 0.95f), y + 0.04f + h / 2f, 0), new(1.6f, h, 1.0f), colour);
                }
            }
        }
    }

    /// <summary>A cloth with a white middle band, a rod and a weight bar, hung by two cables above the rod.</summary>
    private static void Banner(Color cloth, List<PropPart> parts, List<PropSolid> solids)
    {
        const float width = 3f, thick = 0.04f;
        // The pieces are stacked without gaps from the ground: weight to 0.06 m, cloth to 1.36,
        // band to 2.76, cloth to 4.0, rod to 4.08 and cables to 5.6. The sums in the code are the
        // lower edge plus half the height. The cloth collides as a stiff sheet 4 cm thick.
        Solid(parts, solids, "Weight", new(0, 0.03f, 0), new(width + 0.1f, 0.06f, 0.06f), Steel);
        Solid(parts, solids, "ClothLow", new(0, 0.06f + 0.65f, 0), new(width, 1.3f, thick), cloth);
        Solid(parts, solids, "ClothBand", new(0, 1.36f + 0.7f, 0), new(width, 1.4f, thick), Trim);
        Solid(parts, solids, "ClothHigh", new(0, 2.76f + 0.62f, 0), new(width, 1.24f, thick), cloth);
        Solid(parts, solids, "Rod", new(0, 4.04f, 0), new(width + 0.3f, 0.08f, 0.08f), Steel);
        foreach (float x in new[] { -1.4f, 1.4f })
            Solid(parts, solids, "Cable", new(x, 4.08f + 0.76f, 0), new(0.025f, 1.52f, 0.025f), Rubber);
    }

    /// <summary>
    /// Stone walls 0.5 m thick, broken to uneven heights, round an 8 m × 12 m floor: doorways 3 m wide and 3.6 m
    /// high in both ends (the north one has lost its lintel), windows in the sides, one roof beam left, rubble inside.
    /// </summary>
    private static void Ruin(Color stone, List<PropPart> parts, List<PropSolid> solids)
    {
        var dark = Shade(stone, 0.82f);
        const float wall = 0.5f, halfWidth = 4f, halfLength = 6f, door = 1.5f;
        float endZ = halfLength - wall / 2f;
        // End walls: panels either side of the doorway, each its own height.
        var ends = new (float Z, float Left, float Right, bool Lintel)[] { (-endZ, 5.2f, 4.4f, true), (endZ, 3.6f, 4.8f, false) };
        foreach (var (z, left, right, lintel) in ends)
        {
            float panel = halfWidth - door;
            Solid(parts, solids, "EndLeft", new(-(door + panel / 2f), left / 2f, z), new(panel, left, wall), stone);
            Solid(parts, solids, "EndRight", new(door + panel / 2f, right / 2f, z), new(panel, right, wall), stone);
            if (lintel) Solid(parts, solids, "Lintel", new(0, 3.6f + 0.35f, z), new(door * 2f, 0.7f, wall), dark);
        }
        // Side walls between the end walls, in runs of their own heights; a window is a low sill between runs.
        float sideX = halfWidth - wall / 2f, inner = halfLength - wall;
        // On each side a run begins where the one before it ends, which keeps the wall unbroken.
        // The window on the -x side, for example, runs from -2.2 to -0.6, so it is 1.6 m wide and
        // open above its 1.1 m sill.
        var runs = new (float Side, float From, float To, float Height)[]
        {
            (-1, -inner, -2.2f, 5.0f), (-1, -2.2f, -0.6f, 1.1f), (-1, -0.6f, 2.4f, 3.9f), (-1, 2.4f, inner, 2.3f),
            (1, -inner, -1.4f, 5.0f), (1, -1.4f, 0.4f, 1.1f), (1, 0.4f, 3.0f, 4.3f), (1, 3.0f, inner, 1.6f),
        };
        // The height alone decides what is a sill: below 1.5 m a run gets that name and the darker
        // stone. The broken run of 1.6 m stays just above the limit and counts as wall.
        foreach (var (side, from, to, height) in runs)
            Solid(parts, solids, height < 1.5f ? "Sill" : "Side", new(side * sideX, height / 2f, (from + to) / 2f), new(wall, height, to - from), height < 1.5f ? dark : stone);
        // The last roof beam rests on the two tall runs at the south end.
        Solid(parts, solids, "RoofBeam", new(0, 4.8f, -4.2f), new(halfWidth * 2f - 0.2f, 0.4f, 0.35f), Timber);
        Solid(parts, solids, "Rubble", new(-2.6f, 0.3f, 2.6f), new(1.4f, 0.6f, 1.0f), dark, MathX.FromEuler(0, 25, 6));
        Solid(parts, solids, "Rubble", new(2.5f, 0.25f, -1.0f), new(1.0f, 0.5f, 1.6f), stone, MathX.FromEuler(0, -15, -5));
        Solid(parts, solids, "FallenBlock", new(-2.7f, 0.3f, -3.6f), new(0.8f, 0.6f, 0.8f), dark, MathX.FromEuler(0, 40, 0));
    }

    /// <summary>Tracks, a turning body with its cab, and a boom and arm reaching forward (+z) to a bucket on the ground.</summary>
    private static void Excavator(Color paint, List<PropPart> parts, List<PropSolid> solids)
    {
        // The parts stack from the ground up: tracks to 0.9 m, turntable to 1.1, body to 2.4, then
        // the cab to 4.1. Boom, arm and bucket share x = 0.55, which keeps them clear of the cab
        // on the other side.
        foreach (float x in new[] { -1.25f, 1.25f })
            Solid(parts, solids, "Track", new(x, 0.45f, 0), new(0.7f, 0.9f, 4.6f), Rubber);
        Solid(parts, solids, "Turntable", new(0, 1.0f, 0), new(1.6f, 0.2f, 1.6f), Steel);
        Solid(parts, solids, "Body", new(0, 1.75f, -0.5f), new(2.8f, 1.3f, 3.2f), paint);
        Solid(parts, solids, "CabLow", new(-0.75f, 2.7f, 0.6f), new(1.1f, 0.6f, 1.2f), paint);
        Solid(parts, solids, "CabGlass", new(-0.75f, 3.5f, 0.6f), new(1.1f, 1.0f, 1.2f), Glass);
        Solid(parts, solids, "CabRoof", new(-0.75f, 4.05f, 0.6f), new(1.2f, 0.1f, 1.3f), paint);
        // Boom rising 50° forward from the body, then the arm dropping to the bucket.
        var boom = MathX.FromEuler(-50, 0, 0);
        // The centre is chosen so the ends meet their neighbours: half of 4.4 m at 50° puts the
        // foot near y 1.87, z 0.89, inside the body, and the head near y 5.24, z 3.71, where the
        // arm begins.
        Solid(parts, solids, "Boom", new(0.55f, 3.55f, 2.3f), new(0.5f, 0.6f, 4.4f), paint, boom);
        var arm = MathX.FromEuler(65, 0, 0);
        // Pitched 65° the other way, it runs from about y 5.29, z 4.08 down to y 1.12, z 6.02,
        // just at the bucket's top. A change of angle or length here needs a new centre, or the
        // joints come apart.
        Solid(parts, solids, "Arm", new(0.55f, 3.2f, 5.05f), new(0.4f, 0.45f, 4.6f), paint, arm);
        Solid(parts, solids, "Bucket", new(0.55f, 0.55f, 6.1f), new(1.3f, 1.0f, 1.0f), Steel);
    }

    /// <summary>A truck along +z: cab at the front, a steel bed heaped with gravel, six wheels.</summary>
    private static void DumpTruck(Color paint, List<PropPart> parts, List<PropSolid> solids)
    {
        // A cylinder stands along y, so a quarter turn about z lays its axis across the truck. The
        // size is given before the turn: 1.4 m across and 0.6 m wide.
        var wheelTurn = MathX.FromEuler(0, 0, 90);
        foreach (float z in new[] { 2.6f, -1.2f, -2.8f })
            foreach (float x in new[] { -1.15f, 1.15f })
            {
                parts.Add(Part("Wheel", PrimitiveShape.Cylinder, new(x, 0.7f, z), new(1.4f, 0.6f, 1.4f), Rubber, wheelTurn));
                // A box just inside the tyre's round: it never reaches past what is drawn by more than its corners.
                solids.Add(new PropSolid(PropSolidShape.Box, new(x, 0.7f, z), new(0.6f, 1.2f, 1.2f), Quaternion.Identity));
            }
        // The frame runs from 1.0 to 1.4 m, and both cab and bed stand on its top. Between them a
        // gap of 1 m stays open, from z 1.1 to 2.1.
        Solid(parts, solids, "Chassis", new(0, 1.2f, 0), new(1.6f, 0.4f, 7.4f), Steel);
        Solid(parts, solids, "Cab", new(0, 2.15f, 2.9f), new(2.5f, 1.5f, 1.6f), paint);
        Solid(parts, solids, "Windscreen", new(0, 3.2f, 2.9f), new(2.3f, 0.6f, 1.4f), Glass);
        Solid(parts, solids, "Bed", new(0, 2.1f, -1.1f), new(2.6f, 1.4f, 4.4f), Shade(paint, 0.85f));
        Solid(parts, solids, "Load", new(0, 3.05f, -1.2f), new(2.2f, 0.5f, 3.8f), Gravel);
    }

    /// <summary>
    /// A cube of 1 m standing on the ground, so a prop's scale is directly its size in metres.
    /// </summary>
    private static void Block(Color colour, List<PropPart> parts, List<PropSolid> solids) =>
        Solid(parts, solids, "Block", new(0, 0.5f, 0), Vector3.One, colour);

    /// <summary>
    /// Adds the same box to both lists, so what is seen is what is hit. Use it for box-shaped
    /// pieces that should collide, and Part alone for pure decoration. Names may repeat within a
    /// model, as with the shelving's uprights.
    /// </summary>
    private static void Solid(List<PropPart> parts, List<PropSolid> solids, string name, Vector3 at, Vector3 size, Color colour, Quaternion? rotation = null)
    {
        var r = rotation ?? Quaternion.Identity;
        parts.Add(new PropPart(name, PrimitiveShape.Box, at, size, r, colour));
        solids.Add(new PropSolid(PropSolidShape.Box, at, size, r));
    }

    private static PropPart Part(string name, PrimitiveShape shape, Vector3 at, Vector3 size, Color colour, Quaternion? rotation = null) =>
        new(name, shape, at, size, rotation ?? Quaternion.Identity, colour);

    /// <summary>
    /// Multiplies the colour channels and leaves alpha alone. Each is clamped to 0 to 1, so
    /// repeated shading can lose brightness: 0.9 tinted by 1.2 stops at 1, and a later 0.8 gives
    /// 0.8, not 0.864.
    /// </summary>
    private static Color Shade(Color c, float k) =>
        new(MathX.Clamp01(c.R * k), MathX.Clamp01(c.G * k), MathX.Clamp01(c.B * k), c.A);
}
