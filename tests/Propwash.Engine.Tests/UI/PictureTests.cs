/*
 * Checks the pixel buffer behind images: addressing, bounds, bulk writes, copying and export to
 * bytes. Pixels are stored row by row from the lower-left corner, so pixel (x, y) is at y * width
 * + x, while the byte export puts the top row first by default. Writing pixels does not change the
 * version; Apply does.
 */
using Propwash.Engine.UI;

namespace Propwash.Engine.Tests.UI;

public class PictureTests
{
    /// <summary>
    /// Gives each pixel in the small test picture its own colour, so swapped axes or a flipped row
    /// order cannot pass.
    /// </summary>
    private static Color Unique(int x, int y) => new(x / 10f, y / 10f, (x + y) / 20f, 0.5f + x * 0.01f);

    [Fact]
    public void Pixels_round_trip_exactly_from_the_lower_left_corner()
    {
        var picture = new Picture(5, 3);
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 5; x++)
                picture.SetPixel(x, y, Unique(x, y));

        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 5; x++)
                Assert.Equal(Unique(x, y), picture.GetPixel(x, y));
        Assert.Equal(Unique(3, 2), picture.Pixels[2 * 5 + 3]);
        Assert.Equal(Unique(4, 1), picture.GetPixels()[1 * 5 + 4]);
    }

    [Fact]
    public void Writes_outside_are_ignored_and_reads_outside_clamp_to_the_edge()
    {
        var picture = new Picture(4, 4);
        picture.Fill(Color.Blue);
        picture.SetPixel(3, 0, Color.Red);

        picture.SetPixel(-1, 0, Color.Green);
        // Both coordinates need checking: as a plain index, (4, 2) is 12, which is a real pixel at
        // (0, 3).
        picture.SetPixel(4, 2, Color.Green);
        picture.SetPixel(0, 99, Color.Green);

        Assert.DoesNotContain(Color.Green, picture.GetPixels());
        // (10, -5) clamps to (3, 0), the one red pixel.
        Assert.Equal(Color.Red, picture.GetPixel(10, -5));
    }

    [Fact]
    public void Set_pixels_replaces_all_and_refuses_a_wrong_count()
    {
        var picture = new Picture(2, 2);
        var pixels = new[] { Color.Red, Color.Green, Color.Blue, Color.White };
        picture.SetPixels(pixels);
        Assert.Equal(Color.Blue, picture.GetPixel(0, 1));

        var error = Assert.Throws<ArgumentException>(() => picture.SetPixels(new Color[3]));
        Assert.Contains("2x2", error.Message);
        // The count is checked before anything is written, so a refused call leaves the old pixels
        // in place.
        Assert.Equal(Color.Blue, picture.GetPixel(0, 1));
    }

    [Fact]
    public void Clone_copies_pixels_and_apply_bumps_the_version()
    {
        var background = new Picture(3, 3, "grid");
        background.Fill(Color.Grey);
        background.Apply();

        var drawn = background.Clone();
        drawn.SetPixel(1, 1, Color.Yellow);
        // A clone starts its own count at 0 although the source is at 1, and the write alone has
        // not raised it.
        Assert.Equal(0, drawn.Version);
        drawn.Apply();
        drawn.Apply();

        Assert.Equal(2, drawn.Version);
        Assert.Equal(1, background.Version);
        Assert.Equal(Color.Grey, background.GetPixel(1, 1));
        Assert.Equal(Color.Yellow, drawn.GetPixel(1, 1));
        Assert.Equal("grid", drawn.Name);
    }

    [Fact]
    public void Rgba8_upload_puts_the_top_row_first_and_clamps_channels()
    {
        var picture = new Picture(2, 2);
        picture.SetPixel(0, 1, new Color(1f, 0.5f, 0f, 1f));        // top-left
        picture.SetPixel(1, 0, new Color(2f, -1f, float.NaN, 0.2f)); // bottom-right

        var bytes = new byte[16];
        picture.CopyRgba8To(bytes);
        // Channels are scaled by 255 and rounded: 0.5 gives 127.5, so 128.
        Assert.Equal(new byte[] { 255, 128, 0, 255 }, bytes[..4]);
        // The last four bytes are the bottom-right pixel: 2 is cut to 255, -1 and NaN become 0,
        // and 0.2 gives 51.
        Assert.Equal(new byte[] { 255, 0, 0, 51 }, bytes[12..]);

        picture.CopyRgba8To(bytes, topRowFirst: false);
        Assert.Equal(new byte[] { 255, 0, 0, 51 }, bytes[4..8]);
        // 2 x 2 pixels at four bytes each need 16 bytes, so one byte short is refused.
        Assert.Throws<ArgumentException>(() => picture.CopyRgba8To(new byte[15]));
    }

    [Theory]
    [InlineData(0, 5)]
    [InlineData(5, -1)]
    public void Empty_pictures_are_refused(int width, int height) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new Picture(width, height));
}
