using Propwash.Game.RacingTrack;

namespace Propwash.Desktop.Rendering;

/// <summary>
/// How a guide line fades round the pilot's eye (its material's "_PlayerPosition"): nothing within a metre
/// so it never blinds a camera, full from four metres over the stretch ahead, and fading further out so
/// the nearby part reads as the way on.
/// </summary>
internal static class LineFade
{
    public const string PlayerPositionParameter = LineRendererShader.PlayerPositionParameter;

    public const float NearClearMetres = 1f, NearFullMetres = 4f;
    public const float FarFullMetres = 18f, FarFadedMetres = 70f, FarAlpha = 0.2f;

    public static float Alpha(float distanceMetres)
    {
        float near = Smooth((distanceMetres - NearClearMetres) / (NearFullMetres - NearClearMetres));
        float far = 1f - (1f - FarAlpha) * Smooth((distanceMetres - FarFullMetres) / (FarFadedMetres - FarFullMetres));
        return near * far;
    }

    private static float Smooth(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
