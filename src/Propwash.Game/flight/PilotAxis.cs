namespace Propwash.Game.Flight;

/// <summary>A rotation axis of the drone as a pilot names it.</summary>
public enum PilotAxis
{
    Roll,
    Pitch,
    Yaw,
}
