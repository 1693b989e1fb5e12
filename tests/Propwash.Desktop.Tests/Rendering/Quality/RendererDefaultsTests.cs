/*
 * Checks which graphics quality is chosen from the name a renderer reports. Names of software
 * rasterisers must give Low, and hardware names High, with an empty or null name counted as
 * hardware.
 */
using Propwash.Desktop.Rendering.Quality;
using Propwash.Game.Settings;

namespace Propwash.Desktop.Tests.Rendering.Quality;

public class RendererDefaultsTests
{
    /// <summary>
    /// SwiftShader stands at the end of one name and in the middle of another, so a comparison with
    /// the whole name or its start would fail. The null row also requires that a missing name does
    /// not throw.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", GraphicsQuality.Low)]
    [InlineData("softpipe", GraphicsQuality.Low)]
    [InlineData("Google SwiftShader", GraphicsQuality.Low)]
    [InlineData("ANGLE (Google, Vulkan 1.3.0 (SwiftShader Device (Subzero) (0x0000C0DE)), SwiftShader driver)", GraphicsQuality.Low)]
    [InlineData("Apple Software Renderer", GraphicsQuality.Low)]
    [InlineData("Microsoft Basic Render Driver", GraphicsQuality.Low)]
    [InlineData("GDI Generic", GraphicsQuality.Low)]
    [InlineData("NVIDIA GeForce RTX 3080/PCIe/SSE2", GraphicsQuality.High)]
    // A hardware driver built with LLVM is no software rasteriser.
    [InlineData("AMD Radeon RX 6800 XT (radeonsi, navi21, LLVM 15.0.7, DRM 3.49, 6.1.0)", GraphicsQuality.High)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", GraphicsQuality.High)]
    [InlineData("Apple M2", GraphicsQuality.High)]
    [InlineData("", GraphicsQuality.High)]
    [InlineData(null, GraphicsQuality.High)]
    public void A_software_rasteriser_starts_at_low_and_every_other_renderer_at_high(string? renderer, GraphicsQuality expected) =>
        Assert.Equal(expected, RendererDefaults.QualityFor(renderer));
}
