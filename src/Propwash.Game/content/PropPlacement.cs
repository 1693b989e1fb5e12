using System.Numerics;
using Propwash.Engine;

namespace Propwash.Game.Content;

/// <summary>
/// A prop ready to build: world position of its base (metres), rotation, scale, main colour, a brightness
/// factor for natural variety (1 = as given) and the file entry it came from ("props[2]", "scatter[0]").
/// </summary>
public sealed record PropPlacement(PropKind Kind, Vector3 Position, Quaternion Rotation, Vector3 Scale, Color? Colour, float Tint, string Source);
