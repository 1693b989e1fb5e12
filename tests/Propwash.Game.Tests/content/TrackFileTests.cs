using System.Numerics;
using Propwash.Game.Content;
using Propwash.Game.Scenes;
using Propwash.Game.Tests.Racing;

namespace Propwash.Game.Tests.Content;

public sealed class TrackFileTests
{
    private const string Gate = """{ "position": [0, 2.5, 10] }""";

    private static string Track(string gates = "[" + Gate + "]", string id = "t1", string extra = "") =>
        $$"""{ "trackId": "{{id}}", "start": { "position": [0, 0.2, 0], "heading": 0 }, "gates": {{gates}}{{extra}} }""";

    private static LocationLoadResult Parse(string tracks) => LocationFile.Parse("Test.json", LocationJson.With("tracks", tracks));

    [Fact]
    public void A_track_is_read_with_its_gates_in_order_and_defaults_for_what_it_leaves_out()
    {
        var result = Parse($$"""
        [ { "trackId": "loop", "displayName": "The Loop", "start": { "position": [0, 0.2, 0], "heading": 30 },
            "gates": [ { "position": [0, 2.5, 10] },
                       { "position": [5, 3, 20], "rotation": [10, 45, 0], "size": [1.6, 2.2], "look": "arch", "color": "#FF0000" } ] },
          {{Track(id: "other")}} ]
        """);

        Assert.Empty(result.Errors);
        var track = result.Definition!.Tracks[0];
        Assert.Equal("loop", track.TrackId);
        Assert.Equal("The Loop", track.DisplayName);
        Assert.Equal(30f, track.Start.HeadingDeg);
        Assert.Null(track.RacingLine);
        Assert.Equal(GateDefinition.DefaultInnerSize, track.Gates[0].InnerSize);
        Assert.Equal(GateLook.Square, track.Gates[0].Look);
        Assert.Equal(new Vector3(10f, 45f, 0f), track.Gates[1].RotationDeg);
        Assert.Equal(new Vector2(1.6f, 2.2f), track.Gates[1].InnerSize);
        Assert.Equal(GateLook.Arch, track.Gates[1].Look);
        Assert.Equal("other", result.Definition.Tracks[1].DisplayName);
    }

    [Theory]
    [InlineData("[" + "{ \"trackId\": \"t1\", \"start\": { \"position\": [0, 0.2, 0] }, \"gates\": [] }" + "]", "tracks[0].gates: needs at least one gate")]
    [InlineData("[" + "{ \"trackId\": \"t1\", \"start\": { \"position\": [0, 0.2, 0] } }" + "]", "tracks[0].gates: is required")]
    [InlineData("[" + "{ \"trackId\": \"a b\", \"start\": { \"position\": [0, 0.2, 0] }, \"gates\": [ { \"position\": [0, 2.5, 10] } ] }" + "]", "tracks[0].trackId: must be 1 to 64 letters, digits, '_' or '-'")]
    [InlineData("[" + "{ \"trackId\": \"t1\", \"gates\": [ { \"position\": [0, 2.5, 10] } ] }" + "]", "tracks[0].start: is required")]
    [InlineData("[" + "{ \"trackId\": \"t1\", \"start\": { \"position\": [0, -1, 0] }, \"gates\": [ { \"position\": [0, 2.5, 10] } ] }" + "]", "tracks[0].start.position: must not lie below the ground")]
    [InlineData("[" + "{ \"trackId\": \"t1\", \"start\": { \"position\": [0, 0.2, 0] }, \"gates\": [ { \"position\": [0, 2.5, 10], \"size\": [0.3, 2] } ] }" + "]", "tracks[0].gates[0].size[0]: must be between 0.8 and 8")]
    [InlineData("[" + "{ \"trackId\": \"t1\", \"start\": { \"position\": [0, 0.2, 0] }, \"gates\": [ { \"position\": [0, 2.5, 10], \"look\": \"ring\" } ] }" + "]", "tracks[0].gates[0].look: must be one of square, arch")]
    [InlineData("[" + "{ \"trackId\": \"t1\", \"start\": { \"position\": [0, 0.2, 0] }, \"gates\": [ { \"position\": [0, 2.5, 10] } ], \"racingLine\": [[0, 1, 0]] }" + "]", "tracks[0].racingLine: must have 2 to 4000 points")]
    [InlineData("[" + "{ \"trackId\": \"t1\", \"start\": { \"position\": [0, 0.2, 0] }, \"gates\": [ { \"position\": [0, 2.5, 10] } ], \"laps\": 3 }" + "]", "tracks[0].laps: unknown field")]
    public void A_bad_track_is_refused_with_its_field_named(string tracks, string expected)
    {
        var result = Parse(tracks);
        Assert.Null(result.Definition);
        Assert.Contains(result.Errors, e => e.StartsWith("Test.json: " + expected, StringComparison.Ordinal));
    }

