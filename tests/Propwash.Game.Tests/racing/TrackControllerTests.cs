/*
 * Tests of a race from start to end as TrackController runs it: clock, finish, stored results,
 * guidance and splits. Each test builds a RaceRig, starts a track by index, flies the racer
 * through the gates or completes them on its record, then checks the controller, its events and
 * the saved values. EndCurrentTrack closes a race and must come before the time scale and the
 * record are expected to be clean. The static SaveController is read as if it began empty with
 * each rig, which makes a fresh preference store unless given one.
 */
using Propwash.Engine.Storage;
using Propwash.Game.GameFlow;
using Propwash.Game.RacingTrack;

namespace Propwash.Game.Tests.Racing;

public sealed class TrackControllerTests
{
    /// <summary>
    /// Flies through the gates in array order, which is the order they must be passed in to count.
    /// The track has to be started first. Each Pass advances the simulation by about a second, and
    /// the last one runs on after the gate, so the slowdown at the finish is already under way when
    /// this returns.
    /// </summary>
    private static void Finish(RaceRig rig, int track = 0)
    {
        var gates = rig.Controller.tracks[track].waypoints;
        foreach (var gate in gates) rig.Pass(gate);
    }

    [Fact]
    public void Right_after_a_start_the_clock_holds_one_frame_and_was_written_twice()
    {
        using var rig = new RaceRig();
        int writes = 0;
        // Subscribing after the rig is built but before the start leaves out its setup. No tick
        // follows the start, so both writes come from StartTrack itself, and the time on the clock
        // is the delta of the rig's last frame.
        rig.Controller.OnTrackTimeChanged += () => writes++;

        rig.Start(0);

        Assert.Equal(2, writes);
        Assert.Equal(rig.Runtime.Clock.DeltaTime, rig.Controller.RaceTime);
        Assert.True(rig.Controller.RaceTime > 0f);
        Assert.Equal(0, rig.Controller.LastOrCurrentTrackIndex);
    }

    [Fact]
    public void The_race_clock_stands_still_while_time_does()
    {
        using var rig = new RaceRig();
        rig.Start(0);
        rig.Advance(1.0);
        float running = rig.Controller.RaceTime;
        Assert.Equal(1.0f, running, 0.05f);

        // Two seconds of frames at scale 0 must add exactly nothing, hence the comparison without
        // tolerance. The running parts allow 0.05 s, which is three frames.
        rig.Runtime.Clock.TimeScale = 0f;
        rig.Advance(2.0);
        Assert.Equal(running, rig.Controller.RaceTime);

        rig.Runtime.Clock.TimeScale = 1f;
        rig.Advance(0.5);
        Assert.Equal(running + 0.5f, rig.Controller.RaceTime, 0.05f);
    }

    [Fact]
    public void A_finish_stores_the_time_then_slows_time_to_a_standstill_within_a_second_and_the_end_restores_it()
    {
        using var rig = new RaceRig();
        var order = new List<string>();
        // The handler reads the best time while the event is being raised, so the text matches
        // only if the time was stored before listeners were told.
        rig.Controller.OnTrackCompleted += () => order.Add($"completed, best {rig.Controller.tracks[0].BestRaceTime}");
        rig.Start(0);

        Finish(rig);
        float finish = rig.Controller.RaceTime;
        Assert.Equal([$"completed, best {finish}"], order);
        Assert.Equal(finish, SaveController.GetBestTime("straight"));
        Assert.True(rig.Runtime.Clock.TimeScale < 1f);

        double real = 0;
        // Real time is summed from the unscaled delta, because the scaled one shrinks to zero
        // along with the time scale. The limit of 3 s ends the loop if time never comes to a stop,
        // and the check after it then fails instead of the test hanging.
        while (rig.Runtime.Clock.TimeScale > 0f && real < 3)
        {
            rig.Runtime.Tick(RaceRig.FrameSeconds);
            real += rig.Runtime.Clock.UnscaledDeltaTime;
        }
        Assert.Equal(0f, rig.Runtime.Clock.TimeScale);
        Assert.True(real <= 1.0 + 1e-6, $"standstill after {real} s of real time");
        rig.Advance(1.0);
        Assert.Equal(finish, rig.Controller.RaceTime);
        Assert.Equal(0f, rig.Runtime.Clock.TimeScale);

        // Time stays at a standstill until the race is ended explicitly. Ending restores the
        // scale, removes the racer's record and hides the track, but keeps its index, so it can
        // still be asked which track was raced last.
        rig.Controller.EndCurrentTrack();
        Assert.Equal(1f, rig.Runtime.Clock.TimeScale);
        Assert.Null(rig.Record);
        Assert.False(rig.Controller.tracks[0].SceneObject.ActiveSelf);
        Assert.Equal(0, rig.Controller.LastOrCurrentTrackIndex);
    }

