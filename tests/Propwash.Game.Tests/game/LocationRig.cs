using Propwash.Engine;
using Propwash.Engine.Storage;
using Propwash.Game.Content;
using Propwash.Game.Scenes;
using Propwash.Game.Tests.Content;

namespace Propwash.Game.Tests.GameFlow;

/// <summary>A small location built the way the game builds one, on a runtime with a store the test can prepare.</summary>
internal static class LocationRig
{
    public const string SceneName = "TestField";

    public static Runtime Load(PreferenceStore? prefs = null, string? json = null)
    {
        var runtime = new Runtime(new RuntimeOptions { Prefs = prefs ?? new PreferenceStore() });
        var result = LocationFile.Parse(SceneName + ".json", json ?? LocationJson.Minimal);
        Assert.Empty(result.Errors);
        LocationCatalog.Register(runtime, result.Definition!, (r, world) => LocationScene.Complete(r, world));
        Assert.True(runtime.Scenes.LoadSceneNow(SceneName));
        return runtime;
    }

    public static Propwash.Game.GameFlow.Game Game(this Runtime runtime) => runtime.FindObjectOfType<Propwash.Game.GameFlow.Game>()!;
}
