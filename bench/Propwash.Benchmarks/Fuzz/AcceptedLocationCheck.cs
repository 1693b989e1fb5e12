/*
 * Checks a parsed location definition against the limits in LocationFile and TrackJsonReader and
 * returns the first breach as text, or null when it finds none. Problem takes the terrain size
 * first, because half of it then bounds the horizontal position of props, scatters, water, lights,
 * starts, cameras, gates and racing-line points. The small predicates at the end hold no state,
 * and where they have bounds the ends count as inside. FuzzReaders.ReadLocation hands the text on
 * as its own result.
 */
using System.Numerics;
using Propwash.Game.Content;

namespace Propwash.Benchmarks.Fuzz;

/// <summary>
/// What a location the reader accepted must hold, measured on the definition rather than on the file: every
/// list within its count, every number finite and within the bound a place has, every position on the terrain.
/// </summary>
internal static class AcceptedLocationCheck
{
    public static string? Problem(LocationDefinition d)
    {
        var t = d.Terrain;
        if (!FuzzReaders.WellFormed(d.Name) || !FuzzReaders.WellFormed(d.DisplayName)) return "a name that is not valid text";
        if (!Within(t.Size.X, 1f, LocationFile.MaxTerrainMetres) || !Within(t.Size.Y, 1f, LocationFile.MaxTerrainMetres)) return $"terrain size {t.Size}";
        if (t.Resolution is < 2 or > 1024) return $"terrain resolution {t.Resolution}";
        // The terrain is centred on the origin, so a position may reach half the size either way:
        // 200 by 160 m gives 100 along X and 80 along Z, the latter held in half.Y.
        var half = t.Size / 2f;
        if (t.Ramps.Count > LocationFile.MaxRamps || t.Flatten.Count > LocationFile.MaxFlattenAreas || d.Scatter.Count > LocationFile.MaxScatterEntries
            || d.Props.Count > LocationFile.MaxProps || d.Water.Count > LocationFile.MaxWater || d.Tracks.Count > LocationFile.MaxTracks
            || t.Colours.Bands.Count > LocationFile.MaxColourBands || (d.Lighting?.Lights.Count ?? 0) > LocationFile.MaxLights)
            return "a list longer than its bound";
        // Widening each count to long keeps the sum from overflowing: two counts of 2,000,000,000
        // add up to 4,000,000,000 and are reported as too many.
        if (d.Scatter.Sum(s => (long)s.Count) > LocationFile.MaxScatteredProps) return "more scattered props than allowed";

        var h = t.Height;
        // With float.Epsilon, the smallest positive float, as lower bound the scale must be above
        // zero, while the amplitude may be 0.
        if (!Height(h.BaseMetres) || !Height(h.EdgeRiseMetres) || !Within(h.AmplitudeMetres, 0f, LocationFile.MaxHeightMetres)
            || !Within(h.ScaleMetres, float.Epsilon, LocationFile.MaxTerrainMetres)) return "a terrain height or feature size out of bounds";
        // A location without a pit skips this test. Depth must be above zero, but the radii and
        // the wobble may be 0.
        if (h.Pit is { } pit && (!Within(pit.DepthMetres, float.Epsilon, LocationFile.MaxHeightMetres) || !Length(pit.Radius.X) || !Length(pit.Radius.Y) || !Length(pit.WobbleMetres)))
            return "a pit out of bounds";
        foreach (var r in t.Ramps)
            if (!Length(r.WidthMetres) || !Length(r.FalloffMetres) || !Finite(r.From) || !Finite(r.To)) return "a ramp out of bounds";
        foreach (var f in t.Flatten)
            if (!Height(f.HeightMetres) || !Length(f.RadiusMetres) || !Length(f.FalloffMetres) || !Finite(f.Center)) return "a flattened area out of bounds";
        foreach (var b in t.Colours.Bands)
            if (!Height(b.HeightMetres)) return "a colour band height out of bounds";

        foreach (var p in d.Props)
            if (!OnTerrain(p.Position, half) || !Height(p.Position.Y) || !Angles(p.RotationDeg) || !Finite(p.Scale)) return $"a prop at {p.Position}, turned {p.RotationDeg}";
        // A scatter's centre has two coordinates, the second being the world's Z, so it is lifted
        // to height 0 to fit OnTerrain.
        foreach (var s in d.Scatter)
            if (!OnTerrain(new Vector3(s.Center.X, 0f, s.Center.Y), half) || !Length(s.RadiusMetres) || !Length(s.SpacingMetres)) return "a scatter out of bounds";
        foreach (var w in d.Water)
            if (!OnTerrain(w.Center, half) || !Height(w.Center.Y) || !Length(w.Size.X) || !Length(w.Size.Y) || !Length(w.Size.Z)) return $"water at {w.Center}, {w.Size}";
        foreach (var l in d.Lighting?.Lights ?? [])
            if (!OnTerrain(l.Position, half) || !Height(l.Position.Y) || !float.IsFinite(l.Intensity)) return $"a light at {l.Position}";

        if (!Height(d.Range.Center.Y) || !Length(d.Range.RadiusMetres)) return $"a range of {d.Range.RadiusMetres} m at {d.Range.Center}";
        var start = d.Start.Position;
        if (!OnTerrain(start, half) || !Height(start.Y)) return $"a start at {start}";
        // Distance is taken on the ground plane, and a start exactly on the edge is refused. A
        // start 30 m from the centre of a 70 m range passes; a radius of 0 leaves no valid start.
        if (new Vector2(start.X - d.Range.Center.X, start.Z - d.Range.Center.Z).Length() >= d.Range.RadiusMetres) return "a start outside the range";
        if (!OnTerrain(d.LookAtCamera, half) || !Height(d.LookAtCamera.Y)) return $"a look-at camera at {d.LookAtCamera}";

        foreach (var track in d.Tracks)
        {
            if (!FuzzReaders.WellFormed(track.TrackId) || !FuzzReaders.WellFormed(track.DisplayName)) return "a track name that is not valid text";
            if (track.Gates.Count is 0 or > TrackJsonReader.MaxGates) return $"a track of {track.Gates.Count} gates";
            if (!OnTerrain(track.Start.Position, half) || !Height(track.Start.Position.Y)) return $"a track start at {track.Start.Position}";
            foreach (var g in track.Gates)
                if (!OnTerrain(g.Position, half) || !Height(g.Position.Y) || !Angles(g.RotationDeg)) return $"a gate at {g.Position}";
            // The racing line is optional, and a given one without points passes.
            if (track.RacingLine is { } line)
            {
                if (line.Count > TrackJsonReader.MaxLinePoints) return "a racing line of too many points";
                foreach (var p in line)
                    if (!OnTerrain(p, half) || !Height(p.Y)) return $"a racing-line point at {p}";
            }
        }
        return null;
    }

