namespace Propwash.Engine.Timing;

/// <summary>Static view of the current runtime's clock, for the few places that read time without a component.</summary>
public static class Time
{
    private static GameClock Clock => Runtime.Current.Clock;

    /// <inheritdoc cref="GameClock.DeltaTime"/>
    public static float DeltaTime => Clock.DeltaTime;

    /// <inheritdoc cref="GameClock.UnscaledDeltaTime"/>
    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;

    /// <inheritdoc cref="GameClock.FixedDeltaTime"/>
    public static float FixedDeltaTime => Clock.FixedDeltaTime;

    /// <inheritdoc cref="GameClock.GameTime"/>
    public static double GameTime => Clock.GameTime;

    /// <inheritdoc cref="GameClock.TimeSinceSceneLoad"/>
    public static double TimeSinceSceneLoad => Clock.TimeSinceSceneLoad;

    /// <inheritdoc cref="GameClock.TimeScale"/>
    public static float TimeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value;
    }

    /// <inheritdoc cref="GameClock.FrameCount"/>
    public static int FrameCount => Clock.FrameCount;
}
