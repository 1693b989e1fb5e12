using Propwash.Engine;
using Propwash.Game.Scenes.Lab;

namespace Propwash.Game.Scenes;

/// <summary>Every scene the game can load, registered by name in one place.</summary>
public static class SceneCatalog
{
    /// <summary>The scene a run opens with when none is asked for.</summary>
    public const string DefaultScene = "Meadow";

    /// <summary>
    /// Adds every scene builder to the runtime's scene catalog: the Lab, the flight test fields and one scene per
    /// location file in <paramref name="locationsFolder"/> (default: the game's content/locations).
    /// </summary>
    public static void Register(Runtime runtime, string? locationsFolder = null)
    {
        runtime.Scenes.Register(LabScene.Name, LabScene.Build);
        runtime.Scenes.Register(ControlsFieldScene.Name, ControlsFieldScene.Build);
        FlightTestScene.Register(runtime);
        LocationCatalog.RegisterAll(runtime, locationsFolder ?? LocationCatalog.DefaultFolder, (r, world) => LocationScene.Complete(r, world));
    }
}
