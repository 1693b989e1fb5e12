/*
 * Checks the text component's sizes, its content and the version number that tells when the
 * content changed. Content can be set as a string or written from a span of characters, and both
 * routes share one content and one version. Sizes are given in reference units and scaled with the
 * window, with limits that keep them usable.
 */
using System.Numerics;
using Propwash.Engine.UI;

namespace Propwash.Engine.Tests.UI;

public class TextTests
{
    [Fact]
    public void Sizes_scale_with_the_window_and_stay_positive()
    {
        using var f = new UiFixture(1920, 1080);
        var text = f.With<Text>("height", size: new Vector2(200, 40));
        text.FontSize = 28;
        text.MinFontSize = 40;
        text.Content = null!;

        Assert.Equal("", text.Content);
        Assert.Equal(42f, text.PixelFontSize, 1e-4f);
        // 40 x 1.5 would be 60, so the minimum is held down to the font size of 42.
        Assert.Equal(42f, text.PixelMinFontSize, 1e-4f);   // never above the font size

        text.FontSize = -5;
        Assert.Equal(1f, text.FontSize);
    }

    [Fact]
    public void Content_written_from_characters_reads_back_and_changes_only_when_the_characters_do()
    {
        using var f = new UiFixture();
        var text = f.With<Text>("height");
        text.Content = "HEIGHT";
        int before = text.ContentVersion;

        text.SetContent("12.5 m.".AsSpan());
        Assert.Equal("12.5 m.", text.Chars.ToString());
        Assert.Equal("12.5 m.", text.Content);
        int written = text.ContentVersion;
        Assert.NotEqual(before, written);

        var shown = text.Content;
        text.SetContent("12.5 m.".AsSpan());
        Assert.Equal(written, text.ContentVersion);
        // The string is built once and reused while the characters stay the same, so repeated
        // reads give the same object.
        Assert.Same(shown, text.Content);

        // Longer text must make the buffer grow, and the empty text after it must not leave old
        // characters behind.
        text.SetContent("a read-out longer than the buffer it started with".AsSpan());
        Assert.Equal("a read-out longer than the buffer it started with", text.Content);
        text.SetContent("".AsSpan());
        Assert.Equal("", text.Content);

        text.Content = shown;
        int set = text.ContentVersion;
        text.Content = shown;
        Assert.Equal(set, text.ContentVersion);
    }

    [Fact]
    public void A_copied_text_writes_its_characters_into_a_buffer_of_its_own()
    {
        using var f = new UiFixture();
        var original = f.With<Text>("speed");
        original.SetContent("40 mph".AsSpan());
        var copy = f.Runtime.Instantiate(original.SceneObject).GetComponent<Text>()!;

        // Both texts have six characters, so with a shared buffer this write would overwrite the
        // original in place.
        copy.SetContent("55 mph".AsSpan());

        Assert.Equal("40 mph", original.Chars.ToString());
        Assert.Equal("55 mph", copy.Content);
    }

    [Fact]
    public void A_label_alone_does_not_catch_the_pointer()
    {
        using var f = new UiFixture();
        f.With<Text>("warning", size: new Vector2(600, 100)).Content = "Get back in range! 5.0s.";

        // The point is inside the label's box, so the answer comes from text not being a pointer
        // target, not from a miss.
        Assert.False(f.Runtime.Ui.IsPointerOverUi(new Vector2(640, 360)));
    }

    /// <summary>
    /// The width is capped at 4 reference units, scaled and rounded: 1.5 at scale 1.5 is 2.25, so 2
    /// px. At 480 x 270 it is about 0.56 and still gives 1, while 0 and NaN give no outline.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1.5f, 2f)]
    [InlineData(1920, 1080, 1.5f, 2f)]
    [InlineData(480, 270, 1.5f, 1f)]
    [InlineData(1280, 720, 9f, 4f)]
    [InlineData(1280, 720, float.NaN, 0f)]
    [InlineData(1280, 720, 0f, 0f)]
    public void An_outline_is_whole_pixels_wide_at_least_one_and_kept_within_four_reference_pixels(int width, int height, float outline, float pixels)
    {
        using var f = new UiFixture(width, height);
        var text = f.With<Text>("osd", size: new Vector2(200, 40));
        text.OutlineWidth = outline;
        Assert.Equal(pixels, text.PixelOutlineWidth);
        // The outline colour starts fully transparent, and setting a width does not change that.
        Assert.Equal(0f, text.OutlineColor.A);
    }
}
