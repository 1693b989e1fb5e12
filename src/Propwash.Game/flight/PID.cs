namespace Propwash.Game.Flight;

/// <summary>
/// A PID controller in 64-bit floats with output limits. The derivative acts on the measurement, not on the
/// error, so a set-point jump gives no kick; the integral term is held within the output limits. Nothing
/// resets it: integral and last measurement carry over for its whole life.
/// </summary>
public sealed class PID
{
    private double _processVariable;

    public PID(double GainProportional, double GainIntegral, double GainDerivative, double OutputMax, double OutputMin)
    {
        this.GainProportional = GainProportional;
        this.GainIntegral = GainIntegral;
        this.GainDerivative = GainDerivative;
        this.OutputMax = OutputMax;
        this.OutputMin = OutputMin;
    }

    /// <summary>The current measurement; writing it first moves the old value to <see cref="ProcessVariableLast"/>.</summary>
    public double ProcessVariable
    {
        get => _processVariable;
        set
        {
            ProcessVariableLast = _processVariable;
            _processVariable = value;
        }
    }

    public double GainDerivative { get; set; }

    public double GainIntegral { get; set; }

    public double GainProportional { get; set; }

    public double OutputMax { get; }

    public double OutputMin { get; }

    /// <summary>Accumulated integral contribution, kept within the output limits.</summary>
    public double IntegralTerm { get; private set; }

    /// <summary>The measurement before the current one.</summary>
    public double ProcessVariableLast { get; private set; }

    public double SetPoint { get; set; }

    /// <summary>
    /// The control value for a step of <paramref name="timeSinceLastUpdate"/> seconds; updates the integral term.
    /// A zero step gives an infinite or undefined rate, which infinite limits pass on.
    /// </summary>
    public double ControlVariable(float timeSinceLastUpdate)
    {
        double dt = timeSinceLastUpdate;
        double error = SetPoint - ProcessVariable;
        IntegralTerm = Clamp(IntegralTerm + error * GainIntegral * dt);
        double rate = (ProcessVariable - ProcessVariableLast) / dt;
        double output = IntegralTerm + error * GainProportional - GainDerivative * rate;
        return Clamp(output);
    }

    // The lower limit is tested first and wins ties; NaN fails both tests and passes through.
    private double Clamp(double value)
    {
        if (OutputMin >= value) return OutputMin;
        if (value >= OutputMax) return OutputMax;
        return value;
    }
}
