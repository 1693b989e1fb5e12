/*
 * Checks how the JSON text of a location turns into either a usable definition or a list of
 * refusals. Most tests take a small valid text from LocationJson, change the value at one field
 * path with With (or with WithIn, for a text already in hand), and hand the result to
 * LocationFile.Parse. An accepted text must leave Errors empty; a refused one must give no
 * Definition and messages built as "file name: field path: reason". Other tests go through
 * LocationFile.Load to cover real files and the content hash. The tests share no changing state,
 * so they can run in any order.
 */
using Propwash.Game.Content;

namespace Propwash.Game.Tests.Content;

/// <summary>
/// The choice of assertion matters here. Assert.Single on Errors demands that one mistake gives one
/// message, so a follow-up error fails the test, while Assert.Contains lets other messages stand
/// beside the expected one. Most expectations are prefixes, which leaves the end of a message free
/// to change.
/// </summary>
public sealed class LocationFileTests
{
    [Fact]
    public void A_good_file_gives_a_complete_definition_named_after_the_file()
    {
        // The first argument is only a label and nothing is read from disk: it gives the
        // definition its name without the extension, and it opens each error message.
        var result = LocationFile.Parse("Test.json", LocationJson.Minimal);

        // Errors comes before Definition so that a failure shows the messages instead of a bare
        // null.
        Assert.Empty(result.Errors);
        var location = result.Definition!;
        Assert.Equal("Test", location.Name);
        // The display name comes from the JSON, unlike Name, which comes from the file name. The
        // expected values from here on mirror LocationJson.Minimal and have to change along with
        // it.
        Assert.Equal("Test Field", location.DisplayName);
        Assert.False(location.Tutorial);
        Assert.Equal(20, location.Terrain.Resolution);
        Assert.Equal(HeightShapeKind.RollingHills, location.Terrain.Height.Kind);
        Assert.Equal(3, location.Terrain.Height.Octaves);
        // Assert.Single fails unless the list holds exactly one item and then returns that item,
        // so the count and the content are checked together.
        var tree = Assert.Single(location.Props);
        Assert.Equal(PropKind.Tree, tree.Kind);
        // Rotations are ordered pitch, heading, roll, so a heading of 30 degrees sits in the
        // middle.
        Assert.Equal(new(0, 30, 0), tree.RotationDeg);
        // One number fills all three axes: the tree is 1.2 times its size in x, y and z.
        Assert.Equal(new(1.2f), tree.Scale);
        Assert.Null(tree.Colour);
        Assert.Equal(5, Assert.Single(location.Scatter).Count);
        Assert.Equal(0f, Assert.Single(location.Water).SurfaceHeightMetres);
        Assert.Equal(90f, location.Range.RadiusMetres);
        Assert.Equal(45f, location.Start.HeadingDeg);
    }

    /// <summary>
    /// The json column is raw JSON put in at the path, so a text value carries its own quotes:
    /// "\"flat\"" becomes "flat" in the file. A null leaves the field without a value, which is
    /// allowed for displayName and props. The pit row replaces the whole height object because the
    /// pit shape requires its pit block.
    /// </summary>
    [Theory]
    [InlineData("tutorial", "true")]
    [InlineData("props[0].rotation", "[0, 90, 5]")]
    [InlineData("props[0].scale", "[1, 2, 3]")]
    [InlineData("props[0].color", "\"#AABBCC80\"")]
    [InlineData("terrain.height.shape", "\"flat\"")]
    [InlineData("displayName", null)]
    [InlineData("props", null)]
    [InlineData("atmosphere", """{ "fog": "#CCDDEE", "fogStart": 50, "fogEnd": 300, "sunDirection": [0, -1, 0] }""")]
    [InlineData("terrain.height", """{ "shape": "pit", "base": 10, "pit": { "center": [0, 0], "radius": [60, 40], "depth": 12, "terraces": 3, "cliff": 0.4, "wobble": 2 } }""")]
    [InlineData("terrain.ramps", """[{ "from": [-20, 0], "to": [20, 10], "width": 6, "falloff": 2, "color": "#998877" }]""")]
    [InlineData("lighting", """{ "ambient": "#606060", "cell": 0.5, "lights": [{ "position": [0, 8, 0], "color": "#FFEEDD", "intensity": 15, "range": 20, "fixture": "none" }] }""")]
    public void Optional_and_alternative_forms_are_accepted(string path, string? json)
    {
        var result = LocationFile.Parse("Test.json", LocationJson.With(path, json));
        Assert.Empty(result.Errors);
        Assert.NotNull(result.Definition);
    }

