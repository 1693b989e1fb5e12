using System.Numerics;
using Propwash.Engine;
using Propwash.Engine.UI;

namespace Propwash.Game.Scenes.Lab;

/// <summary>The Lab HUD's pictures, drawn pixel by pixel with soft edges: a gauge ring and a heading arrow.</summary>
internal static class LabPictures
{
    public static Picture Ring(int size, float innerFraction, float outerFraction)
    {
        var picture = new Picture(size, size, "Gauge ring");
        float c = (size - 1) / 2f, inner = innerFraction * size / 2f, outer = outerFraction * size / 2f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float r = Vector2.Distance(new Vector2(x, y), new Vector2(c, c));
                float alpha = MathX.Clamp01(r - inner + 0.5f) * MathX.Clamp01(outer - r + 0.5f);
                picture.SetPixel(x, y, Color.White.WithAlpha(alpha));
            }
        }
        picture.Apply();
        return picture;
    }

    /// <summary>An arrowhead pointing up (+y), filling most of the square.</summary>
    public static Picture Arrow(int size)
    {
        var picture = new Picture(size, size, "Heading arrow");
        var tip = new Vector2(size * 0.5f, size * 0.92f);
        var left = new Vector2(size * 0.18f, size * 0.1f);
        var notch = new Vector2(size * 0.5f, size * 0.32f);
        var right = new Vector2(size * 0.82f, size * 0.1f);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                // Inside both halves of the chevron, with a pixel of soft edge.
                float a = MathF.Max(Coverage(p, tip, left, notch), Coverage(p, tip, notch, right));
                picture.SetPixel(x, y, Color.White.WithAlpha(a));
            }
        }
        picture.Apply();
        return picture;
    }

    /// <summary>How much of a pixel lies inside triangle abc (wound either way), softened over one pixel.</summary>
    private static float Coverage(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float d = MathF.Min(EdgeDistance(p, a, b, c), MathF.Min(EdgeDistance(p, b, c, a), EdgeDistance(p, c, a, b)));
        return MathX.Clamp01(d + 0.5f);
    }

    /// <summary>Signed distance of p from edge ab, positive on the side where c lies.</summary>
    private static float EdgeDistance(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        var edge = b - a;
        var normal = Vector2.Normalize(new Vector2(-edge.Y, edge.X));
        if (Vector2.Dot(c - a, normal) < 0f) normal = -normal;
        return Vector2.Dot(p - a, normal);
    }
}
