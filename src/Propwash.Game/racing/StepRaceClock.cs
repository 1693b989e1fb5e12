using Propwash.Engine.Timing;

namespace Propwash.Game.RacingTrack;

/// <summary>
/// Race seconds on the physics clock (the game time of the steps), which can place a gate crossing inside a
/// step. It times the gates between start and finish and the telemetry's race time; the finish itself is the
/// track controller's frame clock. Once stopped it holds the seconds of the step it was stopped in.
/// </summary>
public sealed class StepRaceClock
{
    private readonly GameClock _clock;
    private double _start;
    private double? _stoppedAt;

    public StepRaceClock(GameClock clock) => _clock = clock;

    /// <summary>Seconds since <see cref="Start"/>, held once stopped.</summary>
    public float Seconds => (float)((_stoppedAt ?? _clock.FixedTime) - _start);

    public bool IsStopped => _stoppedAt is not null;

    public void Start()
    {
        _start = _clock.FixedTime;
        _stoppedAt = null;
    }

    public void Stop() => _stoppedAt ??= _clock.FixedTime;

    /// <summary>Race seconds <paramref name="stepsAhead"/> physics steps after the current step's time.</summary>
    public float SecondsAhead(float stepsAhead) => (float)(_clock.FixedTime + stepsAhead * _clock.FixedDeltaTime - _start);
}
