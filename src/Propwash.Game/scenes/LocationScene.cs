using Propwash.Engine;
using Propwash.Engine.Rendering;
using Propwash.Game.Content;
using Propwash.Game.Flight;
using Propwash.Game.GameFlow;
using Propwash.Game.Input;
using Propwash.Game.MyAnalytics;
using Propwash.Game.Range;
using Propwash.Game.Services;
using Propwash.Game.Settings;

namespace Propwash.Game.Scenes;

/// <summary>
/// Completes a location's world into a flyable scene: the range checker and the battery, the drone at the start
/// pose, the pilot's controls and settings window, the three cameras and their manager, the flight recorder's view
/// of the drone, a tutorial marker when the location is a tutorial, the visit analytics, the review prompt and the
/// ads, the screens with their hub (the HUD holds the battery read-out and range warning), and last the coordinator, whose creation hook relies on the rest.
/// </summary>
public static class LocationScene
{
    public static GameFlow.Game Complete(Runtime runtime, LocationWorld world)
    {
        AddLighting(runtime, world.Definition.Atmosphere, world.Definition.Lighting);

        AddRangeAndBattery(runtime, world);

        var start = world.Start.Transform;
        var drone = DroneBuilder.Build(runtime, start.Position, start.Rotation);

        var (cameras, controls) = CoordinatorBuilder.Pilot(runtime, drone, world.LookAtCameraSpot.Transform.Position);
        controls.Pipeline.SceneObject.AddComponent(new ArmedDroneTelemetry { drone = drone, pipeline = controls.Pipeline });

        if (world.Definition.Tutorial) runtime.CreateObject("Tutorial").AddComponent<TutorialOverrider>();
        AddAnalytics(runtime);
        AddServices(runtime);
        return CoordinatorBuilder.Coordinator(runtime, cameras, controls);
    }

    /// <summary>
    /// The visit counter and the time reports. The total goes first, so a first-visit step tests the total
    /// that already holds its own ten seconds.
    /// </summary>
    private static void AddAnalytics(Runtime runtime)
    {
        var analytics = runtime.CreateObject("Analytics");
        analytics.AddComponent<LocVisited>();
        analytics.AddComponent<TotalTimeOnLocation>();
        analytics.AddComponent<FirstTimeOnLocation>();
    }

    /// <summary>
    /// The flight area round the location's range centre, and the battery once per run (it keeps itself across
    /// loads); both before the drone, whose flight model looks for the battery when the coordinator sets it up.
    /// </summary>
    private static void AddRangeAndBattery(Runtime runtime, LocationWorld world)
    {
        float radius = world.Definition.Range.RadiusMetres;
        world.RangeCentre.AddComponent(new RangeChecker { sqrRangeDistance = radius * radius });
        if (runtime.FindObjectOfType<BatteryController>(includeInactive: true) is null)
            runtime.CreateObject("Battery").AddComponent<BatteryController>();
    }

    /// <summary>The review prompt of this location, and the ad manager once per run (it keeps itself across loads).</summary>
    private static void AddServices(Runtime runtime)
    {
        runtime.CreateObject("Review").AddComponent<InAppReview>();
        // On an object of its own: everything on it outlives the scene.
        if (runtime.FindObjectOfType<AdsManager>(includeInactive: true) is null) runtime.CreateObject("Ads").AddComponent<AdsManager>();
    }

    /// <summary>The location's sky, sun and haze as the renderer reads them; indoors, a light from the lamps overhead instead of a sun.</summary>
    public static void AddLighting(Runtime runtime, AtmosphereDefinition air, LightingDefinition? indoor)
    {
        var lighting = new SceneLighting
        {
            SunDirection = air.SunDirection,
            SunColor = air.Sun,
            SunIntensity = 1.05f,
            SkyAmbient = Color.Lerp(air.Zenith, air.Horizon, 0.4f),
            GroundAmbient = new Color(0.45f, 0.42f, 0.33f),
            AmbientIntensity = 0.52f,
            ZenithColor = air.Zenith,
            HorizonColor = air.Horizon,
            BelowHorizonColor = Color.Lerp(air.Fog, new Color(0.55f, 0.62f, 0.5f), 0.35f),
            FogStartMetres = air.FogStartMetres,
            FogEndMetres = air.FogEndMetres,
        };
        if (indoor is not null)
        {
            // The drone and the gates are lit live: from above by the lamps' colour, with the baked ambient round
            // them; the surfaces carry their own shadows, so nothing casts one live.
            lighting.SunDirection = new System.Numerics.Vector3(0.2f, -1f, 0.3f);
            lighting.SunColor = LampColour(indoor);
            lighting.SunIntensity = 0.75f;
            lighting.SkyAmbient = Color.Lerp(indoor.Ambient, lighting.SunColor, 0.5f);
            lighting.GroundAmbient = indoor.Ambient;
            lighting.AmbientIntensity = 1.1f;
            lighting.ShadowsEnabled = false;
            lighting.SkyVisible = false;
        }
        runtime.CreateObject("Sky and light").AddComponent(lighting);
    }

    private static Color LampColour(LightingDefinition indoor)
    {
        if (indoor.Lights.Count == 0) return indoor.Ambient;
        float r = 0f, g = 0f, b = 0f;
        foreach (var l in indoor.Lights)
        {
            r += l.Colour.R;
            g += l.Colour.G;
            b += l.Colour.B;
        }
        return new Color(r / indoor.Lights.Count, g / indoor.Lights.Count, b / indoor.Lights.Count);
    }
}
