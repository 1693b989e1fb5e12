using Propwash.Engine;

namespace Propwash.Game.Input;

/// <summary>
/// Draws the pictures that name a stick mode ("MODE 2", "РЕЖИМ 2", …), one per language column:
/// 0 default, 1 Russian, 2 Indonesian, 3 Portuguese. White lettering with a dark shadow so it reads over
/// sky and ground alike. Pixels are rows from the bottom, x to the right.
/// </summary>
internal static class ModePictureArt
{
    public const int Width = 128;
    public const int Height = 24;
    private const int Scale = 2;

    private static readonly string[] Words = ["MODE", "РЕЖИМ", "MODE", "MODO"];

    /// <summary>The word for "mode" in language column <paramref name="languageIndex"/> (0 to 3).</summary>
    public static string Word(int languageIndex) => Words[Math.Clamp(languageIndex, 0, Words.Length - 1)];

    /// <summary>The caption of mode <paramref name="mode"/> in language column <paramref name="languageIndex"/>.</summary>
    public static string Caption(int mode, int languageIndex) => Word(languageIndex) + " " + mode.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The pixels (<see cref="Width"/> × <see cref="Height"/>, bottom row first) of one mode picture.</summary>
    public static Color[] Draw(int mode, int languageIndex)
    {
        var pixels = new Color[Width * Height];
        string caption = Caption(mode, languageIndex);
        int textWidth = PixelFont.MeasureWidth(caption, Scale);
        int left = (Width - textWidth) / 2;
        int bottom = (Height - PixelFont.GlyphHeight * Scale) / 2;
        var shadow = new Color(0f, 0f, 0f, 0.7f);
        var ink = new Color(1f, 1f, 1f, 0.95f);
        PixelFont.Draw(caption, left + 1, bottom - 1, Scale, (x, y) => Plot(pixels, x, y, shadow));
        PixelFont.Draw(caption, left, bottom, Scale, (x, y) => Plot(pixels, x, y, ink));
        return pixels;
    }

    private static void Plot(Color[] pixels, int x, int y, Color colour)
    {
        if ((uint)x < Width && (uint)y < Height) pixels[y * Width + x] = colour;
    }
}
