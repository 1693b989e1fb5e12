/*
 * Assembles the Lab's scenery and its display drone from boxes, cylinders, cones and spheres. Each
 * builder makes its own materials and an empty root object, then calls Shape for the parts,
 * placing them in the root's local space so that the piece moves and turns as one. The numbers
 * treat a primitive as one unit across and centred on its origin, so a scale is a size in metres
 * and a part resting on the ground sits at half its height. A root's position is therefore the
 * piece's ground point, except for the drone, whose origin is the middle of its frame.
 */
using System.Numerics;
using Propwash.Engine;
using Propwash.Engine.Rendering;
using Propwash.Engine.Scenes;

namespace Propwash.Game.Scenes.Lab;

/// <summary>Builds the Lab's set pieces out of primitive shapes.</summary>
internal static class LabProps
{
    /// <summary>
    /// Position, scale and rotation are local to the parent, so a scaled root such as a tree's also
    /// scales its parts' offsets. Without a rotation the object keeps the one it was created with.
    /// </summary>
    public static SceneObject Shape(Runtime runtime, string name, PrimitiveShape shape, Vector3 position, Vector3 scale,
        Material material, Transform? parent = null, Quaternion? rotation = null, bool castsShadow = true)
    {
        var obj = runtime.CreateObject(name, parent);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalScale = scale;
        if (rotation is { } r) obj.Transform.LocalRotation = r;
        obj.AddComponent(new MeshRenderer { Primitive = shape, Material = material, CastsShadow = castsShadow });
        return obj;
    }

    public static void LandingPad(Runtime runtime)
    {
        var pad = runtime.CreateObject("Landing pad");
        var rim = new Material(new Color(0.93f, 0.93f, 0.9f)) { Smoothness = 0.3f };
        var asphalt = new Material(new Color(0.19f, 0.2f, 0.22f)) { Smoothness = 0.15f };
        var mark = new Material(new Color(0.98f, 0.74f, 0.16f)) { Smoothness = 0.3f };
        // The tops are stepped so that no two differently coloured faces share a height and
        // flicker: rim at 0.06, pad at 0.075, markings at 0.085. The rim shows as a ring 0.2 m
        // wide.
        Shape(runtime, "Pad rim", PrimitiveShape.Cylinder, new Vector3(0f, 0.03f, 0f), new Vector3(4.2f, 0.06f, 4.2f), rim, pad.Transform, castsShadow: false);
        Shape(runtime, "Pad", PrimitiveShape.Cylinder, new Vector3(0f, 0.045f, 0f), new Vector3(3.8f, 0.06f, 3.8f), asphalt, pad.Transform, castsShadow: false);
        // An "H" in the middle, as on a helipad.
        Shape(runtime, "H left", PrimitiveShape.Box, new Vector3(-0.55f, 0.08f, 0f), new Vector3(0.28f, 0.01f, 1.7f), mark, pad.Transform, castsShadow: false);
        Shape(runtime, "H right", PrimitiveShape.Box, new Vector3(0.55f, 0.08f, 0f), new Vector3(0.28f, 0.01f, 1.7f), mark, pad.Transform, castsShadow: false);
        // The bar reaches 0.45 m each way while the uprights' inner edges are at 0.41, so the ends
        // overlap and the H shows no gaps.
        Shape(runtime, "H bar", PrimitiveShape.Box, new Vector3(0f, 0.08f, 0f), new Vector3(0.9f, 0.01f, 0.26f), mark, pad.Transform, castsShadow: false);
    }