    private static bool Within(float x, float min, float max) => float.IsFinite(x) && x >= min && x <= max;

    private static bool Height(float y) => Within(y, -LocationFile.MaxHeightMetres, LocationFile.MaxHeightMetres);

    /// <summary>
    /// Zero counts as a length; a value that must be above zero goes through Within with
    /// float.Epsilon instead.
    /// </summary>
    private static bool Length(float x) => Within(x, 0f, LocationFile.MaxTerrainMetres);

    private static bool Angles(Vector3 a) => Within(a.X, -LocationFile.MaxRotationDeg, LocationFile.MaxRotationDeg)
        && Within(a.Y, -LocationFile.MaxRotationDeg, LocationFile.MaxRotationDeg) && Within(a.Z, -LocationFile.MaxRotationDeg, LocationFile.MaxRotationDeg);

    /// <summary>
    /// Unlike the Vector3 overload this also limits each coordinate to the largest terrain allowed,
    /// so a ramp's end may lie beyond this terrain's own edge, but not arbitrarily far.
    /// </summary>
    private static bool Finite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && MathF.Abs(v.X) <= LocationFile.MaxTerrainMetres && MathF.Abs(v.Y) <= LocationFile.MaxTerrainMetres;

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>
    /// Height is ignored here, so callers test Y separately with Height. A point exactly on the
    /// edge is on the terrain.
    /// </summary>
    private static bool OnTerrain(Vector3 p, Vector2 half) => float.IsFinite(p.X) && float.IsFinite(p.Z) && MathF.Abs(p.X) <= half.X && MathF.Abs(p.Z) <= half.Y;
}
