namespace Propwash.Game.Content;

/// <summary>
/// One location as its file describes it, checked and complete. The scene name is the file name without
/// ".json". Positions are metres in world axes with the terrain centred on the origin; prop, start and
/// look-at camera heights are metres above the ground below them, water and range heights are absolute.
/// </summary>
public sealed record LocationDefinition
{
    /// <summary>The scene name: the file name without its extension.</summary>
    public required string Name { get; init; }

    /// <summary>The name shown to the player; the scene name when the file gives none.</summary>
    public required string DisplayName { get; init; }

    /// <summary>A tutorial location: its scene carries the tutorial marker.</summary>
    public bool Tutorial { get; init; }

    public required TerrainDefinition Terrain { get; init; }

    /// <summary>Props placed one by one.</summary>
    public IReadOnlyList<PropDefinition> Props { get; init; } = [];

    /// <summary>Props spread over an area by a seeded random draw.</summary>
    public IReadOnlyList<PropScatterDefinition> Scatter { get; init; } = [];

    public IReadOnlyList<WaterVolumeDefinition> Water { get; init; } = [];

    public required RangeDefinition Range { get; init; }

    public required StartPose Start { get; init; }

    /// <summary>Where the look-at camera stands; metres, y above the ground.</summary>
    public required System.Numerics.Vector3 LookAtCamera { get; init; }

    public AtmosphereDefinition Atmosphere { get; init; } = new();

    /// <summary>The baked lights of an indoor location; null outdoors, where the sun lights everything live.</summary>
    public LightingDefinition? Lighting { get; init; }

    /// <summary>The race tracks, in the order the track chooser numbers them.</summary>
    public IReadOnlyList<TrackDefinition> Tracks { get; init; } = [];

    /// <summary>SHA-256 of the file's bytes in lower-case hex; empty for a definition not read from a file.</summary>
    public string ContentHash { get; init; } = "";
}
