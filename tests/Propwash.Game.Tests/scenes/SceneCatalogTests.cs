using Propwash.Engine;
using Propwash.Engine.Rendering;
using Propwash.Game.Scenes;

namespace Propwash.Game.Tests.Scenes;

public class SceneCatalogTests
{
    [Fact]
    public void Every_scene_is_registered_in_one_place_with_the_Lab_as_the_default()
    {
        using var runtime = new Runtime();
        SceneCatalog.Register(runtime);
        Assert.Equal(["FlightTest", "Lab", "Meadow"], runtime.Scenes.Names.Order(StringComparer.Ordinal));
        Assert.Equal("Lab", SceneCatalog.DefaultScene);
    }

    [Fact]
    public void A_location_scene_opens_with_its_own_sky_and_a_camera_at_its_look_at_spot()
    {
        using var runtime = new Runtime();
        SceneCatalog.Register(runtime);
        runtime.Scenes.LoadSceneNow("Meadow");
        runtime.Tick(1f / 60f);
        var camera = Camera.FindActive(runtime);
        Assert.NotNull(camera);
        var spot = runtime.Scenes.ActiveScene.Roots.Single(t => t.SceneObject.Name == "LookAtCameraSpot");
        Assert.Equal(spot.Position, camera.Transform.Position);
        var light = runtime.FindObjectOfType<SceneLighting>()!;
        Assert.True(light.SunDirection.Y < 0f, "sunlight comes down");
        Assert.True(light.FogEndMetres > light.FogStartMetres);
    }

    [Fact]
    public void Without_a_locations_folder_the_built_in_scenes_remain_and_one_line_says_why()
    {
        using var runtime = new Runtime();
        SceneCatalog.Register(runtime, Path.Combine(Path.GetTempPath(), "propwash-no-such-folder"));
        Assert.Equal(["FlightTest", "Lab"], runtime.Scenes.Names.Order(StringComparer.Ordinal));
        Assert.Single(runtime.Log.Errors);
    }
}