    /// <summary>
    /// Each row breaks one rule. The terrain reaches 100 m each way from its centre, so x = 500
    /// lies off it. The range is 90 m in radius and counts height too: a start at [95, 0, 0] is
    /// outside, and so is [0, 120, 0], directly above the centre. Absurd numbers such as 1e30 must
    /// be stopped by the field's own limits. Where two fields disagree, the error may name the
    /// other one: raising slopeFrom to 50 is reported on slopeTo.
    /// </summary>
    [Theory]
    [InlineData("terrain", null, "terrain: is required")]
    [InlineData("terrain.resolution", "1", "terrain.resolution: must be between 2 and 1024")]
    [InlineData("terrain.resolution", "2.5", "terrain.resolution: must be a whole number")]
    [InlineData("terrain.size", "[400]", "terrain.size: must be [x, z]")]
    [InlineData("terrain.size", "[0, 400]", "terrain.size[0]: must be between 1 and 20000")]
    [InlineData("terrain.size", "\"big\"", "terrain.size: must be [x, z]")]
    [InlineData("terrain.height.shape", "\"mountains\"", "terrain.height.shape: must be one of flat, rollingHills, pit")]
    [InlineData("terrain.height", "{ \"shape\": \"pit\" }", "terrain.height.pit: is required")]
    [InlineData("terrain.height.pit", "{ \"center\": [0, 0], \"radius\": [60, 40], \"depth\": 12 }", "terrain.height.pit: belongs to the \"pit\" shape only")]
    [InlineData("terrain.height", "{ \"shape\": \"pit\", \"pit\": { \"center\": [0, 0], \"radius\": [60, 40], \"depth\": 12, \"floor\": 1 } }", "terrain.height.pit.floor: must be between 0 and 0.95")]
    [InlineData("terrain.height", "{ \"shape\": \"pit\", \"pit\": { \"center\": [0, 0], \"radius\": [60, 40], \"depth\": 12, \"terraces\": 0 } }", "terrain.height.pit.terraces: must be between 1 and 12")]
    [InlineData("terrain.ramps", "[{ \"from\": [0, 0], \"to\": [0.5, 0], \"width\": 6 }]", "terrain.ramps[0].to: must lie at least 1 m from \"from\"")]
    [InlineData("terrain.ramps", "[{ \"from\": [0, 0], \"to\": [20, 0] }]", "terrain.ramps[0].width: is required")]
    [InlineData("lighting", "{ \"lights\": [{ \"position\": [0, 8, 0], \"intensity\": 0, \"range\": 20 }] }", "lighting.lights[0].intensity: must be > 0")]
    [InlineData("lighting", "{ \"lights\": [{ \"position\": [0, 8, 0], \"intensity\": 10, \"range\": 20, \"fixture\": \"chandelier\" }] }", "lighting.lights[0].fixture: must be one of highBay, none")]
    [InlineData("lighting", "{ \"lights\": [{ \"position\": [300, 8, 0], \"intensity\": 10, \"range\": 20 }] }", "lighting.lights[0].position: lies off the terrain")]
    [InlineData("lighting", "{ \"cell\": 0.01, \"lights\": [] }", "lighting.cell: must be between 0.1 and 4")]
    [InlineData("lighting", "{ }", "lighting.lights: is required")]
    [InlineData("terrain.height.octaves", "9", "terrain.height.octaves: must be between 1 and 8")]
    [InlineData("terrain.height.scale", "0", "terrain.height.scale: must be > 0")]
    [InlineData("terrain.height.amplitude", "-2", "terrain.height.amplitude: must be between 0 and 10000")]
    [InlineData("terrain.flatten[0].radius", "-1", "terrain.flatten[0].radius: must be between 0 and 20000")]
    [InlineData("terrain.flatten[0].height", null, "terrain.flatten[0].height: is required")]
    [InlineData("terrain.colors.bands[1].height", "-1", "terrain.colors.bands[1].height: must be above the height of the band before it")]
    [InlineData("terrain.colors.bands", "[]", "terrain.colors.bands: needs at least one band")]
    [InlineData("terrain.colors.bands[0].color", "\"green\"", "terrain.colors.bands[0].color: must be a colour \"#RRGGBB\" or \"#RRGGBBAA\"")]
    [InlineData("terrain.colors.slopeFrom", "50", "terrain.colors.slopeTo: must be above slopeFrom")]
    [InlineData("terrain.colors.variation", "2", "terrain.colors.variation: must be between 0 and 1")]
    [InlineData("props", "{}", "props: must be an array")]
    [InlineData("props[0]", "7", "props[0]: must be an object")]
    [InlineData("props[0].kind", "\"castle\"", "props[0].kind: must be one of tree, pine, bush, rock, arch, barn, tower, box, pillar, shelving, banner, ruin, excavator, dumpTruck")]
    [InlineData("props[0].kind", null, "props[0].kind: is required")]
    [InlineData("props[0].position", null, "props[0].position: is required")]
    [InlineData("props[0].position", "[500, 0, 0]", "props[0].position: lies off the terrain (x within ±100 m, z within ±100 m)")]
    [InlineData("props[0].position", "[1, \"2\", 3]", "props[0].position[1]: must be a number")]
    [InlineData("props[0].scale", "0", "props[0].scale: must be > 0")]
    [InlineData("props[0].scale", "[1, -1, 1]", "props[0].scale[1]: must be > 0")]
    [InlineData("props[0].scale", "[1, 1]", "props[0].scale: must be a number or [x, y, z], each > 0")]
    [InlineData("props[0].rotation", "\"north\"", "props[0].rotation: must be a heading in degrees or [pitch, heading, roll]")]
    [InlineData("props[0].colour", "\"#FFFFFF\"", "props[0].colour: unknown field")]
    [InlineData("scater", "[]", "scater: unknown field")]
    [InlineData("terrain.height.sead", "3", "terrain.height.sead: unknown field")]
    [InlineData("scatter[0].count", "-1", "scatter[0].count: must be between 0 and 5000")]
    [InlineData("scatter[0].radius", "0", "scatter[0].radius: must be > 0")]
    [InlineData("scatter[0].scale", "[2, 1]", "scatter[0].scale: must be [smallest, largest]")]
    [InlineData("scatter[0].center", "[-150, 0]", "scatter[0].center: lies off the terrain")]
    [InlineData("water[0].size", "[10, 0, 10]", "water[0].size[1]: must be > 0")]
    [InlineData("water[0].center", null, "water[0].center: is required")]
    [InlineData("range.radius", "-5", "range.radius: must be > 0")]
    [InlineData("start.position", "[0, 1e30, 0]", "start.position[1]: must be between -10000 and 10000")]
    [InlineData("start.position", "[0, 120, 0]", "start.position: lies outside the range")]
    [InlineData("props[0].position", "[20, 2e6, 20]", "props[0].position[1]: must be between -10000 and 10000")]
    [InlineData("props[0].rotation", "2e6", "props[0].rotation: must be between -360 and 360")]
    [InlineData("props[0].rotation", "[0, 0, 1e7]", "props[0].rotation[2]: must be between -360 and 360")]
    [InlineData("lighting", "{ \"lights\": [{ \"position\": [0, 2e6, 0], \"intensity\": 10, \"range\": 20 }] }", "lighting.lights[0].position[1]: must be between -10000 and 10000")]
    [InlineData("lighting", "{ \"lights\": [{ \"position\": [0, 8, 0], \"intensity\": 1e9, \"range\": 20 }] }", "lighting.lights[0].intensity: must be <= 10000")]
    [InlineData("water[0].center", "[40, 2e6, -40]", "water[0].center[1]: must be between -10000 and 10000")]
    [InlineData("water[0].size", "[2e6, 2, 20]", "water[0].size[0]: must be <= 20000")]
    [InlineData("terrain.flatten[0].radius", "2e6", "terrain.flatten[0].radius: must be between 0 and 20000")]
    [InlineData("terrain.flatten[0].center", "[2e6, 0]", "terrain.flatten[0].center[0]: must be between -20000 and 20000")]
    [InlineData("scatter[0].radius", "2e6", "scatter[0].radius: must be <= 20000")]
    [InlineData("range.radius", "2e6", "range.radius: must be <= 20000")]
    [InlineData("lookAtCamera.position", "[10, 2e6, -10]", "lookAtCamera.position[1]: must be between -10000 and 10000")]
    [InlineData("atmosphere", """{ "sunDirection": [0, -3e38, 0] }""", "atmosphere.sunDirection[1]: must be between -1000 and 1000")]
    [InlineData("range", null, "range: is required")]
    [InlineData("start", null, "start: is required")]
    [InlineData("start.position", "[95, 0, 0]", "start.position: lies outside the range")]
    [InlineData("start.heading", "720", "start.heading: must be between -360 and 360")]
    [InlineData("lookAtCamera", null, "lookAtCamera: is required")]
    [InlineData("tutorial", "\"yes\"", "tutorial: must be true or false")]
    [InlineData("displayName", "3", "displayName: must be a text")]
    [InlineData("atmosphere", """{ "sunDirection": [0, 1, 0] }""", "atmosphere.sunDirection: must point down (y < 0)")]
    [InlineData("atmosphere", """{ "fogStart": 300, "fogEnd": 100 }""", "atmosphere.fogEnd: must be beyond fogStart")]
    [InlineData("tracks", null, "tracks: is required")]
    [InlineData("tracks", "{}", "tracks: must be an array")]
    [InlineData("tracks", "[{}]", "tracks[0].trackId: is required")]
    public void Each_kind_of_mistake_is_refused_with_its_field_named(string path, string? json, string expected)
    {
        var result = LocationFile.Parse("Test.json", LocationJson.With(path, json));

        Assert.Null(result.Definition);
        // A prefix match is enough, as some messages go on with details such as the extent of the
        // terrain. Other errors may accompany this one, because removing a whole section can upset
        // several rules. Ordinal comparison keeps the machine's culture out of the result.
        Assert.Contains(result.Errors, e => e.StartsWith("Test.json: " + expected, StringComparison.Ordinal));
    }

