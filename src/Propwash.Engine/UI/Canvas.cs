using Propwash.Engine.Scenes;

namespace Propwash.Engine.UI;

/// <summary>
/// Marks the root of a screen's widgets and orders whole screens: widgets under a canvas with a higher
/// <see cref="SortOrder"/> are drawn later (on top) and catch the pointer first. Widgets under no canvas sort
/// as 0; equal orders keep scene order. The nearest canvas on the object or above it counts.
/// </summary>
public sealed class Canvas : Component
{
    public int SortOrder { get; set; }
}