    [Fact]
    public void Cancelling_a_race_stops_the_clock_and_stores_nothing()
    {
        using var rig = new RaceRig();
        rig.Start(0);
        rig.Pass(rig.Gate(0, 0));

        // One gate of three has been passed, so the race is under way but unfinished. Ending it
        // here must freeze the clock at its current value and write neither a best time nor the
        // finished key.
        rig.Controller.EndCurrentTrack();
        float stopped = rig.Controller.RaceTime;
        rig.Advance(0.5);

        Assert.Equal(stopped, rig.Controller.RaceTime);
        Assert.Equal(1f, rig.Runtime.Clock.TimeScale);
        Assert.Null(rig.Record);
        Assert.Null(SaveController.GetBestTime("straight"));
        Assert.False(rig.Runtime.Prefs.HasKey("straight_finished"));
    }

    [Fact]
    public void Ending_before_any_race_changes_nothing()
    {
        using var rig = new RaceRig();
        // The scale is set to 0 beforehand to show that ending without a race leaves it alone; a
        // reset to 1 would wake a game that something else had paused.
        rig.Runtime.Clock.TimeScale = 0f;

        rig.Controller.EndCurrentTrack();

        Assert.Equal(0f, rig.Runtime.Clock.TimeScale);
        Assert.Equal(-1, rig.Controller.LastOrCurrentTrackIndex);
        Assert.All(rig.Controller.tracks, t => Assert.False(t.SceneObject.ActiveSelf));
    }

    [Fact]
    public void A_start_outside_the_track_list_changes_nothing()
    {
        using var rig = new RaceRig();
        // The rig has two tracks, so 2 is the first index past the end and -1 the first below the
        // start. Both must be refused before a record is added or a start is counted.
        rig.Controller.StartTrack(2, rig.Racer);
        rig.Controller.StartTrack(-1, rig.Racer);

        Assert.Equal(-1, rig.Controller.LastOrCurrentTrackIndex);
        Assert.Null(rig.Record);
        Assert.Equal(0, SaveController.TotalTracksStartedCount);
    }

    [Fact]
    public void The_first_start_and_the_first_finish_count_once_per_track()
    {
        using var rig = new RaceRig();
        // The second run repeats a track already counted, so both totals stay at 1. Starting the
        // other track then raises only the started total to 2; the finished one follows when its
        // gate is passed.
        for (int run = 0; run < 2; run++)
        {
            rig.Start(0);
            Finish(rig);
            rig.Controller.EndCurrentTrack();
        }
        Assert.Equal(1, SaveController.TotalTracksStartedCount);
        Assert.Equal(1, SaveController.TotalTracksFinishedCount);
        Assert.Equal(1, rig.Runtime.Prefs.GetInt("straight_started"));
        Assert.Equal(1, rig.Runtime.Prefs.GetInt("straight_finished"));

        rig.Start(1);
        Assert.Equal(2, SaveController.TotalTracksStartedCount);
        Assert.Equal(1, SaveController.TotalTracksFinishedCount);
        Finish(rig, 1);
        Assert.Equal(2, SaveController.TotalTracksFinishedCount);
    }

