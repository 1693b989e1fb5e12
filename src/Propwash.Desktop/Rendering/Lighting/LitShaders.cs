using System.Numerics;

namespace Propwash.Desktop.Rendering.Lighting;

/// <summary>
/// The lit shader's programs for one vertex layout (single meshes or instanced copies), one per
/// <see cref="LitSurface"/> with and without sun shadows; inside a pass <see cref="For"/> switches to the program a
/// surface needs in this frame.
/// </summary>
internal sealed class LitShaders : IDisposable
{
    /// <summary>Below this gloss a highlight adds under one step of 8-bit colour.</summary>
    private const float GlossyAbove = 0.06f;

    private readonly LitShader[] _shadowed;
    private readonly LitShader[] _unshadowed;
    private LitShader[] _frame;
    private LitShader? _current;
    private Matrix4x4 _viewProjection;
    private uint _shadowTexture;

    public LitShaders(bool instanced = false)
    {
        _shadowed = Programs(instanced, shadows: true);
        // Unlit surfaces take no shadow either way: the same program serves both.
        _unshadowed = [new LitShader(instanced, LitSurface.Matte, shadows: false), new LitShader(instanced, LitSurface.Glossy, shadows: false), _shadowed[(int)LitSurface.Unlit]];
        _frame = _shadowed;
    }

    public bool IsValid => Array.TrueForAll(_shadowed, p => p.IsValid) && Array.TrueForAll(_unshadowed, p => p.IsValid);

    public static LitSurface Kind(float smoothness, bool unlit) =>
        unlit ? LitSurface.Unlit : smoothness > GlossyAbove ? LitSurface.Glossy : LitSurface.Matte;

    public void SetFrame(in LightingState light, Vector3 viewPosGl, bool shadowsOn, in Matrix4x4 lightViewProjection, float shadowTexel, Vector4 shadowWindow)
    {
        _frame = shadowsOn ? _shadowed : _unshadowed;
        foreach (var p in _frame) p.SetFrame(light, viewPosGl, lightViewProjection, shadowTexel, shadowWindow);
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
        var program = _frame[(int)Kind(smoothness, unlit)];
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
        foreach (var p in _shadowed) p.Dispose();
        _unshadowed[(int)LitSurface.Matte].Dispose();
        _unshadowed[(int)LitSurface.Glossy].Dispose();
    }

    private static LitShader[] Programs(bool instanced, bool shadows) =>
        [new LitShader(instanced, LitSurface.Matte, shadows), new LitShader(instanced, LitSurface.Glossy, shadows), new LitShader(instanced, LitSurface.Unlit, shadows)];
}