    /// <summary>
    /// These failures concern the whole text, so the message has no field path. The first text
    /// breaks off after a colon, the second is valid JSON whose root is an array, and the third has
    /// no content at all.
    /// </summary>
    [Theory]
    [InlineData("{ \"terrain\": ", "Test.json: is not valid JSON at line 1")]
    [InlineData("[]", "Test.json: must be an object")]
    [InlineData("", "Test.json: is not valid JSON")]
    public void A_file_that_is_not_a_json_object_is_refused(string text, string expected)
    {
        var result = LocationFile.Parse("Test.json", text);
        Assert.Null(result.Definition);
        Assert.StartsWith(expected, Assert.Single(result.Errors));
    }

    // Half a surrogate pair is valid JSON but no .NET text: reading it used to throw out of the reader, and every
    // start of the game died with it.
    [Theory]
    [InlineData("displayName", "\"BAD\"", "displayName: is not valid text")]
    [InlineData("props[0].kind", "\"BAD\"", "props[0].kind: is not valid text")]
    [InlineData("props[0].color", "\"BAD\"", "props[0].color: is not valid text")]
    [InlineData("terrain.colors.bands[0].color", "\"BAD\"", "terrain.colors.bands[0].color: is not valid text")]
    [InlineData("terrain.height.shape", "\"BAD\"", "terrain.height.shape: is not valid text")]
    [InlineData("lighting", "{ \"ambient\": \"BAD\", \"lights\": [] }", "lighting.ambient: is not valid text")]
    [InlineData("tracks", "[{ \"trackId\": \"BAD\" }]", "tracks[0].trackId: is not valid text")]
    [InlineData("tracks", "[{ \"trackId\": \"t\", \"start\": { \"position\": [0, 0.2, 0] }, \"gates\": [{ \"position\": [0, 2.5, 10], \"color\": \"BAD\" }] }]", "tracks[0].gates[0].color: is not valid text")]
    [InlineData("BAD", "1", "has a field whose name is not valid text")]
    public void Text_holding_half_a_surrogate_pair_is_refused_with_its_field_named(string path, string json, string expected)
    {
        string file = LocationJson.With(path, json).Replace("BAD", "\\ud800", StringComparison.Ordinal);

        var result = LocationFile.Parse("Test.json", file);

        Assert.Null(result.Definition);
        Assert.Contains(result.Errors, e => e.StartsWith("Test.json: " + expected, StringComparison.Ordinal));
    }

