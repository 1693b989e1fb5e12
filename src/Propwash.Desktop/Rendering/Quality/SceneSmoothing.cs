namespace Propwash.Desktop.Rendering.Quality;

/// <summary>How the scene's edges are smoothed before the UI is drawn over it.</summary>
internal enum SceneSmoothing
{
    /// <summary>Drawn as it falls on the pixels.</summary>
    None,

    /// <summary>Drawn into a 4× multisampled picture and resolved into the window: the sharpest, and dear on a software rasteriser.</summary>
    Multisample,

    /// <summary>Drawn into a picture of its own and copied into the window through an edge filter: one pass over the pixels.</summary>
    EdgeFilter,
}
