namespace Propwash.Desktop.Rendering.Fonts;

/// <summary>One laid-out line: where it starts in the text, how many characters, how wide it is in pixels.</summary>
internal readonly record struct TextLine(int Start, int Length, float Width);
