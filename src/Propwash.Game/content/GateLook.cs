namespace Propwash.Game.Content;

/// <summary>The frame a race gate is built with.</summary>
public enum GateLook
{
    /// <summary>A padded square frame on two legs.</summary>
    Square,

    /// <summary>An inflatable-style arch: straight sides and a round top.</summary>
    Arch,
}
