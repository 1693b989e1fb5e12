/*
 * Tests of TrackRacerData, the record a race puts on the racer: which gates count, where a restart
 * leads, and how it measures velocity and time. Some tests offer gates directly through
 * TryToCompleteWaypoint, while the others fly the rig's body through them so that physics supplies
 * the crossing. The record from RaceRig exists only after Start, so it is fetched then. The timing
 * tests compare it with the fixed physics clock.
 */
using System.Numerics;
using Propwash.Game.RacingTrack;

namespace Propwash.Game.Tests.Racing;

public sealed class TrackRacerDataTests
{
    // Gate indices offered in turn on the three-gate track, and the indices that counted.
    [Theory]
    [InlineData(new[] { 0, 1, 2 }, new[] { 0, 1, 2 })]
    [InlineData(new[] { 0, 2, 1, 2 }, new[] { 0, 1, 2 })]
    [InlineData(new[] { 0, 1, 1 }, new[] { 0, 1 })]
    [InlineData(new[] { 1, 2 }, new int[0])]
    [InlineData(new[] { 2, 0, 1 }, new[] { 0, 1 })]
    [InlineData(new[] { 0, 1, 2, 0 }, new[] { 0, 1, 2 })]
    public void Gates_count_from_gate_0_in_order_only(int[] offered, int[] counted)
    {
        using var rig = new RaceRig();
        rig.Start(0);
        var record = rig.Record!;
        var passed = new List<int>();
        record.OnSuccessfullyAddWaypoint += w => passed.Add(w.Loop0WaypointIndex);

        // The second argument marks the loop's last gate, index 2 here. A gate counts only if it
        // is the next in order: from 0, 2, 1, 2 the early 2 is refused and the later one accepted.
        // Repeats are refused, and so is gate 0 after the finish. The event and the stored list
        // must agree on this.
        foreach (int i in offered) record.TryToCompleteWaypoint(rig.Gate(0, i), i == 2);

        Assert.Equal(counted, passed);
        Assert.Equal(counted, record.completedWaypoints.Select(w => w.Loop0WaypointIndex));
    }

    [Fact]
    public void Turning_round_at_the_start_through_the_finishing_gate_does_not_finish_the_race()
    {
        using var rig = new RaceRig();
        int completed = 0;
        rig.Controller.OnTrackCompleted += () => completed++;
        rig.Start(0);

        // The gate flown through is the one that ends the loop, but no gate has been passed before
        // it. Being last is not enough: the loop count, the completion event and the best time
        // must all stay untouched.
        rig.Pass(rig.Gate(0, 2));

        Assert.Equal(0, completed);
        Assert.Equal(0, rig.Record!.Loop);
        Assert.Null(rig.Controller.tracks[0].BestRaceTime);
    }

    [Fact]
    public void The_last_gate_in_order_finishes_the_loop_after_its_gate_event()
    {
        using var rig = new RaceRig();
        rig.Start(0);
        var record = rig.Record!;
        var events = new List<string>();
        record.OnSuccessfullyAddWaypoint += w => events.Add("gate " + w.Loop0WaypointIndex);
        record.OnFinishLoop += () => events.Add("loop");

        for (int i = 0; i < 3; i++) rig.Pass(rig.Gate(0, i));

        // Listeners to the loop event can rely on the final gate having been reported already.
        Assert.Equal(["gate 0", "gate 1", "gate 2", "loop"], events);
        Assert.Equal(1, record.Loop);
    }

    [Fact]
    public void A_restart_goes_to_the_last_gate_passed_facing_on_and_to_the_start_before_any()
    {
        using var rig = new RaceRig();
        rig.Start(0);
        var record = rig.Record!;
        var start = rig.Controller.tracks[0].trackStartPoint.Transform;
        // The index is 0 even before any gate is passed, so it can't tell "none yet" from "gate
        // 0"; the position and rotation do, by falling back to the start point.
        Assert.Equal(0, record.LastWaypointIndex);
        Assert.Equal(start.Position, record.LastWaypointPosition());
        Assert.Equal(start.Rotation, record.LastWaypointRotation());

        rig.Pass(rig.Gate(0, 0));
        rig.Pass(rig.Gate(0, 1));

        var gate = rig.Gate(0, 1);
        Assert.Equal(1, record.LastWaypointIndex);
        Assert.Equal(gate.Center, record.LastWaypointPosition());
        Assert.Equal(gate.Transform.Rotation, record.LastWaypointRotation());
    }

    [Fact]
    public void The_velocity_estimate_starts_from_the_racer_s_own_position()
    {
        using var rig = new RaceRig();
        // Far from the origin, an estimate that began at zero would see a jump of tens of metres
        // as a huge speed. The record is added without a race, so only its own setup can supply
        // the first point. The estimate lags: it is still zero after one 0.02 s tick and settles
        // within 0.2 s.
        rig.Teleport(new Vector3(40f, 12f, 40f));
        var record = rig.Racer.AddComponent<TrackRacerData>();
        Assert.Equal(new Vector3(40f, 12f, 40f), record.prevPoint);

        rig.Body.Velocity = new Vector3(3f, 0f, 4f);
        rig.Runtime.Tick(0.02f);
        Assert.Equal(Vector3.Zero, record.Velocity);
        rig.Advance(0.2);

        Assert.Equal(new Vector3(3f, 0f, 4f), record.Velocity, new Vector3Tolerance(0.01f));
    }

    [Fact]
    public void A_split_is_the_time_the_racer_meets_the_gate_s_plane_finer_than_a_step()
    {
        using var rig = new RaceRig();
        rig.Start(0);
        double raceStart = rig.Runtime.Clock.FixedTime;
        var gate = rig.Gate(0, 0);
        rig.Teleport(gate.Center - Vector3.UnitZ * 1.37f);
        // Read after Teleport, which itself lets time pass, so the 0.274 s is counted from when
        // the motion begins. The tolerance of 0.002 s is far below a physics step: stamping the
        // crossing at the end of its step, near 0.28 s, would fail.
        double moveStart = rig.Runtime.Clock.FixedTime;

        rig.Body.Velocity = Vector3.UnitZ * 5f;
        rig.Advance(0.5);

        // 1.37 m at 5 m/s: the plane is met 0.274 s after the motion starts, inside the fourteenth step.
        Assert.Single(rig.Record!.completedWaypoints);
        float split = rig.Record.LastCrossingSeconds;
        Assert.Equal(moveStart - raceStart + 0.274, split, 0.002);
    }

    [Fact]
    public void The_physics_race_clock_runs_through_the_gates_and_stops_at_the_finish()
    {
        using var rig = new RaceRig();
        rig.Start(0);
        rig.Pass(rig.Gate(0, 0));
        float running = rig.Record!.RaceSeconds;
        rig.Advance(0.5);
        Assert.Equal(running + 0.5f, rig.Record.RaceSeconds, 0.03f);

        float? atFinish = null;
        // The time is captured inside the event because Pass keeps the simulation running after
        // the gate. Read afterwards, it would hide any seconds added between the finish and the
        // end of the flight. The later comparison is exact, so not even one more step may be
        // counted.
        rig.Record.OnFinishLoop += () => atFinish = rig.Record.RaceSeconds;
        rig.Pass(rig.Gate(0, 1));
        rig.Pass(rig.Gate(0, 2));
        // Time slows to a standstill over the next second; the race's seconds must not run on through it.
        rig.Advance(1.0);
        Assert.NotNull(atFinish);
        Assert.Equal(atFinish.Value, rig.Record.RaceSeconds);
    }
}
