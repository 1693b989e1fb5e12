using System.Numerics;
using Propwash.Engine;
using Propwash.Engine.Rendering;

namespace Propwash.Desktop.Rendering.Lighting;

/// <summary>
/// A scene's lighting resolved for one frame: directions in OpenGL's frame, colours in linear light for the
/// shaders, the horizon as a display colour for fogging lines and sprites on the CPU.
/// </summary>
internal readonly struct LightingState
{
    private static readonly SceneLighting Defaults = new() { FogEnabled = false, ShadowsEnabled = false };

    /// <param name="drawDistanceMetres">
    /// Where the fog has taken everything at the latest (a lower graphics quality); a scene without fog gets some, so
    /// the nearer far plane never shows as an edge.
    /// </param>
    public LightingState(SceneLighting? lighting, Color clearColor, float drawDistanceMetres = float.PositiveInfinity)
    {
        HasSky = lighting is not null;
        DrawsSky = lighting is { SkyVisible: true };
        var l = lighting ?? Defaults;
        // The shaders want the way towards the sun.
        TowardsSunEngine = -l.SunDirection;
        TowardsSunGl = GlSpace.Direction(-l.SunDirection);
        SunLinear = RenderColor.ToLinear(l.SunColor, MathF.Max(0f, l.SunIntensity));
        float ambient = MathF.Max(0f, l.AmbientIntensity);
        SkyAmbientLinear = RenderColor.ToLinear(l.SkyAmbient, ambient);
        GroundAmbientLinear = RenderColor.ToLinear(l.GroundAmbient, ambient);
        ZenithLinear = RenderColor.ToLinear(l.ZenithColor);
        HorizonLinear = RenderColor.ToLinear(HasSky ? l.HorizonColor : clearColor);
        BelowLinear = RenderColor.ToLinear(l.BelowHorizonColor);
        Horizon = HasSky ? l.HorizonColor : clearColor;
        bool fog = l.FogEnabled && float.IsFinite(l.FogStartMetres) && float.IsFinite(l.FogEndMetres);
        FogStart = fog ? MathF.Max(0f, l.FogStartMetres) : 0f;
        // A start at or past the end makes a hard wall; keep at least a metre of fade.
        FogEnd = fog ? MathF.Max(FogStart + 1f, l.FogEndMetres) : 0f;
        HasFog = fog;
        if (float.IsFinite(drawDistanceMetres) && drawDistanceMetres > 1f && (!fog || FogEnd > drawDistanceMetres))
        {
            // The near part of the scene keeps its look; the fade comes in sooner.
            FogEnd = drawDistanceMetres;
            FogStart = fog ? MathF.Min(FogStart, drawDistanceMetres * 0.6f) : drawDistanceMetres * 0.6f;
            HasFog = true;
        }
        Shadows = l.ShadowsEnabled && TowardsSunEngine.Y > 0.05f;
        ShadowStrength = MathX.Clamp01(l.ShadowStrength);
    }

    public bool HasSky { get; }

    /// <summary>Whether the sky pass runs: a closed interior covers the view and skips it.</summary>
    public bool DrawsSky { get; }
    public Vector3 TowardsSunEngine { get; }
    public Vector3 TowardsSunGl { get; }
    public Vector3 SunLinear { get; }
    public Vector3 SkyAmbientLinear { get; }
    public Vector3 GroundAmbientLinear { get; }
    public Vector3 ZenithLinear { get; }
    public Vector3 HorizonLinear { get; }
    public Vector3 BelowLinear { get; }
    public Color Horizon { get; }
    public bool HasFog { get; }
    public float FogStart { get; }
    public float FogEnd { get; }
    public bool Shadows { get; }
    public float ShadowStrength { get; }

    /// <summary>How much of a colour the fog has taken at <paramref name="distance"/> metres, in [0, 1] (the shaders' curve).</summary>
    public float FogAt(float distance)
    {
        if (!HasFog) return 0f;
        float t = MathX.Clamp01((distance - FogStart) / (FogEnd - FogStart));
        return t * t * (3f - 2f * t);
    }
}
