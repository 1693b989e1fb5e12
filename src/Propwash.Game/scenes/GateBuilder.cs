/*
 * Builds a race gate as a tree of scene objects around the centre of its opening, with x across, y
 * up and z along the crossing. Build poses the gate object, then Square or Arch lays out the tubes
 * through Bar, which draws each one, makes it solid and, where asked, adds stripes and enters it
 * in the highlight. Legs measures from the posed gate down to the terrain, so the pose must be set
 * first.
 */
using System.Numerics;
using Propwash.Engine;
using Propwash.Engine.Audio;
using Propwash.Engine.Physics;
using Propwash.Engine.Rendering;
using Propwash.Engine.Scenes;
using Propwash.Game.Content;
using Propwash.Game.RacingTrack;

namespace Propwash.Game.Scenes;

/// <summary>
/// Builds one race gate: a padded frame (square, or an arch with a round top) in the gate's colour with white
/// bands, on legs down to the ground, solid like a real gate; a trigger volume filling the opening whose
/// forward axis is the crossing direction; the chime; and the highlight that lights the frame while the
/// gate is the next one.
/// </summary>
internal static class GateBuilder
{
    /// <summary>Thickness in metres of the padded tube round the opening.</summary>
    public const float TubeMetres = 0.16f;

    /// <summary>Depth of the trigger volume along the crossing direction, in metres.</summary>
    public const float TriggerDepthMetres = 0.3f;

    private const int ArchSegments = 10;
    private static readonly Color Band = new(0.96f, 0.96f, 0.94f);
    private static readonly Color Leg = new(0.22f, 0.23f, 0.25f);

    public static Waypoint Build(Runtime runtime, Transform parent, string name, GateDefinition gate, TerrainHeightField ground)
    {
        var obj = runtime.CreateObject(name, parent);
        obj.Transform.SetPositionAndRotation(TrackGeometry.GateCentre(gate, ground), TrackGeometry.GateRotation(gate));
        var highlight = obj.AddComponent<GateHighlight>();
        var frame = new Material(gate.Colour) { Smoothness = 0.35f };
        var band = new Material(Band) { Smoothness = 0.35f };
        // Bar appends renderers to this list as the frame goes up, so it is emptied before the
        // first bar.
        highlight.lit.Clear();

        float w = gate.InnerSize.X, h = gate.InnerSize.Y, t = TubeMetres;
        // The half circle takes w / 2 of the height; a lower opening, such as 2 wide by 0.8 high,
        // would give side bars of negative length and gets the square frame.
        if (gate.Look == GateLook.Arch && h >= w / 2f) Arch(runtime, obj.Transform, w, h, t, frame, band, highlight);
        else Square(runtime, obj.Transform, w, h, t, frame, band, highlight);
        Legs(runtime, obj.Transform, w, h, t, ground);

        var triggerObj = runtime.CreateObject("Trigger", obj.Transform);
        triggerObj.AddComponent(new BoxCollider { Size = new Vector3(w, h, TriggerDepthMetres), IsTrigger = true });
        var trigger = triggerObj.AddComponent<WaypointTrigger>();

        var chime = obj.AddComponent(new AudioSource { Clip = AudioClip.GateChime, Volume = 0.5f, SpatialBlend = 0f });
        return obj.AddComponent(new Waypoint { waypointTrigger = trigger, sound = chime });
    }

    private static void Square(Runtime runtime, Transform gate, float w, float h, float t, Material frame, Material band, GateHighlight highlight)
    {
        // Centre lines of the tubes, half a thickness outside the opening so the inner faces meet
        // its edges. For a 1.5 m square both are 0.83; top and bottom run 1.82 to cover the
        // corners, with the sides between them.
        float x = (w + t) / 2f, y = (h + t) / 2f;
        Bar(runtime, gate, "Top", new Vector3(0f, y, 0f), new Vector3(w + 2 * t, t, t), 0f, frame, band, highlight);
        Bar(runtime, gate, "Bottom", new Vector3(0f, -y, 0f), new Vector3(w + 2 * t, t, t), 0f, frame, band, highlight);
        Bar(runtime, gate, "Left", new Vector3(-x, 0f, 0f), new Vector3(t, h, t), 0f, frame, band, highlight);
        Bar(runtime, gate, "Right", new Vector3(x, 0f, 0f), new Vector3(t, h, t), 0f, frame, band, highlight);
    }

