using Propwash.Engine;

namespace Propwash.Game.Content;

/// <summary>The ground colour at a height in metres; colours blend between neighbouring bands.</summary>
public sealed record TerrainColourBand(float HeightMetres, Color Colour);
