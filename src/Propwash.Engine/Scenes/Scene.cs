namespace Propwash.Engine.Scenes;

/// <summary>A loaded scene: a name and its root objects in order.</summary>
public sealed class Scene
{
    private readonly List<Transform> _roots = new();

    internal Scene(string name) => Name = name;

    public string Name { get; }

    public IReadOnlyList<Transform> Roots => _roots;

    /// <summary>Visits every object of the scene depth first in sibling order.</summary>
    public void ForEachObject(Action<SceneObject> visit)
    {
        for (int i = 0; i < _roots.Count; i++) Visit(_roots[i], visit);
    }

    /// <summary>Every object of the scene, depth first in sibling order (a new list).</summary>
    public List<SceneObject> AllObjects()
    {
        var list = new List<SceneObject>();
        ForEachObject(list.Add);
        return list;
    }

    private static void Visit(Transform t, Action<SceneObject> visit)
    {
        visit(t.SceneObject);
        for (int i = 0; i < t.ChildCount; i++) Visit(t.GetChild(i), visit);
    }

    internal void AddRoot(Transform t)
    {
        if (!_roots.Contains(t)) _roots.Add(t);
    }

    internal void RemoveRoot(Transform t) => _roots.Remove(t);

    internal int RootIndexOf(Transform t) => _roots.IndexOf(t);

    internal void MoveRoot(Transform t, int index)
    {
        if (!_roots.Remove(t)) return;
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), t);
    }

    public override string ToString() => Name;
}
