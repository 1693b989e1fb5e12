using System.Numerics;
using Propwash.Engine.Input;
using Propwash.Engine.Scenes;
using Propwash.Engine.UI;

namespace Propwash.Engine.Tests.UI;

/// <summary>A runtime with a window of a given size, widget builders and pointer injection.</summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture(int width = 1280, int height = 720)
    {
        Runtime = new Runtime();
        Runtime.Screen.Width = width;
        Runtime.Screen.Height = height;
    }

    public Runtime Runtime { get; }

    /// <summary>A widget object with both anchors at <paramref name="anchor"/> (default: the parent's centre).</summary>
    public Widget Widget(string name, Transform? parent = null, Vector2? size = null, Vector2? position = null, Vector2? anchor = null)
    {
        var obj = Runtime.CreateObject(name, parent);
        var w = obj.AddComponent<Widget>();
        w.SetAnchor(anchor ?? new Vector2(0.5f));
        w.SizeDelta = size ?? new Vector2(100f);
        w.AnchoredPosition = position ?? Vector2.Zero;
        return w;
    }

    /// <summary>A widget object carrying a component of type T.</summary>
    public T With<T>(string name, Transform? parent = null, Vector2? size = null, Vector2? position = null) where T : Component, new()
        => Widget(name, parent, size, position).SceneObject.AddComponent<T>();

    public void Press(Vector2 at, int id = 0) => Runtime.Input.EnqueuePointerEvent(new PointerEvent(PointerPhase.Pressed, at, id));

    public void Drag(Vector2 at, int id = 0) => Runtime.Input.EnqueuePointerEvent(new PointerEvent(PointerPhase.Dragged, at, id));

    public void Release(Vector2 at, int id = 0) => Runtime.Input.EnqueuePointerEvent(new PointerEvent(PointerPhase.Released, at, id));

    public void Tick() => Runtime.Tick(1f / 60f);

    /// <summary>Press and release at one point, a frame each.</summary>
    public void Tap(Vector2 at, int id = 0)
    {
        Press(at, id);
        Tick();
        Release(at, id);
        Tick();
    }

    public void Dispose() => Runtime.Dispose();
}
