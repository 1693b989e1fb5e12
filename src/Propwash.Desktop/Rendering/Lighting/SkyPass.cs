using System.Numerics;
using Raylib_cs;

namespace Propwash.Desktop.Rendering.Lighting;

/// <summary>
/// The sky gradient with the sun's glow and disc (round on the screen, see <see cref="SunDisc"/>), drawn as one
/// screen-covering triangle on the far plane after the solid meshes: the depth test leaves every pixel they
/// already cover unshaded.
/// </summary>
internal sealed class SkyPass : IDisposable
{
    private readonly Shader _shader;
    private readonly int _invViewProj, _viewPos, _sunDir, _sunColor, _zenith, _horizon, _below, _sunDisc;

    public SkyPass()
    {
        _shader = Raylib.LoadShaderFromMemory(ShaderSource.SkyVertex, ShaderSource.SkyFragment);
        _invViewProj = Raylib.GetShaderLocation(_shader, "invViewProj");
        _viewPos = Raylib.GetShaderLocation(_shader, "viewPos");
        _sunDir = Raylib.GetShaderLocation(_shader, "sunDir");
        _sunColor = Raylib.GetShaderLocation(_shader, "sunColor");
        _zenith = Raylib.GetShaderLocation(_shader, "zenithColor");
        _horizon = Raylib.GetShaderLocation(_shader, "horizonColor");
        _below = Raylib.GetShaderLocation(_shader, "belowColor");
        _sunDisc = Raylib.GetShaderLocation(_shader, "sunDisc");
    }

    public bool IsValid => Raylib.IsShaderValid(_shader);

    /// <summary>Draws the sky behind what the depth buffer holds; call inside the 3D pass, after the solid meshes.</summary>
    public void Draw(in FrameView view, in LightingState light, int renderWidth, int renderHeight)
    {
        Raylib.SetShaderValueMatrix(_shader, _invViewProj, view.InverseViewProjection);
        Raylib.SetShaderValue(_shader, _viewPos, GlSpace.Point(view.Eye), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _sunDir, light.TowardsSunGl, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _sunColor, light.SunLinear, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _zenith, light.ZenithLinear, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _horizon, light.HorizonLinear, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _below, light.BelowLinear, ShaderUniformDataType.Vec3);
        var sun = SunDisc.Project(view, light.TowardsSunEngine, renderWidth, renderHeight);
        Raylib.SetShaderValue(_shader, _sunDisc, new Vector3(sun.Centre, sun.InFront ? sun.Radius : 0f), ShaderUniformDataType.Vec3);
        Raylib.BeginShaderMode(_shader);
        Rlgl.DisableDepthMask();
        // Counter-clockwise in clip space, so culling keeps it; the vertex shader puts it on the far plane.
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.Vertex2f(-1f, -1f);
        Rlgl.Vertex2f(3f, -1f);
        Rlgl.Vertex2f(-1f, 3f);
        Rlgl.End();
        Raylib.EndShaderMode();
        Rlgl.EnableDepthMask();
    }

    public void Dispose() => Raylib.UnloadShader(_shader);
}
