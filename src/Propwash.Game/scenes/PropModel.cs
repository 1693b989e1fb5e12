namespace Propwash.Game.Scenes;

/// <summary>How a prop looks (its drawn parts) and what it collides with (its solids), at scale 1.</summary>
public sealed record PropModel(IReadOnlyList<PropPart> Parts, IReadOnlyList<PropSolid> Solids);
