namespace Propwash.Desktop.Rendering.Stereo;

/// <summary>
/// Barrel distortion for one eye's picture: a headset's lens bends it back into a flat view. Each colour is
/// bent a little differently to cancel the lens's colour fringes; what falls outside the eye's picture is black.
/// </summary>
internal static class LensShader
{
    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        uniform sampler2D texture0;
        uniform vec2 lensCenter;
        uniform vec2 scale;
        uniform vec2 scaleIn;
        uniform vec4 warp;
        uniform vec4 chroma;

        void main()
        {
            vec2 theta = (fragTexCoord - lensCenter) * scaleIn;
            float rSq = dot(theta, theta);
            vec2 bent = theta * (warp.x + warp.y * rSq + warp.z * rSq * rSq + warp.w * rSq * rSq * rSq);
            vec2 red = lensCenter + scale * bent * (chroma.x + chroma.y * rSq);
            vec2 green = lensCenter + scale * bent;
            vec2 blue = lensCenter + scale * bent * (chroma.z + chroma.w * rSq);
            if (any(lessThan(blue, vec2(0.0))) || any(greaterThan(blue, vec2(1.0)))) { finalColor = vec4(0.0, 0.0, 0.0, 1.0); return; }
            finalColor = vec4(texture(texture0, red).r, texture(texture0, green).g, texture(texture0, blue).b, 1.0);
        }
        """;
}
