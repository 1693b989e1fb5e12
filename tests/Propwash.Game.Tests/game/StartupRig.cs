using Propwash.Engine;
using Propwash.Engine.Services.Analytics;
using Propwash.Engine.Services.RemoteConfig;
using Propwash.Engine.Storage;
using Propwash.Game.Scenes;
using Propwash.Testing;

namespace Propwash.Game.Tests.GameFlow;

/// <summary>
/// A runtime with every scene the game registers, a remote configuration that answers when the test says so,
/// the engine's analytics and a keyboard, ticked at 60 Hz. Counts the scenes loaded by name.
/// </summary>
internal sealed class StartupRig : IDisposable
{
    public const float Frame = 1f / 60f;

    public StartupRig(PreferenceStore? prefs = null)
    {
        Prefs = prefs ?? new PreferenceStore();
        Runtime = new Runtime(new RuntimeOptions { Prefs = Prefs });
        Runtime.MakeCurrent();
        Runtime.Screen.Width = 1280;
        Runtime.Screen.Height = 720;
        Runtime.Input.Keyboard = Keys;
        Runtime.Services.Set(new RemoteConfigService(Runtime, new RemoteConfigOptions { Source = Remote }));
        Runtime.Services.Set(Analytics);
        SceneCatalog.Register(Runtime);
        Runtime.Scenes.SceneLoaded += scene => Loaded.Add(scene.Name);
    }

    public Runtime Runtime { get; }
    public PreferenceStore Prefs { get; }
    public ManualKeyboard Keys { get; } = new();
    public ManualRemoteConfigSource Remote { get; } = new();
    public EngineAnalyticsService Analytics { get; } = new();
    public List<string> Loaded { get; } = new();

    public void Tick(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Runtime.Tick(Frame);
    }

    public void Tap(Engine.Input.Key key)
    {
        Keys.Tap(key);
        Tick();
    }

    /// <summary>Opens the start-up scene, answers the remote configuration and runs until the chooser is up.</summary>
    public void StartToChooser()
    {
        Runtime.Scenes.LoadSceneNow(StartupSceneBuilder.Name);
        Tick();
        Remote.Answer("{}");
        Tick(2);
        Assert.Equal(PreloaderBuilder.Name, Runtime.Scenes.ActiveScene.Name);
        Tick();
    }

    public void Dispose() => Runtime.Dispose();
}
