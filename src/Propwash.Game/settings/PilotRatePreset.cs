using Propwash.Game.Flight;

namespace Propwash.Game.Settings;

/// <summary>
/// A named set of rate curves close to tunes pilots commonly fly: the flight controllers' stock rates for a
/// first racer, a faster race tune and a freestyle tune. Yaw sits a little lower on each, as pilots keep it.
/// </summary>
public sealed record PilotRatePreset(string Name, PilotRates Rates)
{
    public static readonly PilotRatePreset RaceBeginner = new("Race beginner", new(
        Roll: new(70f, 670f, 0.54f), Pitch: new(70f, 670f, 0.54f), Yaw: new(70f, 540f, 0.40f)));

    public static readonly PilotRatePreset Race = new("Race", new(
        Roll: new(150f, 800f, 0.40f), Pitch: new(150f, 800f, 0.40f), Yaw: new(120f, 650f, 0.30f)));

    public static readonly PilotRatePreset Freestyle = new("Freestyle", new(
        Roll: new(200f, 900f, 0.50f), Pitch: new(200f, 900f, 0.50f), Yaw: new(180f, 750f, 0.40f)));

    /// <summary>The presets in the order the chosen-preset key counts them; a first start takes the first.</summary>
    public static IReadOnlyList<PilotRatePreset> All { get; } = [RaceBeginner, Race, Freestyle];
}
