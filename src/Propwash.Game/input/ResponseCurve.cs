using Propwash.Engine;
using Propwash.Engine.Curves;

namespace Propwash.Game.Input;

/// <summary>
/// The stick response curve: through (0, 0) with slope k1 and (1, 1) with slope k2, one cubic Hermite
/// segment. The input pipeline and the curve preview build it the same way, so what the pilot sees drawn
/// is what the sticks do.
/// </summary>
public static class ResponseCurve
{
    /// <summary>The curve for the slopes <paramref name="key1Slope"/> at 0 and <paramref name="key2Slope"/> at 1 (both slopes of each key alike).</summary>
    public static Curve Create(float key1Slope, float key2Slope) =>
        new(new Keyframe(0f, 0f, key1Slope, key1Slope), new Keyframe(1f, 1f, key2Slope, key2Slope));

    /// <summary>
    /// Shapes one raw axis value: the curve of its magnitude, held to 0..1, with the sign put back
    /// (0 and above count as positive). Where the curve dips below 0 near the centre this is a dead zone.
    /// </summary>
    public static float Shape(Curve curve, float raw)
    {
        float sign = raw >= 0f ? 1f : -1f;
        return sign * MathX.Clamp(curve.Evaluate(MathF.Abs(raw)), 0f, 1f);
    }

    /// <summary>Shapes all four channels of a command.</summary>
    public static Vector4 Shape(Curve curve, Vector4 raw) =>
        new(Shape(curve, raw.x), Shape(curve, raw.y), Shape(curve, raw.z), Shape(curve, raw.w));
}
