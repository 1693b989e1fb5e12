using System.Numerics;

namespace Propwash.Game.Content;

/// <summary>The flight area: a sphere round <see cref="Center"/> (absolute metres) of <see cref="RadiusMetres"/>.</summary>
public sealed record RangeDefinition(Vector3 Center, float RadiusMetres);
