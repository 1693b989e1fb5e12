using Propwash.Game.Input;
using Propwash.Game.Tests.GameFlow;
using Propwash.Testing;

namespace Propwash.Game.Tests.Input;

/// <summary>How soon a transmitter's stick reaches the thrust, over the six phases of 60 Hz frames against 50 Hz steps.</summary>
public class CommandLatencyTests
{
    private const float FrameSeconds = 1f / 60f;

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void A_transmitter_stick_reaches_the_thrust_in_the_first_physics_step_after_it_is_read(int phase)
    {
        using var runtime = LocationRig.Load();
        var radio = new ManualController();
        radio.Set(3, -1f);
        runtime.Input.AddController(radio);
        runtime.Services.Set(TransmitterOverlay.ForScripts());
        // Armed and resting on the ground, phase frames into the frame/step cycle.
        runtime.Advance(1.0 + phase / 60.0, FrameSeconds);
        var drone = runtime.Game().drone!;
        Assert.True(runtime.Game().droneCommandInput!.isConfigured);
        Assert.Equal(0f, drone.Thrust);

        // Below lift-off, so the drone stays put and only the command changes the thrust.
        radio.Set(3, -0.6f);
        long steps = runtime.Clock.PhysicsStepCount;
        runtime.Tick(FrameSeconds);
        if (runtime.Clock.PhysicsStepCount == steps)
        {
            // One frame in six runs no step; the next frame's first step is the first that can fly the stick.
            Assert.Equal(0f, drone.Thrust);
            runtime.Tick(FrameSeconds);
        }

        Assert.True(drone.Thrust > 0f);
    }
}
