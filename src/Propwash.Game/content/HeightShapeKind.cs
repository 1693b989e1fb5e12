namespace Propwash.Game.Content;

/// <summary>The base form of a terrain before flattened areas.</summary>
public enum HeightShapeKind
{
    /// <summary>Level ground at the base height.</summary>
    Flat,

    /// <summary>Smooth hills from seeded gradient noise.</summary>
    RollingHills,
}