    [Fact]
    public void The_best_time_is_replaced_only_by_a_strictly_faster_run()
    {
        using var rig = new RaceRig();
        // Completes the gates on the record without flying. The clock is overwritten just before
        // the third gate, so exactly lapSeconds is stored as the finish time. Ending the race
        // clears the way for the next start. The result can be unwrapped because the first run has
        // already stored a time.
        float Run(float lapSeconds)
        {
            rig.Start(0);
            for (int i = 0; i < 3; i++)
            {
                var gate = rig.Gate(0, i);
                if (i == 2) rig.Controller.RaceTime = lapSeconds;
                rig.Record!.TryToCompleteWaypoint(gate, gate.IsLastInLoop);
            }
            rig.Controller.EndCurrentTrack();
            return SaveController.GetBestTime("straight")!.Value;
        }

        Assert.Equal(20f, Run(20f));
        Assert.Equal(20f, Run(25f));
        Assert.Equal(20f, Run(20f));
        Assert.Equal(18.5f, Run(18.5f));
    }

    [Fact]
    public void A_second_race_on_a_track_starts_from_a_clean_record()
    {
        using var rig = new RaceRig();
        var track = rig.Controller.tracks[0];
        int gateEvents = 0;
        rig.Start(0);
        // This handler hangs on the first race's record. Its count must stay at 1 through the
        // second race, which shows that the new race uses a new record and that the old one no
        // longer hears gates.
        rig.Record!.OnSuccessfullyAddWaypoint += _ => gateEvents++;
        rig.Pass(rig.Gate(0, 0));
        rig.Controller.EndCurrentTrack();
        Assert.Empty(track.finishList);
        Assert.Null(track.user);

        rig.Start(0);
        int secondEvents = 0;
        rig.Record!.OnSuccessfullyAddWaypoint += _ => secondEvents++;
        rig.Pass(rig.Gate(0, 0));

        Assert.Single(rig.Racer.Components.OfType<TrackRacerData>());
        Assert.Single(track.finishList);
        Assert.Equal(1, gateEvents);
        Assert.Equal(1, secondEvents);
        Assert.Single(rig.Record!.completedWaypoints);
    }