    /// <summary>
    /// The opening faces along local z, and headingDeg turns it about the vertical. It is 2.24 m
    /// wide and 2.52 m high in the clear, and LabFlightPath is about 1.78 m up at its far ends, so
    /// check both when changing either.
    /// </summary>
    public static void Gate(Runtime runtime, string name, Vector3 position, float headingDeg, Color colour)
    {
        var gate = runtime.CreateObject(name);
        gate.Transform.Position = position;
        gate.Transform.Rotation = MathX.FromEuler(0f, headingDeg, 0f);
        // The small emission in the gate's own colour keeps the paint from going fully dark in
        // shade.
        var paint = new Material(colour) { Smoothness = 0.5f, Emission = colour * 0.12f };
        var foot = new Material(new Color(0.16f, 0.16f, 0.18f));
        const float w = 2.4f, h = 2.6f, t = 0.16f;
        Shape(runtime, "Post left", PrimitiveShape.Box, new Vector3(-w / 2f, h / 2f, 0f), new Vector3(t, h, t), paint, gate.Transform);
        Shape(runtime, "Post right", PrimitiveShape.Box, new Vector3(w / 2f, h / 2f, 0f), new Vector3(t, h, t), paint, gate.Transform);
        // The extra post thickness makes the beam 2.56 m long, flush with the outer faces of both
        // posts. It is centred on the post tops, so it overlaps them by half its thickness.
        Shape(runtime, "Top", PrimitiveShape.Box, new Vector3(0f, h, 0f), new Vector3(w + t, t, t), paint, gate.Transform);
        Shape(runtime, "Foot left", PrimitiveShape.Box, new Vector3(-w / 2f, 0.05f, 0f), new Vector3(0.5f, 0.1f, 0.9f), foot, gate.Transform);
        Shape(runtime, "Foot right", PrimitiveShape.Box, new Vector3(w / 2f, 0.05f, 0f), new Vector3(0.5f, 0.1f, 0.9f), foot, gate.Transform);
    }

    public static void CrateStack(Runtime runtime, Vector3 position, float headingDeg)
    {
        var stack = runtime.CreateObject("Crates");
        stack.Transform.Position = position;
        stack.Transform.Rotation = MathX.FromEuler(0f, headingDeg, 0f);
        var wood = new Material(new Color(0.66f, 0.47f, 0.28f)) { Smoothness = 0.1f };
        var darkWood = new Material(new Color(0.52f, 0.36f, 0.21f)) { Smoothness = 0.1f };
        Shape(runtime, "Crate", PrimitiveShape.Box, new Vector3(0f, 0.5f, 0f), Vector3.One, wood, stack.Transform);
        // Turned by 14°, this 0.8 m crate reaches about 0.49 m sideways from its centre, so at x
        // 1.05 it clears the big crate's side at 0.5 by about 6 cm. A larger turn or size needs
        // more room.
        Shape(runtime, "Crate", PrimitiveShape.Box, new Vector3(1.05f, 0.4f, 0.1f), new Vector3(0.8f, 0.8f, 0.8f), darkWood, stack.Transform,
            MathX.FromEuler(0f, 14f, 0f));
        // Rests on the big crate: 1.35 less half of 0.7 is 1.0, the height of that crate's top.
        Shape(runtime, "Crate", PrimitiveShape.Box, new Vector3(0.2f, 1.35f, -0.05f), new Vector3(0.7f, 0.7f, 0.7f), darkWood, stack.Transform,
            MathX.FromEuler(0f, -9f, 0f));
    }

    public static void Barrels(Runtime runtime, Vector3 position)
    {
        var blue = new Material(new Color(0.16f, 0.36f, 0.66f)) { Smoothness = 0.55f };
        var group = runtime.CreateObject("Barrels");
        group.Transform.Position = position;
        Shape(runtime, "Barrel", PrimitiveShape.Cylinder, new Vector3(0f, 0.45f, 0f), new Vector3(0.6f, 0.9f, 0.6f), blue, group.Transform);
        Shape(runtime, "Barrel", PrimitiveShape.Cylinder, new Vector3(0.66f, 0.45f, 0.2f), new Vector3(0.6f, 0.9f, 0.6f), blue, group.Transform);
        // The 90° roll lays this barrel on its side, so its centre sits at its 0.3 m radius
        // instead of half its length.
        Shape(runtime, "Barrel", PrimitiveShape.Cylinder, new Vector3(0.25f, 0.3f, 0.9f), new Vector3(0.6f, 0.9f, 0.6f), blue, group.Transform,
            MathX.FromEuler(0f, 30f, 90f));
    }

