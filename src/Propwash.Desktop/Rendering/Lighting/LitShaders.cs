using System.Numerics;

namespace Propwash.Desktop.Rendering.Lighting;

/// <summary>
/// The lit shader's programs for one vertex layout (single meshes or instanced copies), one per
/// <see cref="LitSurface"/>; inside a pass <see cref="For"/> switches to the program a surface needs.
/// </summary>
internal sealed class LitShaders : IDisposable
{
    /// <summary>Below this gloss a highlight adds under one step of 8-bit colour.</summary>
    private const float GlossyAbove = 0.06f;

    private readonly LitShader[] _programs;
    private LitShader? _current;
    private Matrix4x4 _viewProjection;
    private uint _shadowTexture;

    public LitShaders(bool instanced = false) =>
        _programs = [new LitShader(instanced, LitSurface.Matte), new LitShader(instanced, LitSurface.Glossy), new LitShader(instanced, LitSurface.Unlit)];

    public bool IsValid => Array.TrueForAll(_programs, p => p.IsValid);

    public static LitSurface Kind(float smoothness, bool unlit) =>
        unlit ? LitSurface.Unlit : smoothness > GlossyAbove ? LitSurface.Glossy : LitSurface.Matte;

    public void SetFrame(in LightingState light, Vector3 viewPosGl, bool shadowsOn, in Matrix4x4 lightViewProjection, float shadowTexel)
    {
        foreach (var p in _programs) p.SetFrame(light, viewPosGl, shadowsOn, lightViewProjection, shadowTexel);
    }

    /// <summary>Starts a pass; the first <see cref="For"/> binds a program. <paramref name="viewProjection"/> in raylib's layout.</summary>
    public void BeginPass(in Matrix4x4 viewProjection, uint shadowTexture)
    {
        _viewProjection = viewProjection;
        _shadowTexture = shadowTexture;
        _current = null;
    }

    /// <summary>The program for a surface, bound for the draws that follow.</summary>
    public LitShader For(float smoothness, bool unlit)
    {
        var program = _programs[(int)Kind(smoothness, unlit)];
        if (!ReferenceEquals(program, _current))
        {
            program.BeginPass(_viewProjection, _shadowTexture);
            _current = program;
        }
        return program;
    }

    public void EndPass()
    {
        _current?.EndPass();
        _current = null;
    }

    public void Dispose()
    {
        foreach (var p in _programs) p.Dispose();
    }
}
