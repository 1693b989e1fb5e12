using System.Numerics;
using Propwash.Engine;

namespace Propwash.Game.Content;

/// <summary>
/// A straight road graded from <see cref="From"/> to <see cref="To"/> ([x, z]): the ground along it runs evenly
/// from the height at one end to the height at the other (the shape's heights, before flattened areas), level
/// across <see cref="WidthMetres"/> and blending back over <see cref="FalloffMetres"/> either side. It cuts into a
/// cliff or builds a bank as it must; <see cref="Colour"/> (null: the ground's own) tints its surface.
/// </summary>
public sealed record TerrainRamp(Vector2 From, Vector2 To, float WidthMetres, float FalloffMetres, Color? Colour);
