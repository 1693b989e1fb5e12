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
        Assert.Equal(42f, text.PixelMinFontSize, 1e-4f);   // never above the font size

        text.FontSize = -5;
        Assert.Equal(1f, text.FontSize);
    }

    [Fact]
    public void A_label_alone_does_not_catch_the_pointer()
    {
        using var f = new UiFixture();
        f.With<Text>("warning", size: new Vector2(600, 100)).Content = "Get back in range! 5.0s.";

        Assert.False(f.Runtime.Ui.IsPointerOverUi(new Vector2(640, 360)));
    }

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
        Assert.Equal(0f, text.OutlineColor.A);
    }
}
