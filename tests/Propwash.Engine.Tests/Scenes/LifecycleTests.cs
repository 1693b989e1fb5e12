/*
 * Checks the order and number of the hooks a behaviour receives from its creation to its
 * destruction. Probes write into a shared journal while a test loads a scene, ticks frames or
 * switches objects on and off, and the journal is then compared with the expected sequence. Awake
 * and OnEnable come when the object becomes active, Start in a later frame pass, and the frame
 * hooks only after that. SceneWith builds a scene with one probe per label.
 */
using Propwash.Engine.Scenes;

namespace Propwash.Engine.Tests.Scenes;

public class LifecycleTests
{
    private static (Runtime, List<string>) SceneWith(params string[] labels)
    {
        var runtime = new Runtime();
        var journal = new List<string>();
        runtime.Scenes.Register("S", r =>
        {
            foreach (var label in labels)
                r.CreateObject(label).AddComponent(new Probe { Label = label, Journal = journal });
        });
        // Builds the scene at once, so the returned journal already holds the Awake and OnEnable
        // entries, before any tick.
        runtime.Scenes.LoadSceneNow("S");
        return (runtime, journal);
    }

    [Fact]
    public void Hooks_run_in_frame_phase_order()
    {
        var (runtime, journal) = SceneWith("a");
        runtime.Tick(0.02f);
        runtime.Tick(0.02f);
        Assert.Equal(new[]
        {
            "a.Awake", "a.OnEnable",
            // first frame: a physics step is due, but no physics hook runs before Start
            "a.Start", "a.Update", "a.LateUpdate",
            "a.FixedUpdate", "a.Update", "a.LateUpdate",
        }, journal);
    }

    [Fact]
    public void An_object_shown_and_hidden_again_and_again_before_it_starts_waits_once_and_starts_once_in_its_place()
    {
        var (runtime, journal) = SceneWith("a", "b");
        var objects = runtime.Scenes.ActiveScene.AllObjects();
        for (int i = 0; i < 50; i++)
        {
            foreach (var o in objects) o.SetActive(false);
            // This frame passes while the objects are inactive, so nothing may start in it,
            // although both were waiting.
            runtime.Tick(0.01f);
            foreach (var o in objects) o.SetActive(true);
            foreach (var o in objects) o.SetActive(false);
            foreach (var o in objects) o.SetActive(true);
        }
        // 50 rounds with several activations each must leave one waiting entry per behaviour; a
        // list that grew with each activation would show far more than 2.
        Assert.Equal(2, runtime.WaitingStartCount);

        runtime.Tick(0.01f);

        Assert.Equal(new[] { "a.Start", "b.Start" }, journal.Where(e => e.EndsWith(".Start")));
        Assert.Equal(0, runtime.WaitingStartCount);
    }

