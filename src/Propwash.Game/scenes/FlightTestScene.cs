using System.Numerics;
using Propwash.Engine;
using Propwash.Engine.Physics;
using Propwash.Engine.Rendering;
using Propwash.Engine.Scenes;
using Propwash.Game.Flight;
using Propwash.Game.Settings;

namespace Propwash.Game.Scenes;

/// <summary>
/// A plain flight field for tests and tuning: flat ground, a pond tagged "Water" (a trigger volume), the
/// settings holder with the first-run record, the player's drone on its pad, a camera behind the pad and a
/// <see cref="FlightTestCoordinator"/> that arms the drone at the first frame and three seconds after a crash.
/// </summary>
public static class FlightTestScene
{
    /// <summary>Name of the scene in the scene catalog.</summary>
    public const string Name = "FlightTest";

    /// <summary>Where the drone stands at the start: level on the ground at the origin, facing +z.</summary>
    public static Vector3 DroneStart => new(0f, DroneBuilder.RestHeight + 0.005f, 0f);

    /// <summary>Centre of the pond's trigger volume; it spans 20 × 1 × 20 m on the ground.</summary>
    public static readonly Vector3 WaterCentre = new(0f, 0.5f, 40f);

    /// <summary>Size of the pond's trigger volume in metres.</summary>
    public static readonly Vector3 WaterSize = new(20f, 1f, 20f);

    /// <summary>Adds the scene to the runtime's catalog.</summary>
    public static void Register(Runtime runtime) => runtime.Scenes.Register(Name, Build);

    /// <summary>Registers the scene and loads it at once; returns the drone.</summary>
    public static DroneController Load(Runtime runtime)
    {
        Register(runtime);
        runtime.Scenes.LoadSceneNow(Name);
        return runtime.FindObjectOfType<DroneController>()
            ?? throw new InvalidOperationException("The flight test scene has no drone.");
    }

    /// <summary>Builds the scene's objects into the active scene.</summary>
    public static void Build(Runtime runtime)
    {
        var ground = runtime.CreateObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent(new BoxCollider { Size = new Vector3(400f, 1f, 400f), Friction = 0.7f, Restitution = 0.1f });
        AddVisual(runtime, ground, "Grass", PrimitiveShape.Box, Vector3.Zero, new Vector3(400f, 1f, 400f), new Color(0.32f, 0.52f, 0.24f));
        AddVisual(runtime, ground, "Pad", PrimitiveShape.Cylinder, new Vector3(0f, 0.505f, 0f), new Vector3(1.2f, 0.01f, 1.2f), new Color(0.85f, 0.85f, 0.82f));
        for (int i = -2; i <= 2; i++)
        {
            // Posts every 20 m along both sides show speed and drift.
            for (int side = -1; side <= 1; side += 2)
                AddVisual(runtime, ground, $"Post {i} {side}", PrimitiveShape.Box, new Vector3(side * 8f, 1.5f, i * 20f), new Vector3(0.2f, 3f, 0.2f),
                    new Color(0.95f, 0.95f, 0.95f));
        }

        var water = runtime.CreateObject("Pond");
        water.Tag = DroneController.WaterTag;
        water.Transform.Position = WaterCentre;
        water.AddComponent(new BoxCollider { Size = WaterSize, IsTrigger = true });
        AddVisual(runtime, water, "Surface", PrimitiveShape.Box, new Vector3(0f, 0.45f - WaterSize.Y * 0.5f, 0f), new Vector3(WaterSize.X, 0.1f, WaterSize.Z),
            new Color(0.15f, 0.35f, 0.6f, 0.8f));

        var settings = runtime.CreateObject("Settings");
        settings.AddComponent(new SettingsFileScene { settingsFile = FirstRunSettings.Create() });

        var drone = DroneBuilder.Build(runtime, DroneStart, Quaternion.Identity);

        var view = runtime.CreateObject("Camera");
        view.Transform.Position = new Vector3(0f, 1.6f, -4f);
        view.Transform.LookAt(new Vector3(0f, 0.8f, 4f));
        view.AddComponent(new Camera { FieldOfView = 70f });

        // Last, so the drone's creation hook has run before the coordinator initialises it.
        runtime.CreateObject("Flight test").AddComponent(new FlightTestCoordinator { drone = drone });
    }

    private static void AddVisual(Runtime runtime, SceneObject parent, string name, PrimitiveShape shape, Vector3 localPosition, Vector3 size, Color color)
    {
        var part = runtime.CreateObject(name, parent.Transform);
        part.Transform.LocalPosition = localPosition;
        part.Transform.LocalScale = size;
        part.AddComponent(new MeshRenderer { Primitive = shape, Material = new Material(color) });
    }
}
