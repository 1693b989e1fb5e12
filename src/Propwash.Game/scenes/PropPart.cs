using System.Numerics;
using Propwash.Engine;
using Propwash.Engine.Rendering;

namespace Propwash.Game.Scenes;

/// <summary>One drawn piece of a prop: a primitive (or a built mesh) at a pose relative to the prop's base, metres.</summary>
public sealed record PropPart(string Name, PrimitiveShape Shape, Vector3 Position, Vector3 Size, Quaternion Rotation, Color Colour, Mesh? Mesh = null);
