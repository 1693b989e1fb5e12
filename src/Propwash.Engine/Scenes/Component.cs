using Propwash.Engine.Logging;

namespace Propwash.Engine.Scenes;

/// <summary>
/// A piece of data or behaviour attached to a scene object. Plain components (colliders, renderers,
/// widgets) get no hooks; see <see cref="Behaviour"/> for the hooked kind.
/// </summary>
public abstract class Component
{
    private SceneObject? _sceneObject;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    public Transform Transform => SceneObject.Transform;

    public Runtime Runtime => SceneObject.Runtime;

    public string Name => SceneObject.Name;

    /// <summary>True once the component was destroyed (alone or with its object).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True once <see cref="Behaviour.Awake"/> ran (plain components: once attached to an active object).</summary>
    internal bool Awakened { get; set; }

    /// <summary>True while the component takes part in the running scene: awake, enabled, object active.</summary>
    internal bool Running { get; set; }

    /// <summary>Whether the component is switched on; plain components always are.</summary>
    internal virtual bool IsSwitchedOn => true;

    public Log Log => Runtime.Log;

    internal void Attach(SceneObject owner) => _sceneObject = owner;

    /// <summary>First component of type T on this object, or null.</summary>
    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    /// <summary>Removes this component from its object at once.</summary>
    public void Destroy() => SceneObject.RemoveComponent(this);

    /// <summary>Called once when the component first becomes part of an active object (before any Start).</summary>
    internal virtual void OnAwakeInternal() { }

    /// <summary>Called when the component starts (true) or stops (false) taking part in the running scene.</summary>
    internal virtual void OnRunningChanged(bool running) { }

    /// <summary>Called when the component is destroyed.</summary>
    internal virtual void OnDestroyInternal() { }

    /// <summary>Called on a fresh copy made by <see cref="Runtime.Instantiate"/>, before references are remapped.</summary>
    internal virtual void ResetForCopy()
    {
        _sceneObject = null;
        Awakened = false;
        Running = false;
        IsDestroyed = false;
    }

    internal Component ShallowCopy() => (Component)MemberwiseClone();
}
