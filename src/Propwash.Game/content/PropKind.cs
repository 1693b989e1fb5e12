namespace Propwash.Game.Content;

/// <summary>The kinds of props a location can hold; each is built from primitives with colliders.</summary>
public enum PropKind
{
    /// <summary>Broadleaf tree, about 6 m tall.</summary>
    Tree,

    /// <summary>Conifer, about 7.5 m tall.</summary>
    Pine,

    /// <summary>Low shrub, about 1.2 m tall.</summary>
    Bush,

    /// <summary>Boulder, about 2 m across.</summary>
    Rock,

    /// <summary>Stone arch with a 5 m × 6 m opening to fly through.</summary>
    Arch,

    /// <summary>Barn, 10 m × 16 m, with doors open at both ends to fly through.</summary>
    Barn,

    /// <summary>Tower of stacked blocks, about 16 m tall, with two open storeys to fly through.</summary>
    Tower,

    /// <summary>A plain 1 m box (crates, hay bales) scaled to size.</summary>
    Box,
}
