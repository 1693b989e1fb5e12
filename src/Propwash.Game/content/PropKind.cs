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

    /// <summary>A plain 1 m box (crates, hay bales, walls, roofs) scaled to size.</summary>
    Box,

    /// <summary>Square concrete column 0.6 m across and 10 m tall, with a yellow guard round its foot.</summary>
    Pillar,

    /// <summary>Pallet rack 8 m long, 1.2 m deep and 6 m tall: two loaded shelves over an open bay 2.3 m high.</summary>
    Shelving,

    /// <summary>Cloth banner 3 m × 4 m on a rod, hung by 1.5 m cables: its base is the cloth's lower edge.</summary>
    Banner,

    /// <summary>Roofless stone building 8 m × 12 m with broken walls and doorways 3 m × 3.6 m at both ends.</summary>
    Ruin,

    /// <summary>Tracked excavator, about 6 m tall with its boom raised.</summary>
    Excavator,

    /// <summary>Dump truck 8 m long with a loaded bed.</summary>
    DumpTruck,
}
