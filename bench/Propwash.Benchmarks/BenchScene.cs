using Propwash.Engine;
using Propwash.Game.Scenes;

namespace Propwash.Benchmarks;

/// <summary>A scene built the way the game builds it, on a 1280 × 720 screen, for the frame benchmarks.</summary>
internal static class BenchScene
{
    public static Runtime Load(string scene)
    {
        var runtime = new Runtime();
        runtime.Screen.Width = 1280;
        runtime.Screen.Height = 720;
        SceneCatalog.Register(runtime);
        if (!runtime.Scenes.LoadSceneNow(scene)) throw new InvalidOperationException($"Scene '{scene}' did not load.");
        return runtime;
    }
}
