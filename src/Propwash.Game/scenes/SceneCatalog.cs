using Propwash.Engine;
using Propwash.Game.Scenes.Lab;

namespace Propwash.Game.Scenes;

/// <summary>Every scene the game can load, registered by name in one place.</summary>
public static class SceneCatalog
{
    /// <summary>The scene a run opens with when none is asked for.</summary>
    public const string DefaultScene = LabScene.Name;

    /// <summary>
    /// Adds every scene builder to the runtime's scene catalog: the Lab, the flight test field and one scene per
    /// location file in <paramref name="locationsFolder"/> (default: the game's content/locations). Location
    /// scenes get a preview camera and their sky until the game's own set-up takes them over.
    /// </summary>
    public static void Register(Runtime runtime, string? locationsFolder = null)
    {
        runtime.Scenes.Register(LabScene.Name, LabScene.Build);
        FlightTestScene.Register(runtime);
        LocationCatalog.RegisterAll(runtime, locationsFolder ?? LocationCatalog.DefaultFolder, LocationPreview.Complete);
    }
}
