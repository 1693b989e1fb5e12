namespace Propwash.Game.Content;

/// <summary>
/// The base form of the ground: <see cref="BaseMetres"/> plus, for rolling hills, seeded noise of
/// <see cref="AmplitudeMetres"/> whose features are about <see cref="ScaleMetres"/> across, with
/// <see cref="Octaves"/> layers of finer detail, and ground rising by <see cref="EdgeRiseMetres"/> towards the rim.
/// A pit shape cuts <see cref="Pit"/> into level ground and adds the noise on top.
/// </summary>
public sealed record TerrainHeightShape
{
    public HeightShapeKind Kind { get; init; } = HeightShapeKind.Flat;
    public float BaseMetres { get; init; }
    public float AmplitudeMetres { get; init; }
    public float ScaleMetres { get; init; } = 100f;
    public int Octaves { get; init; } = 3;
    public int Seed { get; init; }
    public float EdgeRiseMetres { get; init; }

    /// <summary>The pit of a <see cref="HeightShapeKind.Pit"/> shape; null for the others.</summary>
    public TerrainPit? Pit { get; init; }
}
