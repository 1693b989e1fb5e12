namespace Propwash.Engine.UI;

/// <summary>
/// A picture of <see cref="Width"/> x <see cref="Height"/> RGBA pixels, built and read pixel by pixel on the
/// CPU. Pixel (0, 0) is the lower-left corner, x to the right, y up. Writes change the pixels at once for
/// every reader here; <see cref="Apply"/> tells the renderer to upload them (it compares <see cref="Version"/>).
/// </summary>
public sealed class Picture
{
    private readonly Color[] _pixels;

    /// <summary>A picture of the given size in pixels, every pixel <see cref="Color.Clear"/>.</summary>
    public Picture(int width, int height, string name = "")
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        Name = name;
        _pixels = new Color[checked(width * height)];
    }

    public int Width { get; }

    public int Height { get; }

    public string Name { get; set; }

    /// <summary>Raised by one at each <see cref="Apply"/>; the renderer re-uploads a picture whose version changed.</summary>
    public int Version { get; private set; }

    /// <summary>All pixels, row by row from the bottom row up (index = y x Width + x).</summary>
    public ReadOnlySpan<Color> Pixels => _pixels;

    /// <summary>A new picture with this one's size and pixels (its version starts again at 0).</summary>
    public Picture Clone(string? name = null)
    {
        var copy = new Picture(Width, Height, name ?? Name);
        _pixels.CopyTo(copy._pixels, 0);
        return copy;
    }

    /// <summary>Sets one pixel; a pixel outside the picture is ignored.</summary>
    public void SetPixel(int x, int y, Color color)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        _pixels[y * Width + x] = color;
    }

    /// <summary>Reads one pixel; coordinates outside the picture are clamped to its edge.</summary>
    public Color GetPixel(int x, int y) => _pixels[Math.Clamp(y, 0, Height - 1) * Width + Math.Clamp(x, 0, Width - 1)];

    /// <summary>Sets every pixel to one colour.</summary>
    public void Fill(Color color) => Array.Fill(_pixels, color);

    /// <summary>Replaces every pixel, row by row from the bottom up; <paramref name="pixels"/> must hold exactly Width x Height.</summary>
    public void SetPixels(ReadOnlySpan<Color> pixels)
    {
        if (pixels.Length != _pixels.Length)
            throw new ArgumentException($"{pixels.Length} pixels given for a {Width}x{Height} picture ({_pixels.Length} needed).", nameof(pixels));
        pixels.CopyTo(_pixels);
    }

    /// <summary>A copy of every pixel, row by row from the bottom up.</summary>
    public Color[] GetPixels() => (Color[])_pixels.Clone();

    /// <summary>Marks the pixels as final for the renderer.</summary>
    public void Apply() => Version++;

    /// <summary>
    /// Writes the pixels as 8-bit RGBA (4 bytes a pixel, channels clamped to 0..1 and rounded) for a texture
    /// upload: the top row first when <paramref name="topRowFirst"/> (image files, GPU textures), else the bottom row first.
    /// </summary>
    public void CopyRgba8To(Span<byte> destination, bool topRowFirst = true)
    {
        if (destination.Length < _pixels.Length * 4)
            throw new ArgumentException($"{destination.Length} bytes is too small for {Width}x{Height} RGBA.", nameof(destination));
        int o = 0;
        for (int row = 0; row < Height; row++)
        {
            int y = topRowFirst ? Height - 1 - row : row;
            for (int x = 0; x < Width; x++)
            {
                var c = _pixels[y * Width + x];
                destination[o++] = ToByte(c.R);
                destination[o++] = ToByte(c.G);
                destination[o++] = ToByte(c.B);
                destination[o++] = ToByte(c.A);
            }
        }
    }

    private static byte ToByte(float channel) => (byte)MathF.Round(MathX.Clamp01(float.IsNaN(channel) ? 0f : channel) * 255f);
}
