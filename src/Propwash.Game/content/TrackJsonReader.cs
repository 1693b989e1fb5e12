/*
 * Turns track JSON into TrackDefinition records without stopping at the first mistake. Read walks
 * the array and passes each track object to four helpers, for the identifier, start, gates and
 * line, which report problems to the shared LocationJsonReader and still return what they could
 * read. A returned track may therefore carry values that were reported as wrong, so the list is
 * usable only once the reader is known to hold no errors. Positions are tested here only against
 * bounds and the terrain's extent; clearance from ground, water and props is TrackPlacementCheck's
 * work.
 */
using System.Numerics;
using System.Text.Json;
using Propwash.Engine;

namespace Propwash.Game.Content;

/// <summary>
/// Reads the "tracks" array of a location file: per track an identifier, a display name, a start pose,
/// the gates in race order and an optional racing line. Problems go to the file's reader like every other.
/// </summary>
internal static class TrackJsonReader
{
    public const int MaxGates = 64;
    public const int MaxLinePoints = 4000;
    /// <summary>
    /// Bounds for both numbers of a gate's "size", so width and height are each held to the same
    /// range.
    /// </summary>
    public const float MinInnerMetres = 0.8f, MaxInnerMetres = 8f;

    private static readonly Color DefaultGateColour = Color.FromBytes(0xFF, 0x6A, 0x13);

    /// <summary>
    /// Ordinal keys make the names case-sensitive: "Arch" does not match "arch".
    /// </summary>
    private static readonly Dictionary<string, GateLook> Looks = new(StringComparer.Ordinal)
    {
        ["square"] = GateLook.Square,
        ["arch"] = GateLook.Arch,
    };

