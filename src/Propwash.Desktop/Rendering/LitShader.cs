/*
 * Compiles the lighting and fog program and feeds it values at two rates: SetFrame for what a
 * frame's draws share (eye, sun, sky, fog, shadow matrix) and SetSurface for what differs between
 * surfaces. The constructor looks up the uniform locations by name, and both methods write through
 * them. Values stay in the program until overwritten, so a surface's settings carry into later
 * draws until SetSurface runs again.
 */
using System.Numerics;
using Raylib_cs;

namespace Propwash.Desktop.Rendering;

/// <summary>The lighting and fog shader with its uniform locations, looked up once.</summary>
internal sealed unsafe class LitShader : IDisposable
{
    /// <summary>The material map slot the shadow map is bound to.</summary>
    public const int ShadowMapSlot = (int)MaterialMapIndex.Metalness;

    private readonly int _emission, _smoothness, _unlit, _viewPos, _sunDir, _sunColor, _skyAmbient, _groundAmbient;
    private readonly int _zenith, _horizon, _below, _fogStart, _fogEnd, _shadowsOn, _shadowStrength, _shadowTexel, _lightVp;

    /// <summary>
    /// Needs a current GL context, since compiling and the location lookups go to the driver.
    /// </summary>
    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(ShaderSource.LitVertex, ShaderSource.LitFragment);
        _emission = Loc("emission");
        _smoothness = Loc("smoothness");
        _unlit = Loc("unlit");
        _viewPos = Loc("viewPos");
        _sunDir = Loc("sunDir");
        _sunColor = Loc("sunColor");
        _skyAmbient = Loc("skyAmbient");
        _groundAmbient = Loc("groundAmbient");
        _zenith = Loc("zenithColor");
        _horizon = Loc("horizonColor");
        _below = Loc("belowColor");
        _fogStart = Loc("fogStart");
        _fogEnd = Loc("fogEnd");
        _shadowsOn = Loc("shadowsOn");
        _shadowStrength = Loc("shadowStrength");
        _shadowTexel = Loc("shadowTexel");
        _lightVp = Loc("lightVP");
        // DrawMesh binds each material map's texture to the sampler at this slot's location.
        Shader.Locs[(int)ShaderLocationIndex.MapMetalness] = Loc("shadowMap");
    }

    /// <summary>
    /// Each read copies the struct, but Locs is a pointer, so the constructor's write through a
    /// copy still reaches the shared table.
    /// </summary>
    public Shader Shader { get; }

    public bool IsValid => Raylib.IsShaderValid(Shader);

    /// <summary>
    /// The matrix must be the one the shadow map was last rendered with, or lookups land on the
    /// wrong texels.
    /// </summary>
    public void SetFrame(in LightingState light, Vector3 viewPosGl, bool shadowsOn, in Matrix4x4 lightViewProjection, float shadowTexel)
    {
        Set(_viewPos, viewPosGl);
        Set(_sunDir, light.TowardsSunGl);
        Set(_sunColor, light.SunLinear);
        Set(_skyAmbient, light.SkyAmbientLinear);
        Set(_groundAmbient, light.GroundAmbientLinear);
        Set(_zenith, light.ZenithLinear);
        Set(_horizon, light.HorizonLinear);
        Set(_below, light.BelowLinear);
        Set(_fogStart, light.FogStart);
        // An end of 0 switches fog off: the vertex shader then takes 0 as the amount, whatever
        // fogStart holds.
        Set(_fogEnd, light.HasFog ? light.FogEnd : 0f);
        Set(_shadowsOn, shadowsOn ? 1 : 0);
        Set(_shadowStrength, light.ShadowStrength);
        Set(_shadowTexel, shadowTexel);
        Raylib.SetShaderValueMatrix(Shader, _lightVp, lightViewProjection);
    }

    public void SetSurface(Vector3 emission, float smoothness, bool unlit)
    {
        Set(_emission, emission);
        Set(_smoothness, smoothness);
        Set(_unlit, unlit ? 1 : 0);
    }

    /// <summary>
    /// Frees the Locs table too, so materials holding a copy of Shader must not be drawn
    /// afterwards.
    /// </summary>
    public void Dispose() => Raylib.UnloadShader(Shader);

    private int Loc(string name) => Raylib.GetShaderLocation(Shader, name);

    private void Set(int loc, Vector3 v) => Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3);

    private void Set(int loc, float v) => Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Float);

    /// <summary>
    /// The argument's C# type picks the overload: 1 is sent as Int, 1f as Float.
    /// </summary>
    private void Set(int loc, int v) => Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Int);
}
