namespace Propwash.Game.Input;

/// <summary>
/// A 5 × 7 bitmap font with just the glyphs the stick-mode pictures need, so those pictures can be
/// drawn pixel by pixel without a font file.
/// </summary>
internal static class PixelFont
{
    public const int GlyphWidth = 5;
    public const int GlyphHeight = 7;

    private static readonly Dictionary<char, string[]> Glyphs = new()
    {
        ['M'] = ["X...X", "XX.XX", "X.X.X", "X.X.X", "X...X", "X...X", "X...X"],
        ['O'] = [".XXX.", "X...X", "X...X", "X...X", "X...X", "X...X", ".XXX."],
        ['D'] = ["XXXX.", "X...X", "X...X", "X...X", "X...X", "X...X", "XXXX."],
        ['E'] = ["XXXXX", "X....", "X....", "XXXX.", "X....", "X....", "XXXXX"],
        ['Р'] = ["XXXX.", "X...X", "X...X", "XXXX.", "X....", "X....", "X...."],
        ['Е'] = ["XXXXX", "X....", "X....", "XXXX.", "X....", "X....", "XXXXX"],
        ['Ж'] = ["X.X.X", "X.X.X", ".XXX.", "..X..", ".XXX.", "X.X.X", "X.X.X"],
        ['И'] = ["X...X", "X...X", "X..XX", "X.X.X", "XX..X", "X...X", "X...X"],
        ['М'] = ["X...X", "XX.XX", "X.X.X", "X.X.X", "X...X", "X...X", "X...X"],
        ['1'] = ["..X..", ".XX..", "..X..", "..X..", "..X..", "..X..", ".XXX."],
        ['2'] = [".XXX.", "X...X", "....X", "...X.", "..X..", ".X...", "XXXXX"],
        ['3'] = ["XXXXX", "...X.", "..X..", "...X.", "....X", "X...X", ".XXX."],
        ['4'] = ["...X.", "..XX.", ".X.X.", "X..X.", "XXXXX", "...X.", "...X."],
        [' '] = [".....", ".....", ".....", ".....", ".....", ".....", "....."],
    };

    /// <summary>Width in pixels of <paramref name="text"/> at <paramref name="scale"/>, one blank column between glyphs.</summary>
    public static int MeasureWidth(string text, int scale) =>
        text.Length == 0 ? 0 : (text.Length * (GlyphWidth + 1) - 1) * scale;

    /// <summary>
    /// Plots <paramref name="text"/> with its lower-left corner at (<paramref name="left"/>, <paramref name="bottom"/>),
    /// y counting upward. Characters without a glyph are left blank.
    /// </summary>
    public static void Draw(string text, int left, int bottom, int scale, Action<int, int> plot)
    {
        for (int i = 0; i < text.Length; i++)
        {
            if (!Glyphs.TryGetValue(text[i], out var rows)) continue;
            int x0 = left + i * (GlyphWidth + 1) * scale;
            for (int row = 0; row < GlyphHeight; row++)
            {
                int y0 = bottom + (GlyphHeight - 1 - row) * scale;
                for (int col = 0; col < GlyphWidth; col++)
                {
                    if (rows[row][col] != 'X') continue;
                    for (int sy = 0; sy < scale; sy++)
                        for (int sx = 0; sx < scale; sx++)
                            plot(x0 + col * scale + sx, y0 + sy);
                }
            }
        }
    }
}
