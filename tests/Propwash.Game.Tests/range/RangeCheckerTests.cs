/*
 * Moves a drone in and out of a RangeChecker's sphere inside a bare Runtime and records what the
 * checker's three events report. The constructor wires the checker and its handlers, which fill
 * _reports and _timeLeft; the tests move the drone, tick the runtime and read those lists. xUnit
 * builds a new instance for each test case, so the lists and the clock start fresh.
 */
using System.Numerics;
using Propwash.Engine;
using Propwash.Engine.Scenes;
using Propwash.Game.Range;

namespace Propwash.Game.Tests.Range;

public sealed class RangeCheckerTests : IDisposable
{
    private readonly Runtime _runtime = new();
    private readonly RangeChecker _checker;
    private readonly SceneObject _drone;
    private readonly List<string> _reports = new();
    private readonly List<float> _timeLeft = new();

    public RangeCheckerTests()
    {
        var centre = _runtime.CreateObject("Range");
        centre.Transform.Position = new Vector3(10f, 5f, 0f);
        // The limit is a squared distance, so 100 means a radius of 10 round (10, 5, 0).
        _checker = centre.AddComponent(new RangeChecker { sqrRangeDistance = 100f });
        _drone = _runtime.CreateObject("Drone");
        _drone.Transform.Position = centre.Transform.Position;
        _checker.Init(_drone);
        _checker.OnInRange += () => _reports.Add("in");
        _checker.OnOutsideOfRange += t =>
        {
            _reports.Add("out");
            _timeLeft.Add(t);
        };
        _checker.OnTimeOut += () => _reports.Add("timeout");
    }

    public void Dispose() => _runtime.Dispose();

    [Theory]
    [InlineData(19.99f, 5f, 0f, true)]
    [InlineData(20f, 5f, 0f, false)]      // on the surface
    [InlineData(16f, 13f, 0f, false)]     // 6 across, 8 up: on the surface too
    [InlineData(10f, 15.5f, 0f, false)]   // straight above the centre, higher than the radius
    [InlineData(10f, 14.9f, 0f, true)]
    [InlineData(10f, 5f, -9.9f, true)]
    public void The_range_is_a_full_sphere_whose_surface_is_outside(float x, float y, float z, bool inside) =>
        Assert.Equal(inside, _checker.IsInRange(new Vector3(x, y, z)));

    [Fact]
    public void Leaving_counts_down_from_5_in_frame_steps_then_times_out_every_frame()
    {
        _drone.Transform.Position = new Vector3(50f, 5f, 0f);
        // Sixty frames of 0.1 s make 6 s, one second more than the count-down, so the time-out has
        // room to repeat.
        for (int i = 0; i < 60; i++) _runtime.Tick(0.1f);

        Assert.Equal(5f, _timeLeft[0]);
        Assert.Equal(4.9f, _timeLeft[1], 4);
        Assert.Equal(4.8f, _timeLeft[2], 4);
        // Taking 0.1f from 5 fifty times can leave a tiny rest, which costs one more frame.
        Assert.InRange(_timeLeft.Count, 50, 51);
        Assert.InRange(_timeLeft[^1], 0f, 0.1001f);
        int firstTimeout = _reports.IndexOf("timeout");
        // Each "out" adds one entry to _timeLeft, so equal numbers prove that nothing but "out"
        // came before the first time-out.
        Assert.Equal(_timeLeft.Count, firstTimeout);
        Assert.All(_reports.Skip(firstTimeout), r => Assert.Equal("timeout", r));
    }

    [Fact]
    public void One_frame_back_inside_after_3_seconds_restarts_the_full_count_down()
    {
        _drone.Transform.Position = new Vector3(50f, 5f, 0f);
        _runtime.Advance(3, 0.1f);
        _drone.Transform.Position = new Vector3(10f, 5f, 0f);
        _runtime.Tick(0.1f);
        Assert.Equal(5f, _checker.TimerToDisconnect);
        _drone.Transform.Position = new Vector3(50f, 5f, 0f);
        // Drops the values of the first count-down, so the list holds just the next frame's
        // report: the full 5, raised before frame time comes off.
        _timeLeft.Clear();
        _runtime.Tick(0.1f);
        Assert.Equal([5f], _timeLeft);
    }

    [Fact]
    public void The_count_down_stands_still_while_the_time_scale_is_0()
    {
        _drone.Transform.Position = new Vector3(50f, 5f, 0f);
        _runtime.Clock.TimeScale = 0f;
        _runtime.Advance(10, 0.1f);
        Assert.All(_timeLeft, t => Assert.Equal(5f, t));
        Assert.DoesNotContain("timeout", _reports);
    }
}
