using System.Numerics;
using Propwash.Game.Scenes;
using static System.FormattableString;

namespace Propwash.Game.Content;

/// <summary>
/// Checks that every track start and gate of a complete location stands where a race can use it: inside the
/// range sphere, above the ground, out of the water and clear of every prop's solids, and that the racing
/// line runs clear of the props too. A restart at a gate therefore never drops the drone into a crash.
/// </summary>
internal static class TrackPlacementCheck
{
    /// <summary>Metres a gate's opening and a start keep from the range's edge.</summary>
    public const float RangeMarginMetres = 2f;

    /// <summary>Metres the lowest corner of a gate's opening keeps above the ground below it.</summary>
    public const float GroundClearanceMetres = 0.2f;

    private const int OpeningSamples = 5;

    public static void Check(LocationJsonReader r, LocationDefinition location)
    {
        if (location.Tracks.Count == 0) return;
        var ground = TerrainHeightField.Of(location.Terrain);
        // Placing the scattered props builds every racing line (they keep clear of it): a line far out, or
        // thousands of kilometres long, would take millions of points, so the lines are measured first.
        bool linesFit = true;
        for (int t = 0; t < location.Tracks.Count; t++)
        {
            var track = location.Tracks[t];
            linesFit &= LineInRange(r, track.RacingLine is null ? $"tracks[{t}]" : $"tracks[{t}].racingLine", track, location.Range, ground);
        }
        if (!linesFit) return;
        var props = LocationLayout.Place(location, ground);
        var points = new List<Vector3>();
        for (int t = 0; t < location.Tracks.Count; t++)
        {
            var track = location.Tracks[t];
            string at = $"tracks[{t}]";
            int mark = r.ErrorCount;
            points.Clear();
            points.Add(TrackGeometry.StartPosition(track.Start, ground));
            CheckPoints(r, $"{at}.start.position", "the start", location, ground, props, points, checkGround: false);
            for (int g = 0; g < track.Gates.Count; g++)
            {
                var gate = track.Gates[g];
                points.Clear();
                Opening(gate, ground, points);
                CheckPoints(r, $"{at}.gates[{g}].position", "the opening", location, ground, props, points, checkGround: true);
            }
            // A line built towards a gate that failed would only repeat its error.
            if (r.ErrorCount != mark) continue;
            CheckLine(r, track.RacingLine is null ? at : $"{at}.racingLine", track, ground, props);
        }
    }

    /// <summary>Metres a racing line may run at most: ten kilometres is a long race for a five-inch drone.</summary>
    public const float MaxLineMetres = 10000f;

    // Checked on the file's own points, or the gates a line is built through, before any line is made from them.
    private static bool LineInRange(LocationJsonReader r, string at, TrackDefinition track, RangeDefinition range, TerrainHeightField ground)
    {
        var nodes = new List<Vector3>();
        if (track.RacingLine is { } given)
        {
            for (int i = 0; i < given.Count; i++)
            {
                var p = TrackGeometry.OnGround(given[i], ground);
                if (Vector3.Distance(p, range.Center) > range.RadiusMetres)
                {
                    r.Error($"{at}[{i}]", Invariant($"lies outside the range ({range.RadiusMetres:0.##} m round {Format(range.Center)})"));
                    return false;
                }
                nodes.Add(p);
            }
        }
        else
        {
            nodes.Add(TrackGeometry.StartPosition(track.Start, ground));
            foreach (var gate in track.Gates) nodes.Add(TrackGeometry.GateCentre(gate, ground));
        }
        double length = 0;
        for (int i = 1; i < nodes.Count; i++) length += Vector3.Distance(nodes[i - 1], nodes[i]);
        if (length <= MaxLineMetres) return true;
        r.Error(at, Invariant($"runs {length:0} m from point to point; a racing line runs at most {MaxLineMetres:0} m"));
        return false;
    }

    /// <summary>Metres the racing line keeps above the ground once it has left the start.</summary>
    public const float LineGroundClearanceMetres = 0.05f;

    // Metres of line next to the start, which stands on the ground, that may run lower.
    private const float LiftOffMetres = 8f;

    // A racing line through a barn, or into a hillside, would lead every pilot, and the autopilot, into a crash.
    private static void CheckLine(LocationJsonReader r, string at, TrackDefinition track, TerrainHeightField ground, List<PropPlacement> props)
    {
        var line = TrackGeometry.RacingLine(track, ground);
        string what = track.RacingLine is null ? "the racing line built through the gates" : "the racing line";
        for (int i = (int)(LiftOffMetres / TrackGeometry.LineSpacingMetres); i < line.Length; i++)
        {
            var p = line[i];
            if (p.Y - ground.HeightAt(p.X, p.Z) >= LineGroundClearanceMetres) continue;
            r.Error(at, Invariant($"{what} runs into the ground near {Format(p)} (keep it {LineGroundClearanceMetres:0.##} m above)"));
            return;
        }
        foreach (var prop in props)
        {
            LocationLoadBudget.Check();
            float reach = Reach(prop);
            IReadOnlyList<PropSolid>? solids = null;
            for (int i = 0; i < line.Length; i += 2)
            {
                var p = line[i];
                if (Vector2.DistanceSquared(new(prop.Position.X, prop.Position.Z), new(p.X, p.Z)) > reach * reach) continue;
                solids ??= PropModels.Build(prop.Kind).Solids;
                foreach (var solid in solids)
                {
                    if (!Inside(p, prop, solid)) continue;
                    r.Error(at, $"{what} runs through {prop.Source} ({prop.Kind.ToString().ToLowerInvariant()}) near {Format(p)}");
                    return;
                }
            }
        }
    }

