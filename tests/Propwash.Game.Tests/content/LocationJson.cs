/*
 * Supplies the JSON for the location tests: one small valid file and a way to change a single
 * field of it. With edits the minimal file and WithIn any other text, so edits can be chained by
 * passing one result to the next call. WithIn has Parse split the path into names and indexes,
 * follows them with Step to the parent of the last one, and changes that parent. The result is
 * compact JSON without spaces or comments.
 */
using System.Text.Json.Nodes;

namespace Propwash.Game.Tests.Content;

/// <summary>A small good location file, and edits of it by field path ("props[0].scale").</summary>
internal static class LocationJson
{
    /// <summary>
    /// Tests count on these values, for instance the level ground at height 0 around the start, the
    /// 200 m terrain and the 90 m range, and some replace pieces of the text literally. A change
    /// here can alter what they prove.
    /// </summary>
    public const string Minimal = """
    {
      "displayName": "Test Field",
      "terrain": {
        "size": [200, 200],
        "resolution": 20,
        "height": { "shape": "rollingHills", "amplitude": 3, "scale": 60, "seed": 5 },
        "flatten": [ { "center": [0, 0], "radius": 10, "falloff": 10, "height": 0 } ],
        "colors": { "bands": [ { "height": 0, "color": "#55AA33" }, { "height": 5, "color": "#889955" } ] }
      },
      "props": [ { "kind": "tree", "position": [20, 0, 20], "rotation": 30, "scale": 1.2 } ],
      "scatter": [ { "kind": "rock", "count": 5, "seed": 1, "center": [-40, -40], "radius": 20 } ],
      "water": [ { "center": [40, -1, -40], "size": [20, 2, 20] } ],
      "range": { "center": [0, 0, 0], "radius": 90 },
      "start": { "position": [0, 0.2, 0], "heading": 45 },
      "lookAtCamera": { "position": [10, 3, -10] },
      "tracks": []
    }
    """;

    /// <summary>The minimal file with the field at <paramref name="path"/> set to <paramref name="json"/> (null: removed).</summary>
    public static string With(string path, string? json) => WithIn(Minimal, path, json);

    /// <summary><paramref name="file"/> with the field at <paramref name="path"/> set to <paramref name="json"/> (null: removed).</summary>
    public static string WithIn(string file, string path, string? json)
    {
        // The parser refuses comments by default; skipping them lets a commented location file be
        // edited too.
        var root = JsonNode.Parse(file, documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
        var segments = Parse(path);
        JsonNode parent = root;
        // Stops one segment early, since the last must be set or removed on its parent. Containers
        // on the way are not created: a path through a missing one throws.
        for (int i = 0; i < segments.Count - 1; i++) parent = Step(parent, segments[i])!;
        var last = segments[^1];
        var value = json is null ? null : JsonNode.Parse(json);
        if (last is string name)
        {
            // Removing a name that is not there does nothing, while removing an array index past
            // the end throws.
            if (json is null) parent.AsObject().Remove(name);
            else parent.AsObject()[name] = value;
        }
        else
        {
            var array = parent.AsArray();
            int index = (int)last;
            if (json is null) array.RemoveAt(index);
            else if (index < array.Count) array[index] = value;
            else array.Add(value);
        }
        return root.ToJsonString();
    }

    private static JsonNode? Step(JsonNode node, object segment) =>
        segment is string name ? node.AsObject()[name] : node.AsArray()[(int)segment];

    /// <summary>
    /// Names become strings and indexes ints, and that type later decides between object and array
    /// access. The path "props[0].scale" gives "props", 0, "scale".
    /// </summary>
    private static List<object> Parse(string path)
    {
        var segments = new List<object>();
        foreach (var part in path.Split('.'))
        {
            int bracket = part.IndexOf('[');
            if (bracket < 0)
            {
                segments.Add(part);
                continue;
            }
            if (bracket > 0) segments.Add(part[..bracket]);
            // Handles several indexes in a row: "[0][1]" splits into "0]" and "1]", and trimming
            // the bracket leaves 0 and 1.
            foreach (var index in part[bracket..].Split('[', StringSplitOptions.RemoveEmptyEntries))
                segments.Add(int.Parse(index.TrimEnd(']')));
        }
        return segments;
    }
}
