/*
 * Draws each line as a strip of quads, two triangles per segment, through raylib's immediate-mode
 * batch. Draw sets the GL state once for the whole list and DrawLine walks a line's points,
 * carrying the previous point's edges and colour forward so that neighbouring quads join without
 * gaps. Positions, widths and distances stay in engine space until Vertex converts them. Nothing
 * is kept between frames.
 */
using System.Numerics;
using Propwash.Desktop.Rendering.Lighting;
using Propwash.Engine;
using Propwash.Engine.Rendering;
using Raylib_cs;
using Color = Propwash.Engine.Color;

namespace Propwash.Desktop.Rendering;

/// <summary>
/// World lines as flat ribbons that turn to face the camera along their length, in their material's colour,
/// fogged like everything else at their distance; a line whose material carries the player's position fades
/// with distance from it (<see cref="LineFade"/>).
/// </summary>
internal sealed class RibbonRenderer
{
    public void Draw(List<WorldLine> lines, in FrameView view, in LightingState light)
    {
        if (lines.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        // With culling off a strip shows whichever way its triangles wind, also where Side falls
        // back to a fixed axis.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        for (int i = 0; i < lines.Count; i++) DrawLine(lines[i], view, light);
        // The vertices are only batched until now, so they must be flushed before the depth and
        // culling states are put back.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private static void DrawLine(WorldLine line, in FrameView view, in LightingState light)
    {
        var points = line.Positions;
        float halfWidth = MathF.Max(line.Width, 0f) * 0.5f;
        // A zero or negative width, or fewer than two points, draws nothing.
        if (halfWidth <= 0f || points.Length < 2) return;
        var colour = line.Material.Color;
        bool fades = line.Material.HasVector(LineFade.PlayerPositionParameter);
        var player = line.Material.GetVector(LineFade.PlayerPositionParameter);
        // This is the player's position, used for fading only; the camera is view.Eye.
        var eye = new Vector3(player.X, player.Y, player.Z);
        Rlgl.Begin(DrawMode.Triangles);
        Side(points, 0, view.Eye, halfWidth, out var prevLeft, out var prevRight);
        var prevColour = Fogged(Faded(colour, points[0], fades, eye), points[0], view, light);
        for (int i = 1; i < points.Length; i++)
        {
            Side(points, i, view.Eye, halfWidth, out var left, out var right);
            var c = Fogged(Faded(colour, points[i], fades, eye), points[i], view, light);
            // Room for the whole segment is secured before its first vertex, so a flush cannot
            // split a triangle. A line of 4 points makes 3 segments, 18 vertices.
            Rlgl.CheckRenderBatchLimit(6);
            Vertex(prevLeft, prevColour);
            Vertex(prevRight, prevColour);
            Vertex(left, c);
            Vertex(prevRight, prevColour);
            Vertex(right, c);
            Vertex(left, c);
            prevLeft = left;
            prevRight = right;
            prevColour = c;
        }
        Rlgl.End();
    }

    /// <summary>The ribbon's two edges at point <paramref name="i"/>: across the line, square to the view.</summary>
    private static void Side(ReadOnlySpan<Vector3> points, int i, Vector3 eye, float halfWidth, out Vector3 left, out Vector3 right)
    {
        var p = points[i];
        // Inner points use the direction between their two neighbours, which gives both adjoining
        // quads the same edge at a bend; the end points have one neighbour and use that segment
        // alone.
        var tangent = points[Math.Min(i + 1, points.Length - 1)] - points[Math.Max(i - 1, 0)];
        var across = Vector3.Cross(tangent, eye - p);
        float len = across.Length();
        // The cross product vanishes when the neighbours coincide or the line runs straight at the
        // eye; the x axis then stands in, avoiding a division by zero.
        across = len > 1e-9f ? across * (halfWidth / len) : new Vector3(halfWidth, 0f, 0f);
        left = p - across;
        right = p + across;
    }

    private static Color Faded(Color colour, Vector3 at, bool fades, Vector3 player) =>
        fades ? colour.WithAlpha(colour.A * LineFade.Alpha(Vector3.Distance(at, player))) : colour;

    private static Raylib_cs.Color Fogged(Color colour, Vector3 at, in FrameView view, in LightingState light)
    {
        // Runs after the distance fade and keeps its alpha, so fog shifts only the colour.
        if (light.HasFog) colour = Color.Lerp(colour, light.Horizon.WithAlpha(colour.A), light.FogAt(Vector3.Distance(at, view.Eye)));
        return RenderColor.ToBytes(colour);
    }

    private static void Vertex(Vector3 engine, Raylib_cs.Color c)
    {
        var p = GlSpace.Point(engine);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