    public static void TrafficCone(Runtime runtime, Vector3 position)
    {
        var orange = new Material(new Color(0.98f, 0.42f, 0.1f)) { Smoothness = 0.4f };
        var white = new Material(new Color(0.95f, 0.95f, 0.95f)) { Smoothness = 0.4f };
        var cone = runtime.CreateObject("Cone");
        cone.Transform.Position = position;
        Shape(runtime, "Base", PrimitiveShape.Box, new Vector3(0f, 0.02f, 0f), new Vector3(0.42f, 0.04f, 0.42f), orange, cone.Transform);
        // The cone starts at 0.02, the middle of the 0.04 base, so the two join without a gap, and
        // its tip is at 0.70.
        Shape(runtime, "Body", PrimitiveShape.Cone, new Vector3(0f, 0.36f, 0f), new Vector3(0.34f, 0.68f, 0.34f), orange, cone.Transform);
        // The stripe is a straight cylinder round a tapering cone, so it must be wider than the
        // cone at its own lower edge. There, at height 0.375, the cone is 0.34 * 0.325 / 0.68 =
        // 0.163 m across, just under the stripe's 0.17.
        Shape(runtime, "Stripe", PrimitiveShape.Cylinder, new Vector3(0f, 0.42f, 0f), new Vector3(0.17f, 0.09f, 0.17f), white, cone.Transform, castsShadow: false);
    }

    public static void Beacon(Runtime runtime, Vector3 position, Color light)
    {
        var pole = new Material(new Color(0.75f, 0.76f, 0.78f)) { Smoothness = 0.6f };
        // The glow comes from the material's emission alone; no light source is added to the
        // beacon.
        var glow = new Material(light) { Emission = light * 0.6f, Smoothness = 0.8f };
        var beacon = runtime.CreateObject("Beacon");
        beacon.Transform.Position = position;
        Shape(runtime, "Pole", PrimitiveShape.Cylinder, new Vector3(0f, 1.1f, 0f), new Vector3(0.08f, 2.2f, 0.08f), pole, beacon.Transform);
        // The ball's underside is at 2.14 and the pole's top at 2.2, so the pole runs a little way
        // into it.
        Shape(runtime, "Ball", PrimitiveShape.Sphere, new Vector3(0f, 2.35f, 0f), new Vector3(0.42f, 0.42f, 0.42f), glow, beacon.Transform);
        Shape(runtime, "Plinth", PrimitiveShape.Box, new Vector3(0f, 0.08f, 0f), new Vector3(0.5f, 0.16f, 0.5f), pole, beacon.Transform);
    }

    /// <summary>
    /// The root carries the size, so trunk and crown grow together and the foot stays at the given
    /// position: size 1 stands 5.9 m tall and size 1.5 about 8.9 m. A tint of 0 gives the darker
    /// green and 1 the lighter.
    /// </summary>
    public static void Tree(Runtime runtime, Vector3 position, float size, float tint)
    {
        var bark = new Material(new Color(0.36f, 0.26f, 0.18f)) { Smoothness = 0.05f };
        var leaves = new Material(Color.Lerp(new Color(0.16f, 0.34f, 0.17f), new Color(0.26f, 0.44f, 0.2f), tint)) { Smoothness = 0.05f };
        var tree = runtime.CreateObject("Tree");
        tree.Transform.Position = position;
        tree.Transform.LocalScale = new Vector3(size, size, size);
        Shape(runtime, "Trunk", PrimitiveShape.Cylinder, new Vector3(0f, 0.9f, 0f), new Vector3(0.32f, 1.8f, 0.32f), bark, tree.Transform);
        // The crown starts at 1.3 m, below the trunk's top at 1.8, and the upper cone starts at
        // 3.3, inside the lower one, so no gaps show between them.
        Shape(runtime, "Crown", PrimitiveShape.Cone, new Vector3(0f, 3.1f, 0f), new Vector3(2.6f, 3.6f, 2.6f), leaves, tree.Transform);
        Shape(runtime, "Crown top", PrimitiveShape.Cone, new Vector3(0f, 4.6f, 0f), new Vector3(1.8f, 2.6f, 1.8f), leaves, tree.Transform);
    }

