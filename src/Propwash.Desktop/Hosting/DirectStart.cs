using Propwash.Engine;
using Propwash.Engine.Services.RemoteConfig;
using Propwash.Game.Scenes;

namespace Propwash.Desktop.Hosting;

/// <summary>
/// How a run opens its first scene. Without <c>--scene</c> the start-up splash does the start-up; with it, the
/// same two services start in the same order here, the remote configuration's answer is awaited (within a
/// bound), and the scene opens before the first frame, so no location runs without them and every run's
/// first frame is the same.
/// </summary>
internal static class DirectStart
{
    /// <summary>The longest the start waits for the remote configuration; past it the manager's own fall-back settles.</summary>
    public static readonly TimeSpan RemoteConfigBound = TimeSpan.FromSeconds(5);

    public static void Open(Runtime runtime, string? scene)
    {
        if (scene is null or StartupSceneBuilder.Name)
        {
            runtime.Scenes.LoadSceneNow(StartupSceneBuilder.Name);
            return;
        }
        var (remote, crashes) = StartupSceneBuilder.StartupServices(runtime);
        crashes.SceneObject.KeepAcrossLoads();
        remote.Load();
        crashes.Init();
        if (runtime.Services.Get<RemoteConfigService>() is { } service)
        {
            if (!service.WaitForFetches(RemoteConfigBound))
                runtime.Log.Info($"The remote configuration did not answer within {RemoteConfigBound.TotalSeconds:0} s; {scene} opens and the values settle on its fall-back.");
            service.DeliverFinished();
        }
        runtime.Scenes.LoadSceneNow(scene);
    }
}
