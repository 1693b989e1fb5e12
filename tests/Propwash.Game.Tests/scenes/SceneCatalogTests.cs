/*
 * Checks which scenes SceneCatalog registers, with and without a folder of locations, and that a
 * location scene opens ready to be drawn. Each test makes its own runtime, registers the catalog
 * on it and reads the scene names, the log or the loaded scene.
 */
using Propwash.Engine;
using Propwash.Engine.Rendering;
using Propwash.Game.Scenes;

namespace Propwash.Game.Tests.Scenes;

public class SceneCatalogTests
{
    [Fact]
    public void Every_scene_is_registered_in_one_place_and_the_default_is_one_of_them()
    {
        using var runtime = new Runtime();
        SceneCatalog.Register(runtime);
        // Sorted by character code, so the name with the leading underscore comes after all the
        // capitals. A scene added to the catalog has to be added here too.
        Assert.Equal(["Field", "FlightTest", "Lab", "Meadow", "Preloader", "Quarry", "Startup", "Warehouse", "_Drone_VR"], runtime.Scenes.Names.Order(StringComparer.Ordinal));
        Assert.True(runtime.Scenes.Contains(SceneCatalog.DefaultScene));
    }

    [Fact]
    public void A_location_scene_opens_with_a_camera_to_draw_and_its_own_sky()
    {
        using var runtime = new Runtime();
        SceneCatalog.Register(runtime);
        runtime.Scenes.LoadSceneNow("Meadow");
        // One frame runs first, so the camera and the lighting are looked at as they stand after
        // an update.
        runtime.Tick(1f / 60f);
        Assert.NotNull(Camera.FindActive(runtime));
        var light = runtime.FindObjectOfType<SceneLighting>()!;
        Assert.True(light.SunDirection.Y < 0f, "sunlight comes down");
        Assert.True(light.FogEndMetres > light.FogStartMetres);
    }

    [Fact]
    public void Without_a_locations_folder_the_built_in_scenes_remain_and_one_line_says_why()
    {
        using var runtime = new Runtime();
        SceneCatalog.Register(runtime, Path.Combine(Path.GetTempPath(), "propwash-no-such-folder"));
        // Besides the three locations the VR scene is gone too.
        Assert.Equal(["Field", "FlightTest", "Lab", "Preloader", "Startup"], runtime.Scenes.Names.Order(StringComparer.Ordinal));
        Assert.Single(runtime.Log.Errors);
        // No Meadow, no VR scene: the chooser offers no marker to gaze at.
        runtime.Scenes.LoadSceneNow("Preloader");
        Assert.Empty(runtime.FindAllWithTag("Respawn"));
        Assert.Null(runtime.FindObjectOfType<Propwash.Game.GameFlow.VRSelectScript>());
    }
}