    [Fact]
    public void A_text_with_a_raw_lone_surrogate_is_refused()
    {
        // Here C# itself decodes the escape, so the string holds the lone surrogate as a real
        // character instead of a JSON escape. Replace changes nothing if Minimal's display name
        // stops being "Test Field"; the file would then load and the null check below would fail.
        var result = LocationFile.Parse("Test.json", LocationJson.Minimal.Replace("Test Field", "\ud800", StringComparison.Ordinal));

        Assert.Null(result.Definition);
        // Only the file name is fixed, not the wording of the reason, but it has to be a single
        // error.
        Assert.StartsWith("Test.json: ", Assert.Single(result.Errors));
    }

    // Every ramp and flattened area is worked into every point of the ground: a thousand of them on the finest
    // terrain once made each start of the game take seconds.
    [Theory]
    [InlineData("terrain.ramps", """{ "from": [0, 0], "to": [5, 5], "width": 2 }""", 1000, "terrain.ramps: has 1000 entries; at most 64")]
    [InlineData("terrain.flatten", """{ "center": [0, 0], "radius": 2, "height": 0 }""", 1000, "terrain.flatten: has 1000 entries; at most 64")]
    [InlineData("scatter", """{ "kind": "rock", "count": 1, "center": [-40, -40], "radius": 20 }""", 5004, "scatter: has 5004 entries; at most 64")]
    [InlineData("scatter", """{ "kind": "rock", "count": 2000, "center": [-40, -40], "radius": 20 }""", 3, "scatter: asks for more than 5000 props in all")]
    [InlineData("props", """{ "kind": "rock", "position": [0, 0, 50] }""", 1025, "props: has 1025 entries; at most 1024")]
    [InlineData("water", """{ "center": [40, -1, -40], "size": [2, 2, 2] }""", 33, "water: has 33 entries; at most 32")]
    public void A_list_longer_than_a_place_needs_is_refused_unread(string path, string item, int count, string expected)
    {
        // 1024 is the highest resolution allowed, so the long lists meet the finest terrain a file
        // can ask for.
        string file = LocationJson.With("terrain.resolution", "1024");
        // Builds an array of count copies of the item. WithIn is needed because With would start
        // again from the minimal text and lose the resolution. The row of three scatters passes
        // the limit of 64 entries, and each count of 2000 is allowed, but together they ask for
        // 6000 props, over the 5000 allowed in all. The row of 5004 breaks both limits and must
        // still report only the number of entries.
        file = LocationJson.WithIn(file, path, "[" + string.Join(",", Enumerable.Repeat(item, count)) + "]");

        // Time is not what this is about: a loaded machine must not turn the count's reason into the clock's.
        var result = LocationFile.Parse("Test.json", file, LocationLoadBudget.Default with { Time = TimeSpan.FromMinutes(1) });

        Assert.Null(result.Definition);
        Assert.StartsWith("Test.json: " + expected, Assert.Single(result.Errors));
    }

