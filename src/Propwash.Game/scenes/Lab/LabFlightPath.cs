using System.Numerics;

namespace Propwash.Game.Scenes.Lab;

/// <summary>The showcase drone's figure-eight over the pad, through the two gates at its far ends.</summary>
internal static class LabFlightPath
{
    public const float HalfLengthMetres = 7f;
    public const float HalfWidthMetres = 3.6f;
    public const float CruiseHeightMetres = 2.1f;

    /// <summary>Path parameter speed in radians per second (about 3 m/s along the path).</summary>
    public const float RateRadPerSec = 0.36f;

    /// <summary>Where the path is at parameter <paramref name="u"/> (radians; one lap is 2π).</summary>
    public static Vector3 At(float u) => new(
        HalfLengthMetres * MathF.Sin(u),
        CruiseHeightMetres + 0.45f * MathF.Sin(2f * u + 0.8f),
        HalfWidthMetres * MathF.Sin(2f * u));

    /// <summary>Derivative of <see cref="At"/> with respect to u.</summary>
    public static Vector3 Tangent(float u) => new(
        HalfLengthMetres * MathF.Cos(u),
        0.9f * MathF.Cos(2f * u + 0.8f),
        2f * HalfWidthMetres * MathF.Cos(2f * u));

    /// <summary>Second derivative of <see cref="At"/> with respect to u.</summary>
    public static Vector3 Curvature(float u) => new(
        -HalfLengthMetres * MathF.Sin(u),
        -1.8f * MathF.Sin(2f * u + 0.8f),
        -4f * HalfWidthMetres * MathF.Sin(2f * u));
}
