using System.Numerics;

namespace Propwash.Game.Flight;

/// <summary>
/// The flight controller's rate loop on the three body axes at once (x pitch, y yaw, z roll; rad/s in, rad/s²
/// out): P on the rate error, D on the measured rate (a set-point step gives no kick), I on the error. The I-term
/// relaxes while the set point moves fast, so a flick does not wind it up, and it stops growing while the mixer
/// is out of authority; it is held to a limit either way.
/// </summary>
public sealed class PilotRateController
{
    public Vector3 Proportional { get; init; } = new(150f, 60f, 150f);
    public Vector3 Integral { get; init; } = new(900f, 300f, 900f);
    public Vector3 Derivative { get; init; } = new(1.9f, 0f, 1.9f);

    /// <summary>Largest I-term, rad/s².</summary>
    public Vector3 IntegralLimit { get; init; } = new(250f, 60f, 250f);

    /// <summary>Set-point change over the relax filter (rad/s) at which the I-term stops accumulating: 40 °/s.</summary>
    public float RelaxThreshold { get; init; } = 40f * MathF.PI / 180f;

    /// <summary>Corner frequencies in Hz of the relax filter and of the measured-rate derivative.</summary>
    public float RelaxCutoff { get; init; } = 15f;
    public float DerivativeCutoff { get; init; } = 150f;

    private Vector3 _iTerm;
    private Vector3 _previousRate;
    private Vector3 _rateChange;
    private Vector3 _setPointLow;
    private bool _primed;

    /// <summary>The I-term now, rad/s².</summary>
    public Vector3 ITerm => _iTerm;

    /// <summary>Forgets everything: the next update starts from rest.</summary>
    public void Reset()
    {
        _iTerm = Vector3.Zero;
        _rateChange = Vector3.Zero;
        _primed = false;
    }

    /// <summary>
    /// One step of <paramref name="dt"/> seconds: the angular acceleration asked of the mixer. <paramref name="integrate"/>
    /// false holds the I-term at zero (on the ground before the first take-off); <paramref name="saturated"/> keeps it.
    /// </summary>
    public Vector3 Update(Vector3 setPoint, Vector3 rate, float dt, bool integrate, bool saturated)
    {
        if (!_primed)
        {
            _previousRate = rate;
            _setPointLow = setPoint;
            _primed = true;
        }
        _setPointLow += (setPoint - _setPointLow) * Smoothing(RelaxCutoff, dt);
        _rateChange += ((rate - _previousRate) / dt - _rateChange) * Smoothing(DerivativeCutoff, dt);
        _previousRate = rate;

        var error = setPoint - rate;
        if (!integrate) _iTerm = Vector3.Zero;
        else if (!saturated)
        {
            var relax = Vector3.Max(Vector3.Zero, Vector3.One - Vector3.Abs(setPoint - _setPointLow) / RelaxThreshold);
            _iTerm = Vector3.Clamp(_iTerm + Integral * error * relax * dt, -IntegralLimit, IntegralLimit);
        }
        return Proportional * error + _iTerm - Derivative * _rateChange;
    }

    // Share of the way a first-order filter of corner frequency hz moves in one step.
    private static float Smoothing(float hz, float dt) => 1f - MathF.Exp(-2f * MathF.PI * hz * dt);
}