    // Straight sides up to the spring line, then a half circle of short bars.
    private static void Arch(Runtime runtime, Transform gate, float w, float h, float t, Material frame, Material band, GateHighlight highlight)
    {
        float radius = w / 2f;
        // Height of the half circle's centre above the gate's centre. For an opening 2 wide by 2.4
        // high it is 0.2, and the side bars are 1.4 long, from -1.2 up to 0.2.
        float spring = h / 2f - radius;
        float side = spring + h / 2f;
        float x = radius + t / 2f;
        Bar(runtime, gate, "Left", new Vector3(-x, -h / 2f + side / 2f, 0f), new Vector3(t, side, t), 0f, frame, band, highlight);
        Bar(runtime, gate, "Right", new Vector3(x, -h / 2f + side / 2f, 0f), new Vector3(t, side, t), 0f, frame, band, highlight);
        Bar(runtime, gate, "Bottom", new Vector3(0f, -(h + t) / 2f, 0f), new Vector3(w + 2 * t, t, t), 0f, frame, band, highlight);
        float mid = radius + t / 2f;
        // The chord of one 18 degree segment on the tube's centre line, plus an overlap that
        // closes the gaps at the outer edge: about 0.34 + 0.10 for w = 2.
        float length = 2f * mid * MathF.Sin(MathF.PI / ArchSegments / 2f) + t * 0.6f;
        for (int i = 0; i < ArchSegments; i++)
        {
            float a = MathF.PI * (i + 0.5f) / ArchSegments;
            var at = new Vector3(MathF.Cos(a) * mid, spring + MathF.Sin(a) * mid, 0f);
            // The angle less 90 degrees lays the bar's long x axis along the tangent. Even bars
            // take the gate's colour and join the highlight; odd ones are white and stay out. The
            // null band means no stripes.
            Bar(runtime, gate, "Arch " + i, at, new Vector3(length, t, t), a * MathX.Rad2Deg - 90f, i % 2 == 0 ? frame : band, null, i % 2 == 0 ? highlight : null);
        }
    }

    /// <summary>A solid padded bar; long bars get white bands near their ends so the frame reads at speed.</summary>
    private static void Bar(Runtime runtime, Transform gate, string name, Vector3 at, Vector3 size, float turnDeg, Material frame, Material? band,
        GateHighlight? highlight)
    {
        var bar = runtime.CreateObject(name, gate);
        bar.Transform.LocalPosition = at;
        bar.Transform.LocalRotation = MathX.FromEuler(0f, 0f, turnDeg);
        var look = runtime.CreateObject("Pad", bar.Transform);
        // Only this child is scaled; the bar itself is not, so collider size and stripe offsets
        // stay in metres.
        look.Transform.LocalScale = size;
        var renderer = look.AddComponent(new MeshRenderer { Primitive = PrimitiveShape.Box, Material = frame });
        highlight?.lit.Add(renderer);
        bar.AddComponent(new BoxCollider { Size = size, Friction = 0.5f, Restitution = 0.3f });
        if (band is null) return;
        float length = MathF.Max(size.X, size.Y);
        if (length < 1f) return;
        bool along = size.X >= size.Y;
        foreach (float end in new[] { -0.32f, 0.32f })
        {
            var stripe = runtime.CreateObject("Band", bar.Transform);
            stripe.Transform.LocalPosition = along ? new Vector3(end * length, 0f, 0f) : new Vector3(0f, end * length, 0f);
            // Four per cent thicker than the bar, so the stripe's faces do not coincide with the
            // pad's and flicker. On a 1.82 m bar the stripes sit 0.58 either side of the middle.
            stripe.Transform.LocalScale = along ? new Vector3(0.12f, size.Y * 1.04f, size.Z * 1.04f) : new Vector3(size.X * 1.04f, 0.12f, size.Z * 1.04f);
            stripe.AddComponent(new MeshRenderer { Primitive = PrimitiveShape.Box, Material = band });
        }
    }

    /// <summary>Poles from the bottom corners straight down to the ground, each on a foot.</summary>
    private static void Legs(Runtime runtime, Transform gate, float w, float h, float t, TerrainHeightField ground)
    {
        var legMaterial = new Material(Leg) { Smoothness = 0.5f };
        foreach (float side in new[] { -1f, 1f })
        {
            // World position below the side tube's centre line, at the underside of the bottom
            // bar. Ground height is sampled for each leg separately, so on a slope their lengths
            // differ.
            var top = gate.TransformPoint(new Vector3(side * (w / 2f + t / 2f), -h / 2f - t, 0f));
            float floor = ground.HeightAt(top.X, top.Z);
            float length = top.Y - floor;
            // A corner at, below or barely above the ground gets no leg, which also keeps zero and
            // negative lengths out of the shapes.
            if (length < 0.05f) continue;
            var leg = runtime.CreateObject("Leg", gate);
            leg.Transform.Position = new Vector3(top.X, floor + length / 2f, top.Z);
            // Set in world space, so the leg stays upright even if the gate is tilted.
            leg.Transform.Rotation = Quaternion.Identity;
            leg.Transform.LocalScale = Vector3.One;
            var pole = runtime.CreateObject("Pole", leg.Transform);
            pole.Transform.LocalScale = new Vector3(0.07f, length, 0.07f);
            pole.AddComponent(new MeshRenderer { Primitive = PrimitiveShape.Cylinder, Material = legMaterial });
            leg.AddComponent(new CapsuleCollider { Radius = 0.05f, Height = length });
            var foot = runtime.CreateObject("Foot", leg.Transform);
            foot.Transform.LocalPosition = new Vector3(0f, -length / 2f + 0.03f, 0f);
            foot.Transform.LocalScale = new Vector3(0.5f, 0.06f, 0.5f);
            foot.AddComponent(new MeshRenderer { Primitive = PrimitiveShape.Box, Material = legMaterial, CastsShadow = false });
        }
    }
}