    [Fact]
    public void Starting_a_race_while_one_runs_leaves_one_record_on_the_racer()
    {
        using var rig = new RaceRig();
        rig.Start(0);
        // The first race isn't ended by hand, so the second start has to do it: drop the old
        // record, empty track 0's finish list and hide that track.
        rig.Start(1);

        Assert.Single(rig.Racer.Components.OfType<TrackRacerData>());
        Assert.Empty(rig.Controller.tracks[0].finishList);
        Assert.False(rig.Controller.tracks[0].SceneObject.ActiveSelf);
        Assert.True(rig.Controller.tracks[1].SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_start_places_the_racer_on_the_start_point_and_activates_only_that_track()
    {
        using var rig = new RaceRig();
        rig.Start(1);

        var start = rig.Controller.tracks[1].trackStartPoint.Transform;
        Assert.Equal(start.Position, rig.Racer.Transform.Position);
        Assert.False(rig.Controller.tracks[0].SceneObject.ActiveSelf);
        Assert.True(rig.Controller.tracks[1].SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_single_gate_is_first_and_last_and_the_guidance_stays_on_it()
    {
        using var rig = new RaceRig();
        var targets = new List<string>();
        rig.Controller.OnTrackerSet += (t, _) => targets.Add(t.SceneObject.Name);
        int completed = 0;
        rig.Controller.OnTrackCompleted += () => completed++;
        rig.Start(1);

        // With one gate there is no next target after the pass. The start names the gate, the pass
        // completes the track, and no second tracker event may follow. Gate names count from 1,
        // while indices count from 0.
        rig.Pass(rig.Gate(1, 0));

        Assert.Equal(1, completed);
        Assert.Equal(["Gate 1"], targets);
        Assert.True(rig.Gate(1, 0).IsLastInLoop);
    }

    [Fact]
    public void The_guidance_names_the_next_gate_after_each_pass_but_the_last()
    {
        using var rig = new RaceRig();
        var targets = new List<string>();
        rig.Controller.OnTrackerSet += (t, offset) => targets.Add($"{t.SceneObject.Name} {offset.Length():0.00}");
        var guide = rig.Controller.tracks[0].lineRendererShader!;
        rig.Start(0);
        // Before any gate is passed there is no previous one, so the guide gets the first gate at
        // both ends. After a pass the pair becomes the gate just passed and the next one. After
        // the last pass the target stays on the final gate.
        Assert.Same(rig.Gate(0, 0).Transform, guide.waypoint0);
        Assert.Same(rig.Gate(0, 0).Transform, guide.waypoint1);

        rig.Pass(rig.Gate(0, 0));
        Assert.Same(rig.Gate(0, 0).Transform, guide.waypoint0);
        Assert.Same(rig.Gate(0, 1).Transform, guide.waypoint1);
        rig.Pass(rig.Gate(0, 1));
        rig.Pass(rig.Gate(0, 2));

        Assert.Equal(["Gate 1 0.00", "Gate 2 0.00", "Gate 3 0.00"], targets);
        Assert.Same(rig.Gate(0, 2).Transform, guide.waypoint1);
    }

    [Fact]
    public void The_next_gate_lights_up_and_the_others_do_not()
    {
        using var rig = new RaceRig();
        rig.Start(0);
        rig.Pass(rig.Gate(0, 0));

        var lit = rig.Controller.tracks[0].waypoints.Select(w => w.GetComponent<GateHighlight>()!.IsTarget);
        Assert.Equal([false, true, false], lit);
    }

    [Fact]
    public void Splits_of_the_best_run_are_kept_and_each_gate_of_a_later_run_reports_its_difference()
    {
        var prefs = new PreferenceStore();
        using var rig = new RaceRig(prefs: prefs);
        rig.Start(0);
        Finish(rig);
        rig.Controller.EndCurrentTrack();
        var best = RaceSplits.Get(prefs, "straight");
        Assert.Equal(3, best.Length);
        // Splits are times since the start of the race and not lap sections, so they must rise
        // from gate to gate.
        Assert.True(best[0] < best[1] && best[1] < best[2]);

        var deltas = new List<float?>();
        rig.Controller.OnSplit += (_, _, delta) => deltas.Add(delta);
        rig.Start(0);
        // Waiting half a second before the same flight makes each split of this run about 0.5 s
        // later than the stored one. A positive delta therefore means slower, and the limit of 0.3
        // leaves room for frame timing. A null delta fails the comparison too, so a missing
        // difference is caught.
        rig.Advance(0.5);
        Finish(rig);

        Assert.Equal(3, deltas.Count);
        Assert.All(deltas, d => Assert.True(d > 0.3f, $"delta {d}"));
        // The slower run keeps the stored splits.
        Assert.Equal(best, RaceSplits.Get(prefs, "straight"));
    }

    [Fact]
    public void Damaged_splits_read_as_none()
    {
        var prefs = new PreferenceStore();
        // One entry can be read and one can't. The whole list must be dropped, since a partial one
        // would no longer match the gates.
        prefs.SetString(RaceSplits.KeyPrefix + "straight", "1.5;oops");
        Assert.Empty(RaceSplits.Get(prefs, "straight"));
    }

    [Theory]
    // Stored splits, best time, gates -> the best run's split per gate (null: none) and its finish.
    [InlineData("4.5;9.25;13.1", 13.0f, 3, "4.5;9.25;13", 13.0f)]
    [InlineData("4.5;9.25", 13.0f, 3, "-;-;13", 13.0f)]
    [InlineData("", 13.0f, 3, "-;-;13", 13.0f)]
    [InlineData("", 7.5f, 1, "7.5", 7.5f)]
    [InlineData("4.5;9.25;13.1", null, 3, "-;-;-", null)]
    public void The_best_run_takes_its_finish_from_the_best_time_and_splits_only_when_each_gate_has_one(
        string stored, float? bestTime, int gates, string expected, float? finish)
    {
        // Three splits for three gates are used, but the last, 13.1, gives way to the best time,
        // 13. Two splits for three gates are all ignored and only the finish is known. With a
        // single gate the finish is its split, 7.5. Without a best time even a full set of splits
        // counts for nothing. In the cases with no stored splits the key is not written at all.
        var prefs = new PreferenceStore();
        if (stored.Length > 0) prefs.SetString(RaceSplits.KeyPrefix + "t", stored);

        var best = RaceRun.Best(prefs, "t", gates, bestTime);

        // The invariant culture keeps the decimal point whatever the machine's language, so the
        // text can be compared with the expected column; a gate without a split shows as a dash.
        var splits = Enumerable.Range(0, gates).Select(g => best.SplitAt(g)?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "-");
        Assert.Equal(expected, string.Join(";", splits));
        Assert.Equal(finish, best.FinishTime);
    }
}
