/*
 * Checks scene changes and the searches for objects by type and by tag. Scenes are registered as
 * builder callbacks; LoadSceneNow runs one at once, while LoadScene only asks for a change that
 * the next Tick carries out. Keeper marks its object to survive a load, and Marker is an empty
 * type that shows whether ordinary objects are still there.
 */
using Propwash.Engine.Scenes;

namespace Propwash.Engine.Tests.Scenes;

public class SceneLoadingTests
{
    private sealed class Keeper : Behaviour
    {
        public override void Awake() => SceneObject.KeepAcrossLoads();
    }

    private sealed class Marker : Behaviour;

    [Fact]
    public void Kept_objects_survive_a_load_and_are_found_by_type()
    {
        var runtime = new Runtime();
        runtime.Scenes.Register("A", r =>
        {
            r.CreateObject("keeper").AddComponent<Keeper>();
            r.CreateObject("a-only").AddComponent<Marker>();
        });
        runtime.Scenes.Register("B", r => r.CreateObject("b-only"));
        runtime.Scenes.LoadSceneNow("A");
        runtime.Advance(1);

        runtime.Scenes.LoadScene("B");
        // The load has only been requested, so the objects of the old scene can still be found
        // until the tick.
        Assert.NotNull(runtime.FindObjectOfType<Marker>());
        runtime.Tick(0.01f);

        Assert.Equal("B", runtime.Scenes.ActiveScene.Name);
        Assert.Null(runtime.FindObjectOfType<Marker>());
        Assert.NotNull(runtime.FindObjectOfType<Keeper>());
        // The tick lasted 0.01 s, yet less than 0.001 s counts since the load, so this clock
        // restarts after the tick has moved time on. Game time runs on across the load.
        Assert.True(runtime.Clock.TimeSinceSceneLoad < 0.001);
        Assert.True(runtime.Clock.GameTime > 0.99);
    }

    [Fact]
    public void An_unknown_scene_name_logs_and_keeps_the_current_scene()
    {
        var runtime = new Runtime();
        runtime.Scenes.Register("A", r => r.CreateObject("x").AddComponent<Marker>());
        runtime.Scenes.LoadSceneNow("A");
        runtime.Scenes.LoadScene("Nowhere");
        runtime.Tick(0.01f);
        Assert.Equal("A", runtime.Scenes.ActiveScene.Name);
        Assert.NotNull(runtime.FindObjectOfType<Marker>());
        // A wrong name does not throw: it shows up in the log, and the old scene keeps its
        // objects.
        Assert.Contains(runtime.Log.Lines, l => l.Contains("'Nowhere'"));
    }

    [Fact]
    public void Find_by_type_skips_inactive_objects_unless_asked()
    {
        var runtime = new Runtime();
        var obj = runtime.CreateObject("hidden");
        obj.AddComponent<Marker>();
        obj.SetActive(false);
        Assert.Null(runtime.FindObjectOfType<Marker>());
        Assert.NotNull(runtime.FindObjectOfType<Marker>(includeInactive: true));
    }

    [Fact]
    public void Tags_find_active_objects()
    {
        var runtime = new Runtime();
        runtime.CreateObject("pond").Tag = "Water";
        var off = runtime.CreateObject("pond2");
        off.Tag = "Water";
        off.SetActive(false);
        // Two objects carry the tag, but the inactive one is left out.
        Assert.Single(runtime.FindAllWithTag("Water"));
        Assert.Equal("pond", runtime.FindWithTag("Water")!.Name);
    }
}
