using System.Numerics;
using Propwash.Engine;

namespace Propwash.Game.Content;

/// <summary>
/// <see cref="Count"/> props of one kind spread by <see cref="Seed"/> over the disc of <see cref="RadiusMetres"/>
/// round <see cref="Center"/> ([x, z]), at least <see cref="SpacingMetres"/> apart, each with a random heading and
/// a uniform scale between <see cref="MinScale"/> and <see cref="MaxScale"/>. Water, the start, the look-at camera
/// and structures are kept clear; the same file always gives the same places.
/// </summary>
public sealed record PropScatterDefinition
{
    public required PropKind Kind { get; init; }
    public required int Count { get; init; }
    public int Seed { get; init; }
    public required Vector2 Center { get; init; }
    public required float RadiusMetres { get; init; }
    public float SpacingMetres { get; init; }
    public float MinScale { get; init; } = 1f;
    public float MaxScale { get; init; } = 1f;
    public Color? Colour { get; init; }
}
