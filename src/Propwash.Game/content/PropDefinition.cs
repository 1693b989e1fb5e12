using System.Numerics;
using Propwash.Engine;

namespace Propwash.Game.Content;

/// <summary>
/// One prop: its kind, position (metres; y above the ground), rotation (Euler degrees: pitch, heading, roll),
/// scale (1 = the kind's natural size) and main colour (null: the kind's own).
/// </summary>
public sealed record PropDefinition(PropKind Kind, Vector3 Position, Vector3 RotationDeg, Vector3 Scale, Color? Colour);
