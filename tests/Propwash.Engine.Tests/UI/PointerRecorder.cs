/*
 * Appends an entry to Journal as each pointer callback runs, so recorders that are given the same
 * list show the order of calls across objects.
 */
using Propwash.Engine.Input;
using Propwash.Engine.Scenes;
using Propwash.Engine.UI;

namespace Propwash.Engine.Tests.UI;

/// <summary>Writes every pointer event it gets into a shared journal as "name:phase@x,y".</summary>
internal sealed class PointerRecorder : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler, IPointerClickHandler
{
    public List<string> Journal { get; set; } = new();

    public bool ThrowOnDown { get; set; }

    public void OnPointerDown(PointerEvent e)
    {
        Write("down", e);
        // Thrown after the entry is written, so the journal still shows the press.
        if (ThrowOnDown) throw new InvalidOperationException("handler broke");
    }

    public void OnDrag(PointerEvent e) => Write("drag", e);

    public void OnPointerUp(PointerEvent e) => Write("up", e);

    public void OnPointerClick(PointerEvent e) => Write("click", e);

    /// <summary>
    /// The entry ends with # and the pointer id, which tells several pointers apart.
    /// </summary>
    private void Write(string phase, PointerEvent e) => Journal.Add($"{Name}:{phase}@{e.Position.X},{e.Position.Y}#{e.PointerId}");
}