    [Fact]
    public void A_file_that_needs_more_than_its_budget_is_refused_with_the_reason_and_nothing_thrown()
    {
        // The memory allowance is 2 × 1024 × 1024 bytes, the "2 MB" of the message. Thirty seconds
        // is generous on purpose, so that memory runs out and not the time.
        var result = LocationFile.Parse("Test.json", LocationJson.With("terrain.resolution", "1024"), new LocationLoadBudget(TimeSpan.FromSeconds(30), 2L * 1024 * 1024));

        Assert.Null(result.Definition);
        // Compares the whole list, so the budget message must be the only one: no half-finished
        // checks may add their own.
        Assert.Equal(["Test.json: needed more than 2 MB to read and check"], result.Errors);
    }

    [Fact]
    public void Every_problem_is_reported_at_once()
    {
        string json = LocationJson.With("props[0].scale", "0");
        // These replacements look for exact text without spaces after the colons. If LocationJson
        // wrote its output differently they would silently change nothing, and the matching
        // assertions below would fail. Together with the scale they plant four mistakes in
        // separate parts of the file, so a reader that stops at the first one fails.
        json = json.Replace("\"resolution\":20", "\"resolution\":0").Replace("\"radius\":90", "\"radius\":-1").Replace("\"tracks\":[]", "\"tracks\":[],\"trakcs\":1");
        var result = LocationFile.Parse("meadow.json", json);

        Assert.Null(result.Definition);
        Assert.Contains("meadow.json: props[0].scale: must be > 0", result.Errors);
        Assert.Contains("meadow.json: terrain.resolution: must be between 2 and 1024", result.Errors);
        Assert.Contains("meadow.json: range.radius: must be > 0", result.Errors);
        Assert.Contains(result.Errors, e => e.StartsWith("meadow.json: trakcs: unknown field"));
    }

