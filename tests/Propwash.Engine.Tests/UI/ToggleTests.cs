/*
 * Checks an on/off switch by sending it queued pointer events and by assigning its value from
 * code, comparing its state and the notifications it raises.
 */
using System.Numerics;
using Propwash.Engine.UI;

namespace Propwash.Engine.Tests.UI;

public class ToggleTests
{
    /// <summary>
    /// The middle of the fixture's default 1280x720 window, where a widget built without a position
    /// is centred.
    /// </summary>
    private static readonly Vector2 Centre = new(640, 360);

    [Fact]
    public void Click_flips_the_state_and_tells_the_listeners()
    {
        using var f = new UiFixture();
        var toggle = f.With<Toggle>("acro", size: new Vector2(60, 30));
        var check = f.Widget("check", toggle.Transform);
        toggle.Checkmark = check;
        var changes = new List<bool>();
        toggle.OnValueChanged += changes.Add;
        Assert.False(check.SceneObject.ActiveSelf);

        f.Tap(Centre);
        Assert.True(toggle.IsOn);
        Assert.True(check.SceneObject.ActiveSelf);

        f.Tap(Centre);
        Assert.False(toggle.IsOn);
        Assert.False(check.SceneObject.ActiveSelf);
        Assert.Equal(new[] { true, false }, changes);
    }

    [Fact]
    public void Setting_by_code_tells_only_of_real_changes()
    {
        using var f = new UiFixture();
        var toggle = f.With<Toggle>("inverted");
        var changes = new List<bool>();
        toggle.OnValueChanged += changes.Add;

        // The toggle is already off, so this raises nothing, and neither does the second true
        // below. The last call changes the value silently, which leaves a single true in the list.
        toggle.IsOn = false;
        toggle.IsOn = true;
        toggle.IsOn = true;
        toggle.SetIsOnWithoutNotify(false);

        Assert.Equal(new[] { true }, changes);
        Assert.False(toggle.IsOn);
    }

    [Fact]
    public void A_drag_off_or_a_not_interactable_toggle_does_not_flip()
    {
        using var f = new UiFixture();
        var toggle = f.With<Toggle>("return", size: new Vector2(60, 30));

        // All three events wait for the one tick. The release lies outside the toggle's area (x
        // 610..670, y 345..375), so it makes no click.
        f.Press(Centre);
        f.Drag(new Vector2(10, 10));
        f.Release(new Vector2(10, 10));
        f.Tick();
        Assert.False(toggle.IsOn);

        toggle.Interactable = false;
        f.Tap(Centre);
        Assert.False(toggle.IsOn);
    }
}
