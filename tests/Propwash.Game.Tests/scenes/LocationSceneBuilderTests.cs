/*
 * Checks how location files become scenes: reading and judging the JSON, registering each location
 * with a Runtime, and building terrain, props, water and the start when the scene loads. Tests of
 * the finished world go through LoadMeadow, which registers the default folder, loads the Meadow
 * scene and hands back the world that was built. The others call LocationFile and LocationLayout
 * directly, or register a location or folder of their own. Many asserts read the runtime's log,
 * because a refused file shows up there and in the catalog's rejected list, not as an exception.
 */
using System.Numerics;
using Propwash.Engine;
using Propwash.Engine.Rendering;
using Propwash.Engine.Scenes;
using Propwash.Game.Content;
using Propwash.Game.Scenes;

namespace Propwash.Game.Tests.Scenes;

public sealed class LocationSceneBuilderTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class again for each test, so scenes and log lines of one test are not
    /// seen by the next. The asserts that count log lines or forbid them depend on that.
    /// </summary>
    private readonly Runtime _runtime = new();

    public void Dispose() => _runtime.Dispose();

    private static string MeadowFile => Path.Combine(LocationCatalog.DefaultFolder, "Meadow.json");

    /// <summary>
    /// Registering only makes the scene known; the callback that fills built runs while
    /// LoadSceneNow builds the scene. The load must therefore succeed before the return, which is
    /// what the assert on its result secures.
    /// </summary>
    private LocationWorld LoadMeadow()
    {
        LocationWorld? built = null;
        var locations = LocationCatalog.RegisterAll(_runtime, LocationCatalog.DefaultFolder, (_, world) => built = world).Locations;
        Assert.Contains(locations, l => l.Name == "Meadow");
        Assert.True(_runtime.Scenes.LoadSceneNow("Meadow"));
        return built!;
    }

    [Fact]
    public void Meadow_reads_without_a_single_problem()
    {
        // Reads the file alone, without a runtime. The errors are checked first, so a broken
        // Meadow.json fails with its messages listed and not on the nullable Definition.
        var result = LocationFile.Load(MeadowFile);
        Assert.Empty(result.Errors);
        var meadow = result.Definition!;
        Assert.Equal(new Vector2(400, 400), meadow.Terrain.Size);
        Assert.NotEmpty(meadow.Water);
        Assert.Contains(meadow.Props, p => p.Kind == PropKind.Barn);
        Assert.Contains(meadow.Props, p => p.Kind == PropKind.Arch);
        Assert.Contains(meadow.Props, p => p.Kind == PropKind.Tower);
    }

    [Fact]
    public void Meadow_builds_a_scene_with_terrain_props_water_and_the_start()
    {
        var world = LoadMeadow();
        var scene = _runtime.Scenes.ActiveScene;
        Assert.Equal("Meadow", scene.Name);

        var terrain = world.Terrain.GetComponent<MeshRenderer>()!;
        // A grid of 161 vertices a side has 160 cells, so over the 400 m of the terrain each cell
        // is 2.5 m wide. A change of size or resolution in Meadow.json has to keep step with this
        // number.
        Assert.Equal(161 * 161, terrain.Mesh!.Vertices.Length);
        Assert.NotNull(terrain.Mesh.Colors);

        Assert.True(world.Props.Count > 200, $"only {world.Props.Count} props");
        Assert.DoesNotContain(_runtime.Log.Lines, l => l.Contains("found room for"));
        // Joins the kinds of the hand-placed props with those of the scatter and drops repeats.
        // Props are named after their kind, so a kind that yielded no object at all is found by
        // its missing name.
        foreach (var kind in world.Definition.Props.Select(p => p.Kind).Concat(world.Definition.Scatter.Select(s => s.Kind)).Distinct())
            Assert.Contains(world.Props, p => p.Name == kind.ToString());
        // A prop without a renderer would exist in the scene but not be seen, and the name check
        // above would still pass.
        Assert.All(world.Props, p => Assert.NotEmpty(RenderersUnder(p)));

        // Exactly one object may carry the Water tag, so a second one in the scene fails here. The
        // tagged object is only the parent; the visible surface is its first child.
        var water = Assert.Single(_runtime.FindAllWithTag("Water"));
        var pond = world.Definition.Water[0];
        var surface = water.Transform.GetChild(0);
        Assert.Equal(pond.SurfaceHeightMetres, surface.Position.Y, 0.001f);
        Assert.Equal(PrimitiveShape.Plane, surface.SceneObject.GetComponent<MeshRenderer>()!.Primitive);
        // An alpha below 1 keeps the water see-through.
        Assert.True(surface.SceneObject.GetComponent<MeshRenderer>()!.Material.Color.A < 1f);

        var start = world.Start.Transform;
        // The start stands 5 cm above the ground sampled at x 0, z -30. With the 2 cm tolerance,
        // anything from 3 to 7 cm above it passes.
        Assert.Equal(world.Ground.HeightAt(0, -30) + 0.05f, start.Position.Y, 0.02f);
        Assert.Equal(Vector3.UnitZ, start.Forward, new Vector3Comparer(1e-4f));
        Assert.Equal(world.Definition.Range.Center, world.RangeCentre.Transform.Position);

        // The look-at camera spot faces the start.
        var toStart = Vector3.Normalize(start.Position - world.LookAtCameraSpot.Transform.Position);
        // Both vectors have length 1, so the dot product is the cosine of the angle between them;
        // above 0.99 means the camera spot points within about 8 degrees of the start.
        Assert.True(Vector3.Dot(toStart, world.LookAtCameraSpot.Transform.Forward) > 0.99f);

        // A second of simulated time lets the scene run its updates, so a failure that is logged
        // only once the scene is running is caught too.
        _runtime.Advance(1.0);
        Assert.DoesNotContain(_runtime.Log.Lines, l => l.Contains("failed"));
    }

    [Fact]
    public void Meadow_is_a_place_to_fly_the_start_is_level_and_clear_and_the_pond_lies_in_a_hollow()
    {
        var world = LoadMeadow();
        var ground = world.Ground;
        var start = world.Start.Transform.Position;
        float pad = ground.HeightAt(start.X, start.Z);
        // Samples a 10 m square around the start, 5 by 5 points 2.5 m apart. Each must lie within
        // 10 cm of the height at the start itself. The steps are exact in binary, so both loops do
        // reach 5.
        for (float dx = -5; dx <= 5; dx += 2.5f)
        for (float dz = -5; dz <= 5; dz += 2.5f)
            Assert.InRange(ground.HeightAt(start.X + dx, start.Z + dz), pad - 0.1f, pad + 0.1f);
        // The distance is measured on the ground plane from X and Z only, so a prop higher or
        // lower than the start does not pass by its height difference.
        Assert.All(world.Props, p =>
            Assert.True(Vector2.Distance(new(p.Transform.Position.X, p.Transform.Position.Z), new(start.X, start.Z)) > 8f, $"{p.Name} crowds the start"));

        var pond = world.Definition.Water[0];
        // Asks for more than 1.5 m of water at the centre of the pond.
        Assert.True(ground.HeightAt(pond.Center.X, pond.Center.Z) < pond.SurfaceHeightMetres - 1.5f);
        // Beyond the box's rim the ground stands above the water, so the square surface reads as a round pond.
        float half = pond.Size.X / 2f;
        // Tests the four corners of the water's square, the points farthest from its centre: with
        // a half side of 10 m they lie about 14.1 m out. Half the X size serves for both axes, so
        // the check supposes a square pond.
        foreach (var (x, z) in new[] { (half, half), (-half, half), (half, -half), (-half, -half) })
            Assert.True(ground.HeightAt(pond.Center.X + x, pond.Center.Z + z) > pond.SurfaceHeightMetres);

        // The range holds the whole start area.
        Assert.True(Vector3.Distance(start, world.Definition.Range.Center) < world.Definition.Range.RadiusMetres);
    }

    [Fact]
    public void Props_stand_on_the_ground_and_scattered_ones_keep_out_of_the_water()
    {
        var world = LoadMeadow();
        var pond = world.Definition.Water[0];
        // Works the layout out a second time, because placements tell where a prop came from
        // through Source, which the scene objects do not. The equal counts tie this list to the
        // props in the scene.
        var placements = LocationLayout.Place(world.Definition, world.Ground);
        Assert.Equal(world.Props.Count, placements.Count);
        foreach (var p in placements)
        {
            float under = world.Ground.HeightAt(p.Position.X, p.Position.Z);
            // Hand-placed props may be sunk by up to 3 m or raised by up to 2 m. Scattered ones,
            // told by the start of their Source, may be sunk as well but not float, apart from 0.1
            // mm for rounding.
            Assert.InRange(p.Position.Y, under - 3f, under + 2f);
            if (!p.Source.StartsWith("scatter")) continue;
            Assert.True(p.Position.Y <= under + 1e-4f, $"{p.Source} floats");
            // A position is in the pond only if it is within half the size on both axes; being
            // level with the pond on one axis alone is allowed.
            bool inPond = MathF.Abs(p.Position.X - pond.Center.X) < pond.Size.X / 2f && MathF.Abs(p.Position.Z - pond.Center.Z) < pond.Size.Z / 2f;
            Assert.False(inPond, $"{p.Source} at {p.Position} is in the pond");
        }
    }

    [Fact]
    public void The_same_file_always_gives_the_same_props()
    {
        var definition = LocationFile.Load(MeadowFile).Definition!;
        var ground = new TerrainHeightField(definition.Terrain);
        // The two results are compared element by element, so a change in the order of the props
        // fails as well as a change in a position.
        Assert.Equal(LocationLayout.Place(definition, ground), LocationLayout.Place(definition, ground));
    }

    [Fact]
    public void A_broken_file_is_logged_and_skipped_while_the_good_ones_register()
    {
        // The random name keeps runs at the same time apart; the finally block removes the folder
        // even when an assert fails.
        string folder = Path.Combine(Path.GetTempPath(), "propwash-loc-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            File.Copy(MeadowFile, Path.Combine(folder, "Meadow.json"));
            // Two different ways to be refused: this file is sound JSON with a value out of range,
            // the next one cannot be parsed at all.
            File.WriteAllText(Path.Combine(folder, "Broken.json"), Content.LocationJson.With("props[0].scale", "0"));
            File.WriteAllText(Path.Combine(folder, "Garbled.json"), "{ not json");

            var catalog = LocationCatalog.RegisterAll(_runtime, folder);
            var locations = catalog.Locations;

            Assert.Equal(["Meadow"], locations.Select(l => l.Name));
            Assert.True(_runtime.Scenes.Contains("Meadow"));
            Assert.False(_runtime.Scenes.Contains("Broken"));
            Assert.Contains("Broken.json: props[0].scale: must be > 0", _runtime.Log.Lines);
            // Only the start of the line is fixed here, so what follows it may vary.
            Assert.Contains(_runtime.Log.Lines, l => l.StartsWith("Garbled.json: is not valid JSON"));
            Assert.Contains("Broken.json: location skipped.", _runtime.Log.Lines);
            // The files are read side by side; what they say is told in name order.
            var lines = _runtime.Log.Lines.ToList();
            // IndexOf and FindIndex give -1 for a line that is missing, which would pass as
            // "earlier". The asserts above have already found both lines, so the comparison is
            // truly about their order.
            Assert.True(lines.IndexOf("Broken.json: location skipped.") < lines.FindIndex(l => l.StartsWith("Garbled.json:")));
            Assert.Equal(["Broken", "Garbled"], catalog.Rejected.Select(r => r.Name));
            Assert.Equal(["Broken.json: props[0].scale: must be > 0"], catalog.Rejected[0].Errors);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    // The ground alone of the finest terrain takes 4 MB; the small field well under a megabyte.
    [Fact]
    public void A_file_that_needs_more_memory_than_its_budget_is_refused_and_the_others_still_load()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("Small.json"), Content.LocationJson.Minimal);
        File.WriteAllText(folder.File("Huge.json"), Content.LocationJson.With("terrain.resolution", "1024"));

        // Thirty seconds keep the time limit out of play, so only the memory limit of 2 × 1024 ×
        // 1024 = 2,097,152 bytes can refuse a file. It lies between the needs of the two files.
        var catalog = LocationCatalog.RegisterAll(_runtime, folder.Path, budget: new LocationLoadBudget(TimeSpan.FromSeconds(30), 2L * 1024 * 1024));

        Assert.Equal(["Small"], catalog.Locations.Select(l => l.Name));
        var refused = Assert.Single(catalog.Rejected);
        Assert.Equal("Huge", refused.Name);
        Assert.Equal(["Huge.json: needed more than 2 MB to read and check"], refused.Errors);
        Assert.Contains("Huge.json: location skipped.", _runtime.Log.Lines);
    }

    [Fact]
    public void A_file_that_takes_longer_than_its_budget_is_refused_with_the_reason()
    {
        using var folder = new TempFolder();
        // The largest number of ramps allowed, laid over a 1024 grid, makes enough work to outlast
        // the 20 ms given below. More ramps would be refused for their number and not for the
        // time.
        string ramps = "[" + string.Join(",", Enumerable.Repeat("""{ "from": [-90, 0], "to": [90, 10], "width": 20 }""", LocationFile.MaxRamps)) + "]";
        File.WriteAllText(folder.File("Slow.json"), Content.LocationJson.WithIn(Content.LocationJson.With("terrain.resolution", "1024"), "terrain.ramps", ramps));

        // The memory limit is set out of reach, so time is the only reason left for a refusal. The
        // 20 ms come back in the message as 0.02 s.
        var catalog = LocationCatalog.RegisterAll(_runtime, folder.Path, budget: new LocationLoadBudget(TimeSpan.FromMilliseconds(20), long.MaxValue / 2));

        Assert.Empty(catalog.Locations);
        Assert.Equal(["Slow.json: took longer than 0.02 s to read and check"], Assert.Single(catalog.Rejected).Errors);
    }

    [Fact]
    public void A_missing_location_folder_gives_one_line_and_no_scenes()
    {
        // The folder is never created. Registering must then return an empty list and log one
        // line, not throw.
        var locations = LocationCatalog.RegisterAll(_runtime, Path.Combine(Path.GetTempPath(), Guid.NewGuid().ToString("N"))).Locations;
        Assert.Empty(locations);
        Assert.Single(_runtime.Log.Lines, l => l.Contains("cannot be read"));
    }

    [Fact]
    public void The_scene_completion_hook_runs_after_the_world_inside_the_same_scene()
    {
        var definition = LocationFile.Parse("Small.json", Content.LocationJson.Minimal).Definition!;
        SceneObject? extra = null;
        // The hook is handed the finished world, so it can place its own objects by it, here a
        // drone at the start.
        LocationCatalog.Register(_runtime, definition, (r, world) =>
        {
            Assert.NotNull(world.Terrain);
            extra = r.CreateObject("Drone");
            extra.Transform.Position = world.Start.Transform.Position;
        });
        _runtime.Scenes.LoadSceneNow("Small");
        // If the hook had not run, extra would still be null and this line would fail, so it
        // proves the call as well as the scene.
        Assert.Equal("Small", extra!.Scene!.Name);
        // Counts three roots from the world and the one made by the hook. Roots with other names
        // are left out, so further ones do not upset the count.
        Assert.Equal(4, _runtime.Scenes.ActiveScene.Roots.Count(r => r.SceneObject.Name is "Terrain" or "Props" or "DroneStart" or "Drone"));
    }

    /// <summary>
    /// Looks through the children because a prop may be put together from several parts, with the
    /// meshes below its root.
    /// </summary>
    private static List<MeshRenderer> RenderersUnder(SceneObject obj)
    {
        var list = new List<MeshRenderer>();
        obj.GetComponentsInChildren(list);
        return list;
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors that count as equal must share a hash code, and closeness does not carry over:
        /// at a tolerance of 1 the points 0, 0.8 and 1.6 match their neighbours, but the ends do
        /// not match. One constant for every vector is what satisfies this.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
