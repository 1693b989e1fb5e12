namespace Propwash.Engine.UI;

/// <summary>How a <see cref="LayoutGroup"/> stacks its children: top to bottom, or left to right.</summary>
public enum LayoutDirection { Vertical, Horizontal }
