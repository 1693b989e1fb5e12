/*
 * Checks that held keyboard keys drive the axes of the on-screen sticks. Scene builds the sticks
 * with a fake keyboard and a stick mode, Hold sets the held keys and lets time run, and the tests
 * then read the named axes. Stick positions carry over from one Hold to the next, so the order of
 * the calls within a test is part of what it checks.
 */
using Propwash.Engine.Input;

namespace Propwash.Game.Tests.Input;

public class KeyboardSticksTests
{
    /// <summary>
    /// The caller owns the returned scene and has to dispose it, which the tests do with a using
    /// declaration.
    /// </summary>
    private static (StickScene, ManualKeyboard) Scene(int mode, bool throttleReturn)
    {
        var scene = new StickScene(width: 1280, height: 720);
        var keys = new ManualKeyboard();
        scene.Runtime.Input.Keyboard = keys;
        scene.ChangeMode(mode, throttleReturn);
        return (scene, keys);
    }

    /// <summary>
    /// Replaces the held set instead of adding to it, so a key left out of this call counts as
    /// released and a call with no keys lets go of everything.
    /// </summary>
    private static void Hold(StickScene scene, ManualKeyboard keys, double seconds, params Key[] held)
    {
        keys.Held.Clear();
        keys.Held.UnionWith(held);
        scene.Runtime.Advance(seconds);
    }

    [Theory]
    [InlineData(1, Key.W, "ForwardBackward", 1f)]
    [InlineData(1, Key.S, "ForwardBackward", -1f)]
    [InlineData(1, Key.D, "TiltLeftRight", 1f)]
    [InlineData(2, Key.A, "TiltLeftRight", -1f)]
    [InlineData(2, Key.I, "IK", 1f)]
    [InlineData(3, Key.K, "IK", -1f)]
    [InlineData(3, Key.L, "RotateLeftRight", 1f)]
    [InlineData(4, Key.J, "RotateLeftRight", -1f)]
    public void Each_key_drives_its_channel_on_whichever_stick_carries_it(int mode, Key key, string axis, float end)
    {
        var (scene, keys) = Scene(mode, throttleReturn: true);
        using var _ = scene;
        Hold(scene, keys, 1.0, key);
        Assert.Equal(end, scene.Axis(axis), 3);
    }

    [Fact]
    public void A_held_key_moves_the_stick_smoothly_not_at_once()
    {
        var (scene, keys) = Scene(2, throttleReturn: true);
        using var _ = scene;
        // Two frames at 60 Hz are enough to leave the centre but too few to reach full deflection.
        Hold(scene, keys, 2 / 60.0, Key.W);
        float early = scene.Axis("ForwardBackward");
        Assert.InRange(early, 0.01f, 0.5f);
        Hold(scene, keys, 0.5, Key.W);
        Assert.Equal(1f, scene.Axis("ForwardBackward"), 3);
    }

    [Fact]
    public void Letting_go_springs_a_returning_stick_back_to_centre()
    {
        var (scene, keys) = Scene(2, throttleReturn: true);
        using var _ = scene;
        Hold(scene, keys, 0.5, Key.I, Key.L);
        Assert.Equal((1f, 1f), (scene.Axis("IK"), scene.Axis("RotateLeftRight")));
        // One frame without keys has to be enough for both axes to read zero.
        Hold(scene, keys, 1 / 60.0);
        Assert.Equal((0f, 0f), (scene.Axis("IK"), scene.Axis("RotateLeftRight")));
    }

    [Fact]
    public void Without_throttle_return_the_throttle_keys_nudge_it_and_it_stays()
    {
        var (scene, keys) = Scene(1, throttleReturn: false);
        using var _ = scene;
        // With throttle return off, the throttle starts at the bottom of its range and not at the
        // centre.
        Assert.Equal(-1f, scene.Axis("IK"));

        Hold(scene, keys, 0.5, Key.I);
        float raised = scene.Axis("IK");
        // Half a second on the key lifts the throttle by 0.3 to 0.5 from -1, where a returning
        // axis would already be at its end.
        Assert.InRange(raised, -0.7f, -0.5f);

        // Yaw on the same stick while the throttle keys rest: the throttle holds, yaw centres on release.
        Hold(scene, keys, 0.5, Key.L);
        Assert.Equal(raised, scene.Axis("IK"), 3);
        Assert.Equal(1f, scene.Axis("RotateLeftRight"), 3);
        Hold(scene, keys, 0.2);
        Assert.Equal(raised, scene.Axis("IK"), 3);
        Assert.Equal(0f, scene.Axis("RotateLeftRight"));

        Hold(scene, keys, 0.25, Key.K);
        Assert.True(scene.Axis("IK") < raised);
    }

    [Fact]
    public void Releasing_one_key_of_two_recentres_that_axis_while_the_finger_stays()
    {
        var (scene, keys) = Scene(2, throttleReturn: true);
        using var _ = scene;
        Hold(scene, keys, 0.5, Key.W, Key.D);
        // W is in both sets, so D is the one key released here.
        Hold(scene, keys, 0.5, Key.W);
        Assert.Equal(1f, scene.Axis("ForwardBackward"), 3);
        Assert.Equal(0f, scene.Axis("TiltLeftRight"), 3);
    }

    [Fact]
    public void Hidden_sticks_are_not_driven()
    {
        var (scene, keys) = Scene(2, throttleReturn: true);
        using var _ = scene;
        scene.Sticks.LeftSurface.SceneObject.SetActive(false);
        Hold(scene, keys, 0.5, Key.W);
        Assert.Equal(0f, scene.Axis("ForwardBackward"));
    }
}
