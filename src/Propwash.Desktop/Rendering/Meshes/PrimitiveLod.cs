namespace Propwash.Desktop.Rendering.Meshes;

/// <summary>
/// How finely a round primitive is drawn for the size it shows on screen: each level is picked so its flat
/// facets stray no more than about a pixel and a half from the true curve. Anything smaller than a pixel is
/// left out.
/// </summary>
internal static class PrimitiveLod
{
    public const int Levels = 4;

    /// <summary>Bounding radius on screen (pixels) below which an object is not drawn at all.</summary>
    public const float CullBelowPixels = 0.6f;

    /// <summary>Segments around the axis per level, finest first.</summary>
    public static ReadOnlySpan<int> Segments => [32, 16, 8, 6];

    /// <summary>A sphere's rings from pole to pole per level.</summary>
    public static ReadOnlySpan<int> SphereRings => [20, 10, 6, 4];

    /// <summary>A capsule's rings on each end per level.</summary>
    public static ReadOnlySpan<int> CapRings => [8, 5, 3, 2];

    /// <summary>The level for a bounding radius of <paramref name="screenRadiusPixels"/> on screen; 0 is the finest.</summary>
    public static int Level(float screenRadiusPixels) =>
        screenRadiusPixels >= 80f ? 0 : screenRadiusPixels >= 20f ? 1 : screenRadiusPixels >= 6f ? 2 : 3;

    /// <summary>
    /// The bounding radius on screen, in pixels, of a sphere of <paramref name="radius"/> metres whose centre lies
    /// <paramref name="distance"/> metres from the eye; <paramref name="focalPixels"/> is the projection's scale
    /// (pixels per metre at one metre). Infinite when the eye is inside the sphere.
    /// </summary>
    public static float ScreenRadius(float radius, float distance, float focalPixels)
    {
        float d = distance - radius;
        return d <= 1e-3f ? float.PositiveInfinity : radius * focalPixels / d;
    }
}
