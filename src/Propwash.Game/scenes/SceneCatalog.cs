using Propwash.Engine;
using Propwash.Game.Scenes.Lab;

namespace Propwash.Game.Scenes;

/// <summary>Every scene the game can load, registered by name in one place.</summary>
public static class SceneCatalog
{
    /// <summary>The scene a run opens with when none is asked for.</summary>
    public const string DefaultScene = "Meadow";

    /// <summary>Adds every scene builder to the runtime's scene catalog.</summary>
    public static void Register(Runtime runtime)
    {
        runtime.Scenes.Register(LabScene.Name, LabScene.Build);
        runtime.Scenes.Register(ControlsFieldScene.Name, ControlsFieldScene.Build);
        LocationCatalog.RegisterAll(runtime, LocationCatalog.DefaultFolder, (r, world) => LocationScene.Complete(r, world));
    }
}
