using Propwash.Engine;

namespace Propwash.Game.Content;

/// <summary>
/// Ground colours: by height through ascending <see cref="Bands"/>, turning to <see cref="Slope"/> as the
/// ground steepens from <see cref="SlopeFromDeg"/> to <see cref="SlopeToDeg"/>, with a seeded brightness
/// <see cref="Variation"/> (0 none, 0.1 a gentle mottling) so large areas do not look flat.
/// </summary>
public sealed record TerrainColours
{
    public required IReadOnlyList<TerrainColourBand> Bands { get; init; }
    public Color Slope { get; init; } = new(0.48f, 0.43f, 0.35f);
    public float SlopeFromDeg { get; init; } = 20f;
    public float SlopeToDeg { get; init; } = 40f;
    public float Variation { get; init; }
}
