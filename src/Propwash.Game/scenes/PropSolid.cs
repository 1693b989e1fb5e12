using System.Numerics;
using Propwash.Engine.Rendering;

namespace Propwash.Game.Scenes;

/// <summary>One collision volume of a prop, relative to the prop's base, metres (see <see cref="PropSolidShape"/> for how the size reads).</summary>
public sealed record PropSolid(PropSolidShape Shape, Vector3 Position, Vector3 Size, Quaternion Rotation, Mesh? Mesh = null);
