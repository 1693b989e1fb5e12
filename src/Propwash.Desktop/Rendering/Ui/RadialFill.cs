using System.Numerics;
using Propwash.Engine.UI;

namespace Propwash.Desktop.Rendering.Ui;

/// <summary>
/// The outline of a radially filled rectangle: the pie slice about its centre, cut by its edges. Angles are
/// measured in the rectangle's own proportions (as if it were square), so a quarter fill shows a quarter of it
/// whatever its shape. Local pixels, lower-left origin, y up; degrees counter-clockwise from +x.
/// </summary>
internal static class RadialFill
{
    /// <summary>Most points <see cref="Outline"/> writes.</summary>
    public const int MaxPoints = 96;

    private const float StepDegrees = 5f;

    /// <summary>
    /// Writes the centre, then the boundary points from <paramref name="startDegrees"/> through the signed
    /// <paramref name="sweepDegrees"/>, including every corner passed. Returns how many points were written;
    /// 0 when nothing shows.
    /// </summary>
    public static int Outline(Rect area, float startDegrees, float sweepDegrees, Span<Vector2> points)
    {
        if (points.Length < MaxPoints) throw new ArgumentException($"Room for {MaxPoints} points is needed.", nameof(points));
        sweepDegrees = Math.Clamp(sweepDegrees, -360f, 360f);
        if (MathF.Abs(sweepDegrees) < 1e-3f || area.Width <= 0f || area.Height <= 0f) return 0;
        var centre = area.Center;
        var half = area.Size * 0.5f;
        int n = 0;
        points[n++] = centre;
        float direction = MathF.Sign(sweepDegrees);
        float end = startDegrees + sweepDegrees;
        float angle = startDegrees;
        points[n++] = Edge(centre, half, angle);
        while (n < MaxPoints)
        {
            float next = angle + direction * StepDegrees;
            // Stop at the next corner on the way so the outline keeps the rectangle's corners.
            float corner = NextCorner(angle, direction);
            if (direction * (corner - next) < 0f) next = corner;
            if (direction * (next - end) >= 0f)
            {
                points[n++] = Edge(centre, half, end);
                break;
            }
            points[n++] = Edge(centre, half, next);
            angle = next;
        }
        return n;
    }

    /// <summary>Where a ray from the centre at <paramref name="degrees"/> leaves the rectangle.</summary>
    private static Vector2 Edge(Vector2 centre, Vector2 half, float degrees)
    {
        float r = degrees * (MathF.PI / 180f);
        float dx = MathF.Cos(r), dy = MathF.Sin(r);
        float t = 1f / MathF.Max(MathF.Abs(dx), MathF.Abs(dy));
        return centre + new Vector2(dx * t * half.X, dy * t * half.Y);
    }

    /// <summary>The first corner angle (45° + k·90°) strictly beyond <paramref name="angle"/> in the sweep's direction.</summary>
    private static float NextCorner(float angle, float direction)
    {
        float k = (angle - 45f) / 90f;
        float step = direction > 0 ? MathF.Floor(k + 1e-4f) + 1f : MathF.Ceiling(k - 1e-4f) - 1f;
        return 45f + step * 90f;
    }
}
