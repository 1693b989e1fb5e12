namespace Propwash.Engine.Scenes;

/// <summary>
/// The behaviours that override one frame hook, in creation order. Destroyed behaviours stay in place (the
/// runtime skips them, as they no longer run) until <see cref="Compact"/> at the end of the frame, so a hook
/// may destroy behaviours while the list is being walked.
/// </summary>
internal sealed class HookList
{
    private readonly List<Behaviour> _items = new();
    private bool _hasDestroyed;

    public int Count => _items.Count;

    public Behaviour this[int index] => _items[index];

    public void Add(Behaviour b) => _items.Add(b);

    /// <summary>Notes that a listed behaviour was destroyed; the next <see cref="Compact"/> removes it.</summary>
    public void MarkDestroyed() => _hasDestroyed = true;

    public void Compact()
    {
        if (!_hasDestroyed) return;
        _items.RemoveAll(static b => b.IsDestroyed);
        _hasDestroyed = false;
    }
}
