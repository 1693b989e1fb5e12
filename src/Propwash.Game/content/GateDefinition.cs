using System.Numerics;
using Propwash.Engine;

namespace Propwash.Game.Content;

/// <summary>
/// One gate of a track as its file gives it: the centre of the opening (metres, y above the ground below it),
/// the rotation in degrees (pitch, heading, roll; the forward axis is the crossing direction), the inner width
/// and height of the opening in metres, the frame and its colour.
/// </summary>
public sealed record GateDefinition(Vector3 Position, Vector3 RotationDeg, Vector2 InnerSize, GateLook Look, Color Colour)
{
    /// <summary>Inner size when the file gives none: the common 1.8 m square of drone racing.</summary>
    public static readonly Vector2 DefaultInnerSize = new(1.8f, 1.8f);
}