    [Fact]
    public void All_awakes_of_a_load_run_before_any_start_in_scene_order()
    {
        var (runtime, journal) = SceneWith("a", "b", "c");
        runtime.Tick(0.01f);
        // Awake and OnEnable come in pairs, object by object, and Start follows only when all
        // pairs are done. The filter drops the entries ending in "Update", which includes
        // LateUpdate and FixedUpdate.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable", "c.Awake", "c.OnEnable", "a.Start", "b.Start", "c.Start" },
            journal.Where(j => !j.EndsWith("Update")).ToArray());
    }

    [Fact]
    public void Routines_and_delayed_calls_run_after_update_and_before_late_update()
    {
        var runtime = new Runtime();
        var journal = new List<string>();
        var probe = runtime.CreateObject("a").AddComponent(new Probe { Journal = journal });
        runtime.Tick(0.005f);
        journal.Clear();
        probe.StartCoroutine(Routine(journal));
        // Even with a delay of 0 the call does not run here but waits for the next frame, where it
        // comes after Update. The two ticks add up to 0.01 s, less than a physics step, so no
        // FixedUpdate appears in the journal.
        probe.Invoke(() => journal.Add("invoke"), 0f);
        runtime.Tick(0.005f);
        Assert.Equal(new[] { "routine step 1", "p.Update", "invoke", "routine step 2", "p.LateUpdate" }, journal);

        static System.Collections.IEnumerator Routine(List<string> journal)
        {
            journal.Add("routine step 1");
            yield return null;
            journal.Add("routine step 2");
        }
    }

    [Fact]
    public void Inactive_objects_get_no_hooks_and_awake_on_first_activation()
    {
        var runtime = new Runtime();
        var journal = new List<string>();
        runtime.Scenes.Register("S", r =>
        {
            var parent = r.CreateObject("parent");
            // Switched off before the child exists, so the probe is added under an inactive parent
            // and its Awake is held back.
            parent.SetActive(false);
            r.CreateObject("child", parent.Transform).AddComponent(new Probe { Label = "c", Journal = journal });
        });
        runtime.Scenes.LoadSceneNow("S");
        runtime.Advance(0.5);
        Assert.Empty(journal);

        var parentObj = runtime.Scenes.ActiveScene.Roots[0].SceneObject;
        parentObj.SetActive(true);
        // Activation runs both hooks inside the SetActive call, without a tick; Start waits for
        // the next frame.
        Assert.Equal(new[] { "c.Awake", "c.OnEnable" }, journal);
        runtime.Tick(0.01f);
        Assert.Equal("c.Start", journal[2]);

        journal.Clear();
        parentObj.SetActive(false);
        runtime.Tick(0.01f);
        Assert.Equal(new[] { "c.OnDisable" }, journal);
    }

    [Fact]
    public void Disabled_behaviour_gets_awake_but_no_frame_hooks()
    {
        var runtime = new Runtime();
        var journal = new List<string>();
        // Enabled is set before the behaviour is attached, so OnEnable does not run. Awake depends
        // on the object being active, not on this flag.
        runtime.Scenes.Register("S", r => r.CreateObject("a").AddComponent(new Probe { Journal = journal, Enabled = false }));
        runtime.Scenes.LoadSceneNow("S");
        runtime.Advance(0.2);
        Assert.Equal(new[] { "p.Awake" }, journal);

        var probe = runtime.FindObjectOfType<Probe>()!;
        probe.Enabled = true;
        runtime.Tick(0.01f);
        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "p.Start", "p.Update", "p.LateUpdate" }, journal);
    }

    [Fact]
    public void Destroying_a_component_removes_it_at_once()
    {
        var runtime = new Runtime();
        var journal = new List<string>();
        var obj = runtime.CreateObject("a");
        var probe = obj.AddComponent(new Probe { Journal = journal });
        runtime.Tick(0.01f);
        probe.Destroy();
        Assert.Null(obj.GetComponent<Probe>());
        Assert.True(probe.IsDestroyed);
        runtime.Tick(0.01f);
        // The second tick adds no frame hooks: the journal ends with OnDisable followed by
        // OnDestroy.
        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "p.Start", "p.Update", "p.LateUpdate", "p.OnDisable", "p.OnDestroy" }, journal);
    }

    [Fact]
    public void A_behaviour_added_during_update_starts_next_frame_before_its_first_update()
    {
        var runtime = new Runtime();
        var journal = new List<string>();
        var spawner = runtime.CreateObject("spawner").AddComponent(new Spawner { Journal = journal });
        runtime.Tick(0.01f);
        runtime.Tick(0.01f);
        // The probe is created during the first frame's Update, yet only one LateUpdate is listed,
        // and after Start: a behaviour that has not started gets no LateUpdate in the frame that
        // created it.
        Assert.Equal(new[] { "n.Awake", "n.OnEnable", "n.Start", "n.Update", "n.LateUpdate" }, journal);
    }

    private sealed class Spawner : Behaviour
    {
        public List<string> Journal = new();
        private bool _done;

        public override void Update()
        {
            if (_done) return;
            // Keeps the second frame from adding another probe, whose entries would mix with those
            // of the first.
            _done = true;
            Runtime.CreateObject("new").AddComponent(new Probe { Label = "n", Journal = Journal });
        }
    }

    [Fact]
    public void A_throwing_hook_is_logged_and_the_frame_goes_on()
    {
        var runtime = new Runtime();
        var journal = new List<string>();
        // Created first, so its Update throws before the good probe has had its turn.
        runtime.CreateObject("bad").AddComponent<Thrower>();
        runtime.CreateObject("good").AddComponent(new Probe { Journal = journal });
        runtime.Tick(0.01f);
        Assert.Contains("p.Update", journal);
        Assert.Contains(runtime.Log.Lines, l => l.Contains("Update of Thrower on 'bad' failed"));
    }

    private sealed class Thrower : Behaviour
    {
        public override void Update() => throw new InvalidOperationException("boom");
    }
}
