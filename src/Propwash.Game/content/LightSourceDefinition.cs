using System.Numerics;
using Propwash.Engine;

namespace Propwash.Game.Content;

/// <summary>
/// A point light of an indoor location, baked into its surfaces at load: position in metres (y above the ground),
/// colour, <see cref="Intensity"/> (the light a surface facing it 1 m away receives, in multiples of full white),
/// falling off with the square of the distance and fading to nothing at <see cref="RangeMetres"/>.
/// </summary>
public sealed record LightSourceDefinition(Vector3 Position, Color Colour, float Intensity, float RangeMetres, LightFixture Fixture);