    [Fact]
    public void A_missing_or_unreadable_file_is_refused_with_a_reason()
    {
        // The random folder name is never created, so neither folder nor file exists. The expected
        // message carries the bare file name and not the full path.
        string missing = Path.Combine(Path.GetTempPath(), Guid.NewGuid().ToString("N"), "Nowhere.json");
        var result = LocationFile.Load(missing);
        Assert.Null(result.Definition);
        Assert.Equal(["Nowhere.json: does not exist"], result.Errors);
    }

    /// <summary>
    /// Reads the Meadow file from the catalogue's default folder at each use. Tests built on it
    /// need that file to be present and free of errors, since they expect their own mistake to be
    /// the only one.
    /// </summary>
    private static string MeadowJson => File.ReadAllText(Path.Combine(Propwash.Game.Scenes.LocationCatalog.DefaultFolder, "Meadow.json"));

    /// <summary>
    /// Each box has its top at 0.5 + 1 / 2 = 1 m, above the ground at 0 m. A start at 20 m is
    /// refused as well, since the ground beneath it counts and not its own height. The third box
    /// spans x from 0.2 to 6.2 and misses the start point but not the pad around it. The last is
    /// only 0.2 m wide and lies wholly within the pad, so testing the pad's corners alone would
    /// overlook it.
    /// </summary>
    [Theory]
    [InlineData("""{ "center": [0, 0.5, 0], "size": [6, 1, 6] }""", "[0, 0.2, 0]")]
    [InlineData("""{ "center": [0, 0.5, 0], "size": [6, 1, 6] }""", "[0, 20, 0]")]
    [InlineData("""{ "center": [3.2, 0.5, 0], "size": [6, 1, 6] }""", "[0, 0.2, 0]")]
    [InlineData("""{ "center": [0, 0.5, 0], "size": [0.2, 1, 0.2] }""", "[0, 0.2, 0]")]
    public void A_start_whose_pad_lies_in_water_is_refused_naming_the_start(string water, string start)
    {
        string json = LocationJson.With("water[0]", water);
        json = LocationJson.WithIn(json, "start.position", start);
        var result = LocationFile.Parse("Test.json", json);

        Assert.Null(result.Definition);
        var error = Assert.Single(result.Errors);
        Assert.StartsWith("Test.json: start.position: lies in water[0] (its surface is at 1 m, the ground under the start at 0 m)", error);
    }

