using System.Numerics;
using Propwash.Engine.Scenes;

namespace Propwash.Engine.Rendering;

/// <summary>
/// A stream of soft sprite particles from its object (wingtip vortices, splashes). The description is
/// here; the host simulates and draws the particles. Sizes in metres, speeds in m/s, times in seconds.
/// </summary>
public sealed class ParticleEffect : Behaviour
{
    /// <summary>Colour (alpha included) of newly emitted particles; a change reaches new particles only.</summary>
    public Color StartColor { get; set; } = Color.White;

    public float EmissionPerSecond { get; set; } = 30f;
    public float StartSize { get; set; } = 0.05f;
    public float EndSize { get; set; } = 0.2f;
    public float Lifetime { get; set; } = 0.6f;
    public float StartSpeed { get; set; } = 0.2f;

    /// <summary>Direction of emission in object coordinates.</summary>
    public Vector3 Direction { get; set; } = -Vector3.UnitZ;

    /// <summary>Emitted particles stay where they were emitted (true) or move with the object.</summary>
    public bool WorldSpace { get; set; } = true;

    public bool IsPlaying { get; private set; } = true;

    public void Play() => IsPlaying = true;

    public void Stop() => IsPlaying = false;
}
