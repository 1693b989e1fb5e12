/*
 * Checks that the runtime finds out which frame hooks a behaviour type overrides and calls them in
 * creation order, also when behaviours are destroyed in mid-frame or made by copying. The small
 * nested types override one hook, inherit an override or hide the base method, so
 * BehaviourHooks.Of can be tested type by type. The remaining tests tick a runtime and compare a
 * shared journal or a counter.
 */
using Propwash.Engine.Scenes;

namespace Propwash.Engine.Tests.Scenes;

public class FrameHookTests
{
    private class Plain : Behaviour;

    private class UpdateOnly(List<string> journal, string label) : Behaviour
    {
        public override void Update() => journal.Add(label + ".Update");
    }

    private class LateOnly(List<string> journal, string label) : Behaviour
    {
        public override void LateUpdate() => journal.Add(label + ".LateUpdate");
    }

    private class FixedOnly(List<string> journal, string label) : Behaviour
    {
        public override void FixedUpdate() => journal.Add(label + ".FixedUpdate");
    }

    private class InheritsUpdate(List<string> journal, string label) : UpdateOnly(journal, label);

    private sealed class SealedOverride : Behaviour
    {
        public sealed override void LateUpdate() { }
    }

    private class Hides : Behaviour
    {
        // Hides rather than overrides: the runtime's call goes to the empty base hook.
        public new virtual void Update() { }
    }

    private sealed class OverridesTheHider : Hides
    {
        /// <summary>
        /// Overrides the new virtual method declared in Hides, not the one in Behaviour, so a call
        /// through the base type never gets here and the expected result is None. A lookup by
        /// method name alone would get this wrong.
        /// </summary>
        public override void Update() { }
    }

    public static TheoryData<Type, string> Types => new()
    {
        { typeof(Plain), "None" },
        { typeof(UpdateOnly), "Update" },
        { typeof(InheritsUpdate), "Update" },
        { typeof(SealedOverride), "LateUpdate" },
        { typeof(Hides), "None" },
        { typeof(OverridesTheHider), "None" },
        { typeof(Probe), "Update, LateUpdate, FixedUpdate" },
        { typeof(Propwash.Engine.Rendering.MeshRenderer), "None" },
    };

    [Theory]
    [MemberData(nameof(Types))]
    public void A_type_is_listed_for_the_hooks_it_overrides(Type type, string expected) =>
        Assert.Equal(expected, BehaviourHooks.Of(type).ToString());

    [Fact]
    public void Each_hook_runs_in_creation_order_over_the_behaviours_that_have_it()
    {
        using var runtime = new Runtime();
        var journal = new List<string>();
        runtime.CreateObject("a").AddComponent(new UpdateOnly(journal, "a"));
        runtime.CreateObject("b").AddComponent(new Probe { Label = "b", Journal = journal });
        runtime.CreateObject("c").AddComponent(new Plain());
        runtime.CreateObject("d").AddComponent(new LateOnly(journal, "d"));
        runtime.CreateObject("e").AddComponent(new FixedOnly(journal, "e"));
        runtime.CreateObject("f").AddComponent(new InheritsUpdate(journal, "f"));
        // Lets the behaviours start, so that after the journal is cleared the next frame shows
        // only the regular hooks. Its 0.01 s and the 0.02 s that follow bring one physics step of
        // 0.02 s due, hence one round of FixedUpdate.
        runtime.Tick(0.01f);
        journal.Clear();

        runtime.Tick(0.02f);

        Assert.Equal(new[]
        {
            "b.FixedUpdate", "e.FixedUpdate",
            "a.Update", "b.Update", "f.Update",
            "b.LateUpdate", "d.LateUpdate",
        }, journal);
    }

    [Fact]
    public void A_behaviour_destroyed_by_an_earlier_hook_gets_no_more_hooks_and_the_rest_still_run()
    {
        using var runtime = new Runtime();
        var journal = new List<string>();
        var victim = new Probe { Label = "victim", Journal = journal };
        // Created before the victim, so its Update comes first and the victim is destroyed before
        // its own turn in the same frame.
        var killer = runtime.CreateObject("killer").AddComponent(new Killer(() => victim.Destroy()));
        runtime.CreateObject("victim").AddComponent(victim);
        runtime.CreateObject("after").AddComponent(new UpdateOnly(journal, "after"));
        runtime.Tick(0.005f);
        journal.Clear();
        killer.Armed = true;

        // The physics step falls due in the frame after the one that destroys the victim.
        runtime.Tick(0.005f);
        runtime.Tick(0.02f);

        Assert.Equal(new[] { "victim.OnDisable", "victim.OnDestroy", "after.Update", "after.Update" }, journal);
    }

    [Fact]
    public void A_copy_of_a_template_runs_the_hooks_of_its_type()
    {
        using var runtime = new Runtime();
        var tally = new Tally();
        var template = runtime.CreateObject("t");
        template.AddComponent(new LateCounter { Tally = tally });
        // With the template inactive, the single LateUpdate counted below can come only from the
        // copy. Both hold the same Tally, so a call on either would show.
        template.SetActive(false);
        var copy = runtime.Instantiate(template);
        copy.SetActive(true);
        runtime.Tick(0.01f);

        Assert.Equal(1, tally.LateUpdates);
    }

    // A plain object: the copier keeps references outside the hierarchy (lists it would copy).
    private sealed class Tally
    {
        public int LateUpdates;
    }

    private sealed class LateCounter : Behaviour
    {
        public Tally Tally = null!;

        public override void LateUpdate() => Tally.LateUpdates++;
    }

    private sealed class Killer(Action kill) : Behaviour
    {
        public bool Armed;

        public override void Update()
        {
            if (!Armed) return;
            // Disarmed before the call, so one arming kills once, even if the action throws.
            Armed = false;
            kill();
        }
    }
}
