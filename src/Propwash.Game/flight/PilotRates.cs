namespace Propwash.Game.Flight;

/// <summary>The rate curves of the three axes.</summary>
public readonly record struct PilotRates(PilotAxisRates Roll, PilotAxisRates Pitch, PilotAxisRates Yaw)
{
    /// <summary>The curve of <paramref name="axis"/>.</summary>
    public PilotAxisRates this[PilotAxis axis] => axis switch
    {
        PilotAxis.Roll => Roll,
        PilotAxis.Pitch => Pitch,
        _ => Yaw,
    };

    /// <summary>These rates with <paramref name="axis"/>'s curve replaced.</summary>
    public PilotRates With(PilotAxis axis, PilotAxisRates rates) => axis switch
    {
        PilotAxis.Roll => this with { Roll = rates },
        PilotAxis.Pitch => this with { Pitch = rates },
        _ => this with { Yaw = rates },
    };
}
