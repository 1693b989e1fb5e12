using System.Numerics;
using Propwash.Engine;

namespace Propwash.Game.Content;

/// <summary>Sky, fog and sun of a location, for the renderer; distances in metres.</summary>
public sealed record AtmosphereDefinition
{
    public Color Zenith { get; init; } = new(0.42f, 0.63f, 0.88f);
    public Color Horizon { get; init; } = new(0.80f, 0.88f, 0.95f);
    public Color Fog { get; init; } = new(0.78f, 0.85f, 0.92f);
    public float FogStartMetres { get; init; } = 150f;
    public float FogEndMetres { get; init; } = 600f;
    public Color Sun { get; init; } = new(1f, 0.96f, 0.88f);

    /// <summary>The direction the sunlight travels (unit length), pointing down into the scene.</summary>
    public Vector3 SunDirection { get; init; } = Vector3.Normalize(new Vector3(-0.4f, -0.8f, 0.45f));
}
