using System.Numerics;
using Propwash.Engine;

namespace Propwash.Game.Content;

/// <summary>
/// Where a track's pieces stand in the world, and its racing line: the file's points or, without them, a
/// smooth curve from the start through every gate centre that crosses each gate along its forward axis,
/// resampled at <see cref="LineSpacingMetres"/> so a stretch of points has the same length everywhere.
/// </summary>
public static class TrackGeometry
{
    public const float LineSpacingMetres = 0.5f;

    // A decimetre a sample up to a 1 km chord; longer chords get coarser samples instead of millions of points.
    private const int MaxCurveSamples = 10000;

    // The points one segment of a path may give, whatever its length says.
    private const int MaxSegmentPoints = 1 << 20;

    public static Vector3 StartPosition(StartPose start, TerrainHeightField ground)
    {
        var p = start.Position;
        // On the ground as the location's own start stands, so a track starting on the pad starts on it.
        return new Vector3(p.X, LocationLayout.StartFloor(ground, start) + p.Y, p.Z);
    }

    public static Quaternion StartRotation(StartPose start) => MathX.FromEuler(0f, start.HeadingDeg, 0f);

    public static Vector3 GateCentre(GateDefinition gate, TerrainHeightField ground) => OnGround(gate.Position, ground);

    public static Quaternion GateRotation(GateDefinition gate) => MathX.FromEuler(gate.RotationDeg);

    /// <summary>The racing line in world points, evenly spaced.</summary>
    public static Vector3[] RacingLine(TrackDefinition track, TerrainHeightField ground)
    {
        var dense = new List<Vector3>();
        if (track.RacingLine is { Count: >= 2 } given)
        {
            foreach (var p in given) dense.Add(OnGround(p, ground));
        }
        else
        {
            var nodes = new List<Vector3> { StartPosition(track.Start, ground) };
            var directions = new List<Vector3?> { null };
            foreach (var gate in track.Gates)
            {
                nodes.Add(GateCentre(gate, ground));
                directions.Add(Vector3.Transform(Vector3.UnitZ, GateRotation(gate)));
            }
            Curve(nodes, directions, dense);
        }
        return Resample(dense, LineSpacingMetres);
    }

    /// <summary>Points along <paramref name="path"/> every <paramref name="spacing"/> metres of its length, its end included.</summary>
    public static Vector3[] Resample(IReadOnlyList<Vector3> path, float spacing)
    {
        if (path.Count == 0) return [];
        var result = new List<Vector3> { path[0] };
        float carried = 0f;
        for (int i = 1; i < path.Count; i++)
        {
            LocationLoadBudget.Check();
            var a = path[i - 1];
            var b = path[i];
            float length = Vector3.Distance(a, b);
            if (length <= 0f) continue;
            float along = spacing - carried;
            // Counted as well as measured: far from zero a float sum stops growing by the spacing.
            double fits = along <= length ? Math.Floor((length - along) / (double)spacing) + 2 : 0;
            int limit = (int)Math.Min(fits, MaxSegmentPoints);
            for (int k = 0; k < limit && along <= length; k++)
            {
                result.Add(Vector3.Lerp(a, b, along / length));
                along += spacing;
            }
            carried = length - (along - spacing);
        }
        if (Vector3.DistanceSquared(result[^1], path[^1]) > 1e-6f) result.Add(path[^1]);
        return result.ToArray();
    }

    internal static Vector3 OnGround(Vector3 p, TerrainHeightField ground) => new(p.X, ground.HeightAt(p.X, p.Z) + p.Y, p.Z);

    // Cubic Hermite segments: at a gate the curve runs along its forward axis, at the start straight at gate 0.
    private static void Curve(List<Vector3> nodes, List<Vector3?> directions, List<Vector3> into)
    {
        into.Add(nodes[0]);
        for (int i = 0; i + 1 < nodes.Count; i++)
        {
            LocationLoadBudget.Check();
            var p0 = nodes[i];
            var p1 = nodes[i + 1];
            float chord = Vector3.Distance(p0, p1);
            if (chord <= 1e-4f) continue;
            var m0 = Tangent(nodes, directions, i, chord);
            var m1 = Tangent(nodes, directions, i + 1, chord);
            int samples = Math.Clamp((int)MathF.Ceiling(chord / 0.1f), 8, MaxCurveSamples);
            for (int s = 1; s <= samples; s++)
            {
                float t = s / (float)samples;
                float t2 = t * t, t3 = t2 * t;
                into.Add((2 * t3 - 3 * t2 + 1) * p0 + (t3 - 2 * t2 + t) * m0 + (-2 * t3 + 3 * t2) * p1 + (t3 - t2) * m1);
            }
        }
    }

    private static Vector3 Tangent(List<Vector3> nodes, List<Vector3?> directions, int i, float chord)
    {
        if (directions[i] is { } forward) return forward * chord;
        return Vector3.Normalize(nodes[Math.Min(i + 1, nodes.Count - 1)] - nodes[i]) * chord;
    }
}
