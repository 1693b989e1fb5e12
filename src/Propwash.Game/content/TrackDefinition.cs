using System.Numerics;

namespace Propwash.Game.Content;

/// <summary>
/// One race track of a location: its identifier (best times and flags are stored under it), the name shown,
/// the start pose, the gates in race order and, when the file gives one, the racing line (metres, y above the
/// ground below each point; null: a smooth line through the gate centres from the start is built).
/// </summary>
public sealed record TrackDefinition
{
    public required string TrackId { get; init; }

    public required string DisplayName { get; init; }

    public required StartPose Start { get; init; }

    public required IReadOnlyList<GateDefinition> Gates { get; init; }

    public IReadOnlyList<Vector3>? RacingLine { get; init; }
}