    private static float Reach(PropPlacement prop) =>
        LocationLayout.FootprintRadius(prop.Kind) * MathF.Max(prop.Scale.X, MathF.Max(prop.Scale.Y, prop.Scale.Z)) * 3f + 8f;

    /// <summary>A grid over the gate's opening, its corners and centre included.</summary>
    private static void Opening(GateDefinition gate, TerrainHeightField ground, List<Vector3> into)
    {
        var centre = TrackGeometry.GateCentre(gate, ground);
        var rotation = TrackGeometry.GateRotation(gate);
        var right = Vector3.Transform(Vector3.UnitX, rotation) * gate.InnerSize.X;
        var up = Vector3.Transform(Vector3.UnitY, rotation) * gate.InnerSize.Y;
        for (int i = 0; i < OpeningSamples; i++)
        for (int j = 0; j < OpeningSamples; j++)
        {
            float u = i / (OpeningSamples - 1f) - 0.5f, v = j / (OpeningSamples - 1f) - 0.5f;
            into.Add(centre + right * u + up * v);
        }
    }

    private static void CheckPoints(LocationJsonReader r, string at, string what, LocationDefinition location, TerrainHeightField ground,
        List<PropPlacement> props, List<Vector3> points, bool checkGround)
    {
        LocationLoadBudget.Check();
        var range = location.Range;
        foreach (var p in points)
        {
            if (Vector3.Distance(p, range.Center) > range.RadiusMetres - RangeMarginMetres)
            {
                r.Error(at, Invariant($"{what} lies outside the range ({range.RadiusMetres:0.##} m round {Format(range.Center)}, less {RangeMarginMetres:0.##} m)"));
                return;
            }
        }
        if (checkGround)
        {
            foreach (var p in points)
            {
                if (p.Y - ground.HeightAt(p.X, p.Z) < GroundClearanceMetres)
                {
                    r.Error(at, Invariant($"{what} reaches into the ground (keep its lowest edge {GroundClearanceMetres:0.##} m above it)"));
                    return;
                }
            }
        }
        for (int w = 0; w < location.Water.Count; w++)
        {
            var water = location.Water[w];
            var half = water.Size / 2f;
            foreach (var p in points)
            {
                var d = Vector3.Abs(p - water.Center);
                if (d.X <= half.X && d.Y <= half.Y && d.Z <= half.Z)
                {
                    r.Error(at, $"{what} lies in water[{w}]");
                    return;
                }
            }
        }
        foreach (var prop in props)
        {
            float reach = Reach(prop);
            if (Vector2.DistanceSquared(new(prop.Position.X, prop.Position.Z), new(points[0].X, points[0].Z)) > reach * reach) continue;
            foreach (var solid in PropModels.Build(prop.Kind).Solids)
            {
                foreach (var p in points)
                {
                    if (!Inside(p, prop, solid)) continue;
                    r.Error(at, $"{what} is blocked by {prop.Source} ({prop.Kind.ToString().ToLowerInvariant()})");
                    return;
                }
            }
        }
    }

    private static bool Inside(Vector3 world, PropPlacement prop, PropSolid solid)
    {
        var inProp = Vector3.Transform(world - prop.Position, Quaternion.Inverse(prop.Rotation)) / prop.Scale;
        var q = Vector3.Transform(inProp - solid.Position, Quaternion.Inverse(solid.Rotation));
        switch (solid.Shape)
        {
            case PropSolidShape.Sphere:
                return q.Length() <= solid.Size.X / 2f;
            case PropSolidShape.Capsule:
            {
                float radius = solid.Size.X / 2f;
                float halfLine = MathF.Max(0f, solid.Size.Y / 2f - radius);
                var axis = new Vector3(0f, Math.Clamp(q.Y, -halfLine, halfLine), 0f);
                return Vector3.Distance(q, axis) <= radius;
            }
            case PropSolidShape.Mesh when solid.Mesh is { } mesh:
            {
                // The box round the hull: a little strict near its corners, never lenient.
                var min = new Vector3(float.PositiveInfinity);
                var max = new Vector3(float.NegativeInfinity);
                foreach (var v in mesh.Vertices)
                {
                    min = Vector3.Min(min, v);
                    max = Vector3.Max(max, v);
                }
                return q.X >= min.X && q.X <= max.X && q.Y >= min.Y && q.Y <= max.Y && q.Z >= min.Z && q.Z <= max.Z;
            }
            default:
            {
                var h = solid.Size / 2f;
                return MathF.Abs(q.X) <= h.X && MathF.Abs(q.Y) <= h.Y && MathF.Abs(q.Z) <= h.Z;
            }
        }
    }

    private static string Format(Vector3 v) => Invariant($"[{v.X:0.##}, {v.Y:0.##}, {v.Z:0.##}]");
}
