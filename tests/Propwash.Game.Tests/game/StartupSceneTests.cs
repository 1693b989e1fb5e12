/*
 * Checks when the start-up scene gives way to the chooser, and how its loading ring moves.
 * RemoteConfigLoadScene counts the services that have finished in childServicesEndedInit and loads
 * the chooser when the count reaches its target; a timed fall-back does so if an answer stays out.
 * The rig's Loaded list records each scene load, which lets the tests prove that the chooser is
 * opened once even when several triggers coincide.
 */
using Propwash.Engine.UI;
using Propwash.Game.GameFlow;
using Propwash.Game.Scenes;
using Propwash.Game.Services;

namespace Propwash.Game.Tests.GameFlow;

public sealed class StartupSceneTests : IDisposable
{
    private readonly StartupRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void The_splash_waits_for_the_remote_configuration_then_opens_the_chooser_once()
    {
        _rig.Runtime.Scenes.LoadSceneNow(StartupSceneBuilder.Name);
        _rig.Tick(10);
        var driver = _rig.Runtime.FindObjectOfType<RemoteConfigLoadScene>()!;
        // The crash reporter has reported at once; the remote configuration has not answered.
        Assert.Equal(1, driver.childServicesEndedInit);
        Assert.Equal(StartupSceneBuilder.Name, _rig.Runtime.Scenes.ActiveScene.Name);

        _rig.Remote.Answer("{\"ad_frequency\": 90}");
        _rig.Tick(3);
        Assert.Equal([StartupSceneBuilder.Name, PreloaderBuilder.Name], _rig.Loaded);
        // The remote values live on across the load; the fall-back later changes nothing.
        _rig.Runtime.Advance(4);
        // Found after the chooser has replaced the start-up scene, so the manager must outlive the
        // load. By now the fall-back's 3 s are over as well.
        Assert.Equal(90, _rig.Runtime.FindObjectOfType<RemoteConfigsManager>()!.ad_frequency);
        Assert.Equal([StartupSceneBuilder.Name, PreloaderBuilder.Name], _rig.Loaded);
    }

    [Fact]
    public void Without_an_answer_the_fall_back_opens_the_chooser_after_3_seconds()
    {
        _rig.Runtime.Scenes.LoadSceneNow(StartupSceneBuilder.Name);
        // The remote source is never answered here. The two advances, 2.9 s and then 0.2 s, put
        // the checks on either side of the 3 s limit.
        _rig.Runtime.Advance(2.9);
        Assert.Equal(StartupSceneBuilder.Name, _rig.Runtime.Scenes.ActiveScene.Name);
        _rig.Runtime.Advance(0.2);
        Assert.Equal(PreloaderBuilder.Name, _rig.Runtime.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void Both_reports_and_an_agree_in_the_same_frame_load_the_chooser_once()
    {
        _rig.Runtime.Scenes.LoadSceneNow(StartupSceneBuilder.Name);
        _rig.Tick();
        var driver = _rig.Runtime.FindObjectOfType<RemoteConfigLoadScene>()!;
        // The first tick already counted the crash reporter. Starting again from zero lets the two
        // reports below reach the target together, with no frame in between.
        driver.childServicesEndedInit = 0;
        // One frame's worth of reports: the crash reporter's, the remote configuration's and the disclaimer's TryToLoad.
        _rig.Runtime.FindObjectOfType<CrashReporterInit>()!.Init();
        _rig.Runtime.FindObjectOfType<RemoteConfigsManager>()!.SetValues();
        driver.TryToLoad();
        _rig.Remote.Answer("{}");
        _rig.Tick(5);
        Assert.Equal([StartupSceneBuilder.Name, PreloaderBuilder.Name], _rig.Loaded);
    }

    [Fact]
    public void A_count_above_the_target_never_loads()
    {
        _rig.Runtime.Scenes.LoadSceneNow(StartupSceneBuilder.Name);
        var driver = _rig.Runtime.FindObjectOfType<RemoteConfigLoadScene>()!;
        // The count is compared for equality, so 3 does not trigger a load. A single tick follows,
        // which keeps the timed fall-back out of the result.
        driver.childServicesEndedInit = 3;
        driver.TryToLoad();
        _rig.Tick();
        Assert.Equal([StartupSceneBuilder.Name], _rig.Loaded);
    }

    /// <summary>
    /// One cycle takes two seconds: filling clockwise, then emptying counter-clockwise. At 1.5 s
    /// the ring is half emptied, and at 2.25 s it is a quarter into the next filling.
    /// </summary>
    [Theory]
    [InlineData(0.5, 0.5, true)]
    [InlineData(1.5, 0.5, false)]
    [InlineData(2.25, 0.25, true)]
    public void The_loading_ring_fills_clockwise_in_a_second_and_empties_the_other_way(double seconds, float fill, bool clockwise)
    {
        _rig.Runtime.Scenes.LoadSceneNow(StartupSceneBuilder.Name);
        _rig.Tick();
        var ring = _rig.Runtime.FindObjectOfType<LoadingCircle>()!;
        // One frame has already run in the Tick above, so it is taken off the time.
        _rig.Runtime.Advance(seconds - StartupRig.Frame);
        // Each turn at an end lingers a frame, as the ring checks its ends before it moves.
        Assert.InRange(ring.image.FillAmount, fill - 0.1f, fill + 0.1f);
        Assert.Equal(clockwise, ring.image.FillClockwise);
        Assert.Equal(FillMethod.Radial360, ring.image.FillMethod);
    }
}
