namespace Propwash.Engine.UI;

/// <summary>The look a <see cref="Selectable"/> asks of the renderer.</summary>
public enum SelectionState { Normal, Hovered, Pressed, Disabled }
