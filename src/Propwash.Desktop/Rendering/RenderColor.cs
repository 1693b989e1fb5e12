using Propwash.Engine;

namespace Propwash.Desktop.Rendering;

/// <summary>Engine colours (as they appear on screen, channels in [0, 1]) to raylib's 8-bit colours.</summary>
internal static class RenderColor
{
    public static Raylib_cs.Color ToBytes(Color c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    /// <summary>The colour with its alpha multiplied by <paramref name="alpha"/>.</summary>
    public static Raylib_cs.Color ToBytes(Color c, float alpha) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A * alpha));

    /// <summary>Linear light values of a display colour, for shader uniforms that light in linear space.</summary>
    public static System.Numerics.Vector3 ToLinear(Color c, float intensity = 1f) => new(
        MathF.Pow(MathX.Clamp01(c.R), 2.2f) * intensity,
        MathF.Pow(MathX.Clamp01(c.G), 2.2f) * intensity,
        MathF.Pow(MathX.Clamp01(c.B), 2.2f) * intensity);

    public static System.Numerics.Vector3 ToVector(Color c) => new(c.R, c.G, c.B);

    private static byte Byte(float v) => float.IsFinite(v) ? (byte)MathF.Round(MathX.Clamp01(v) * 255f) : (byte)0;
}
