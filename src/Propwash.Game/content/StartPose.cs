using System.Numerics;

namespace Propwash.Game.Content;

/// <summary>Where the drone starts: position in metres (y above the ground) and heading in degrees (0 = +z, 90 = +x).</summary>
public sealed record StartPose(Vector3 Position, float HeadingDeg);
