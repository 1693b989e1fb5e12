using System.Numerics;
using Propwash.Engine.Input;
using Propwash.Engine.Scenes;

namespace Propwash.Engine.UI;

/// <summary>
/// The runtime's UI: the reference scale, the widget draw order and pointer routing.
/// <para>
/// Draw order: depth first through the loaded scenes (the active scene, then the objects kept across loads),
/// parents before children, siblings in child order, grouped by <see cref="Canvas.SortOrder"/>. Later widgets
/// are drawn on top. Only objects active in the hierarchy take part.
/// </para>
/// <para>
/// Routing (the frame's input phase, events in the order queued): a press goes to the topmost widget under the
/// pointer that catches it — <see cref="Widget.RaycastTarget"/> set and a running <see cref="Image"/> or
/// pointer handler on its object — and from there to the nearest object, itself or above, with a running
/// pointer handler (so a press on a button's icon reaches the button). Nothing beneath a catching widget gets
/// the press, even when no handler takes it. Drags and the release of that pointer id go to the same object
/// wherever the pointer is then; a release over the same object also clicks it. Handlers that are not running
/// (object inactive, behaviour disabled) receive nothing; a handler's exception is logged and routing goes on.
/// </para>
/// </summary>
public sealed class UiSystem : IPointerRouter
{
    /// <summary>The screen height, in pixels, that UI layouts are made for.</summary>
    public const float ReferenceHeight = 720f;

    private readonly Runtime _runtime;
    private readonly List<(Widget Widget, int SortOrder)> _walk = new();
    private readonly List<int> _sortOrders = new();
    private readonly List<Widget> _order = new();
    private readonly List<(int PointerId, SceneObject Target)> _presses = new();
    private int _hoverFrame = -1;
    private Vector2? _hoverPoint;
    private SceneObject? _hovered;

    internal UiSystem(Runtime runtime) => _runtime = runtime;

    /// <summary>Real pixels per reference pixel: screen height / 720 (0 while the screen has no height).</summary>
    public float Scale => _runtime.Screen.Height > 0 ? _runtime.Screen.Height / ReferenceHeight : 0f;

    /// <summary>The screen's size in reference pixels (height 720; width by the window's shape).</summary>
    public Vector2 ReferenceScreenSize
    {
        get
        {
            float scale = Scale;
            return scale > 0f ? new Vector2(_runtime.Screen.Width / scale, ReferenceHeight) : Vector2.Zero;
        }
    }

    /// <summary>
    /// Where the host's hovering pointer (the mouse) is, in screen pixels from the lower-left; null when it is
    /// outside the window or there is none. The host sets it every frame; hover looks follow it.
    /// </summary>
    public Vector2? PointerPosition { get; set; }

    /// <summary>The object that would take a press at <see cref="PointerPosition"/>, or null.</summary>
    public SceneObject? HoveredObject
    {
        get
        {
            int frame = _runtime.Clock.FrameCount;
            if (frame != _hoverFrame || _hoverPoint != PointerPosition)
            {
                _hoverFrame = frame;
                _hoverPoint = PointerPosition;
                _hovered = PointerPosition is { } p ? HandlerObjectAt(p) : null;
            }
            return _hovered is { IsDestroyed: false } ? _hovered : null;
        }
    }

    /// <summary>Clears <paramref name="into"/> and fills it with every active widget in draw order (first drawn first).</summary>
    public void CollectDrawOrder(List<Widget> into)
    {
        into.Clear();
        _walk.Clear();
        var scenes = _runtime.Scenes;
        Walk(scenes.ActiveScene.Roots, 0);
        Walk(scenes.KeptScene.Roots, 0);

        _sortOrders.Clear();
        for (int i = 0; i < _walk.Count; i++)
        {
            int order = _walk[i].SortOrder;
            int at = _sortOrders.BinarySearch(order);
            if (at < 0) _sortOrders.Insert(~at, order);
        }
        if (_sortOrders.Count <= 1)
        {
            for (int i = 0; i < _walk.Count; i++) into.Add(_walk[i].Widget);
        }
        else
        {
            for (int k = 0; k < _sortOrders.Count; k++)
                for (int i = 0; i < _walk.Count; i++)
                    if (_walk[i].SortOrder == _sortOrders[k]) into.Add(_walk[i].Widget);
        }
        _walk.Clear();
    }

    /// <summary>The topmost widget that catches the pointer at a screen point (real pixels), or null.</summary>
    public Widget? Raycast(Vector2 screenPoint)
    {
        CollectDrawOrder(_order);
        Widget? hit = null;
        for (int i = _order.Count - 1; i >= 0; i--)
        {
            var w = _order[i];
            if (w.RaycastTarget && Catches(w.SceneObject) && w.ContainsScreenPoint(screenPoint))
            {
                hit = w;
                break;
            }
        }
        _order.Clear();
        return hit;
    }

