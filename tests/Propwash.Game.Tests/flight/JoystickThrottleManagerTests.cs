/*
 * Checks that JoystickThrottleManager sizes two bars, one from the acro drone's throttle stick and
 * one from its motor output. The runtime is ticked with a positive stick and then a negative one,
 * and the second half relies on the output bar still holding its size from the first.
 */
using System.Numerics;
using Propwash.Engine;
using Propwash.Engine.Physics;
using Propwash.Engine.UI;
using Propwash.Game.Flight;

namespace Propwash.Game.Tests.Flight;

public class JoystickThrottleManagerTests
{
    [Fact]
    public void The_bars_follow_throttle_input_and_output_and_the_output_holds_below_centre()
    {
        using var runtime = new Runtime();
        var droneObject = runtime.CreateObject("acro drone");
        droneObject.Transform.Position = new Vector3(0f, 50f, 0f);
        droneObject.AddComponent(new Rigidbody { Mass = 1f, UseGravity = false });
        var acro = droneObject.AddComponent(new DroneMovementAcro { maxThrottleForce = 10f, maxSpeed = 100f });

        var gauge = runtime.CreateObject("gauge");
        var input = runtime.CreateObject("input bar", gauge.Transform).AddComponent<Image>();
        input.Widget.SizeDelta = new Vector2(12f, 1f);
        var output = runtime.CreateObject("output bar", gauge.Transform).AddComponent<Image>();
        output.Widget.SizeDelta = new Vector2(30f, 1f);
        gauge.AddComponent(new JoystickThrottleManager { dms = acro, joystickYAxis = input, motorThrottle = output, maxHeight = 200f });

        acro.Vertical_IK = 0.5f;
        runtime.Tick(0.02f);
        runtime.Tick(0.02f);
        // 0.5 of the 200 maxHeight is 100. The output bar takes its width of 12 from the input
        // bar, in place of its own 30.
        Assert.Equal(new Vector2(12f, 100f), input.Widget.Size);
        Assert.Equal(new Vector2(12f, 100f), output.Widget.Size);

        acro.Vertical_IK = -0.5f;
        runtime.Tick(0.02f);
        runtime.Tick(0.02f);
        // −0.5 × 200 goes straight to the input bar, with no floor at zero.
        Assert.Equal(new Vector2(12f, -100f), input.Widget.SizeDelta);
        Assert.Equal(new Vector2(12f, 100f), output.Widget.Size);
    }
}
