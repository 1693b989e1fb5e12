/*
 * Tests the mapping between the game's Key values and raylib's, and how RaylibKeyboard turns
 * queued presses and held keys into input for a frame. A Rig joins FakeKeys to a runtime.
 * Runtime.Tick must come before Keys.EndFrame, which empties the press queue; Frame does both in
 * that order, and tests that look in between make the two calls themselves.
 */
using Propwash.Desktop.Devices;
using Propwash.Engine.Input;
using Raylib_cs;

namespace Propwash.Desktop.Tests.Devices;

public class RaylibKeyboardTests
{
    [Fact]
    public void Every_key_the_game_reads_has_its_own_raylib_key()
    {
        // None is left out because it is meant to map to Null, which the next check forbids for
        // real keys.
        var keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
        var mapped = keys.Select(RaylibKeyboard.ToRaylib).ToArray();
        Assert.DoesNotContain(KeyboardKey.Null, mapped);
        // Equal counts mean that no two game keys share a raylib key, which the way back through
        // FromRaylib relies on.
        Assert.Equal(keys.Length, mapped.Distinct().Count());
        Assert.Equal(KeyboardKey.W, RaylibKeyboard.ToRaylib(Key.W));
        Assert.Equal(KeyboardKey.Seven, RaylibKeyboard.ToRaylib(Key.Digit7));
        Assert.Equal(KeyboardKey.F12, RaylibKeyboard.ToRaylib(Key.F12));
        Assert.Equal(KeyboardKey.Null, RaylibKeyboard.ToRaylib(Key.None));
        Assert.All(keys, k => Assert.Equal(k, RaylibKeyboard.FromRaylib(RaylibKeyboard.ToRaylib(k))));
        // A raylib key that the game does not use gives None instead of throwing.
        Assert.Equal(Key.None, RaylibKeyboard.FromRaylib(KeyboardKey.KpAdd));
    }

    /// <summary>A runtime with the keyboard, ticked a frame at a time the way the window loop does.</summary>
    private sealed class Rig : IDisposable
    {
        public readonly FakeKeys Keys = new();
        public readonly Propwash.Engine.Runtime Runtime = new();

        public Rig() => Runtime.Input.Keyboard = new RaylibKeyboard(Keys);

        public void Frame()
        {
            Runtime.Tick(1f / 60f);
            Keys.EndFrame();
        }

        public void Dispose() => Runtime.Dispose();
    }

    [Theory]
    [InlineData(KeyboardKey.Escape, Key.Escape)]
    [InlineData(KeyboardKey.C, Key.C)]
    [InlineData(KeyboardKey.R, Key.R)]
    [InlineData(KeyboardKey.F5, Key.F5)]
    public void A_press_shorter_than_a_frame_counts_once(KeyboardKey raylib, Key key)
    {
        using var rig = new Rig();
        // Tap only queues the press and never marks the key as down, so the held state checked
        // below has to come from the queue.
        rig.Keys.Tap(raylib);
        rig.Runtime.Tick(1f / 60f);

        Assert.True(rig.Runtime.Input.WasKeyPressed(key));
        Assert.True(rig.Runtime.Input.IsKeyHeld(key), "a tap moves a stick for the frame it falls in");
        rig.Keys.EndFrame();
        // A frame with an empty queue ends both the press and the hold.
        rig.Frame();
        Assert.False(rig.Runtime.Input.WasKeyPressed(key));
        Assert.False(rig.Runtime.Input.IsKeyHeld(key));
    }

    [Fact]
    public void Two_taps_in_one_frame_and_a_held_key_each_count_once()
    {
        using var rig = new Rig();
        rig.Keys.Tap(KeyboardKey.C);
        rig.Keys.Tap(KeyboardKey.R);
        rig.Keys.Press(KeyboardKey.I);
        // All three presses wait in one queue, so the keyboard has to empty it within this single
        // tick.
        rig.Runtime.Tick(1f / 60f);
        Assert.True(rig.Runtime.Input.WasKeyPressed(Key.C));
        Assert.True(rig.Runtime.Input.WasKeyPressed(Key.R));
        Assert.True(rig.Runtime.Input.WasKeyPressed(Key.I));
        rig.Keys.EndFrame();

        rig.Frame();
        // The key is still down, but the press belongs to the frame before.
        Assert.False(rig.Runtime.Input.WasKeyPressed(Key.I));
        Assert.True(rig.Runtime.Input.IsKeyHeld(Key.I));
    }

    [Fact]
    public void Losing_the_focus_releases_a_held_key_until_it_is_let_go_and_pressed_again()
    {
        using var rig = new Rig();
        rig.Keys.Press(KeyboardKey.I);
        rig.Frame();
        Assert.True(rig.Runtime.Input.IsKeyHeld(Key.I));

        rig.Keys.IsWindowFocused = false;
        // Queued while another window has the focus. It must be dropped, not kept for the return.
        rig.Keys.Tap(KeyboardKey.Escape);
        rig.Frame();
        Assert.False(rig.Runtime.Input.IsKeyHeld(Key.I));
        Assert.False(rig.Runtime.Input.WasKeyPressed(Key.Escape));

        // Back in the window the library still thinks I is down (its release went to another window).
        rig.Keys.IsWindowFocused = true;
        rig.Frame();
        Assert.False(rig.Runtime.Input.IsKeyHeld(Key.I));
        Assert.False(rig.Runtime.Input.WasKeyPressed(Key.Escape), "a press made elsewhere does not arrive late");

        rig.Keys.Release(KeyboardKey.I);
        // A frame that sees the key up ends the ignoring, and the next press counts as usual.
        rig.Frame();
        rig.Keys.Press(KeyboardKey.I);
        rig.Frame();
        Assert.True(rig.Runtime.Input.IsKeyHeld(Key.I));
    }

    [Fact]
    public void A_key_pressed_again_after_the_focus_came_back_is_held_at_once()
    {
        using var rig = new Rig();
        rig.Keys.Press(KeyboardKey.W);
        rig.Frame();
        rig.Keys.IsWindowFocused = false;
        rig.Frame();
        rig.Keys.IsWindowFocused = true;
        // No release comes first, so W was down all along. Only the new queue entry tells this
        // press from the stale hold.
        rig.Keys.Press(KeyboardKey.W);
        rig.Frame();
        Assert.True(rig.Runtime.Input.IsKeyHeld(Key.W));
        rig.Frame();
        // The queue is empty by now, so the hold must rest on the down state again.
        Assert.True(rig.Runtime.Input.IsKeyHeld(Key.W));
    }
}
