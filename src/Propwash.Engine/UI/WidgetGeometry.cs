using System.Numerics;

namespace Propwash.Engine.UI;

/// <summary>
/// Where a widget lies: its rectangle in its parent's unrotated frame (real pixels), its pivot in that frame,
/// where the pivot lands on the screen, and the rotation of the whole chain (degrees, counter-clockwise).
/// A point p of the frame reaches the screen at ScreenPivot + R(Rotation)(p - PivotLayout): rotations of
/// nested widgets about their own pivots compose into one turn about this widget's pivot.
/// </summary>
internal readonly record struct WidgetGeometry(Rect LayoutRect, Vector2 PivotLayout, Vector2 ScreenPivot, float Rotation)
{
    public static WidgetGeometry ForScreen(int width, int height) => new(new Rect(0, 0, width, height), Vector2.Zero, Vector2.Zero, 0f);

    public Vector2 ToScreen(Vector2 framePoint) => ScreenPivot + Rotate(framePoint - PivotLayout, Rotation);

    public Vector2 ToFrame(Vector2 screenPoint) => PivotLayout + Rotate(screenPoint - ScreenPivot, -Rotation);

    public static Vector2 Rotate(Vector2 v, float degrees)
    {
        if (degrees == 0f) return v;
        float rad = degrees * MathX.Deg2Rad;
        float c = MathF.Cos(rad), s = MathF.Sin(rad);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }
}
