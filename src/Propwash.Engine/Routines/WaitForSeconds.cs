namespace Propwash.Engine.Routines;

/// <summary>Yielded from a routine: resume after this many seconds of scaled time (stands still at time scale 0). Reusable.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
