/*
 * Builds the Lab in one pass through Build, which fills the given runtime with objects and keeps
 * no state of its own. The terrain, gates, guide line and trees take their places from LabTerrain
 * and LabFlightPath, so a change there moves them without an edit here. The order matters at the
 * end: the drone comes first, then the camera rig that follows its transform, then the control
 * panel, which needs both.
 */
using System.Numerics;
using Propwash.Engine;
using Propwash.Engine.Rendering;

namespace Propwash.Game.Scenes.Lab;

/// <summary>
/// The host's showcase: a mown flying field with a landing pad, two gates, props, trees on rolling hills, a
/// display drone flying a figure-eight along its guide line, a smoke flare and a small control panel.
/// </summary>
public static class LabScene
{
    public const string Name = "Lab";

    public static void Build(Runtime runtime)
    {
        var sky = runtime.CreateObject("Sky and light");
        sky.AddComponent(new SceneLighting
        {
            SunDirection = new Vector3(0.42f, -0.62f, -0.66f),
            SunColor = new Color(1f, 0.93f, 0.82f),
            SunIntensity = 1.05f,
            SkyAmbient = new Color(0.6f, 0.71f, 0.88f),
            GroundAmbient = new Color(0.45f, 0.42f, 0.33f),
            AmbientIntensity = 0.52f,
            ZenithColor = new Color(0.27f, 0.47f, 0.78f),
            HorizonColor = new Color(0.8f, 0.86f, 0.92f),
            BelowHorizonColor = new Color(0.62f, 0.67f, 0.64f),
            FogStartMetres = 45f,
            FogEndMetres = 420f,
        });

        var ground = runtime.CreateObject("Ground");
        // The field's colours are in the mesh's vertex colours, so the material stays plain white.
        ground.AddComponent(new MeshRenderer { Mesh = LabTerrain.BuildMesh(), Material = new Material(Color.White) { Smoothness = 0.05f }, CastsShadow = false });

        LabProps.LandingPad(runtime);
        // The gates stand at a quarter and three quarters of the lap. Only X and Z come from the
        // path; Y is set to 0, the level of the flat field.
        var gateA = LabFlightPath.At(MathF.PI / 2f);
        var gateB = LabFlightPath.At(3f * MathF.PI / 2f);
        LabProps.Gate(runtime, "Gate 1", gateA with { Y = 0f }, 0f, new Color(0.98f, 0.36f, 0.12f));
        LabProps.Gate(runtime, "Gate 2", gateB with { Y = 0f }, 0f, new Color(0.2f, 0.62f, 0.98f));

        // Heights from here to the balls are written by hand, which works because
        // LabTerrain.HeightAt is 0 within 34 m of the origin and these props lie within 11 m.
        // Anything set beyond that radius must ask HeightAt, as PlantTrees does.
        LabProps.CrateStack(runtime, new Vector3(-4.5f, 0f, 5.6f), 18f);
        LabProps.Barrels(runtime, new Vector3(4.8f, 0f, 5.2f));
        LabProps.TrafficCone(runtime, new Vector3(-2.6f, 0f, -2.4f));
        LabProps.TrafficCone(runtime, new Vector3(2.6f, 0f, -2.4f));
        LabProps.TrafficCone(runtime, new Vector3(-2.6f, 0f, 2.4f));
        LabProps.TrafficCone(runtime, new Vector3(2.6f, 0f, 2.4f));
        LabProps.Beacon(runtime, new Vector3(-9.6f, 0f, -1.8f), new Color(1f, 0.78f, 0.2f));
        LabProps.Beacon(runtime, new Vector3(9.6f, 0f, 1.8f), new Color(0.3f, 0.95f, 0.6f));
        // Each ball's centre is at half its size, 0.35 for 0.7 and 0.5 for 1, so it touches the
        // ground.
        LabProps.Shape(runtime, "Ball", PrimitiveShape.Sphere, new Vector3(1.6f, 0.35f, 6.4f), new Vector3(0.7f, 0.7f, 0.7f),
            new Material(new Color(0.94f, 0.94f, 0.92f)) { Smoothness = 0.7f });
        LabProps.Shape(runtime, "Ball", PrimitiveShape.Sphere, new Vector3(-2.4f, 0.5f, 7.4f), new Vector3(1f, 1f, 1f),
            new Material(new Color(0.86f, 0.2f, 0.3f)) { Smoothness = 0.7f });
        PlantTrees(runtime);

        var flare = runtime.CreateObject("Smoke flare");
        flare.Transform.Position = new Vector3(10.3f, 0.2f, 2.5f);
        LabProps.Shape(runtime, "Flare", PrimitiveShape.Cylinder, new Vector3(0.25f, -0.12f, 0.1f), new Vector3(0.08f, 0.16f, 0.08f),
            new Material(new Color(0.9f, 0.22f, 0.1f)), flare.Transform);
        flare.AddComponent(new ParticleEffect
        {
            StartColor = new Color(1f, 0.72f, 0.5f, 0.42f),
            EmissionPerSecond = 30f,
            StartSize = 0.35f,
            EndSize = 2.4f,
            Lifetime = 5f,
            StartSpeed = 0.6f,
            Direction = new Vector3(0.25f, 1f, 0.1f),
        });

        var guide = runtime.CreateObject("Guide line");
        var line = guide.AddComponent(new WorldLine
        {
            Width = 0.06f,
            Material = new Material(new Color(0.35f, 0.95f, 1f, 0.85f)) { Unlit = true },
        });
        const int points = 96;
        Span<Vector3> path = stackalloc Vector3[points + 1];
        // Runs to i = points inclusive, giving 97 points whose last phase is a full turn, to close
        // the loop. Point 24 falls at π/2, the phase of Gate 1. The line hangs 0.35 m under the
        // path.
        for (int i = 0; i <= points; i++) path[i] = LabFlightPath.At(i * MathF.Tau / points) - new Vector3(0f, 0.35f, 0f);
        line.SetPositions(path);

        var drone = LabProps.Drone(runtime);
        // A display model, shown larger than life so it reads from the opening shot.
        drone.Transform.LocalScale = new Vector3(1.8f, 1.8f, 1.8f);
        drone.AddComponent(new LabDrone { StartPhase = 0.35f });

        var camera = runtime.CreateObject("Camera");
        // The terrain reaches 240 m each way, about 679 m corner to corner, so a 900 m far clip
        // takes in all of it.
        camera.AddComponent(new Camera { FieldOfView = 55f, NearClip = 0.05f, FarClip = 900f });
        var rig = camera.AddComponent(new LabCameraRig { Subject = drone.Transform });

        // The lookup relies on the LabDrone added to this same object above.
        LabHudBuilder.Build(runtime, rig, drone.GetComponent<LabDrone>()!);
    }

    private static void PlantTrees(Runtime runtime)
    {
        // The fixed seed repeats the same wood on each build. Every tree takes four draws in a set
        // order, so one more or fewer draw moves the trees after it.
        var random = new Random(20240607);
        int planted = 0;
        while (planted < 46)
        {
            float angle = (float)(random.NextDouble() * MathF.Tau);
            // Distances run from 30 m to just under 125 m. The 0.7 power pushes trees outwards: a
            // draw of 0.5 gives about 88 m rather than 77.5 m.
            float r = 30f + (float)Math.Pow(random.NextDouble(), 0.7) * 95f;
            var p = new Vector3(MathF.Cos(angle) * r, 0f, MathF.Sin(angle) * r);
            // Sunk 0.1 m, so the foot of the trunk does not show a gap on a slope.
            p.Y = LabTerrain.HeightAt(p.X, p.Z) - 0.1f;
            LabProps.Tree(runtime, p, 0.8f + (float)random.NextDouble() * 0.7f, (float)random.NextDouble());
            planted++;
        }
    }
}
