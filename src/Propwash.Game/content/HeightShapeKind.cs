namespace Propwash.Game.Content;

/// <summary>The base form of a terrain before ramps and flattened areas.</summary>
public enum HeightShapeKind
{
    /// <summary>Level ground at the base height.</summary>
    Flat,

    /// <summary>Smooth hills from seeded gradient noise.</summary>
    RollingHills,

    /// <summary>Level ground at the base height cut by a terraced pit (see <see cref="TerrainPit"/>), with the hills' noise on top.</summary>
    Pit,
}
