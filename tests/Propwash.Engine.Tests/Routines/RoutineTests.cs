/*
 * Checks when coroutines and delayed calls run, which clock they follow and what stops them.
 * Running supplies a runtime with a started probe to host them, and Steps is the routine most
 * tests use: the length of its log shows how far it got. Tests then move time on with Tick, for a
 * single frame, or Advance, for a span.
 */
using System.Collections;
using Propwash.Engine.Routines;

namespace Propwash.Engine.Tests.Routines;

public class RoutineTests
{
    private static (Runtime, Probe) Running()
    {
        var runtime = new Runtime();
        var probe = runtime.CreateObject("a").AddComponent<Probe>();
        // One frame gets the probe past Start, so what the tests count later is not mixed with its
        // start-up.
        runtime.Tick(0.01f);
        return (runtime, probe);
    }

    private static IEnumerator Steps(List<string> log, object wait, int count = 3)
    {
        for (int i = 0; i < count; i++)
        {
            log.Add($"step {i}");
            // The same wait object is yielded on each pass, so a wait has to begin afresh whenever
            // it is yielded.
            yield return wait;
        }
    }

    [Fact]
    public void First_step_runs_inside_the_start_call()
    {
        var (_, probe) = Running();
        var log = new List<string>();
        probe.StartCoroutine(Steps(log, new WaitForSeconds(10)));
        Assert.Equal(new[] { "step 0" }, log);
    }

    [Theory]
    [InlineData(1f, 3)]
    [InlineData(0f, 1)]
    public void Waiting_seconds_follows_scaled_time(float timeScale, int expectedSteps)
    {
        var (runtime, probe) = Running();
        runtime.Clock.TimeScale = timeScale;
        var log = new List<string>();
        probe.StartCoroutine(Steps(log, new WaitForSeconds(0.5f)));
        // At normal speed the steps fall at about 0, 0.5 and 1.0 s, which makes 3 within 1.2 s. At
        // scale 0 game time stands still and only the step made inside the start call is logged.
        runtime.Advance(1.2);
        Assert.Equal(expectedSteps, log.Count);
    }

    [Fact]
    public void Waiting_real_seconds_and_frames_ignore_time_scale_zero()
    {
        var (runtime, probe) = Running();
        runtime.Clock.TimeScale = 0f;
        var real = new List<string>();
        var frames = new List<string>();
        probe.StartCoroutine(Steps(real, new WaitForSecondsRealtime(0.5f)));
        // Yielding null waits for the next frame. One step inside the start call and one in the
        // first tick make 2, and the count of 10 ends the routine well before 1.2 s are over.
        probe.StartCoroutine(Steps(frames, null!, count: 10));
        runtime.Tick(1f / 60);
        Assert.Equal(2, frames.Count);
        runtime.Advance(1.2);
        Assert.Equal(3, real.Count);
        Assert.Equal(10, frames.Count);
    }

    [Fact]
    public void Delayed_calls_stand_still_at_time_scale_zero()
    {
        var (runtime, probe) = Running();
        int calls = 0;
        probe.Invoke(() => calls++, 1f);
        runtime.Clock.TimeScale = 0f;
        runtime.Advance(5);
        Assert.Equal(0, calls);
        runtime.Clock.TimeScale = 1f;
        runtime.Advance(1.05);
        Assert.Equal(1, calls);
        runtime.Advance(3);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Each_delayed_call_is_independent()
    {
        var (runtime, probe) = Running();
        var at = new List<double>();
        probe.Invoke(() => at.Add(runtime.Clock.GameTime), 3f);
        runtime.Advance(1);
        probe.Invoke(() => at.Add(runtime.Clock.GameTime), 3f);
        runtime.Advance(5);
        Assert.Equal(2, at.Count);
        // The calls were requested 1 s apart with equal delays, so they run about 1 s apart; the
        // margin allows for calls landing on whole frames.
        Assert.InRange(at[1] - at[0], 0.95, 1.05);
    }

    [Fact]
    public void Routines_stop_when_their_object_goes_inactive_or_on_request()
    {
        var (runtime, probe) = Running();
        var a = new List<string>();
        var b = new List<string>();
        var c = new List<string>();
        probe.StartCoroutine(Steps(a, null!, 100));
        var routineB = probe.StartCoroutine(Steps(b, null!, 100));
        runtime.Tick(0.01f);
        probe.StopCoroutine(routineB);
        runtime.Tick(0.01f);
        // One step at the start and one in each of two ticks make 3; the second routine was
        // stopped after its first tick and keeps 2.
        Assert.Equal(3, a.Count);
        Assert.Equal(2, b.Count);
        Assert.True(routineB.IsFinished);

        probe.SceneObject.SetActive(false);
        runtime.Tick(0.01f);
        probe.SceneObject.SetActive(true);
        runtime.Tick(0.01f);
        // Going inactive ends the routine for good: activating the object again does not resume
        // it.
        Assert.Equal(3, a.Count);

        probe.StartCoroutine(Steps(c, null!, 100));
        probe.StopAllCoroutines();
        runtime.Advance(0.1);
        Assert.Single(c);
    }

    [Fact]
    public void A_routine_can_wait_for_another()
    {
        var (runtime, probe) = Running();
        var log = new List<string>();
        probe.StartCoroutine(Outer());
        runtime.Advance(1);
        Assert.Equal(new[] { "outer start", "step 0", "step 1", "outer end" }, log);

        IEnumerator Outer()
        {
            log.Add("outer start");
            // The inner routine makes its first step inside this call, then the outer one resumes
            // only after the inner has finished, including the wait that follows its last step.
            yield return probe.StartCoroutine(Steps(log, new WaitForSeconds(0.1f), 2));
            log.Add("outer end");
        }
    }
}
