namespace Propwash.Engine;

/// <summary>The size of the window (or the headless stand-in) in pixels; the host keeps it current.</summary>
public sealed class Screen
{
    public int Width { get; set; } = 1280;

    public int Height { get; set; } = 720;
}