    /// <summary>A 5-inch racing quad about 0.3 m across, nose along +z. Returns its root.</summary>
    public static SceneObject Drone(Runtime runtime)
    {
        var carbon = new Material(new Color(0.12f, 0.12f, 0.13f)) { Smoothness = 0.45f };
        var canopy = new Material(new Color(0.9f, 0.2f, 0.24f)) { Smoothness = 0.7f };
        var motorPaint = new Material(new Color(0.72f, 0.73f, 0.76f)) { Smoothness = 0.8f };
        // The low alpha makes each prop a see-through disc, 0.125 m across or about five inches.
        var prop = new Material(new Color(0.85f, 0.9f, 0.95f, 0.28f)) { Smoothness = 0.2f };
        // Green lights in front and red ones behind show which way the drone is facing; being
        // unlit, they keep their colour in shadow.
        var front = new Material(new Color(0.3f, 1f, 0.45f)) { Emission = new Color(0.3f, 1f, 0.45f), Unlit = true };
        var back = new Material(new Color(1f, 0.25f, 0.2f)) { Emission = new Color(1f, 0.25f, 0.2f), Unlit = true };

        var drone = runtime.CreateObject("Display drone");
        var t = drone.Transform;
        Shape(runtime, "Frame", PrimitiveShape.Box, Vector3.Zero, new Vector3(0.07f, 0.02f, 0.16f), carbon, t);
        Shape(runtime, "Canopy", PrimitiveShape.Box, new Vector3(0f, 0.025f, -0.005f), new Vector3(0.05f, 0.035f, 0.11f), canopy, t);
        Shape(runtime, "Camera", PrimitiveShape.Box, new Vector3(0f, 0.02f, 0.07f), new Vector3(0.03f, 0.03f, 0.025f), carbon, t);
        for (int i = 0; i < 4; i++)
        {
            // Walks the corners as front left, front right, back left, back right: i = 0 gives
            // (-1, 1) and i = 3 gives (1, -1) in x and z.
            float sx = i % 2 == 0 ? -1f : 1f, sz = i < 2 ? 1f : -1f;
            var tip = new Vector3(sx * 0.11f, 0f, sz * 0.11f);
            // The arm's box is long in z, so this yaw swings it towards its corner: 45° for front
            // right, -135° for back left. Centred halfway out, its 0.16 m length just covers the
            // 0.156 m from the frame's middle to the tip.
            float yaw = MathF.Atan2(tip.X, tip.Z) * MathX.Rad2Deg;
            Shape(runtime, "Arm", PrimitiveShape.Box, tip * 0.5f, new Vector3(0.022f, 0.012f, 0.16f), carbon, t, MathX.FromEuler(0f, yaw, 0f));
            // Heights stack up from the arm: the motor's base sinks into it, the prop disc sits
            // just above the motor's top at 0.025, and the light hangs beneath.
            Shape(runtime, "Motor", PrimitiveShape.Cylinder, tip + new Vector3(0f, 0.014f, 0f), new Vector3(0.028f, 0.022f, 0.028f), motorPaint, t, castsShadow: false);
            Shape(runtime, "Prop", PrimitiveShape.Cylinder, tip + new Vector3(0f, 0.028f, 0f), new Vector3(0.125f, 0.003f, 0.125f), prop, t, castsShadow: false);
            Shape(runtime, "Light", PrimitiveShape.Sphere, tip + new Vector3(0f, -0.008f, 0f), new Vector3(0.012f, 0.012f, 0.012f), sz > 0 ? front : back, t, castsShadow: false);
        }
        return drone;
    }
}
