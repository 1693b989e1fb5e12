/*
 * Runs the range warning and its time-out in a fully built location, from the checker through the
 * game object to the label, the crash and the re-arming. LocationRig loads the location for each
 * test and HoldOutside keeps the drone beyond the limit for a given time. The tests subscribe to
 * events only after a short start-up, so their counts begin from a settled game.
 */
using System.Numerics;
using Propwash.Engine;
using Propwash.Game.Range;
using Propwash.Game.Tests.GameFlow;

namespace Propwash.Game.Tests.Range;

/// <summary>The range checker in a location built the way the game builds it, routed through the coordinator.</summary>
public sealed class RangeRoutingTests : IDisposable
{
    // The test field's range: radius 90 round the origin; its terrain reaches 100 m each way.
    private static readonly Vector3 Outside = new(0f, 10f, 95f);
    private readonly Runtime _runtime = LocationRig.Load();

    public void Dispose() => _runtime.Dispose();

    /// <summary>
    /// Sets the position again before each tick, because physics would otherwise move the drone
    /// between frames. Rounding gives a whole number of frames: 4.9 s is 294, and 1f / 60f is one.
    /// </summary>
    private void HoldOutside(double seconds)
    {
        var drone = _runtime.Game().drone;
        int frames = (int)Math.Round(seconds * 60);
        for (int i = 0; i < frames; i++)
        {
            drone.Transform.Position = Outside;
            _runtime.Tick(1f / 60f);
        }
    }

    [Fact]
    public void The_location_watches_the_drone_within_its_radius()
    {
        var game = _runtime.Game();
        Assert.Same(game.drone.SceneObject, game.rangeChecker!.trackable);
        Assert.Equal(90f * 90f, game.rangeChecker.sqrRangeDistance);
    }

    [Fact]
    public void Outside_the_warning_counts_down_and_standing_still_at_time_scale_0_holds_it()
    {
        var game = _runtime.Game();
        var label = game.uiController.gameUI.getBackInRangeText;
        _runtime.Advance(0.5);
        Assert.False(game.RangeWarningShown);
        Assert.False(label.SceneObject.ActiveSelf);

        HoldOutside(1.0);
        Assert.True(game.RangeWarningShown);
        // The first frame outside shows 5, so after 60 frames 59 frame times are gone: 5 - 59/60
        // is about 4.02.
        Assert.InRange(game.RangeWarningSecondsLeft, 4.0f, 4.05f);
        Assert.True(label.SceneObject.ActiveSelf);
        Assert.Equal("Get back in range! " + game.RangeWarningSecondsLeft.ToString("F1") + "s.", label.Content);

        _runtime.Clock.TimeScale = 0f;
        // The label shows the time from before the frame's subtraction, so one frame at scale 0
        // must pass before the value settles and can be compared.
        HoldOutside(1f / 60f);
        float held = game.RangeWarningSecondsLeft;
        HoldOutside(10);
        Assert.Equal(held, game.RangeWarningSecondsLeft);
        Assert.False(game.drone.IsCrashed);

        _runtime.Clock.TimeScale = 1f;
        game.drone.Transform.Position = game.drone.startPos;
        _runtime.Tick(1f / 60f);
        Assert.False(game.RangeWarningShown);
        Assert.False(label.SceneObject.ActiveSelf);
        HoldOutside(0.5);
        Assert.InRange(game.RangeWarningSecondsLeft, 4.5f, 4.55f);
    }

    [Fact]
    public void A_time_out_hides_the_warning_then_crashes_the_drone_once_and_re_arms_it_once()
    {
        var game = _runtime.Game();
        _runtime.Advance(0.5);
        int crashes = 0, rearms = 0;
        // Read inside the crash handler, so it proves the order: the warning is already hidden
        // when the crash is announced.
        var warningAtCrash = new List<bool>();
        game.drone.OnCrashed += () =>
        {
            crashes++;
            warningAtCrash.Add(game.RangeWarningShown);
        };
        game.droneCommandInput.OnConfigured += () => rearms++;

        // 4.9 s stops just short of the 5 s limit; the 1.5 s that follow carry the drone across it
        // and through many repeated time-outs.
        HoldOutside(4.9);
        Assert.Equal(0, crashes);
        // The crashed drone stays outside: the checker repeats its time-out every frame.
        HoldOutside(1.5);
        Assert.Equal(1, crashes);
        Assert.Equal([false], warningAtCrash);
        Assert.False(game.RangeWarningShown);

        // Long enough for the delayed re-arming, which also puts the drone back in range and so
        // ends the repeated time-outs.
        _runtime.Advance(6);
        Assert.Equal(1, crashes);
        Assert.Equal(1, rearms);
        Assert.False(game.drone.IsCrashed);
        Assert.True(game.rangeChecker!.IsInRange());
    }

    [Fact]
    public void After_a_time_out_and_a_return_a_second_time_out_crashes_again()
    {
        var game = _runtime.Game();
        _runtime.Advance(0.5);
        int crashes = 0;
        game.drone.OnCrashed += () => crashes++;
        HoldOutside(6);
        // The crash came about 5 s into the hold, so these 4 s cover the reset and some time back
        // inside, from where a full count-down starts again.
        _runtime.Advance(4);
        HoldOutside(6);
        Assert.Equal(2, crashes);
    }
}
