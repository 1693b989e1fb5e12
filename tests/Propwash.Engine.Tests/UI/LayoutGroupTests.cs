/*
 * Checks where a layout group puts its children, in window pixels with y upwards. Build gives a
 * group pinned to the top-left corner at a scale of 1.5, so reference sizes, padding and spacing
 * all grow by half in the expected numbers. Rectangles are read right after a change with no Tick
 * between, so placement must already be up to date when ScreenRect is read. Later tests cover
 * nesting, children that opt out, copies made from a template and a group that is switched off.
 */
using System.Numerics;
using Propwash.Engine.UI;

namespace Propwash.Engine.Tests.UI;

public class LayoutGroupTests
{
    /// <summary>
    /// Compares side by side with a small tolerance, since scaled float sums need not match
    /// exactly.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 1e-3f);
        Assert.Equal(expected.Y, actual.Y, 1e-3f);
        Assert.Equal(expected.Width, actual.Width, 1e-3f);
        Assert.Equal(expected.Height, actual.Height, 1e-3f);
    }

    /// <summary>A 300 x 500 group at the window's top-left corner of a 1920 x 1080 window (1.5 px a reference px).</summary>
    private static (UiFixture F, LayoutGroup Group) Build(LayoutDirection direction = LayoutDirection.Vertical)
    {
        // The holder covers x 0..450 and y 330..1080 in pixels. Padding takes 15 px at each side
        // and 30 px at top and bottom, so the first row starts at y 1050; spacing is 7.5 px.
        var f = new UiFixture(1920, 1080);
        var holder = f.Widget("holder", size: new Vector2(300, 500), anchor: new Vector2(0, 1));
        holder.Pivot = new Vector2(0, 1);
        var group = holder.SceneObject.AddComponent<LayoutGroup>();
        group.Direction = direction;
        group.Padding = new Padding(10, 10, 20, 20);
        group.Spacing = 5;
        return (f, group);
    }

    [Fact]
    public void Vertical_group_stacks_active_children_top_down_and_closes_gaps()
    {
        var (f, group) = Build();
        using var _ = f;
        var first = f.Widget("first", group.Transform, new Vector2(200, 50), position: new Vector2(999, 999));
        var hidden = f.Widget("hidden", group.Transform, new Vector2(100, 40));
        hidden.SceneObject.SetActive(false);
        var third = f.Widget("third", group.Transform, new Vector2(150, 60));

        AssertRect(new Rect(15, 975, 300, 75), first.ScreenRect);     // its own anchored position is ignored
        // 975 - 7.5 - 90 = 877.5: the hidden child takes up neither its height nor a gap.
        AssertRect(new Rect(15, 877.5f, 225, 90), third.ScreenRect);

        hidden.SceneObject.SetActive(true);
        AssertRect(new Rect(15, 907.5f, 150, 60), hidden.ScreenRect);
        // Once shown, the 60 px child and its gap push the third one down by 67.5.
        AssertRect(new Rect(15, 810, 225, 90), third.ScreenRect);

        // Sibling order alone decides the stacking order, so moving the child to the front puts it
        // at the top: 1050 - 90 = 960.
        third.Transform.SetAsFirstSibling();
        AssertRect(new Rect(15, 960, 225, 90), third.ScreenRect);
    }

    [Fact]
    public void Horizontal_group_centres_the_row_and_can_stretch_children_to_its_height()
    {
        var (f, group) = Build(LayoutDirection.Horizontal);
        using var _ = f;
        group.ChildAlignment = Alignment.MiddleCenter;
        var a = f.Widget("a", group.Transform, new Vector2(100, 40));
        var b = f.Widget("b", group.Transform, new Vector2(50, 80));

        // Inner area: x 15..435, y 360..1050 in pixels; the row is 232.5 px wide.
        AssertRect(new Rect(15 + (420 - 232.5f) / 2, 675, 150, 60), a.ScreenRect);
        // Each child is centred on y 705 by its own height, and b starts one child width and one
        // gap after a: 150 + 7.5.
        AssertRect(new Rect(15 + (420 - 232.5f) / 2 + 157.5f, 645, 75, 120), b.ScreenRect);

        group.StretchCrossAxis = true;
        // Stretching replaces the height with the inner 690 px and leaves the width along the row
        // at 150.
        AssertRect(new Rect(a.ScreenRect.X, 360, 150, 690), a.ScreenRect);
    }

    [Fact]
    public void Group_can_grow_with_its_content_and_nests_in_another_group()
    {
        var (f, outer) = Build();
        using var _ = f;
        // The height of 0 is only a start value; the inner group replaces it with the height of
        // its content.
        var list = f.Widget("list", outer.Transform, new Vector2(200, 0));
        var inner = list.SceneObject.AddComponent<LayoutGroup>();
        inner.ResizeToContent = true;
        inner.Padding = Padding.All(4);
        inner.Spacing = 2;
        f.Widget("row1", list.Transform, new Vector2(200, 30));
        f.Widget("row2", list.Transform, new Vector2(200, 30));
        var after = f.Widget("after", outer.Transform, new Vector2(100, 10));

        Assert.Equal(4 + 30 + 2 + 30 + 4, list.Size.Y, 1e-3f);
        // The outer group must use the grown height: 70 units are 105 px, then a 7.5 px gap and
        // the child's own 15 px, giving 922.5.
        Assert.Equal(1050 - 70 * 1.5f - 7.5f - 15, after.ScreenRect.Y, 1e-3f);
    }

    [Fact]
    public void Child_marked_ignore_layout_keeps_its_own_placement()
    {
        var (f, group) = Build();
        using var _ = f;
        var background = f.Widget("background", group.Transform);
        background.IgnoreLayout = true;
        background.StretchToParent();
        var row = f.Widget("row", group.Transform, new Vector2(100, 20));

        // It stretches over the whole holder, padding included, and takes no slot, so the row
        // below still starts at the top although it comes second.
        AssertRect(new Rect(0, 330, 450, 750), background.ScreenRect);
        Assert.Equal(1050 - 30, row.ScreenRect.Y, 1e-3f);
    }

    [Fact]
    public void Copies_of_a_template_stack_in_the_order_they_are_made()
    {
        var (f, group) = Build();
        using var _ = f;
        var template = f.With<Button>("template", size: new Vector2(280, 40));
        template.SceneObject.AddComponent<Image>();
        template.SceneObject.SetActive(false);
        var pressed = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            var copy = f.Runtime.Instantiate(template.SceneObject, group.Transform);
            // The template is inactive, so each copy is switched on to be laid out and tapped.
            copy.SetActive(true);
            // A for loop has one i for all its rounds, so capturing it directly would make each
            // listener add 3.
            int index = i;
            copy.GetComponent<Button>()!.OnClick += () => pressed.Add(index);
        }

        // Rows at 1050 - 60k - 7.5k from the top; tap the middle of the third.
        float y = 1050 - 2 * (60 + 7.5f) - 30;
        f.Tap(new Vector2(100, y));
        f.Tap(new Vector2(100, 1050 - 30));

        // The lower row is tapped first, so the order shows that each copy has its own place and
        // its own listener.
        Assert.Equal(new[] { 2, 0 }, pressed);
    }

    [Fact]
    public void Disabled_group_leaves_children_to_their_own_fields()
    {
        var (f, group) = Build();
        using var _ = f;
        var child = f.Widget("child", group.Transform, new Vector2(100, 20));
        group.Enabled = false;

        // Centred in the holder (x 0..450, y 330..1080).
        AssertRect(new Rect(150, 690, 150, 30), child.ScreenRect);
    }
}
