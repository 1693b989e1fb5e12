using Propwash.Game.Settings;

namespace Propwash.Desktop.Rendering.Quality;

/// <summary>
/// What the renderer is asked to do at one <see cref="GraphicsQuality"/>. High is the full picture: the scene drawn
/// straight into the window (whose 4× multisampling smooths its edges), sun shadows on a 2048² map, the cameras' own
/// far planes. Lower qualities draw the scene into a smaller texture without multisampling and stretch it over the
/// window; the UI is always drawn afterwards at the window's own resolution.
/// </summary>
/// <param name="ResolutionScale">The scene's pixels per window pixel along each side, in (0, 1].</param>
/// <param name="ShadowMapSize">Texels along the shadow map's side; 0 draws no shadows.</param>
/// <param name="DrawDistanceMetres">How far the scene reaches before the fog has taken it all; infinity keeps the scene's own.</param>
internal readonly record struct GraphicsProfile(float ResolutionScale, int ShadowMapSize, float DrawDistanceMetres)
{
    public static GraphicsProfile High { get; } = new(1f, 2048, float.PositiveInfinity);
    public static GraphicsProfile Medium { get; } = new(0.75f, 1024, 400f);
    public static GraphicsProfile Low { get; } = new(0.5f, 0, 250f);

    public static GraphicsProfile For(GraphicsQuality quality) => quality switch
    {
        GraphicsQuality.Low => Low,
        GraphicsQuality.Medium => Medium,
        _ => High,
    };

    /// <summary>Whether the scene goes through a texture of its own rather than straight into the window.</summary>
    public bool DrawsOffscreen => ResolutionScale < 1f;

    /// <summary>The size of the scene's picture for a window of <paramref name="width"/> × <paramref name="height"/> pixels (at least 1 × 1).</summary>
    public (int Width, int Height) SceneSize(int width, int height) => DrawsOffscreen
        ? (Math.Max(1, (int)MathF.Round(width * ResolutionScale)), Math.Max(1, (int)MathF.Round(height * ResolutionScale)))
        : (Math.Max(1, width), Math.Max(1, height));
}
