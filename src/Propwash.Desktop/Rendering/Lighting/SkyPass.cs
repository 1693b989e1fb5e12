using System.Numerics;
using Raylib_cs;

namespace Propwash.Desktop.Rendering.Lighting;

/// <summary>The sky gradient with the sun's glow and disc (round on the screen, see <see cref="SunDisc"/>), drawn behind everything as one screen rectangle.</summary>
internal sealed class SkyPass : IDisposable
{
    private readonly Shader _shader;
    private readonly int _invViewProj, _viewPos, _resolution, _sunDir, _sunColor, _zenith, _horizon, _below, _sunDisc;

    public unsafe SkyPass()
    {
        // No vertex source: raylib's default vertex shader draws the rectangle.
        fixed (byte* fs = System.Text.Encoding.UTF8.GetBytes(ShaderSource.SkyFragment + "\0"))
            _shader = Raylib.LoadShaderFromMemory(null, (sbyte*)fs);
        _invViewProj = Raylib.GetShaderLocation(_shader, "invViewProj");
        _viewPos = Raylib.GetShaderLocation(_shader, "viewPos");
        _resolution = Raylib.GetShaderLocation(_shader, "resolution");
        _sunDir = Raylib.GetShaderLocation(_shader, "sunDir");
        _sunColor = Raylib.GetShaderLocation(_shader, "sunColor");
        _zenith = Raylib.GetShaderLocation(_shader, "zenithColor");
        _horizon = Raylib.GetShaderLocation(_shader, "horizonColor");
        _below = Raylib.GetShaderLocation(_shader, "belowColor");
        _sunDisc = Raylib.GetShaderLocation(_shader, "sunDisc");
    }

    public bool IsValid => Raylib.IsShaderValid(_shader);

    public void Draw(in FrameView view, in LightingState light, int width, int height, int renderWidth, int renderHeight)
    {
        Raylib.SetShaderValueMatrix(_shader, _invViewProj, view.InverseViewProjection);
        Raylib.SetShaderValue(_shader, _viewPos, GlSpace.Point(view.Eye), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _resolution, new Vector2(renderWidth, renderHeight), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_shader, _sunDir, light.TowardsSunGl, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _sunColor, light.SunLinear, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _zenith, light.ZenithLinear, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _horizon, light.HorizonLinear, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _below, light.BelowLinear, ShaderUniformDataType.Vec3);
        var sun = SunDisc.Project(view, light.TowardsSunEngine, renderWidth, renderHeight);
        Raylib.SetShaderValue(_shader, _sunDisc, new Vector3(sun.Centre, sun.InFront ? sun.Radius : 0f), ShaderUniformDataType.Vec3);
        Raylib.BeginShaderMode(_shader);
        Raylib.DrawRectangle(0, 0, width, height, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
    }

    public void Dispose() => Raylib.UnloadShader(_shader);
}