    [Fact]
    public void Two_tracks_with_one_identifier_are_refused_since_they_would_share_a_record()
    {
        var result = Parse($"[{Track()}, {Track()}]");
        Assert.Equal(["Test.json: tracks[1].trackId: is already the identifier of tracks[0]"], result.Errors);
    }

    // The minimal field: range of 90 m round the origin, water from x 30 to 50 and z -50 to -30 (surface at 0),
    // a tree at (20, 20), ground heights within a few metres.
    [Theory]
    [InlineData("""{ "position": [0, 2.5, 95] }""", "tracks[0].gates[0].position: the opening lies outside the range")]
    [InlineData("""{ "position": [0, 88, 30] }""", "tracks[0].gates[0].position: the opening lies outside the range")]
    [InlineData("""{ "position": [0, 0.5, 10] }""", "tracks[0].gates[0].position: the opening reaches into the ground")]
    [InlineData("""{ "position": [0, 1.2, 10], "rotation": [0, 0, 45] }""", "tracks[0].gates[0].position: the opening reaches into the ground")]
    [InlineData("""{ "position": [20, 4.3, 20] }""", "tracks[0].gates[0].position: the opening is blocked by props[0] (tree)")]
    public void A_gate_where_a_race_cannot_use_it_is_refused(string gate, string expected)
    {
        var result = Parse($"[{Track("[" + gate + "]")}]");
        Assert.Null(result.Definition);
        Assert.Contains(result.Errors, e => e.StartsWith("Test.json: " + expected, StringComparison.Ordinal));
    }

