using Propwash.Game.Settings;

namespace Propwash.Desktop.Rendering.Quality;

/// <summary>The graphics quality a first start gets from the OpenGL renderer's name (GL_RENDERER).</summary>
internal static class RendererDefaults
{
    // Rasterisers that run on the CPU: Mesa's llvmpipe and softpipe, Google's SwiftShader, Apple's software
    // renderer, and Windows' own fallbacks when no graphics driver is installed.
    private static readonly string[] Software =
        ["llvmpipe", "softpipe", "swiftshader", "software rasterizer", "software renderer", "basic render driver", "gdi generic"];

    /// <summary>
    /// Low for a software rasteriser, where a steady frame rate matters more to a pilot than a sharp picture; High for
    /// anything else, a renderer that cannot be named included.
    /// </summary>
    public static GraphicsQuality QualityFor(string? renderer) => IsSoftware(renderer) ? GraphicsQuality.Low : GraphicsQuality.High;

    public static bool IsSoftware(string? renderer)
    {
        if (string.IsNullOrWhiteSpace(renderer)) return false;
        foreach (var name in Software)
            if (renderer.Contains(name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }
}