    /// <summary>
    /// The first box spans x from 0.5 to 6.5, just clear of the pad, where one beginning at 0.2 is
    /// refused. The second has its surface at -2 m, below the ground, and the third has its
    /// underside at 29 m, far above it.
    /// </summary>
    [Theory]
    [InlineData("""{ "center": [3.5, 0.5, 0], "size": [6, 1, 6] }""")]
    [InlineData("""{ "center": [0, -3, 0], "size": [6, 2, 6] }""")]
    [InlineData("""{ "center": [0, 30, 0], "size": [6, 2, 6] }""")]
    public void Water_beside_under_or_above_the_start_is_accepted(string water)
    {
        var result = LocationFile.Parse("Test.json", LocationJson.With("water[0]", water));
        Assert.Empty(result.Errors);
    }

    /// <summary>
    /// Sizes are the prop's own measure times its scale. A tree is about 6.3 m at its largest, so
    /// 50 gives 315 m on a 200 m terrain, while stretching only x works on its 4.4 m side. The
    /// lower limit looks at a smaller side: a rock at 0.001 is 0.0012 m, under 1 cm. A scatter's
    /// scale is a span, and both of its ends are checked.
    /// </summary>
    [Theory]
    [InlineData("props[0].scale", "1e30", "props[0].scale: makes the tree 6.3E+30 m across; a prop must fit on the terrain (200 m)")]
    [InlineData("props[0].scale", "[1e30, 1, 1]", "props[0].scale: makes the tree 4.4E+30 m across")]
    [InlineData("props[0].scale", "50", "props[0].scale: makes the tree 315 m across")]
    [InlineData("props[0].scale", "1e-30", "props[0].scale: makes the tree 4.4E-30 m across; a prop must be at least 1 cm")]
    [InlineData("scatter[0].scale", "[1, 1e30]", "scatter[0].scale: makes the rock 2.6E+30 m across")]
    [InlineData("scatter[0].scale", "[0.001, 1]", "scatter[0].scale: makes the rock 0.0012 m across; a prop must be at least 1 cm")]
    public void A_prop_sized_beyond_the_location_is_refused(string path, string json, string expected)
    {
        var result = LocationFile.Parse("Test.json", LocationJson.With(path, json));
        Assert.Null(result.Definition);
        Assert.StartsWith("Test.json: " + expected, Assert.Single(result.Errors));
    }

    [Fact]
    public void A_prop_as_big_as_the_terrain_allows_still_loads()
    {
        // 30 × 6.3 m is 189 m, just inside the 200 m terrain.
        var result = LocationFile.Parse("Test.json", LocationJson.With("props[0].scale", "30"));
        Assert.Empty(result.Errors);
    }

