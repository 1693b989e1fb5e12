namespace Propwash.Game.Content;

/// <summary>What is drawn at a light's position.</summary>
public enum LightFixture
{
    /// <summary>An industrial high-bay lamp: a glowing disc under a dark shade on a 1.2 m drop rod.</summary>
    HighBay,

    /// <summary>Nothing: light that comes from no visible source (a window, a bounce off a wall).</summary>
    None,
}
