namespace Propwash.Engine.UI;

/// <summary>
/// Where a fill starts. Horizontal fills take <see cref="Left"/> or <see cref="Right"/>, vertical fills
/// <see cref="Bottom"/> or <see cref="Top"/> (another value falls back to Left / Bottom); a radial fill starts
/// at the edge named (Bottom: six o'clock, Right: three, Top: twelve, Left: nine).
/// </summary>
public enum FillOrigin { Left, Right, Bottom, Top }
