using System.Numerics;

namespace Propwash.Game.Content;

/// <summary>
/// A quarry pit: an oval <see cref="Radius"/> ([x, z] metres at the rim) round <see cref="Center"/>, cut
/// <see cref="DepthMetres"/> below the base height. Its flat floor takes the inner <see cref="FloorShare"/> of the
/// radius; the rest climbs in <see cref="Terraces"/> equal steps, each a cliff over the first <see cref="CliffShare"/>
/// of its width and a level ledge after it. <see cref="WobbleMetres"/> pushes the outlines in and out with the
/// terrain's noise so the benches do not look drawn with compasses.
/// </summary>
public sealed record TerrainPit
{
    public required Vector2 Center { get; init; }
    public required Vector2 Radius { get; init; }
    public required float DepthMetres { get; init; }
    public float FloorShare { get; init; } = 0.3f;
    public int Terraces { get; init; } = 3;
    public float CliffShare { get; init; } = 0.35f;
    public float WobbleMetres { get; init; }
}
