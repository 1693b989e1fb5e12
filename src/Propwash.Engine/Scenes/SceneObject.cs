namespace Propwash.Engine.Scenes;

/// <summary>
/// An object of a scene: a name, a tag, an active flag, a transform and a list of components.
/// Made by <see cref="Runtime.CreateObject"/>; destroyed at once by <see cref="Destroy"/>.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    internal SceneObject(Runtime runtime, string name, Scene scene)
    {
        Runtime = runtime;
        Name = name;
        Scene = scene;
        Transform = new Transform(this);
        ActiveInHierarchy = true;
    }

    public Runtime Runtime { get; }

    public string Name { get; set; }

    /// <summary>A scene label such as "Water" or "Respawn"; empty when untagged.</summary>
    public string Tag { get; set; } = "";

    public Transform Transform { get; }

    /// <summary>The scene holding the object (the kept scene once marked to survive loads).</summary>
    public Scene? Scene { get; private set; }

    public bool IsDestroyed { get; private set; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every parent active.</summary>
    public bool ActiveInHierarchy { get; private set; }

    public IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Activates or deactivates the object; Awake, OnEnable and OnDisable follow for the whole subtree.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed) return;
        _activeSelf = active;
        RefreshActiveInHierarchy();
    }

    /// <summary>Attaches a new component of type T (its Awake runs now when the object is active and no scene is being built).</summary>
    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Attaches a component instance made by the caller.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' was destroyed.");
        component.Attach(this);
        _components.Add(component);
        Runtime.OnComponentAdded(component);
        return component;
    }

    /// <summary>First component of type T, or null. Allocates nothing.</summary>
    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t) return t;
        return null;
    }

    /// <summary>First component of type T on this object or below, depth first; inactive children only on request.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        // By index: a search over a whole scene (finding by type) must not box an enumerator per object.
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Adds every component of type T on this object and below, depth first, to <paramref name="into"/>.</summary>
    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t) into.Add(t);
        for (int i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).SceneObject.GetComponentsInChildren(into, includeInactive);
    }

    /// <summary>Keeps this object (a root) across scene loads for the rest of the run.</summary>
    public void KeepAcrossLoads()
    {
        if (Transform.Parent is not null) Transform.SetParent(null);
        MoveToScene(Runtime.Scenes.KeptScene);
    }

    /// <summary>Destroys the object, its children and their components at once.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        for (int i = Transform.ChildCount - 1; i >= 0; i--) Transform.GetChild(i).SceneObject.Destroy();
        bool wasActive = ActiveInHierarchy;
        ActiveInHierarchy = false;
        for (int i = _components.Count - 1; i >= 0; i--)
        {
            var c = _components[i];
            Runtime.OnComponentDestroyed(c, wasActive);
        }
        _components.Clear();
        IsDestroyed = true;
        Transform.DetachForDestroy();
        Scene = null;
    }

    public override string ToString() => Name;

    internal void RemoveComponent(Component component)
    {
        int index = _components.IndexOf(component);
        if (index < 0) return;
        _components.RemoveAt(index);
        Runtime.OnComponentDestroyed(component, ActiveInHierarchy);
    }

    internal void MoveToScene(Scene? scene)
    {
        if (Scene == scene) return;
        bool isRoot = Transform.Parent is null;
        if (isRoot) Scene?.RemoveRoot(Transform);
        SetSceneRecursive(scene);
        if (isRoot) scene?.AddRoot(Transform);
    }

    private void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).SceneObject.SetSceneRecursive(scene);
    }

    internal void RefreshActiveInHierarchy()
    {
        bool now = _activeSelf && !IsDestroyed && (Transform.Parent?.SceneObject.ActiveInHierarchy ?? true);
        if (now == ActiveInHierarchy)
        {
            return;
        }
        ActiveInHierarchy = now;
        Runtime.OnActiveChanged(this, now);
        foreach (var child in Transform.ChildList) child.SceneObject.RefreshActiveInHierarchy();
    }

    /// <summary>Copies of the active flag made by <see cref="Runtime.Instantiate"/>.</summary>
    internal void SetActiveSelfSilently(bool active) => _activeSelf = active;

    internal void SetActiveInHierarchySilently(bool active) => ActiveInHierarchy = active;
}
