using System.Numerics;

namespace Propwash.Game.Content;

/// <summary>
/// Ground pulled to <see cref="HeightMetres"/> within <see cref="RadiusMetres"/> of <see cref="Center"/> ([x, z]),
/// blending smoothly back to the terrain over a further <see cref="FalloffMetres"/>.
/// </summary>
public sealed record TerrainFlattenArea(Vector2 Center, float RadiusMetres, float FalloffMetres, float HeightMetres);
