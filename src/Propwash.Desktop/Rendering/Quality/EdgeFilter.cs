using System.Numerics;
using Raylib_cs;

namespace Propwash.Desktop.Rendering.Quality;

/// <summary>
/// Fast approximate anti-aliasing: where the brightness steps sharply, each pixel is blended along the edge through
/// it, found from its four diagonal neighbours. One pass of nine lookups at most (five of them unfiltered), so a software rasteriser smooths
/// the scene's edges for a fraction of what multisampling costs it; flat areas are left as they are.
/// </summary>
internal sealed unsafe class EdgeFilter : IDisposable
{
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        uniform sampler2D texture0;
        uniform vec2 texel;

        const vec3 toLuma = vec3(0.299, 0.587, 0.114);

        // The pixel and its diagonal neighbours fall on texel centres: fetched whole, without filtering, at the
        // picture's edge clamped as the sampler would.
        vec3 at(ivec2 p, ivec2 last) { return texelFetch(texture0, clamp(p, ivec2(0), last), 0).rgb; }

        void main()
        {
            vec2 uv = fragTexCoord;
            ivec2 last = textureSize(texture0, 0) - 1;
            ivec2 p = ivec2(uv / texel);
            vec3 m = at(p, last);
            float nw = dot(at(p + ivec2(-1, -1), last), toLuma);
            float ne = dot(at(p + ivec2(1, -1), last), toLuma);
            float sw = dot(at(p + ivec2(-1, 1), last), toLuma);
            float se = dot(at(p + ivec2(1, 1), last), toLuma);
            float lm = dot(m, toLuma);
            float lo = min(lm, min(min(nw, ne), min(sw, se)));
            float hi = max(lm, max(max(nw, ne), max(sw, se)));
            // Low contrast: no edge a pilot would see stepping.
            if (hi - lo < max(0.0833, hi * 0.166)) { finalColor = vec4(m, 1.0); return; }

            vec2 dir = vec2((sw + se) - (nw + ne), (nw + sw) - (ne + se));
            float reduce = max((nw + ne + sw + se) * (0.25 / 8.0), 1.0 / 128.0);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * scale, vec2(-8.0), vec2(8.0)) * texel;

            vec3 a = 0.5 * (texture(texture0, uv + dir * (1.0 / 3.0 - 0.5)).rgb + texture(texture0, uv + dir * (2.0 / 3.0 - 0.5)).rgb);
            vec3 b = a * 0.5 + 0.25 * (texture(texture0, uv - dir * 0.5).rgb + texture(texture0, uv + dir * 0.5).rgb);
            float lb = dot(b, toLuma);
            finalColor = vec4((lb < lo || lb > hi) ? a : b, 1.0);
        }
        """;

    private readonly Shader _shader;
    private readonly int _texel;

    public EdgeFilter()
    {
        fixed (byte* fs = System.Text.Encoding.UTF8.GetBytes(Fragment + "\0"))
            _shader = Raylib.LoadShaderFromMemory(null, (sbyte*)fs);
        _texel = Raylib.GetShaderLocation(_shader, "texel");
    }

    public bool IsValid => Raylib.IsShaderValid(_shader);

    /// <summary>Filters what is drawn from <paramref name="source"/> until <see cref="End"/>.</summary>
    public void Begin(Texture2D source)
    {
        Raylib.BeginShaderMode(_shader);
        Raylib.SetShaderValue(_shader, _texel, new Vector2(1f / source.Width, 1f / source.Height), ShaderUniformDataType.Vec2);
    }

    public void End() => Raylib.EndShaderMode();

    public void Dispose() => Raylib.UnloadShader(_shader);
}
