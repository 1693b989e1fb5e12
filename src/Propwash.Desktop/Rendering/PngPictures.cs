/*
 * Converts between the engine's Picture and PNG files held in memory. Decode lets raylib parse the
 * bytes, forces them to 8-bit RGBA and hands them to ToPicture, which also takes images from
 * elsewhere; Encode goes the other way. PNG rows run top first while a Picture's pixels are set
 * bottom row first, so both directions flip. Native buffers made here are freed here, on failure
 * too.
 */
using System.Runtime.InteropServices;
using Propwash.Engine.UI;
using Raylib_cs;
using Color = Propwash.Engine.Color;

namespace Propwash.Desktop.Rendering;

/// <summary>Pictures to PNG bytes and back, through raylib's image functions (no window needed).</summary>
internal static unsafe class PngPictures
{
    /// <summary>
    /// Ends in a zero byte because Encode passes it to native code as a C string.
    /// </summary>
    private static readonly byte[] PngType = ".png\0"u8.ToArray();

    /// <summary>The picture in <paramref name="png"/>, or null when the bytes are not a readable PNG.</summary>
    public static Picture? Decode(byte[] png, string name)
    {
        if (png.Length == 0) return null;
        var image = Raylib.LoadImageFromMemory(".png", png);
        if (image.Data == null || image.Width <= 0 || image.Height <= 0) return null;
        try
        {
            // ToPicture reads four bytes per pixel, so greyscale or RGB files have to be widened
            // first.
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            return ToPicture(image, name, flipped: true);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Throws IOException when raylib returns no data, unlike Decode, which answers null.
    /// </summary>
    public static byte[] Encode(Picture picture)
    {
        var rgba = new byte[picture.Width * picture.Height * 4];
        picture.CopyRgba8To(rgba, topRowFirst: true);
        fixed (byte* data = rgba)
        fixed (byte* type = PngType)
        {
            var image = new Raylib_cs.Image { Data = data, Width = picture.Width, Height = picture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            int size = 0;
            byte* file = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
            if (file == null || size <= 0) throw new IOException("the picture could not be encoded as PNG");
            try
            {
                // Copied to a managed array before the finally block frees raylib's buffer.
                return new ReadOnlySpan<byte>(file, size).ToArray();
            }
            finally
            {
                Raylib.MemFree(file);
            }
        }
    }

    /// <summary>An 8-bit RGBA image as a picture; <paramref name="flipped"/> when its rows run top first (files), not bottom first (GL).</summary>
    public static Picture ToPicture(Raylib_cs.Image image, string name, bool flipped)
    {
        // The image must already be 8-bit RGBA; it stays the caller's to unload.
        var bytes = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4);
        var pixels = new Color[image.Width * image.Height];
        for (int row = 0; row < image.Height; row++)
        {
            // In a flipped image 4 rows high, row 0 lands at y = 3 and row 3 at y = 0.
            int y = flipped ? image.Height - 1 - row : row;
            var source = MemoryMarshal.Cast<byte, uint>(bytes.Slice(row * image.Width * 4, image.Width * 4));
            for (int x = 0; x < image.Width; x++)
            {
                // Read as a little-endian number, red is the low byte and alpha the high one:
                // 0xFF0000FF is opaque red.
                uint p = source[x];
                pixels[y * image.Width + x] = new Color((p & 0xFF) / 255f, ((p >> 8) & 0xFF) / 255f, ((p >> 16) & 0xFF) / 255f, (p >> 24) / 255f);
            }
        }
        var picture = new Picture(image.Width, image.Height, name);
        picture.SetPixels(pixels);
        picture.Apply();
        return picture;
    }
}
