using Propwash.Game.Settings;

namespace Propwash.Desktop.Rendering.Quality;

/// <summary>
/// What the renderer is asked to do at one <see cref="GraphicsQuality"/>. High is the full picture: the scene at the
/// window's resolution with its edges smoothed (4× multisampled, or through an edge filter on a software rasteriser,
/// where multisampling costs a third of the frame), sun shadows on a 2048² map, the cameras' own far planes, far
/// ground with fewer triangles only where that moves it by less than half a pixel. Lower qualities draw the scene
/// into a smaller texture without smoothing and stretch it over the window, and let far ground thin out more. The
/// window itself is single-sampled: the UI is always drawn afterwards at its own resolution.
/// </summary>
/// <param name="ResolutionScale">The scene's pixels per window pixel along each side, in (0, 1].</param>
/// <param name="ShadowMapSize">Texels along the shadow map's side; 0 draws no shadows.</param>
/// <param name="DrawDistanceMetres">How far the scene reaches before the fog has taken it all; infinity keeps the scene's own.</param>
/// <param name="GroundCellPixels">
/// How large on screen (in the scene's pixels) a cell of far ground may grow when it is drawn with fewer triangles;
/// 0 always draws the ground in full.
/// </param>
/// <param name="GroundErrorPixels">How far on screen such ground may stray from its full shape (cliff edges stay sharp).</param>
/// <param name="Smoothing">How the scene's edges are smoothed (at full resolution only).</param>
internal readonly record struct GraphicsProfile(float ResolutionScale, int ShadowMapSize, float DrawDistanceMetres, float GroundCellPixels = 0f,
    float GroundErrorPixels = 0f, SceneSmoothing Smoothing = SceneSmoothing.None)
{
    // Far ground thins out only where its shape stays within half a pixel of the full one at High: the picture
    // does not change, the triangles behind it do.
    public static GraphicsProfile High { get; } = new(1f, 2048, float.PositiveInfinity, GroundCellPixels: 8f, GroundErrorPixels: 0.5f,
        Smoothing: SceneSmoothing.Multisample);
    public static GraphicsProfile Medium { get; } = new(0.75f, 1024, 400f, GroundCellPixels: 8f, GroundErrorPixels: 1f);
    public static GraphicsProfile Low { get; } = new(0.5f, 0, 250f, GroundCellPixels: 12f, GroundErrorPixels: 1f);

    /// <summary>The profile of <paramref name="quality"/>; a software rasteriser smooths High's edges with the edge filter.</summary>
    public static GraphicsProfile For(GraphicsQuality quality, bool softwareRenderer = false) => quality switch
    {
        GraphicsQuality.Low => Low,
        GraphicsQuality.Medium => Medium,
        _ when softwareRenderer => High with { Smoothing = SceneSmoothing.EdgeFilter },
        _ => High,
    };

    /// <summary>Whether the scene goes through a texture of its own rather than straight into the window.</summary>
    public bool DrawsOffscreen => ResolutionScale < 1f;

    /// <summary>The size of the scene's picture for a window of <paramref name="width"/> × <paramref name="height"/> pixels (at least 1 × 1).</summary>
    public (int Width, int Height) SceneSize(int width, int height) => DrawsOffscreen
        ? (Math.Max(1, (int)MathF.Round(width * ResolutionScale)), Math.Max(1, (int)MathF.Round(height * ResolutionScale)))
        : (Math.Max(1, width), Math.Max(1, height));
}
