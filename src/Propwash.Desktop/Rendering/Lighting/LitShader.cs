using System.Numerics;
using Raylib_cs;

namespace Propwash.Desktop.Rendering.Lighting;

/// <summary>
/// One program of the lighting and fog shader with its uniform locations, looked up once: for one kind of surface,
/// either for single meshes or for copies of a shared mesh drawn in one call (<see cref="Instancing.InstanceBuffer"/>).
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    private readonly int _emission, _specPower, _specScale, _viewPos, _sunDir, _sunColor, _skyAmbient, _groundAmbient;
    private readonly int _zenith, _horizon, _below, _fogStart, _fogEnd, _shadowStrength, _shadowTexel, _shadowWindow, _lightVp;
    private readonly int _mvp, _model, _normal, _colour, _shadowMap, _vertexColour, _viewProj;
    private Matrix4x4 _viewProjection;

    public LitShader(bool instanced, LitSurface kind, bool shadows)
    {
        Shader = Raylib.LoadShaderFromMemory(instanced ? ShaderSource.LitVertexInstanced : ShaderSource.LitVertex, ShaderSource.LitFragment(kind, shadows));
        _viewProj = Loc("viewProj");
        _emission = Loc("emission");
        _specPower = Loc("specPower");
        _specScale = Loc("specScale");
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
        _shadowStrength = Loc("shadowStrength");
        _shadowTexel = Loc("shadowTexel");
        _shadowWindow = Loc("shadowWindow");
        _lightVp = Loc("lightVP");
        _shadowMap = Loc("shadowMap");
        _mvp = Shader.Locs[(int)ShaderLocationIndex.MatrixMvp];
        _model = Shader.Locs[(int)ShaderLocationIndex.MatrixModel];
        _normal = Shader.Locs[(int)ShaderLocationIndex.MatrixNormal];
        _colour = Shader.Locs[(int)ShaderLocationIndex.ColorDiffuse];
        _vertexColour = Shader.Locs[(int)ShaderLocationIndex.VertexColor];
    }

    public Shader Shader { get; }

    public bool IsValid => Raylib.IsShaderValid(Shader);

    public void SetFrame(in LightingState light, Vector3 viewPosGl, in Matrix4x4 lightViewProjection, float shadowTexel, Vector4 shadowWindow)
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
        Set(_fogEnd, light.HasFog ? light.FogEnd : 0f);
        Set(_shadowStrength, light.ShadowStrength);
        Set(_shadowTexel, shadowTexel);
        Raylib.SetShaderValue(Shader, _shadowWindow, shadowWindow, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValueMatrix(Shader, _lightVp, lightViewProjection);
    }

    /// <summary>
    /// Starts drawing meshes with this shader: binds it and the shadow map once for the whole pass, so each mesh
    /// then costs only its own uniforms and one draw call. <paramref name="viewProjection"/> in raylib's layout.
    /// </summary>
    public void BeginPass(in Matrix4x4 viewProjection, uint shadowTexture)
    {
        _viewProjection = viewProjection;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableShader(Shader.Id);
        if (_viewProj >= 0) Rlgl.SetUniformMatrix(_viewProj, viewProjection);
        int unit = 1;
        Rlgl.SetUniform(_shadowMap, &unit, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(1);
        if (shadowTexture != 0) Rlgl.EnableTexture(shadowTexture);
        else Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
    }

    public void EndPass()
    {
        Rlgl.ActiveTextureSlot(1);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableShader();
    }

    /// <summary>Sets one surface's look, for the meshes drawn after it; <paramref name="emission"/> as shown on screen (sRGB).</summary>
    public void SetSurface(Raylib_cs.Color colour, Vector3 emission, float smoothness)
    {
        var c = new Vector4(colour.R / 255f, colour.G / 255f, colour.B / 255f, colour.A / 255f);
        // The shader adds emission in linear light.
        emission = new Vector3(ToLinear(emission.X), ToLinear(emission.Y), ToLinear(emission.Z));
        Rlgl.SetUniform(_colour, &c, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.SetUniform(_emission, &emission, (int)ShaderUniformDataType.Vec3, 1);
        if (_specPower < 0) return;
        // The highlight's sharpness and its energy-keeping scale depend on the surface alone.
        float power = 6f + 154f * smoothness * smoothness;
        float scale = (power + 8f) / 80f * smoothness * 0.25f;
        Rlgl.SetUniform(_specPower, &power, (int)ShaderUniformDataType.Float, 1);
        Rlgl.SetUniform(_specScale, &scale, (int)ShaderUniformDataType.Float, 1);
    }

    /// <summary>Draws one uploaded mesh with <paramref name="model"/> (raylib's layout), inside a pass.</summary>
    public void Draw(in Raylib_cs.Mesh mesh, in Matrix4x4 model)
    {
        // Raylib's layout is the transpose of System.Numerics', so its "model, then view-projection" is P·M here.
        Rlgl.SetUniformMatrix(_mvp, _viewProjection * model);
        Rlgl.SetUniformMatrix(_model, model);
        Matrix4x4.Invert(model, out var inverse);
        Rlgl.SetUniformMatrix(_normal, Matrix4x4.Transpose(inverse));
        if (mesh.VboId[Raylib_cs.Mesh.VboIdIndexColors] == 0 && _vertexColour >= 0)
        {
            // A mesh without colours takes white for them (a vertex attribute's value outlives other draws).
            var white = Vector4.One;
            Rlgl.SetVertexAttributeDefault(_vertexColour, &white, (int)ShaderAttributeDataType.Vec4, 4);
        }
        if (!Rlgl.EnableVertexArray(mesh.VaoId)) return;
        // Some of raylib's generated meshes come without an index buffer.
        if (mesh.Indices != null) Rlgl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
        else Rlgl.DrawVertexArray(0, mesh.VertexCount);
        Rlgl.DisableVertexArray();
    }

    /// <summary>Draws one batch of copies, inside a pass of the instanced shader.</summary>
    public void Draw(Instancing.InstanceBuffer buffer, in Instancing.InstanceBatch batch)
    {
        var s = batch.Surface;
        var none = Vector4.One;
        SetSurface(Raylib_cs.Color.White, s.Emission, s.Smoothness);
        if (batch.Mesh.VboId[Raylib_cs.Mesh.VboIdIndexColors] == 0 && _vertexColour >= 0)
            Rlgl.SetVertexAttributeDefault(_vertexColour, &none, (int)ShaderAttributeDataType.Vec4, 4);
        buffer.Draw(batch);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);

    private static float ToLinear(float c) => MathF.Pow(MathF.Max(c, 0f), 2.2f);

    private int Loc(string name) => Raylib.GetShaderLocation(Shader, name);

    private void Set(int loc, Vector3 v) => Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3);

    private void Set(int loc, float v) => Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Float);

    private void Set(int loc, int v) => Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Int);
}
