using System.Numerics;
using Propwash.Engine;
using Propwash.Engine.Physics;
using Propwash.Engine.Rendering;
using Propwash.Engine.Scenes;
using Propwash.Engine.UI;
using Propwash.Game.Flight;
using Propwash.Game.RacingTrack;
using Propwash.Game.Range;
using Propwash.Game.Settings;

namespace Propwash.Game.Scenes;

/// <summary>
/// A plain flight field for tests and tuning: flat ground, a pond tagged "Water" (a trigger volume), the
/// settings holder with the first-run record, the player's drone on its pad, and everything a location's
/// coordinator needs round it (flight area, an empty track list, cameras, controls, screens), so the same
/// <see cref="GameFlow.Game"/> arms the drone at the first frame and three seconds after a crash. The field is
/// bare: its screens and sticks never show and nothing reads the sticks, so a script flies the flight model
/// directly. The <see cref="ControlsFieldScene"/> is the same field with the controls live.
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

    /// <summary>Radius of the field's flight area in metres: it ends before the ground does.</summary>
    public const float RangeMetres = 180f;

    /// <summary>Where the look-at camera stands: behind the pad, at eye height.</summary>
    public static readonly Vector3 LookAtSpot = new(0f, 1.6f, -4f);

    /// <summary>Builds the bare field into the active scene.</summary>
    public static void Build(Runtime runtime) => BuildField(runtime, pilotControls: false);

    /// <summary>Builds the field and returns its controls; <paramref name="pilotControls"/> makes its sticks, screens and settings live.</summary>
    internal static FlightControls BuildField(Runtime runtime, bool pilotControls)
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

        var range = runtime.CreateObject("Range");
        range.AddComponent(new RangeChecker { sqrRangeDistance = RangeMetres * RangeMetres });
        runtime.CreateObject("Tracks").AddComponent<TrackController>();

        var (cameras, controls) = CoordinatorBuilder.Pilot(runtime, drone, LookAtSpot);
        if (pilotControls) controls.Pipeline.SceneObject.AddComponent(new ArmedDroneTelemetry { drone = drone, pipeline = controls.Pipeline });
        // Bare, a script sets the drone's command: nothing may read the sticks over it.
        else controls.Pipeline.Enabled = false;
        CoordinatorBuilder.Coordinator(runtime, cameras, controls);
        if (!pilotControls) HideScreens(runtime);
        return controls;
    }

    /// <summary>Every widget goes under one inactive holder: the coordinator still shows and hides its screens, unseen.</summary>
    private static void HideScreens(Runtime runtime)
    {
        var hidden = runtime.CreateObject("Screens (hidden)");
        hidden.SetActive(false);
        foreach (var root in runtime.Scenes.ActiveScene.Roots.ToList())
            if (root.SceneObject.GetComponent<Widget>() is not null) root.SetParent(hidden.Transform);
    }

    private static void AddVisual(Runtime runtime, SceneObject parent, string name, PrimitiveShape shape, Vector3 localPosition, Vector3 size, Color color)
    {
        var part = runtime.CreateObject(name, parent.Transform);
        part.Transform.LocalPosition = localPosition;
        part.Transform.LocalScale = size;
        part.AddComponent(new MeshRenderer { Primitive = shape, Material = new Material(color) });
    }
}
