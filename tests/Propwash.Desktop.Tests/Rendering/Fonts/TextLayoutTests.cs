/*
 * Checks how TextLayout.Compute breaks a text into lines and picks a font size for a rectangle.
 * Lay runs it with HalfWidth, whose widths follow from character counts alone, so expected values
 * can be worked out by hand. Lines turns the start and length of each laid-out line back into its
 * text. The cases cover text that fits, wrapping, shrinking and overflow.
 */
using Propwash.Desktop.Rendering.Fonts;

namespace Propwash.Desktop.Tests.Rendering.Fonts;

public class TextLayoutTests
{
    /// <summary>Every character is half the size wide.</summary>
    private sealed class HalfWidth : ITextMeasure
    {
        public float Measure(ReadOnlySpan<char> text, float size) => text.Length * size * 0.5f;

        public float LineHeight(float size) => size;
    }

    private static string[] Lines(TextLayout layout, string text) =>
        layout.Lines.Select(l => text.Substring(l.Start, l.Length)).ToArray();

    private static TextLayout Lay(string text, float width, float height, float size = 10f, float min = 4f, bool wrap = true, bool shrink = true)
    {
        var layout = new TextLayout();
        layout.Compute(text, new HalfWidth(), width, height, size, min, wrap, shrink, lineSpacing: 1.2f);
        return layout;
    }

    [Fact]
    public void A_text_that_fits_stays_one_line_at_its_size()
    {
        var layout = Lay("Reset view", 100f, 20f);
        Assert.Equal(["Reset view"], Lines(layout, "Reset view"));
        Assert.Equal(10f, layout.Size);
        Assert.Equal(50f, layout.Lines[0].Width);
        Assert.False(layout.Overflows);
    }

    [Fact]
    public void Lines_break_at_spaces_to_fit_the_width_and_at_every_newline()
    {
        const string text = "one two three four\nfive";
        // 5 px a character: "one two" is 35 px, "one two three" 65 px.
        var layout = Lay(text, 60f, 100f);
        Assert.Equal(["one two", "three four", "five"], Lines(layout, text));
        Assert.Equal(10f, layout.Size);
        // Line spacing counts between lines only: two steps of 10 * 1.2 plus the last line's own
        // 10 make 34.
        Assert.Equal(2 * 12f + 10f, layout.BlockHeight);
    }

    [Fact]
    public void A_block_too_tall_shrinks_until_it_fits()
    {
        const string text = "one two three four";
        // Two lines at size 10 are 22 px tall; at 7 they are 15.4.
        var layout = Lay(text, 60f, 15.5f);
        // At size 7 a character is 3.5 px wide, so all 18 characters need 63 px and still take two
        // lines, while "one two three" now fits in 45.5 px.
        Assert.Equal(7f, layout.Size);
        Assert.Equal(["one two three", "four"], Lines(layout, text));
        Assert.True(layout.BlockHeight <= 15.5f);
        Assert.All(layout.Lines, l => Assert.True(l.Width <= 60.5f));
        Assert.False(layout.Overflows);
    }

    [Fact]
    public void A_word_wider_than_the_rectangle_shrinks_it_to_fit_on_its_own()
    {
        var layout = Lay("Telemetry", 30f, 20f);
        Assert.Single(layout.Lines);
        Assert.True(layout.Lines[0].Width <= 30.5f);
        // Without a space there is nowhere to break. Nine characters are 4.5 times the size wide,
        // so 30 px allows about 6.67.
        Assert.InRange(layout.Size, 6f, 6.7f);
    }

    [Fact]
    public void At_the_smallest_size_what_still_does_not_fit_is_flagged_for_clipping()
    {
        var layout = Lay("an extraordinarily long caption", 20f, 6f, min: 5f);
        // At size 5 the 15 letters of "extraordinarily" are 37.5 px wide, so that word alone
        // exceeds the 20 px.
        Assert.Equal(5f, layout.Size);
        Assert.True(layout.Overflows);
    }

    [Fact]
    public void Without_wrapping_or_shrinking_the_text_keeps_its_lines_and_size()
    {
        const string text = "speed 12.5 m/s";
        var layout = Lay(text, 20f, 5f, wrap: false, shrink: false);
        Assert.Equal([text], Lines(layout, text));
        Assert.Equal(10f, layout.Size);
        // The 14 characters need 70 px of the 20 available, and the line is 10 px tall in a height
        // of 5.
        Assert.True(layout.Overflows);
    }

    [Fact]
    public void Spaces_at_wrapped_line_ends_are_dropped_and_empty_lines_kept()
    {
        const string text = "a   b\n\nc";
        var layout = Lay(text, 10f, 100f);
        // Only two characters fit in 10 px, so "a" and "b" part and the three spaces between them
        // belong to neither line. The two newlines enclose an empty line, which keeps its place.
        Assert.Equal(["a", "b", "", "c"], Lines(layout, text));
    }
}
