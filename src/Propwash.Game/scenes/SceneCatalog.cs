using Propwash.Engine;
using Propwash.Game.Scenes.Lab;

namespace Propwash.Game.Scenes;

/// <summary>Every scene the game can load, registered by name in one place.</summary>
public static class SceneCatalog
{
    /// <summary>The scene a run opens with when none is asked for: the start-up splash, which goes on to the chooser.</summary>
    public const string DefaultScene = StartupSceneBuilder.Name;

    /// <summary>The scenes around the locations, each with what it is.</summary>
    public static readonly IReadOnlyDictionary<string, string> MenuScenes = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        [StartupSceneBuilder.Name] = "start-up splash, then the location chooser",
        [PreloaderBuilder.Name] = "location chooser",
        [VrSceneBuilder.Name] = "free flight over the Meadow for a headset: FPV in stereo, Escape returns to the chooser",
    };

    /// <summary>The scenes made for testing and tuning rather than for flying, each with what it is.</summary>
    public static readonly IReadOnlyDictionary<string, string> TestScenes = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        [ControlsFieldScene.Name] = "flat field with the on-screen sticks and the settings",
        [FlightTestScene.Name] = "bare flat field without controls, for scripted flights",
        [LabScene.Name] = "renderer showcase with a display drone",
    };

    /// <summary>
    /// Adds every scene builder to the runtime's scene catalog: the start-up splash, the location chooser, the VR scene over the Meadow, the Lab,
    /// the flight test fields and one scene per location file in <paramref name="locationsFolder"/> (default: the game's content/locations). Returns the
    /// location files that were refused.
    /// </summary>
    public static IReadOnlyList<RejectedLocation> Register(Runtime runtime, string? locationsFolder = null)
    {
        runtime.Scenes.Register(LabScene.Name, LabScene.Build);
        runtime.Scenes.Register(ControlsFieldScene.Name, ControlsFieldScene.Build);
        FlightTestScene.Register(runtime);
        var catalog = LocationCatalog.RegisterAll(runtime, locationsFolder ?? LocationCatalog.DefaultFolder, (r, world) => LocationScene.Complete(r, world));
        runtime.Scenes.Register(StartupSceneBuilder.Name, r => StartupSceneBuilder.Build(r));
        runtime.Scenes.Register(PreloaderBuilder.Name, r => PreloaderBuilder.Build(r, catalog.Locations));
        // Without the Meadow there is no VR scene, and the chooser shows no marker for it; the location's own error says why.
        if (catalog.Locations.FirstOrDefault(l => l.Name == VrSceneBuilder.LocationName) is { } meadow)
            runtime.Scenes.Register(VrSceneBuilder.Name, r => VrSceneBuilder.Build(r, meadow));
        return catalog.Rejected;
    }
}
