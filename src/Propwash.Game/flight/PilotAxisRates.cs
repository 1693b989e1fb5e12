namespace Propwash.Game.Flight;

/// <summary>
/// One axis of a rate curve the way flight controllers set it ("actual" rates): the rate at the stick's
/// centre (the curve's slope there, in °/s per full stick), the rate at full stick (°/s) and an expo (0..1)
/// that bends the curve between them. The values are held to what the curve can use: both rates within
/// 0..<see cref="RateLimit"/>, the centre no higher than the maximum, the expo within 0..1; an undefined
/// value counts as 0.
/// </summary>
public readonly record struct PilotAxisRates
{
    /// <summary>The highest rate a curve may ask for, °/s (what flight controllers cap a set point at).</summary>
    public const float RateLimit = 2000f;

    public PilotAxisRates(float centreRate, float maxRate, float expo)
    {
        MaxRate = Held(maxRate, RateLimit);
        CentreRate = Held(centreRate, MaxRate);
        Expo = Held(expo, 1f);
    }

    /// <summary>°/s per full stick at the centre: the slope of the curve at stick 0.</summary>
    public float CentreRate { get; }

    /// <summary>°/s at full stick.</summary>
    public float MaxRate { get; }

    /// <summary>0 keeps the curve as round as the two rates allow; 1 flattens the centre most.</summary>
    public float Expo { get; }

    /// <summary>
    /// The rate in °/s for a stick in −1..1 (held to that range; an undefined stick gives 0): odd in the
    /// stick, never falling, exactly <see cref="CentreRate"/> as slope at 0 and exactly <see cref="MaxRate"/> at ±1.
    /// </summary>
    public float RateAt(float stick)
    {
        float x = float.IsNaN(stick) ? 0f : Math.Clamp(stick, -1f, 1f);
        float ax = MathF.Abs(x);
        float x5 = x * x * x * x * x;
        // The stick's share beyond the centre's straight line: |x|·(x⁵·e + x·(1 − e)), 1 at full stick.
        float shaped = ax * (x5 * Expo + x * (1f - Expo));
        return x * CentreRate + (MaxRate - CentreRate) * shaped;
    }

    private static float Held(float value, float max) => float.IsFinite(value) ? Math.Clamp(value, 0f, max) : 0f;
}