    [Fact]
    public void A_gate_and_a_start_in_the_water_are_refused()
    {
        var gateInWater = Parse($"[{Track("[" + """{ "position": [40, -2.5, -40] }""" + "]")}]");
        Assert.Contains(gateInWater.Errors, e => e.Contains("tracks[0].gates[0].position: the opening ", StringComparison.Ordinal));

        var start = Parse("""[ { "trackId": "t", "start": { "position": [40, 0, -40] }, "gates": [ { "position": [0, 2.5, 10] } ] } ]""");
        Assert.Contains("Test.json: tracks[0].start.position: the start lies in water[0]", start.Errors);
    }

    [Fact]
    public void A_built_racing_line_runs_from_the_start_through_every_gate_centre_at_even_spacing()
    {
        var location = Parse($$"""
        [ {{Track("""[ { "position": [0, 2.5, 15] }, { "position": [12, 4, 30], "rotation": 90 }, { "position": [25, 3, 15], "rotation": 180 } ]""")}} ]
        """).Definition!;
        var ground = new TerrainHeightField(location.Terrain);
        var track = location.Tracks[0];

        var line = TrackGeometry.RacingLine(track, ground);

        Assert.Equal(TrackGeometry.StartPosition(track.Start, ground), line[0]);
        foreach (var gate in track.Gates)
        {
            var centre = TrackGeometry.GateCentre(gate, ground);
            Assert.True(line.Min(p => Vector3.Distance(p, centre)) < 0.3f, $"line misses the gate at {centre}");
        }
        for (int i = 1; i < line.Length - 1; i++) Assert.Equal(TrackGeometry.LineSpacingMetres, Vector3.Distance(line[i - 1], line[i]), 0.02f);
    }

    [Fact]
    public void A_given_racing_line_is_resampled_evenly_above_the_ground()
    {
        var location = Parse($"[{Track(extra: ", \"racingLine\": [[0, 2, 0], [0, 2, 10], [7, 2, 10]]")}]").Definition!;
        var ground = new TerrainHeightField(location.Terrain);

        var line = TrackGeometry.RacingLine(location.Tracks[0], ground);

        Assert.Equal(35, line.Length);
        Assert.Equal(2f, line[0].Y - ground.HeightAt(0f, 0f), 1e-3f);
        Assert.Equal(new Vector3(0f, 0f, 10f), line[20] with { Y = 0f }, new Vector3Tolerance(1e-3f));
        Assert.Equal(new Vector3(7f, 0f, 10f), line[^1] with { Y = 0f }, new Vector3Tolerance(1e-3f));
    }

    // Each of these once made reading the file build a line of millions of points, or never finish: every start
    // of the game hung with memory growing by gigabytes a second.
    [Theory]
    [InlineData("tracks[0].racingLine", "[[0, 2, 0], [9e6, 2, 0]]", "tracks[0].racingLine[1]: lies off the terrain")]
    [InlineData("tracks[0].racingLine", "[[0, 2, 0], [95, 2, 95]]", "tracks[0].racingLine[1]: lies outside the range")]
    [InlineData("tracks[0].gates[0].position", "[1e30, 3, 10]", "tracks[0].gates[0].position[0]: must be between -10000 and 10000")]
    [InlineData("terrain.height.base", "7e6", "terrain.height.base: must be between -10000 and 10000")]
    [InlineData("terrain.flatten[0].height", "3.4e38", "terrain.flatten[0].height: must be between -10000 and 10000")]
    public async Task A_track_or_ground_far_out_of_the_place_is_refused_in_bounded_time(string path, string json, string expected)
    {
        string file = LocationJson.WithIn(LocationJson.With("tracks", $"[{Track()}]"), path, json);

        var result = await Task.Run(() => LocationFile.Parse("Test.json", file)).WaitAsync(TimeSpan.FromSeconds(10));

        Assert.Null(result.Definition);
        Assert.Contains(result.Errors, e => e.StartsWith("Test.json: " + expected, StringComparison.Ordinal));
    }

    [Fact]
    public void A_racing_line_zigzagging_for_hundreds_of_kilometres_inside_the_range_is_refused()
    {
        var points = Enumerable.Range(0, TrackJsonReader.MaxLinePoints).Select(i => i % 2 == 0 ? "[-80, 2, 0]" : "[80, 2, 0]");
        var result = Parse($"[{Track(extra: ", \"racingLine\": [" + string.Join(",", points) + "]")}]");

        Assert.Null(result.Definition);
        Assert.StartsWith("Test.json: tracks[0].racingLine: runs 639840 m from point to point", Assert.Single(result.Errors));
    }

    [Fact]
    public async Task A_racing_line_across_a_vast_terrain_far_outside_the_range_is_refused_before_any_line_is_built()
    {
        var points = Enumerable.Range(0, TrackJsonReader.MaxLinePoints).Select(i => i % 2 == 0 ? "[-9000, 2, -9000]" : "[9000, 2, 9000]");
        string file = LocationJson.WithIn(LocationJson.With("terrain.size", "[20000, 20000]"), "tracks",
            $"[{Track(extra: ", \"racingLine\": [" + string.Join(",", points) + "]")}]");

        var result = await Task.Run(() => LocationFile.Parse("Test.json", file)).WaitAsync(TimeSpan.FromSeconds(10));

        Assert.Null(result.Definition);
        Assert.StartsWith("Test.json: tracks[0].racingLine[0]: lies outside the range", Assert.Single(result.Errors));
    }

    [Fact]
    public async Task Resampling_a_path_far_from_the_origin_ends()
    {
        // Past 2^23 m along one segment adding half a metre to a float changes nothing.
        var line = await Task.Run(() => TrackGeometry.Resample([Vector3.Zero, new Vector3(2e7f, 0f, 0f)], 0.5f))
            .WaitAsync(TimeSpan.FromSeconds(10));

        Assert.Equal(new Vector3(2e7f, 0f, 0f), line[^1]);
    }

    [Fact]
    public void The_meadow_has_an_easy_and_a_technical_track_both_clear_to_race()
    {
        var result = LocationFile.Load(Path.Combine(LocationCatalog.DefaultFolder, "Meadow.json"));
        Assert.Empty(result.Errors);
        var tracks = result.Definition!.Tracks;
        Assert.Equal(["meadow_loop", "meadow_arches"], tracks.Select(t => t.TrackId));
        Assert.All(tracks[0].Gates, g => Assert.True(g.InnerSize.X >= 2f));
        Assert.Contains(tracks[1].Gates, g => g.Look == GateLook.Arch);
        Assert.Contains(tracks[1].Gates, g => g.RotationDeg.X > 10f);
    }
}
