using System.Numerics;

namespace Propwash.Game.Content;

/// <summary>The ground: a square-celled height field centred on the origin, coloured by height and slope.</summary>
public sealed record TerrainDefinition
{
    /// <summary>Extent along x and z in metres.</summary>
    public required Vector2 Size { get; init; }

    /// <summary>Cells along each side; the mesh has (resolution + 1)² vertices.</summary>
    public required int Resolution { get; init; }

    public required TerrainHeightShape Height { get; init; }

    /// <summary>Graded roads, applied in order after the shape and before the flattened areas.</summary>
    public IReadOnlyList<TerrainRamp> Ramps { get; init; } = [];

    /// <summary>Areas pulled to a set height (start pads, pond basins), applied in order.</summary>
    public IReadOnlyList<TerrainFlattenArea> Flatten { get; init; } = [];

    public required TerrainColours Colours { get; init; }
}
