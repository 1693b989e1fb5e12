using Propwash.Engine;

namespace Propwash.Game.Content;

/// <summary>
/// The light of an indoor location: no sun, an even <see cref="Ambient"/> light (the shade a white surface takes
/// from it alone) and point <see cref="Lights"/>, baked into the corners of the ground and of every box-shaped part
/// at load, with the shadows the solids cast. <see cref="CellMetres"/> is how finely surfaces are divided for it.
/// </summary>
public sealed record LightingDefinition
{
    public Color Ambient { get; init; } = new(0.25f, 0.25f, 0.27f);
    public float CellMetres { get; init; } = 1f;
    public required IReadOnlyList<LightSourceDefinition> Lights { get; init; }
}
