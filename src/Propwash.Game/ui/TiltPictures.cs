using System.Numerics;
using Propwash.Engine;
using Propwash.Engine.UI;

namespace Propwash.Game.UI;

/// <summary>
/// The tilt widget's two pictures, a drone seen from the side (nose to the right, for pitch) and from behind
/// (two arms and props, for roll), white with a dark rim so they read over sky and grass.
/// </summary>
public static class TiltPictures
{
    public static Picture Side(int width = 96, int height = 32) => Draw(width, height, "Pitch", side: true);

    public static Picture Back(int width = 96, int height = 32) => Draw(width, height, "Roll", side: false);

    private static Picture Draw(int width, int height, string name, bool side)
    {
        var picture = new Picture(width, height, name);
        var c = new Vector2((width - 1) / 2f, (height - 1) / 2f);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                var p = new Vector2(x, y) - c;
                float shape = side ? SideShape(p, width, height) : BackShape(p, width, height);
                float grown = side ? SideShape(p * 0.86f, width, height) : BackShape(p * 0.86f, width, height);
                var pixel = shape > 0f ? OsdStyle.Ink.WithAlpha(shape) : new Color(0f, 0f, 0f, grown * 0.75f);
                picture.SetPixel(x, y, pixel);
            }
        }
        picture.Apply();
        return picture;
    }

    // A level line through the body with a nose wedge at the front, the attitude of the drone's side.
    private static float SideShape(Vector2 p, int w, int h)
    {
        float half = w * 0.42f, thick = h * 0.09f;
        float bar = MathX.Clamp01(half - MathF.Abs(p.X) + 0.5f) * MathX.Clamp01(thick - MathF.Abs(p.Y) + 0.5f);
        float body = MathX.Clamp01(w * 0.14f - MathF.Abs(p.X) + 0.5f) * MathX.Clamp01(h * 0.2f - MathF.Abs(p.Y) + 0.5f);
        // The nose: a wedge narrowing to the right end.
        float t = (p.X - half * 0.55f) / (half * 0.45f);
        float nose = t is >= 0f and <= 1f ? MathX.Clamp01(h * 0.24f * (1f - t) - MathF.Abs(p.Y) + 0.5f) : 0f;
        return MathF.Max(bar, MathF.Max(body, nose));
    }

    // Arms out to both sides with a prop disc above each end, and the body in the middle.
    private static float BackShape(Vector2 p, int w, int h)
    {
        float half = w * 0.36f, thick = h * 0.09f;
        float arm = MathX.Clamp01(half - MathF.Abs(p.X) + 0.5f) * MathX.Clamp01(thick - MathF.Abs(p.Y) + 0.5f);
        float body = MathX.Clamp01(w * 0.1f - MathF.Abs(p.X) + 0.5f) * MathX.Clamp01(h * 0.24f - MathF.Abs(p.Y) + 0.5f);
        var prop = new Vector2(MathF.Abs(p.X) - half, p.Y - h * 0.2f);
        float disc = MathX.Clamp01(w * 0.11f - MathF.Abs(prop.X) + 0.5f) * MathX.Clamp01(h * 0.07f - MathF.Abs(prop.Y) + 0.5f);
        return MathF.Max(arm, MathF.Max(body, disc));
    }
}
