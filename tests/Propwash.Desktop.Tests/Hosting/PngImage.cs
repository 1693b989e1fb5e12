/*
 * Decodes a PNG file without the game's own decoder, so tests can compare screenshots pixel by
 * pixel. Load walks the file's chunks, joins the compressed image data, inflates it, undoes the
 * filter of each row and widens RGB to RGBA. Formats outside 8-bit, non-interlaced RGB or RGBA end
 * in an InvalidDataException.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Propwash.Desktop.Tests.Hosting;

/// <summary>Reads 8-bit RGB and RGBA PNG files (what the game writes) into RGBA pixels, top row first.</summary>
internal sealed class PngImage
{
    private PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }

    /// <summary>
    /// Four bytes per pixel, row after row: in a picture 1280 wide, (60, 45) starts at (45 * 1280 +
    /// 60) * 4 = 230640. Keep x below Width, since a larger x lands in the next row.
    /// </summary>
    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        get
        {
            int i = (y * Width + x) * 4;
            return (Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
        }
    }

    public static PngImage Load(string path)
    {
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length < 8 || bytes[1] != 'P' || bytes[2] != 'N' || bytes[3] != 'G') throw new InvalidDataException("not a PNG file");
        int width = 0, height = 0, channels = 0;
        // A PNG may split one zlib stream over several IDAT chunks, so they are joined before
        // inflating.
        using var idat = new MemoryStream();
        // Chunks start after the 8-byte signature, and the condition makes sure a length and a
        // type can still be read.
        for (int at = 8; at + 8 <= bytes.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(bytes, at + 4, 4);
            var data = bytes.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                // In the header, byte 8 is the bit depth, byte 9 the colour type (2 is RGB, 6 is
                // RGBA) and byte 12 the interlace method.
                if (data[8] != 8 || data[12] != 0) throw new InvalidDataException("only 8-bit, non-interlaced PNG");
                channels = data[9] switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException($"colour type {data[9]}") };
            }
            else if (type == "IDAT") idat.Write(data);
            else if (type == "IEND") break;
            // Besides its data, a chunk has 4 bytes each of length, type and checksum.
            at += 12 + length;
        }
        // Writing left the position at the end, where the decompressor would find nothing to read.
        idat.Position = 0;
        using var inflated = new MemoryStream();
        using (var z = new ZLibStream(idat, CompressionMode.Decompress)) z.CopyTo(inflated);
        var raw = inflated.ToArray();

        int stride = width * channels;
        var pixels = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            // Each inflated row is one filter byte followed by stride bytes. For an RGB picture 2
            // pixels wide, stride is 6, so row 1 has its filter at 7 and its data from 8.
            int filter = raw[y * (stride + 1)];
            var line = raw.AsSpan(y * (stride + 1) + 1, stride);
            var row = pixels.AsSpan(y * stride, stride);
            // The first row has nothing above it, and the format counts the missing bytes as zero.
            var up = y > 0 ? pixels.AsSpan((y - 1) * stride, stride) : new byte[stride];
            for (int i = 0; i < stride; i++)
            {
                // The neighbours are the same channel of the pixel to the left, above, and above
                // left. They must be decoded values, so rows run top down and bytes left to right.
                int a = i >= channels ? row[i - channels] : 0, b = up[i], c = i >= channels ? up[i - channels] : 0;
                int p = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"filter {filter}"),
                };
                // The sum wraps at 256, as PNG filters require: 250 + 10 gives 4.
                row[i] = (byte)(line[i] + p);
            }
        }
        if (channels == 4) return new PngImage(width, height, pixels);
        var rgba = new byte[width * height * 4];
        for (int i = 0, j = 0; i < pixels.Length; i += 3, j += 4)
        {
            rgba[j] = pixels[i];
            rgba[j + 1] = pixels[i + 1];
            rgba[j + 2] = pixels[i + 2];
            rgba[j + 3] = 255;
        }
        return new PngImage(width, height, rgba);
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, with ties going to a, then b. For a = 10, b = 20,
    /// c = 15 the estimate is 15, so c is returned.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