    /// <param name="half">Half the terrain's extent: every start, gate and line point must stand on it.</param>
    public static List<TrackDefinition> Read(LocationJsonReader r, JsonElement root, Vector2 half)
    {
        var tracks = new List<TrackDefinition>();
        // Maps each accepted identifier to the path of the track that first used it, so a
        // duplicate's error can name that track; "Loop" and "loop" count as different.
        var ids = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (item, at) in r.Items(root, "", "tracks", required: true, LocationFile.MaxTracks))
        {
            if (!r.Object(item, at, "trackId", "displayName", "start", "gates", "racingLine")) continue;
            string id = ReadId(r, item, at, ids);
            // A missing or empty name falls back to the identifier, which is itself empty if
            // "trackId" was missing.
            string shown = r.Text(item, at, "displayName") is { Length: > 0 } name ? name : id;
            var start = ReadStart(r, item, at, half);
            var gates = ReadGates(r, item, at, half);
            var line = ReadLine(r, item, at, half);
            // Tested only after the gates and line are read, so a track without a usable start
            // still gets their problems reported before it is dropped.
            if (start is null) continue;
            tracks.Add(new TrackDefinition { TrackId = id, DisplayName = shown, Start = start, Gates = gates, RacingLine = line });
        }
        return tracks;
    }

    /// <summary>
    /// Returns the text even when it is rejected, so reading goes on. A malformed identifier is not
    /// entered in ids, so repeating it gives a format error each time and no duplicate error.
    /// </summary>
    private static string ReadId(LocationJsonReader r, JsonElement item, string at, Dictionary<string, string> ids)
    {
        string path = LocationJsonReader.Join(at, "trackId");
        if (!r.TryField(item, "trackId", out _))
        {
            r.Error(path, "is required");
            return "";
        }
        string id = r.Text(item, at, "trackId") ?? "";
        if (id.Length == 0 || id.Length > 64 || !id.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-'))
        {
            r.Error(path, "must be 1 to 64 letters, digits, '_' or '-'");
            return id;
        }
        // Best times and once-only flags are stored under the identifier: two tracks would share them.
        if (ids.TryGetValue(id, out var first)) r.Error(path, $"is already the identifier of {first}");
        else ids[id] = at;
        return id;
    }

    /// <summary>
    /// Null only when "start" is missing or fails the object check; a position below ground or off
    /// the terrain is reported but still returned.
    /// </summary>
    private static StartPose? ReadStart(LocationJsonReader r, JsonElement item, string at, Vector2 half)
    {
        if (r.Required(item, at, "start") is not { } start) return null;
        string sat = LocationJsonReader.Join(at, "start");
        if (!r.Object(start, sat, "position", "heading")) return null;
        string pat = LocationJsonReader.Join(sat, "position");
        var position = r.Vector3(start, sat, "position", null, LocationFile.Height);
        if (position.Y < 0f) r.Error(pat, "must not lie below the ground (y >= 0)");
        LocationFile.CheckOnTerrain(r, pat, new Vector2(position.X, position.Z), half);
        float heading = r.Number(start, sat, "heading", 0f, LocationJsonReader.Bounds.Between(-360f, 360f));
        return new StartPose(position, heading);
    }

    private static List<GateDefinition> ReadGates(LocationJsonReader r, JsonElement item, string at, Vector2 half)
    {
        var gates = new List<GateDefinition>();
        string gat = LocationJsonReader.Join(at, "gates");
        bool present = r.TryField(item, "gates", out var array);
        // An entry that fails the object check is skipped, so later gates move up in the list,
        // while the paths in errors come from the reader's own walk of the array.
        foreach (var (gate, g) in r.Items(item, at, "gates", required: true))
        {
            if (!r.Object(gate, g, "position", "rotation", "size", "look", "color")) continue;
            var position = r.Vector3(gate, g, "position", null, LocationFile.Height);
            LocationFile.CheckOnTerrain(r, LocationJsonReader.Join(g, "position"), new Vector2(position.X, position.Z), half);
            var rotation = LocationFile.ReadRotation(r, gate, g);
            var size = r.Vector2(gate, g, "size", GateDefinition.DefaultInnerSize, LocationJsonReader.Bounds.Between(MinInnerMetres, MaxInnerMetres));
            var look = r.Choice(gate, g, "look", GateLook.Square, Looks);
            var colour = r.Colour(gate, g, "color", DefaultGateColour);
            gates.Add(new GateDefinition(position, rotation, size, look, colour));
        }
        // GetArrayLength throws on anything but an array, hence the kind test. Counts come from
        // the file's array, not from the gates kept: one malformed entry does not also raise
        // "needs at least one gate".
        if (present && array.ValueKind == JsonValueKind.Array)
        {
            if (gates.Count == 0 && array.GetArrayLength() == 0) r.Error(gat, "needs at least one gate");
            if (array.GetArrayLength() > MaxGates) r.Error(gat, $"has more than {MaxGates} gates");
        }
        return gates;
    }

    /// <summary>
    /// Null both for an absent line, which TrackGeometry replaces with a curve through the gates,
    /// and for one rejected whole after an error.
    /// </summary>
    private static List<Vector3>? ReadLine(LocationJsonReader r, JsonElement item, string at, Vector2 half)
    {
        if (!r.TryField(item, "racingLine", out var array)) return null;
        string lat = LocationJsonReader.Join(at, "racingLine");
        if (array.ValueKind != JsonValueKind.Array)
        {
            r.Error(lat, "must be an array of [x, y, z] points");
            return null;
        }
        int count = array.GetArrayLength();
        // Counted before any point is read, so an oversized array costs one error and no parsing.
        if (count < 2 || count > MaxLinePoints)
        {
            r.Error(lat, $"must have 2 to {MaxLinePoints} points");
            return null;
        }
        var points = new List<Vector3>(count);
        int i = 0;
        foreach (var point in array.EnumerateArray())
        {
            // The index advances for malformed points too, so paths keep matching the file
            // although skipped points leave the list shorter than count.
            string pat = $"{lat}[{i++}]";
            if (point.ValueKind != JsonValueKind.Array || point.GetArrayLength() != 3)
            {
                r.Error(pat, "must be [x, y, z]");
                continue;
            }
            var xyz = new float[3];
            int k = 0;
            foreach (var n in point.EnumerateArray())
            {
                // Only y (k = 1) takes the height bounds; x and z are held to the terrain by the
                // check after the loop. The length test above keeps k within 0 to 2.
                xyz[k] = r.Number(n, $"{pat}[{k}]", k == 1 ? LocationFile.Height : default);
                k++;
            }
            LocationFile.CheckOnTerrain(r, pat, new Vector2(xyz[0], xyz[2]), half);
            points.Add(new Vector3(xyz[0], xyz[1], xyz[2]));
        }
        return points;
    }
}
