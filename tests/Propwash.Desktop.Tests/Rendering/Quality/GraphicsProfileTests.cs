/*
 * Checks how a quality pick becomes scene size, shadow map size, smoothing and draw distance, and
 * how a draw distance bounds fog and far plane. The first test goes through GraphicsQualityChoice
 * to GraphicsProfile.For, the next two read profiles directly. The last one hands a distance
 * straight to LightingState and FrameView, so it holds whatever distances the profiles use.
 */
using System.Numerics;
using Propwash.Desktop.Rendering;
using Propwash.Desktop.Rendering.Lighting;
using Propwash.Desktop.Rendering.Quality;
using Propwash.Engine;
using Propwash.Engine.Rendering;
using Propwash.Engine.Storage;
using Propwash.Game.Settings;

namespace Propwash.Desktop.Tests.Rendering.Quality;

public class GraphicsProfileTests
{
    /// <summary>
    /// Medium draws at three quarters of the window and Low at half: 1366 × 0.75 = 1024.5 is cut to
    /// 1024. A 1×1 window must stay 1×1 at Low, since half a pixel would leave no picture. Zero
    /// shadow texels goes with Low.
    /// </summary>
    [Theory]
    [InlineData(GraphicsQuality.High, 1280, 720, false, 1280, 720, 2048)]
    [InlineData(GraphicsQuality.Medium, 1280, 720, true, 960, 540, 1024)]
    [InlineData(GraphicsQuality.Low, 1280, 720, true, 640, 360, 0)]
    [InlineData(GraphicsQuality.Low, 1, 1, true, 1, 1, 0)]
    [InlineData(GraphicsQuality.Medium, 1366, 768, true, 1024, 576, 1024)]
    public void A_pick_in_the_settings_changes_the_scenes_picture_size_and_its_shadows(GraphicsQuality quality, int width, int height,
        bool offscreen, int sceneWidth, int sceneHeight, int shadowTexels)
    {
        var choice = new GraphicsQualityChoice(new PreferenceStore(), GraphicsQuality.High, "test renderer");
        choice.Choose(quality);

        var profile = GraphicsProfile.For(choice.Current);
        Assert.Equal(offscreen, profile.DrawsOffscreen);
        Assert.Equal((sceneWidth, sceneHeight), profile.SceneSize(width, height));
        Assert.Equal(shadowTexels, profile.ShadowMapSize);
    }

    /// <summary>
    /// The expected value travels as the enum member's name, hence the ToString() in the
    /// comparison. The software flag changes the outcome for High only.
    /// </summary>
    [Theory]
    [InlineData(GraphicsQuality.High, false, nameof(SceneSmoothing.Multisample))]
    [InlineData(GraphicsQuality.High, true, nameof(SceneSmoothing.EdgeFilter))]
    [InlineData(GraphicsQuality.Medium, false, nameof(SceneSmoothing.None))]
    [InlineData(GraphicsQuality.Low, false, nameof(SceneSmoothing.None))]
    [InlineData(GraphicsQuality.Low, true, nameof(SceneSmoothing.None))]
    public void Only_the_full_picture_is_smoothed_and_a_software_rasteriser_does_it_with_the_edge_filter(GraphicsQuality quality, bool software,
        string expected) => Assert.Equal(expected, GraphicsProfile.For(quality, software).Smoothing.ToString());

    [Fact]
    public void Each_step_down_draws_less_far()
    {
        Assert.Equal(float.PositiveInfinity, GraphicsProfile.High.DrawDistanceMetres);
        Assert.True(GraphicsProfile.Medium.DrawDistanceMetres > GraphicsProfile.Low.DrawDistanceMetres);
    }

    [Theory]
    // The Meadow's air: the near part keeps its look, the fade ends at the draw distance.
    [InlineData(true, 160f, 650f, 250f, 150f, 250f)]
    [InlineData(true, 160f, 650f, 400f, 160f, 400f)]
    // The Warehouse's fog already ends nearer.
    [InlineData(true, 40f, 200f, 250f, 40f, 200f)]
    // Clear air gets a fade, so the far plane never shows as an edge.
    [InlineData(false, 150f, 600f, 250f, 150f, 250f)]
    [InlineData(true, 160f, 650f, float.PositiveInfinity, 160f, 650f)]
    public void The_draw_distance_brings_the_fog_in_and_the_far_plane_with_it(bool fog, float start, float end, float distance,
        float expectedStart, float expectedEnd)
    {
        using var runtime = new Runtime();
        var air = runtime.CreateObject("Air").AddComponent(new SceneLighting { FogEnabled = fog, FogStartMetres = start, FogEndMetres = end });
        var camera = runtime.CreateObject("Camera").AddComponent(new Camera { FarClip = 900f });

        var light = new LightingState(air, Color.Black, distance);
        var view = new FrameView(camera, 1280, 720, farLimitMetres: distance);

        // Holds for the clear-air row too: a finite draw distance brings fog even with FogEnabled
        // false.
        Assert.True(light.HasFog);
        Assert.Equal((expectedStart, expectedEnd), (light.FogStart, light.FogEnd));
        // An infinite distance leaves the camera's own 900 m in force; 250 and 400 replace it.
        Assert.Equal(MathF.Min(900f, distance), view.Far);
        Assert.False(view.CanSee(new Vector3(0f, 0f, distance + 5f), 1f));
    }
}
