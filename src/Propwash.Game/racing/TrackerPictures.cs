using System.Numerics;
using Propwash.Engine;
using Propwash.Engine.UI;

namespace Propwash.Game.RacingTrack;

/// <summary>
/// The next-gate marker's two pictures, drawn pixel by pixel with soft edges: a green ring with a chevron
/// pointing in (the camera is on the entry side) and a red ring with a cross (the exit side: fly round).
/// </summary>
public static class TrackerPictures
{
    public static readonly Color CorrectColour = Color.FromBytes(0x3C, 0xF0, 0x6E);
    public static readonly Color IncorrectColour = Color.FromBytes(0xFF, 0x45, 0x3A);

    public static Picture Correct(int size = 64) => Draw(size, "Next gate", CorrectColour, cross: false);

    public static Picture Incorrect(int size = 64) => Draw(size, "Next gate, wrong side", IncorrectColour, cross: true);

    private static Picture Draw(int size, string name, Color colour, bool cross)
    {
        var picture = new Picture(size, size, name);
        float c = (size - 1) / 2f;
        float outer = size * 0.48f, inner = size * 0.38f, stroke = size * 0.06f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2(x - c, y - c);
                float r = p.Length();
                float ring = MathX.Clamp01(r - inner + 0.5f) * MathX.Clamp01(outer - r + 0.5f);
                float mark = cross ? Cross(p, size * 0.2f, stroke) : Chevron(p, size * 0.2f, stroke);
                float alpha = MathF.Max(ring, mark);
                // A dark rim keeps the marker readable against a bright sky.
                float rim = MathX.Clamp01(r - outer + 0.5f) * MathX.Clamp01(outer + 2f - r + 0.5f) * 0.6f;
                var pixel = alpha > 0f ? colour.WithAlpha(alpha) : new Color(0f, 0f, 0f, rim);
                picture.SetPixel(x, y, pixel);
            }
        }
        picture.Apply();
        return picture;
    }

    private static float Cross(Vector2 p, float reach, float stroke)
    {
        if (MathF.Abs(p.X) > reach || MathF.Abs(p.Y) > reach) return 0f;
        float d = MathF.Min(MathF.Abs(p.X - p.Y), MathF.Abs(p.X + p.Y)) / MathF.Sqrt(2f);
        return MathX.Clamp01(stroke - d + 0.5f);
    }

    // A downward chevron: the two strokes meet below the centre.
    private static float Chevron(Vector2 p, float reach, float stroke)
    {
        if (MathF.Abs(p.X) > reach) return 0f;
        float lineY = MathF.Abs(p.X) - reach * 0.5f;
        float d = MathF.Abs(p.Y - lineY) / MathF.Sqrt(2f);
        return MathX.Clamp01(stroke - d + 0.5f);
    }
}
