/*
 * Checks when a button turns pointer input into a click, and what its state and listeners look
 * like along the way. Build makes a labelled button in the middle of the window with two listeners
 * that write to a list, so one click shows up as two entries. Press, Drag and Release are followed
 * by Tick before the results are read, while Tap needs no Tick after it. Each test disposes the
 * fixture it gets from Build.
 */
using System.Numerics;
using Propwash.Engine.UI;

namespace Propwash.Engine.Tests.UI;

public class ButtonTests
{
    /// <summary>
    /// Middle of the 1280 x 720 window. The 200 x 80 button around it covers x 540..740 and y
    /// 320..400.
    /// </summary>
    private static readonly Vector2 Centre = new(640, 360);

    private static (UiFixture F, Button Button, List<string> Clicks) Build()
    {
        var f = new UiFixture();
        var button = f.With<Button>("reset", size: new Vector2(200, 80));
        button.SceneObject.AddComponent<Image>();
        var label = f.Widget("label", button.Transform);
        // The label covers the whole button, so a press at the centre lands on both and must still
        // reach the button.
        label.StretchToParent();
        label.SceneObject.AddComponent<Text>().Content = "Reset";
        var clicks = new List<string>();
        button.OnClick += () => clicks.Add("first");
        button.OnClick += () => clicks.Add("second");
        return (f, button, clicks);
    }

    [Fact]
    public void Press_and_release_on_the_button_clicks_once_with_listeners_in_order()
    {
        var (f, button, clicks) = Build();
        using var _ = f;

        f.Press(Centre);
        f.Tick();
        Assert.True(button.IsPressed);
        Assert.Equal(SelectionState.Pressed, button.State);
        Assert.Empty(clicks);

        f.Drag(Centre + new Vector2(50, 0));   // wandering inside is still a click
        f.Release(Centre + new Vector2(50, 0));
        f.Tick();

        Assert.Equal(new[] { "first", "second" }, clicks);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void Dragging_off_before_letting_go_cancels_the_click()
    {
        var (f, button, clicks) = Build();
        using var _ = f;

        f.Press(Centre);
        f.Drag(new Vector2(100, 100));
        f.Tick();
        Assert.True(button.IsPressed);
        // IsPressed follows the held pointer and State follows what is shown, so the two differ
        // while the pointer is outside.
        Assert.Equal(SelectionState.Normal, button.State);   // held, but the pointer is off it

        f.Release(new Vector2(100, 100));
        f.Tick();
        Assert.Empty(clicks);

        // Coming back onto the button before release clicks after all.
        f.Press(Centre);
        f.Drag(new Vector2(100, 100));
        f.Drag(Centre);
        f.Release(Centre);
        f.Tick();
        // One click, heard by both listeners. All four pointer events fall in one frame and are
        // still handled in order.
        Assert.Equal(2, clicks.Count);
    }

    [Fact]
    public void Releasing_on_another_button_clicks_neither()
    {
        var (f, button, clicks) = Build();
        using var _ = f;
        var other = f.With<Button>("other", size: new Vector2(100, 50), position: new Vector2(0, -200));
        other.SceneObject.AddComponent<Image>();
        int otherClicks = 0;
        other.OnClick += () => otherClicks++;

        f.Press(Centre);
        // The other button's centre: 360 - 200 = 160. A click needs press and release on the same
        // button.
        f.Release(new Vector2(640, 160));
        f.Tick();

        Assert.Empty(clicks);
        Assert.Equal(0, otherClicks);
    }

    [Fact]
    public void Not_interactable_button_blocks_but_does_not_click()
    {
        var (f, button, clicks) = Build();
        using var _ = f;
        button.Interactable = false;

        f.Tap(Centre);
        // Calling Click from code is subject to Interactable too, not just the pointer path.
        button.Click();

        Assert.Empty(clicks);
        Assert.Equal(SelectionState.Disabled, button.State);
        Assert.Equal(button.DisabledTint, button.CurrentTint);
    }

    [Fact]
    public void Hidden_mid_press_the_button_forgets_the_press_and_does_not_click()
    {
        var (f, button, clicks) = Build();
        using var _ = f;

        f.Press(Centre);
        f.Tick();
        button.SceneObject.SetActive(false);
        f.Release(Centre);
        f.Tick();
        // Shown again before the checks, so the press must really be forgotten and not merely
        // hidden with the object.
        button.SceneObject.SetActive(true);

        Assert.Empty(clicks);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void Listeners_can_be_removed_one_by_one_or_all_at_once()
    {
        var (f, button, clicks) = Build();
        using var _ = f;
        int count = 0;
        void Count() => count++;
        button.OnClick += Count;
        // Removal works although this makes a new delegate, because delegates are equal when
        // target and method match.
        button.OnClick -= Count;
        button.Click();
        Assert.Equal(0, count);
        Assert.Equal(2, clicks.Count);

        button.RemoveAllListeners();
        button.Click();
        Assert.Equal(2, clicks.Count);
    }

    [Fact]
    public void Copies_of_a_template_button_do_not_share_its_listeners()
    {
        var (f, button, clicks) = Build();
        using var _ = f;
        var copy = f.Runtime.Instantiate(button.SceneObject).GetComponent<Button>()!;
        int copyClicks = 0;
        copy.OnClick += () => copyClicks++;
        // The copy lies where the original does, so the original is hidden to leave only the copy
        // under the tap.
        button.SceneObject.SetActive(false);

        f.Tap(Centre);

        Assert.Equal(1, copyClicks);
        Assert.Empty(clicks);
        // The copy must look up its own widget; a reference carried over from the template would
        // place and hit-test the wrong object.
        Assert.Same(copy.SceneObject.GetComponent<Widget>(), copy.Widget);
    }
}