    /// <summary>
    /// Other rules lean on these fields: positions are checked against terrain.size, the start
    /// against range.radius, and each band's height against the one before. When such a value is
    /// unusable, the checks that depend on it must stay silent instead of blaming correct fields.
    /// </summary>
    [Theory]
    [InlineData("terrain.size", "\"400\"", "terrain.size: must be [x, z]")]
    [InlineData("terrain.size", "[0.5, 400]", "terrain.size[0]: must be between 1 and 20000")]
    [InlineData("terrain.resolution", "\"high\"", "terrain.resolution: must be a whole number")]
    [InlineData("range.radius", "\"far\"", "range.radius: must be a number")]
    [InlineData("start.position", "\"here\"", "start.position: must be [x, y, z]")]
    [InlineData("terrain.colors.bands[1].height", "\"low\"", "terrain.colors.bands[1].height: must be a number")]
    public void One_wrong_field_in_the_Meadow_gives_one_error_not_a_cascade(string path, string json, string expected)
    {
        var result = LocationFile.Parse("Meadow.json", LocationJson.WithIn(MeadowJson, path, json));
        Assert.Null(result.Definition);
        Assert.Equal("Meadow.json: " + expected, Assert.Single(result.Errors));
    }

    [Fact]
    public void An_indoor_location_with_a_sun_is_refused_since_its_lamps_are_all_the_light()
    {
        // The lighting block is valid alone, and so is a downward sun; only having both is
        // refused. The second edit goes through WithIn to keep the first.
        string lit = LocationJson.With("lighting", """{ "lights": [{ "position": [0, 8, 0], "intensity": 15, "range": 20 }] }""");
        var result = LocationFile.Parse("Test.json", LocationJson.WithIn(lit, "atmosphere", """{ "sunDirection": [0, -1, 0] }"""));
        Assert.Equal("Test.json: atmosphere.sunDirection: has no meaning for a location with lighting (it has no sun)", Assert.Single(result.Errors));
    }

    [Fact]
    public void A_box_is_measured_by_its_own_size_so_a_wall_along_the_terrain_fits()
    {
        // 199 m long on a 200 m terrain: a wall, not a prop beyond the location.
        Assert.Empty(LocationFile.Parse("Test.json", LocationJson.With("props[0]", """{ "kind": "box", "position": [0, 0, 60], "scale": [199, 8, 0.4] }""")).Errors);
        // Two metres longer than the accepted wall and one metre over the terrain. A box has no
        // built-in measure to multiply, so its scale is its size in metres.
        var refused = LocationFile.Parse("Test.json", LocationJson.With("props[0]", """{ "kind": "box", "position": [0, 0, 60], "scale": [201, 8, 0.4] }"""));
        Assert.StartsWith("Test.json: props[0].scale: makes the box 201 m across", Assert.Single(refused.Errors));
    }
}

/// <summary>
/// Covers ContentHash, which follows the bytes of the file and not the meaning of the JSON, so even
/// a change that leaves the location identical gives another key.
/// </summary>
public sealed class LocationContentHashTests
{
    [Fact]
    public void A_file_read_from_disk_is_keyed_by_its_bytes_and_one_changed_byte_changes_the_key()
    {
        using var folder = new TempFolder();
        string path = folder.File("Test.json");
        File.WriteAllText(path, LocationJson.Minimal);
        string first = LocationFile.Load(path).Definition!.ContentHash;
        // A second read of the untouched file must give the same key, so nothing about the moment
        // of loading may enter it.
        string again = LocationFile.Load(path).Definition!.ContentHash;
        // A trailing space is legal JSON whitespace: the file still loads to the same location,
        // and only its bytes differ.
        File.WriteAllText(path, LocationJson.Minimal + " ");
        string changed = LocationFile.Load(path).Definition!.ContentHash;

        Assert.Equal(64, first.Length);
        Assert.Equal(first, again);
        Assert.NotEqual(first, changed);
        // Parse receives text and no file bytes, so the definition it returns has an empty hash.
        Assert.Equal("", LocationFile.Parse("Test.json", LocationJson.Minimal).Definition!.ContentHash);
    }
}
