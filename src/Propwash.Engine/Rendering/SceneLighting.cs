using System.Numerics;
using Propwash.Engine.Scenes;

namespace Propwash.Engine.Rendering;

/// <summary>
/// The light and air of an outdoor scene: one directional sun, sky and ground ambient light, distance fog and
/// the sky gradient. The host uses the first one found in the loaded scenes; a scene without one is drawn on its
/// camera's clear colour with a default sun and no fog or sky. Colours are given as they appear on screen.
/// </summary>
public sealed class SceneLighting : Component
{
    private Vector3 _sunDirection = Vector3.Normalize(new Vector3(-0.45f, -0.75f, 0.5f));

    /// <summary>
    /// The direction the sunlight travels, in world axes (pointing down into the scene while the sun is up).
    /// Stored at unit length; a zero or non-finite vector is ignored.
    /// </summary>
    public Vector3 SunDirection
    {
        get => _sunDirection;
        set
        {
            float length = value.Length();
            if (length > 1e-6f && float.IsFinite(length)) _sunDirection = value / length;
        }
    }

    public Color SunColor { get; set; } = new(1f, 0.95f, 0.86f);

    /// <summary>Multiplies the sun colour; 1 lights a surface facing the sun at its full colour.</summary>
    public float SunIntensity { get; set; } = 1f;

    /// <summary>Ambient light arriving from above.</summary>
    public Color SkyAmbient { get; set; } = new(0.62f, 0.72f, 0.86f);

    /// <summary>Ambient light bounced up from the ground.</summary>
    public Color GroundAmbient { get; set; } = new(0.42f, 0.4f, 0.34f);

    /// <summary>Multiplies both ambient colours.</summary>
    public float AmbientIntensity { get; set; } = 0.5f;

    /// <summary>Sky colour straight up.</summary>
    public Color ZenithColor { get; set; } = new(0.3f, 0.5f, 0.8f);

    /// <summary>Sky colour at the horizon; distant objects fade into it.</summary>
    public Color HorizonColor { get; set; } = new(0.78f, 0.85f, 0.92f);

    /// <summary>Colour of the haze below the horizon line.</summary>
    public Color BelowHorizonColor { get; set; } = new(0.6f, 0.64f, 0.62f);

    /// <summary>Whether distant objects fade into the sky behind them.</summary>
    public bool FogEnabled { get; set; } = true;

    /// <summary>Distance in metres where the fog begins.</summary>
    public float FogStartMetres { get; set; } = 60f;

    /// <summary>Distance in metres beyond which only the sky's colour is left.</summary>
    public float FogEndMetres { get; set; } = 600f;

    /// <summary>Whether the sky is drawn behind the scene; off for a closed interior, whose surfaces cover every view.</summary>
    public bool SkyVisible { get; set; } = true;

    /// <summary>Whether objects cast shadows from the sun.</summary>
    public bool ShadowsEnabled { get; set; } = true;

    /// <summary>Darkness of a full shadow, 0 (none) to 1 (no sunlight at all).</summary>
    public float ShadowStrength { get; set; } = 0.75f;
}
