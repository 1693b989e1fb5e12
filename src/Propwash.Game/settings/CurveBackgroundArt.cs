using Propwash.Engine;
using Propwash.Engine.UI;

namespace Propwash.Game.Settings;

/// <summary>
/// The background of the curve preview: a dark plot area with a grid at quarter deflections, the two axes
/// through the centre and a frame at full deflection, laid out on the same pixel columns and rows the
/// preview draws the curve on (centre columns 124 | 125, centre rows 85 | 86).
/// </summary>
public static class CurveBackgroundArt
{
    public const int Width = 250;
    public const int Height = 174;

    private static readonly Color Backdrop = new(0.05f, 0.07f, 0.10f, 0.92f);
    private static readonly Color Grid = new(1f, 1f, 1f, 0.07f);
    private static readonly Color Frame = new(1f, 1f, 1f, 0.22f);
    private static readonly Color Axis = new(1f, 1f, 1f, 0.45f);

    public static Picture Create()
    {
        var picture = new Picture(Width, Height, "Curve background");
        picture.Fill(Backdrop);
        for (int k = 1; k < 4; k++)
        {
            Column(picture, 125 + (int)MathF.Round(119f * k / 4f), Grid);
            Column(picture, 124 - (int)MathF.Round(119f * k / 4f), Grid);
            Row(picture, 86 + (int)MathF.Round(81f * k / 4f), Grid);
            Row(picture, 85 - (int)MathF.Round(80f * k / 4f), Grid);
        }
        Column(picture, 6, Frame);
        Column(picture, 243, Frame);
        Row(picture, 5, Frame);
        Row(picture, 167, Frame);
        Column(picture, 124, Axis);
        Column(picture, 125, Axis);
        Row(picture, 85, Axis);
        Row(picture, 86, Axis);
        picture.Apply();
        return picture;
    }

    private static void Column(Picture p, int x, Color c)
    {
        for (int y = 5; y <= 167; y++) p.SetPixel(x, y, c);
    }

    private static void Row(Picture p, int y, Color c)
    {
        for (int x = 6; x <= 243; x++) p.SetPixel(x, y, c);
    }
}
