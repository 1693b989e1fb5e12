namespace Propwash.Game.Settings;

/// <summary>
/// The physically sound range of a stored value. A stored value outside it is brought inside when the record
/// loads; one inside loads as stored, however far outside the window's slider it lies. With
/// <see cref="TimesMass"/> the bounds are per kilogram of the record's mass (a thrust-to-weight envelope).
/// </summary>
public readonly record struct SettingEnvelope(float Min, float Max, bool TimesMass = false)
{
    /// <summary>The bounds for a record of <paramref name="massKilograms"/>.</summary>
    public (float Min, float Max) For(float massKilograms) =>
        TimesMass ? (Min * massKilograms, Max * massKilograms) : (Min, Max);
}
