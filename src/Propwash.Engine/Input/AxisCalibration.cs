namespace Propwash.Engine.Input;

/// <summary>
/// The learned travel of one axis, in the device's own reading (−1 … +1 over the range it announces): where it
/// rests and how far it goes each way. A self-centring stick maps minimum, centre and maximum to −1, 0 and +1; an
/// axis that rests near one end (a throttle) maps its whole travel linearly onto −1 … +1, so its bottom reads −1.
/// The last <see cref="EndMargin"/> of each end reads as the end itself.
/// </summary>
public readonly record struct AxisCalibration(float Minimum, float Centre, float Maximum)
{
    /// <summary>A rest this close to an end, as a share of the travel, makes the axis a throttle.</summary>
    public const float EndRestShare = 0.2f;

    /// <summary>
    /// The share of each side's travel given up at its end, so that a stick pushed home reads exactly ±1 even when
    /// it stops a hair short of where it went while its travel was learned, or jitters there.
    /// </summary>
    public const float EndMargin = 0.02f;

    /// <summary>Less travel than this (in the device's −1 … +1) is not a calibration at all.</summary>
    public const float MinimumTravel = 0.2f;

    /// <summary>True when the numbers describe a travel: finite, ordered, and wide enough to divide by.</summary>
    public bool IsUsable =>
        float.IsFinite(Minimum) && float.IsFinite(Centre) && float.IsFinite(Maximum)
        && Maximum - Minimum >= MinimumTravel && Centre >= Minimum && Centre <= Maximum;

    /// <summary>True for an axis that rests near one end of its travel (a throttle stick without a spring).</summary>
    public bool RestsAtAnEnd
    {
        get
        {
            float travel = Maximum - Minimum;
            return Centre - Minimum <= EndRestShare * travel || Maximum - Centre <= EndRestShare * travel;
        }
    }

    /// <summary>The device's reading of the axis mapped through the learned travel, in [−1, 1].</summary>
    public float Apply(float reading)
    {
        if (!IsUsable) return reading;
        float value;
        const float keep = 1f - EndMargin;
        if (RestsAtAnEnd)
        {
            float travel = Maximum - Minimum;
            value = (reading - Minimum - EndMargin * travel) / (travel * (1f - 2f * EndMargin)) * 2f - 1f;
        }
        else if (reading >= Centre) value = Maximum > Centre ? (reading - Centre) / ((Maximum - Centre) * keep) : 0f;
        else value = Centre > Minimum ? (reading - Centre) / ((Centre - Minimum) * keep) : 0f;
        return Math.Clamp(value, -1f, 1f);
    }
}
