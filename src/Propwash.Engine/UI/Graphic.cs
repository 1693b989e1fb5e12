using Propwash.Engine.Scenes;

namespace Propwash.Engine.UI;

/// <summary>
/// Something the renderer draws in a widget's rectangle: an <see cref="Image"/> or a <see cref="Text"/>.
/// Drawn while its object is active in the hierarchy and it is enabled, in the widget draw order of
/// <see cref="UiSystem.CollectDrawOrder"/>. Has no frame hooks of its own.
/// </summary>
public abstract class Graphic : Behaviour
{
    private Widget? _widget;

    /// <summary>Colour (a tint over the picture for an image), alpha included.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>The widget of this object; one is added when the object has none yet.</summary>
    public Widget Widget => WidgetOf(this, ref _widget);

    internal static Widget WidgetOf(Component owner, ref Widget? cache)
    {
        if (cache is { IsDestroyed: false } && ReferenceEquals(cache.SceneObject, owner.SceneObject)) return cache;
        cache = owner.GetComponent<Widget>() ?? owner.SceneObject.AddComponent<Widget>();
        return cache;
    }
}
