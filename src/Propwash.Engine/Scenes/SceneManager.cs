namespace Propwash.Engine.Scenes;

/// <summary>
/// The catalog of scene builders by name and the loaded scenes. A load asked for during a frame happens
/// at the end of that frame: every object not kept across loads is destroyed, the builder runs, and the new
/// objects' Awakes run in scene order. An unknown name logs an error line and keeps the current scene.
/// </summary>
public sealed class SceneManager
{
    private readonly Runtime _runtime;
    private readonly Dictionary<string, Action<Runtime>> _builders = new(StringComparer.Ordinal);
    private string? _pending;

    internal SceneManager(Runtime runtime)
    {
        _runtime = runtime;
        ActiveScene = new Scene("");
        KeptScene = new Scene("KeptAcrossLoads");
    }

    /// <summary>The scene that new objects go into.</summary>
    public Scene ActiveScene { get; private set; }

    /// <summary>Objects marked to survive scene loads.</summary>
    public Scene KeptScene { get; }

    /// <summary>Raised after a scene was built and its Awakes ran.</summary>
    public event Action<Scene>? SceneLoaded;

    public IEnumerable<string> Names => _builders.Keys;

    public bool Contains(string name) => _builders.ContainsKey(name);

    /// <summary>The scene name of a pending load, or null.</summary>
    public string? PendingLoad => _pending;

    /// <summary>Adds or replaces the builder of a scene. The builder creates the scene's objects through the runtime.</summary>
    public void Register(string name, Action<Runtime> builder) => _builders[name] = builder;

    /// <summary>Asks for <paramref name="name"/> to be loaded at the end of the current frame (the last ask wins).</summary>
    public void LoadScene(string name)
    {
        if (!_builders.ContainsKey(name))
        {
            _runtime.Log.Error($"Scene '{name}' is not in the scene catalog; staying in '{ActiveScene.Name}'.");
            return;
        }
        _pending = name;
    }

    /// <summary>Loads a scene at once (start-up, tests). Returns false for an unknown name.</summary>
    public bool LoadSceneNow(string name)
    {
        if (!_builders.TryGetValue(name, out var builder))
        {
            _runtime.Log.Error($"Scene '{name}' is not in the scene catalog; staying in '{ActiveScene.Name}'.");
            return false;
        }
        _pending = null;
        var old = ActiveScene;
        for (int i = old.Roots.Count - 1; i >= 0; i--) old.Roots[i].SceneObject.Destroy();
        ActiveScene = new Scene(name);
        _runtime.BuildScene(() => builder(_runtime));
        SceneLoaded?.Invoke(ActiveScene);
        return true;
    }

    internal void RunPendingLoad()
    {
        if (_pending is null) return;
        LoadSceneNow(_pending);
    }
}
