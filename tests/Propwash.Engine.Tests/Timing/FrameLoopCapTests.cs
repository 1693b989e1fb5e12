/*
 * Checks how the frame loop limits its work when frames run long, and what it records when it
 * does. Two limits are covered: the number of fixed steps run in one frame, and the length of a
 * single frame. Each has its own counter on the clock and writes one log line at its first
 * occurrence, with later ones only counted. Tests feed frame times by hand through Tick, so the
 * results do not depend on the speed of the machine.
 */
using Propwash.Engine.Scenes;
using Propwash.Engine.Timing;

namespace Propwash.Engine.Tests.Timing;

public class FrameLoopCapTests
{
    private sealed class StepCounter : Behaviour
    {
        public int Steps;

        public override void FixedUpdate() => Steps++;
    }

    [Fact]
    public void Steps_dropped_by_the_per_frame_cap_are_counted_and_logged_once()
    {
        using var runtime = new Runtime(new RuntimeOptions { FixedDeltaTime = 0.01f, MaxPhysicsStepsPerFrame = 4 });
        var counter = runtime.CreateObject("c").AddComponent(new StepCounter());
        // This short first frame is below one 0.01 s step, so it runs no step and the counts start
        // from zero.
        runtime.Tick(0.001f);

        runtime.Tick(0.0705f); // 7 steps due, 4 run
        runtime.Tick(0.0604f); // 6 due, 4 run
        runtime.Tick(0.03f);   // 3 due, all run

        // 4 + 4 + 3 steps run and 3 + 2 are dropped. Dropped steps are not owed to later frames:
        // if they were, the last frame would hit the cap and run 4.
        Assert.Equal(11, counter.Steps);
        Assert.Equal(11, runtime.Clock.PhysicsStepCount);
        Assert.Equal(5, runtime.Clock.DroppedPhysicsStepCount);
        Assert.Equal(0, runtime.Clock.ClampedFrameCount);
        Assert.Single(runtime.Log.Lines, l => l.Contains("physics steps dropped"));
        Assert.Contains("3 physics steps dropped after 4 in one frame", runtime.Log.Lines.Single(l => l.Contains("dropped")));
    }

    [Fact]
    public void Frames_longer_than_the_cap_are_cut_counted_and_logged_once()
    {
        using var runtime = new Runtime();
        runtime.Tick(1f / 60f);
        runtime.Tick(0.25f);
        // A frame of exactly the maximum is not cut, so only the 0.25 s and 3 s frames are
        // counted.
        runtime.Tick(GameClock.MaxFrameSeconds);
        runtime.Tick(3f);

        Assert.Equal(2, runtime.Clock.ClampedFrameCount);
        Assert.Equal(0, runtime.Clock.DroppedPhysicsStepCount);
        // Cut time is lost to RealTime as well: the three long frames add 0.1 s each, not 3.35 s
        // together.
        Assert.Equal(1f / 60f + 3 * GameClock.MaxFrameSeconds, runtime.Clock.RealTime, 5);
        Assert.Equal("The frame loop fell behind: a frame of 0.25 s was cut to 0.1 s (later cuts are only counted)",
            Assert.Single(runtime.Log.Lines, l => l.Contains("fell behind")));
    }

    [Fact]
    public void A_run_that_keeps_up_counts_nothing_and_logs_nothing()
    {
        using var runtime = new Runtime();
        // A single 5 s Tick would be cut, so a zero count needs Advance to feed the time in frames
        // within the limit.
        runtime.Advance(5.0);

        Assert.Equal(0, runtime.Clock.ClampedFrameCount);
        Assert.Equal(0, runtime.Clock.DroppedPhysicsStepCount);
        Assert.DoesNotContain(runtime.Log.Lines, l => l.Contains("fell behind"));
    }
}