    /// <summary>The object a press at this screen point would go to (its nearest pointer handler), or null.</summary>
    public SceneObject? HandlerObjectAt(Vector2 screenPoint) => HandlerObjectOf(Raycast(screenPoint));

    /// <summary>True when a widget catches the pointer at this screen point (so the world behind should not take it).</summary>
    public bool IsPointerOverUi(Vector2 screenPoint) => Raycast(screenPoint) is not null;

    /// <summary>The object holding pointer <paramref name="pointerId"/> since its press, or null.</summary>
    public SceneObject? GetPressTarget(int pointerId)
    {
        int i = IndexOfPress(pointerId);
        return i >= 0 ? _presses[i].Target : null;
    }

    /// <summary>Lets go of a held pointer without a click (the host lost it, e.g. the window lost focus).</summary>
    public void CancelPointer(int pointerId, Vector2 screenPoint)
    {
        int i = IndexOfPress(pointerId);
        if (i < 0) return;
        var target = _presses[i].Target;
        _presses.RemoveAt(i);
        SendUp(target, new PointerEvent(PointerPhase.Released, screenPoint, pointerId));
    }

    /// <summary>Delivers one pointer event (called by the input phase; tests queue events through the input registry).</summary>
    public void Route(in PointerEvent e)
    {
        switch (e.Phase)
        {
            case PointerPhase.Pressed:
            {
                // A press without a release before it: let the old target go first.
                CancelPointer(e.PointerId, e.Position);
                var target = HandlerObjectOf(Raycast(e.Position));
                if (target is null) return;
                _presses.Add((e.PointerId, target));
                SendDown(target, e);
                break;
            }
            case PointerPhase.Dragged:
            {
                int i = IndexOfPress(e.PointerId);
                if (i >= 0) SendDrag(_presses[i].Target, e);
                break;
            }
            case PointerPhase.Released:
            {
                int i = IndexOfPress(e.PointerId);
                if (i < 0) return;
                var target = _presses[i].Target;
                _presses.RemoveAt(i);
                SendUp(target, e);
                if (!target.IsDestroyed && HandlerObjectOf(Raycast(e.Position)) == target) SendClick(target, e);
                break;
            }
        }
    }

    private void Walk(IReadOnlyList<Transform> level, int sortOrder)
    {
        for (int i = 0; i < level.Count; i++)
        {
            var obj = level[i].SceneObject;
            if (!obj.ActiveInHierarchy) continue;
            int order = obj.GetComponent<Canvas>() is { } canvas ? canvas.SortOrder : sortOrder;
            if (obj.GetComponent<Widget>() is { } widget) _walk.Add((widget, order));
            Walk(level[i].Children, order);
        }
    }

    private static bool Catches(SceneObject obj)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.Running && (c is Image || c is IPointerHandler)) return true;
        }
        return false;
    }

    private static SceneObject? HandlerObjectOf(Widget? hit)
    {
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is IPointerHandler && components[i].Running) return t.SceneObject;
        }
        return null;
    }

    private int IndexOfPress(int pointerId)
    {
        for (int i = 0; i < _presses.Count; i++)
            if (_presses[i].PointerId == pointerId) return i;
        return -1;
    }

    private void SendDown(SceneObject target, in PointerEvent e) => Send(target, e, PointerPhase.Pressed, click: false);

    private void SendDrag(SceneObject target, in PointerEvent e) => Send(target, e, PointerPhase.Dragged, click: false);

    private void SendUp(SceneObject target, in PointerEvent e) => Send(target, e, PointerPhase.Released, click: false);

    private void SendClick(SceneObject target, in PointerEvent e) => Send(target, e, PointerPhase.Released, click: true);

    private void Send(SceneObject target, in PointerEvent e, PointerPhase phase, bool click)
    {
        var components = target.Components;
        // Index loop: a handler may add or remove components of its own object.
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is not IPointerHandler || !c.Running) continue;
            try
            {
                if (click) (c as IPointerClickHandler)?.OnPointerClick(e);
                else if (phase == PointerPhase.Pressed) (c as IPointerDownHandler)?.OnPointerDown(e);
                else if (phase == PointerPhase.Dragged) (c as IDragHandler)?.OnDrag(e);
                else (c as IPointerUpHandler)?.OnPointerUp(e);
            }
            catch (Exception ex)
            {
                _runtime.Log.Error($"Pointer handler {c.GetType().Name} on '{target.Name}' failed: {ex}");
            }
        }
    }
}
