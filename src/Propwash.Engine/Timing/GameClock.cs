namespace Propwash.Engine.Timing;

/// <summary>
/// The run's clock, advanced once per frame by <see cref="Runtime.Tick"/>. All values in seconds.
/// Inside the physics phase, <see cref="DeltaTime"/> reads the fixed step and <see cref="GameTime"/>
/// the time of the step being simulated, so physics hooks can use either unchanged.
/// </summary>
public sealed class GameClock
{
    /// <summary>The longest real frame time the clock accepts; longer stalls are cut to this.</summary>
    public const float MaxFrameSeconds = 0.1f;

    private float _timeScale = 1f;

    /// <summary>Scaled seconds of this frame (the fixed step inside physics hooks).</summary>
    public float DeltaTime => InPhysicsStep ? FixedDeltaTime : ScaledFrameTime;

    /// <summary>Real seconds of this frame, capped at <see cref="MaxFrameSeconds"/>.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Length of one physics step in seconds (default 0.02 s).</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Scaled seconds since the run started (inside physics hooks: the simulated step's time).</summary>
    public double GameTime => InPhysicsStep ? FixedTime : FrameGameTime;

    /// <summary>Scaled seconds since the current scene was loaded.</summary>
    public double TimeSinceSceneLoad => GameTime - SceneLoadGameTime;

    /// <summary>Real seconds since the run started (sum of capped frame times).</summary>
    public double RealTime { get; private set; }

    /// <summary>Game time at the end of the last completed physics step.</summary>
    public double FixedTime { get; private set; }

    /// <summary>Global time scale; 0 freezes scaled time and physics. Negative values are taken as 0.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value > 0f ? value : 0f;
    }

    /// <summary>Frames completed since the run started; the frame being ticked counts.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Physics steps run since the run started.</summary>
    public long PhysicsStepCount { get; private set; }

    /// <summary>Frames whose real time was cut to <see cref="MaxFrameSeconds"/> since the run started.</summary>
    public long ClampedFrameCount { get; private set; }

    /// <summary>Physics steps that fell due but were dropped by the per-frame cap since the run started.</summary>
    public long DroppedPhysicsStepCount { get; private set; }

    /// <summary>Fraction in [0, 1) of a physics step that the render pose lies past the last step.</summary>
    public float BlendFactor { get; internal set; }

    /// <summary>True while the runtime runs physics hooks and the physics world step.</summary>
    public bool InPhysicsStep { get; internal set; }

    internal float ScaledFrameTime { get; private set; }
    internal double FrameGameTime { get; private set; }
    internal double SceneLoadGameTime { get; set; }

    /// <summary>Starts a frame; returns false when the frame time had to be cut to <see cref="MaxFrameSeconds"/>.</summary>
    internal bool BeginFrame(float realSeconds)
    {
        bool clamped = realSeconds > MaxFrameSeconds;
        if (!(realSeconds > 0f)) realSeconds = 0f;
        if (clamped)
        {
            realSeconds = MaxFrameSeconds;
            ClampedFrameCount++;
        }
        UnscaledDeltaTime = realSeconds;
        ScaledFrameTime = realSeconds * _timeScale;
        FrameGameTime += ScaledFrameTime;
        RealTime += realSeconds;
        FrameCount++;
        return !clamped;
    }

    internal void DropPhysicsSteps(long steps) => DroppedPhysicsStepCount += steps;

    internal void CompletePhysicsStep()
    {
        FixedTime += FixedDeltaTime;
        PhysicsStepCount++;
    }
}
