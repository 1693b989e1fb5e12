using System.Numerics;
using System.Security.Cryptography;
using System.Text.Json;
using Propwash.Engine;
using static System.FormattableString;

namespace Propwash.Game.Content;

/// <summary>
/// Reads location files (content/locations/&lt;name&gt;.json). Every problem is collected with the file, the
/// field path and the reason, and a file with any problem is refused as a whole; nothing here throws.
/// Unknown fields count as problems, so a misspelt name never silently falls back to a default.
/// </summary>
public static class LocationFile
{
    /// <summary>Larger files are refused unread.</summary>
    public const long MaxBytes = 4 * 1024 * 1024;

    /// <summary>
    /// Shared by props and scatter. The comparison is ordinal, so "Tree" is refused where "tree" is
    /// accepted, and the keys are what the error message lists as the allowed words.
    /// </summary>
    private static readonly Dictionary<string, PropKind> Kinds = new(StringComparer.Ordinal)
    {
        ["tree"] = PropKind.Tree,
        ["pine"] = PropKind.Pine,
        ["bush"] = PropKind.Bush,
        ["rock"] = PropKind.Rock,
        ["arch"] = PropKind.Arch,
        ["barn"] = PropKind.Barn,
        ["tower"] = PropKind.Tower,
        ["box"] = PropKind.Box,
        ["pillar"] = PropKind.Pillar,
        ["shelving"] = PropKind.Shelving,
        ["banner"] = PropKind.Banner,
        ["ruin"] = PropKind.Ruin,
        ["excavator"] = PropKind.Excavator,
        ["dumpTruck"] = PropKind.DumpTruck,
    };

    /// <summary>
    /// "none" has to be written out: a light that leaves the field away gets HighBay from
    /// ReadLighting.
    /// </summary>
    private static readonly Dictionary<string, LightFixture> Fixtures = new(StringComparer.Ordinal)
    {
        ["highBay"] = LightFixture.HighBay,
        ["none"] = LightFixture.None,
    };

    /// <summary>More lights than this make the bake slow for no visible gain.</summary>
    public const int MaxLights = 256;

    /// <summary>
    /// No height of a place, absolute or above the ground, lies further from zero than this (ten kilometres): past
    /// it a float no longer holds a position to the centimetre, and the ground, gates and lines built there fall apart.
    /// </summary>
    public const float MaxHeightMetres = 10000f;

    /// <summary>
    /// Entries a list of a location file may hold. Each ramp and flattened area is applied to every point of the
    /// ground, and every scattered prop is kept clear of all the others, so these set how long a load can take.
    /// </summary>
    public const int MaxRamps = 64, MaxFlattenAreas = 64, MaxScatterEntries = 64, MaxScatteredProps = 5000,
        MaxProps = 1024, MaxWater = 32, MaxTracks = 16, MaxColourBands = 32;

    /// <summary>The longest side a terrain may have; no length on the ground (a radius, a width, a box) is longer.</summary>
    public const float MaxTerrainMetres = 20000f;

    /// <summary>Degrees any angle of a rotation lies within: past a turn or two a float angle loses its meaning.</summary>
    public const float MaxRotationDeg = 360f;

    internal static LocationJsonReader.Bounds Height => LocationJsonReader.Bounds.Between(-MaxHeightMetres, MaxHeightMetres);

    /// <summary>A length on the ground above zero.</summary>
    internal static LocationJsonReader.Bounds Length => new(0f, MaxTerrainMetres, MinExclusive: true);

    /// <summary>A length on the ground that may be zero (a falloff, a spacing).</summary>
    internal static LocationJsonReader.Bounds LengthOrNone => LocationJsonReader.Bounds.Between(0f, MaxTerrainMetres);

    private static LocationJsonReader.Bounds Ground => LocationJsonReader.Bounds.Between(-MaxTerrainMetres, MaxTerrainMetres);

    private static LocationJsonReader.Bounds Angle => LocationJsonReader.Bounds.Between(-MaxRotationDeg, MaxRotationDeg);

    /// <summary>Light a lamp gives a surface a metre away, in multiples of full white: far beyond any hall's.</summary>
    private const float MaxIntensity = 10000f;

    /// <summary>Metres the fog may start or end at: past a hundred kilometres nothing of a place is left to see.</summary>
    private const float MaxFogMetres = 100000f;

    /// <summary>
    /// The word chosen here also decides about the "pit" object: ReadTerrain demands it for "pit"
    /// and refuses it for the other shapes.
    /// </summary>
    private static readonly Dictionary<string, HeightShapeKind> Shapes = new(StringComparer.Ordinal)
    {
        ["flat"] = HeightShapeKind.Flat,
        ["rollingHills"] = HeightShapeKind.RollingHills,
        ["pit"] = HeightShapeKind.Pit,
    };

    /// <summary>
    /// Comments may stand in a location file, trailing commas may not. Nesting deeper than 16
    /// levels makes the parser throw a JsonException, which Parse reports as invalid JSON.
    /// </summary>
    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        MaxDepth = 16,
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = false,
    };

    /// <summary>Reads and checks the file at <paramref name="path"/> within <paramref name="budget"/> (<see cref="LocationLoadBudget.Default"/> when none is given).</summary>
    public static LocationLoadResult Load(string path, LocationLoadBudget? budget = null)
    {
        string fileName = Path.GetFileName(path);
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return Refused(fileName, "does not exist");
            if (info.Length > MaxBytes) return Refused(fileName, $"is larger than {MaxBytes / (1024 * 1024)} MiB");
            return FromBytes(fileName, File.ReadAllBytes(path), budget);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Refused(fileName, $"cannot be read ({e.Message})");
        }
    }

    /// <summary>Checks the bytes of a file named <paramref name="fileName"/> as <see cref="Load"/> reads them.</summary>
    public static LocationLoadResult FromBytes(string fileName, byte[] bytes, LocationLoadBudget? budget = null)
    {
        if (bytes.Length > MaxBytes) return Refused(fileName, $"is larger than {MaxBytes / (1024 * 1024)} MiB");
        var result = Parse(fileName, Decode(bytes), budget);
        return result.Definition is { } definition
            ? result with { Definition = definition with { ContentHash = Convert.ToHexStringLower(SHA256.HashData(bytes)) } }
            : result;
    }

    /// <summary>The text of a file's bytes, read as a text file is (a byte-order mark chooses the encoding, else UTF-8).</summary>
    private static string Decode(byte[] bytes)
    {
        // The reader drops a byte-order mark, which the JSON parser would otherwise reject as an
        // invalid first character. Byte sequences that are not valid UTF-8 become replacement
        // characters instead of an exception.
        using var reader = new StreamReader(new MemoryStream(bytes), System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>
    /// Checks <paramref name="json"/> as the content of a file named <paramref name="fileName"/> (which gives the scene
    /// name), within <paramref name="budget"/> (<see cref="LocationLoadBudget.Default"/> when none is given): a file
    /// that needs more time or memory is refused with that reason.
    /// </summary>
    public static LocationLoadResult Parse(string fileName, string json, LocationLoadBudget? budget = null)
    {
        try
        {
            using ((budget ?? LocationLoadBudget.Default).Enter()) return ParseWithin(fileName, json);
        }
        catch (LocationBudgetExceededException e)
        {
            return Refused(fileName, e.Message);
        }
    }

    private static LocationLoadResult ParseWithin(string fileName, string json)
    {
        string name = Path.GetFileNameWithoutExtension(fileName);
        if (name.Length == 0) return Refused(fileName, "has no name before \".json\"");
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, DocumentOptions);
        }
        catch (JsonException e)
        {
            string where = e.LineNumber is long line ? $" at line {line + 1}, column {(e.BytePositionInLine ?? 0) + 1}" : "";
            return Refused(fileName, $"is not valid JSON{where}");
        }
        catch (Exception e) when (IsTextFault(e))
        {
            return Refused(fileName, "is not valid text (" + e.Message + ")");
        }
        using (document)
        {
            var reader = new LocationJsonReader(fileName);
            try
            {
                var definition = Read(reader, name, document.RootElement);
                return reader.Errors.Count == 0 ? new LocationLoadResult(definition, []) : new LocationLoadResult(null, reader.Errors.ToArray());
            }
            catch (Exception e) when (IsTextFault(e))
            {
                // Each field's reader reports its own bad text; this is the promise kept for any the file still holds.
                return new LocationLoadResult(null, [.. reader.Errors, $"{fileName}: holds text that cannot be read ({e.Message})"]);
            }
        }
    }

    /// <summary>What the JSON and text layers throw for text that is not valid, such as half a surrogate pair.</summary>
    private static bool IsTextFault(Exception e) => e is InvalidOperationException or ArgumentException or System.Text.DecoderFallbackException;

    /// <summary>A file refused for one <paramref name="reason"/>, named by its file name as every problem is.</summary>
    internal static LocationLoadResult Refused(string fileName, string reason) => new(null, [$"{fileName}: {reason}"]);

    private static LocationDefinition? Read(LocationJsonReader r, string name, JsonElement root)
    {
        if (!r.Object(root, "", "displayName", "tutorial", "terrain", "props", "scatter", "water", "range", "start", "lookAtCamera", "atmosphere", "lighting", "tracks"))
            return null;

        string displayName = r.Text(root, "", "displayName") is { Length: > 0 } shown ? shown : name;
        bool tutorial = r.Boolean(root, "", "tutorial", false);

        // Lists are counted before the ground is worked out from the terrain: one too long refuses the file unread.
        bool counted = r.WithinCount(root, "", "props", MaxProps) & r.WithinCount(root, "", "scatter", MaxScatterEntries)
            & r.WithinCount(root, "", "water", MaxWater) & r.WithinCount(root, "", "tracks", MaxTracks);
        if (!counted) return null;

        // A terrain whose size could not be read gives no bounds: testing every position against a guessed size
        // would bury the one real mistake under a follow-on error for each prop.
        int terrainMark = r.ErrorCount;
        bool sizeKnown = false;
        var terrain = r.Required(root, "", "terrain") is { } t ? ReadTerrain(r, t, "terrain", out sizeKnown) : null;
        bool terrainClean = r.ErrorCount == terrainMark;
        var half = terrain is null || !sizeKnown ? new Vector2(float.PositiveInfinity) : terrain.Size / 2f;

        var props = new List<PropDefinition>();
        foreach (var (item, at) in r.Items(root, "", "props", required: false, MaxProps))
        {
            if (!r.Object(item, at, "kind", "position", "rotation", "scale", "color")) continue;
            var kind = r.Choice<PropKind>(item, at, "kind", null, Kinds);
            var position = r.Vector3(item, at, "position", null, Height);
            CheckOnTerrain(r, LocationJsonReader.Join(at, "position"), new Vector2(position.X, position.Z), half);
            var rotation = ReadRotation(r, item, at);
            int mark = r.ErrorCount;
            var scale = r.UniformOrVector3(item, at, "scale", Vector3.One, LocationJsonReader.Bounds.Positive, "a number or [x, y, z], each > 0");
            if (r.ErrorCount == mark) CheckSize(r, LocationJsonReader.Join(at, "scale"), kind, scale, half);
            Color? colour = r.TryField(item, "color", out _) ? r.Colour(item, at, "color", null) : null;
            props.Add(new PropDefinition(kind, position, rotation, scale, colour));
        }

        var scatter = new List<PropScatterDefinition>();
        foreach (var (item, at) in r.Items(root, "", "scatter", required: false, MaxScatterEntries))
        {
            if (!r.Object(item, at, "kind", "count", "seed", "center", "radius", "spacing", "scale", "color")) continue;
            var kind = r.Choice<PropKind>(item, at, "kind", null, Kinds);
            int count = r.Integer(item, at, "count", null, 0, 5000);
            int seed = r.Integer(item, at, "seed", 0);
            var center = r.Vector2(item, at, "center", null);
            CheckOnTerrain(r, LocationJsonReader.Join(at, "center"), center, half);
            float radius = r.Number(item, at, "radius", null, Length);
            float spacing = r.Number(item, at, "spacing", 0f, LengthOrNone);
            int mark = r.ErrorCount;
            var scale = r.Vector2(item, at, "scale", Vector2.One, LocationJsonReader.Bounds.Positive);
            if (scale.X > scale.Y) r.Error(LocationJsonReader.Join(at, "scale"), "must be [smallest, largest]");
            else if (r.ErrorCount == mark)
            {
                CheckSize(r, LocationJsonReader.Join(at, "scale"), kind, new Vector3(scale.X), half);
                CheckSize(r, LocationJsonReader.Join(at, "scale"), kind, new Vector3(scale.Y), half);
            }
            Color? colour = r.TryField(item, "color", out _) ? r.Colour(item, at, "color", null) : null;
            scatter.Add(new PropScatterDefinition
            {
                Kind = kind, Count = count, Seed = seed, Center = center, RadiusMetres = radius,
                SpacingMetres = spacing, MinScale = scale.X, MaxScale = scale.Y, Colour = colour,
            });
        }

        if (scatter.Sum(s => (long)s.Count) > MaxScatteredProps) r.Error("scatter", Invariant($"asks for more than {MaxScatteredProps} props in all"));

        var water = new List<WaterVolumeDefinition>();
        foreach (var (item, at) in r.Items(root, "", "water", required: false, MaxWater))
        {
            if (!r.Object(item, at, "center", "size", "color")) continue;
            var center = r.Vector3(item, at, "center", null, Height);
            CheckOnTerrain(r, LocationJsonReader.Join(at, "center"), new Vector2(center.X, center.Z), half);
            var size = r.Vector3(item, at, "size", null, Length);
            var colour = r.Colour(item, at, "color", new Color(0.23f, 0.5f, 0.69f, 0.72f));
            water.Add(new WaterVolumeDefinition(center, size, colour));
        }

        RangeDefinition? range = null;
        int rangeMark = r.ErrorCount;
        if (r.Required(root, "", "range") is { } rangeElement && r.Object(rangeElement, "range", "center", "radius"))
            range = new RangeDefinition(
                r.Vector3(rangeElement, "range", "center", null, Height),
                r.Number(rangeElement, "range", "radius", null, Length));
        bool rangeKnown = r.ErrorCount == rangeMark;

        StartPose? start = null;
        bool startKnown = false;
        if (r.Required(root, "", "start") is { } startElement && r.Object(startElement, "start", "position", "heading"))
        {
            int mark = r.ErrorCount;
            var position = r.Vector3(startElement, "start", "position", null, Height);
            startKnown = r.ErrorCount == mark;
            CheckOnTerrain(r, "start.position", new Vector2(position.X, position.Z), half);
            start = new StartPose(position, r.Number(startElement, "start", "heading", 0f, LocationJsonReader.Bounds.Between(-360f, 360f)));
        }
        if (range is not null && start is not null && terrain is not null && rangeKnown && startKnown)
        {
            // Heights of the start are above ground, the range centre's absolute: compare in the plane only.
            var flat = new Vector2(start.Position.X - range.Center.X, start.Position.Z - range.Center.Z);
            if (flat.Length() >= range.RadiusMetres) r.Error("start.position", "lies outside the range");
            else if (terrainClean)
            {
                // Above the ground it stands on: a start too high to be inside the range would be reset for ever.
                var p = start.Position;
                var absolute = new Vector3(p.X, LocationLayout.StartFloor(TerrainHeightField.Of(terrain), start) + p.Y, p.Z);
                if (Vector3.Distance(absolute, range.Center) >= range.RadiusMetres)
                    r.Error("start.position", Invariant($"lies outside the range ({absolute.Y:0.##} m up, above the range's reach)"));
            }
        }
        if (start is not null && terrain is not null && startKnown && terrainClean) CheckStartIsDry(r, start, terrain, water);

        Vector3 lookAt = default;
        if (r.Required(root, "", "lookAtCamera") is { } camera && r.Object(camera, "lookAtCamera", "position"))
        {
            lookAt = r.Vector3(camera, "lookAtCamera", "position", null, Height);
            CheckOnTerrain(r, "lookAtCamera.position", new Vector2(lookAt.X, lookAt.Z), half);
        }

        var lighting = r.TryField(root, "lighting", out var lightingElement) ? ReadLighting(r, lightingElement, half) : null;
        var atmosphere = r.TryField(root, "atmosphere", out var atmosphereElement) ? ReadAtmosphere(r, atmosphereElement, indoor: lightingElement.ValueKind == JsonValueKind.Object) : new AtmosphereDefinition();

        var tracks = TrackJsonReader.Read(r, root, half);

        if (terrain is null || range is null || start is null) return null;
        var location = new LocationDefinition
        {
            Name = name,
            DisplayName = displayName,
            Tutorial = tutorial,
            Terrain = terrain,
            Props = props,
            Scatter = scatter,
            Water = water,
            Range = range,
            Start = start,
            LookAtCamera = lookAt,
            Atmosphere = atmosphere,
            Lighting = lighting,
            Tracks = tracks,
        };
        if (r.Errors.Count == 0) TrackPlacementCheck.Check(r, location);
        return location;
    }

    private static TerrainDefinition? ReadTerrain(LocationJsonReader r, JsonElement t, string at, out bool sizeKnown)
    {
        sizeKnown = false;
        if (!r.Object(t, at, "size", "resolution", "height", "ramps", "flatten", "colors")) return null;
        int sizeMark = r.ErrorCount;
        var size = r.Vector2(t, at, "size", null, LocationJsonReader.Bounds.Between(1f, MaxTerrainMetres));
        sizeKnown = r.ErrorCount == sizeMark;
        int resolution = r.Integer(t, at, "resolution", null, 2, 1024);

        TerrainHeightShape height = new();
        if (r.Required(t, at, "height") is { } h)
        {
            string hat = LocationJsonReader.Join(at, "height");
            if (r.Object(h, hat, "shape", "base", "amplitude", "scale", "octaves", "seed", "edgeRise", "pit"))
            {
                var kind = r.Choice<HeightShapeKind>(h, hat, "shape", null, Shapes);
                TerrainPit? pit = null;
                if (kind == HeightShapeKind.Pit)
                {
                    if (r.Required(h, hat, "pit") is { } p) pit = ReadPit(r, p, LocationJsonReader.Join(hat, "pit"));
                }
                else if (r.TryField(h, "pit", out _)) r.Error(LocationJsonReader.Join(hat, "pit"), "belongs to the \"pit\" shape only");
                height = new TerrainHeightShape
                {
                    Kind = kind,
                    Pit = pit,
                    BaseMetres = r.Number(h, hat, "base", 0f, Height),
                    AmplitudeMetres = r.Number(h, hat, "amplitude", 0f, LocationJsonReader.Bounds.Between(0f, MaxHeightMetres)),
                    ScaleMetres = r.Number(h, hat, "scale", 100f, Length),
                    Octaves = r.Integer(h, hat, "octaves", 3, 1, 8),
                    Seed = r.Integer(h, hat, "seed", 0),
                    EdgeRiseMetres = r.Number(h, hat, "edgeRise", 0f, Height),
                };
            }
        }

        var ramps = new List<TerrainRamp>();
        foreach (var (item, rat) in r.Items(t, at, "ramps", required: false, MaxRamps))
        {
            if (!r.Object(item, rat, "from", "to", "width", "falloff", "color")) continue;
            int mark = r.ErrorCount;
            var from = r.Vector2(item, rat, "from", null, Ground);
            var to = r.Vector2(item, rat, "to", null, Ground);
            if (r.ErrorCount == mark && Vector2.Distance(from, to) < 1f) r.Error(LocationJsonReader.Join(rat, "to"), "must lie at least 1 m from \"from\"");
            ramps.Add(new TerrainRamp(from, to,
                r.Number(item, rat, "width", null, Length),
                r.Number(item, rat, "falloff", 2f, LengthOrNone),
                r.TryField(item, "color", out _) ? r.Colour(item, rat, "color", null) : null));
        }

        var flatten = new List<TerrainFlattenArea>();
        foreach (var (item, fat) in r.Items(t, at, "flatten", required: false, MaxFlattenAreas))
        {
            if (!r.Object(item, fat, "center", "radius", "falloff", "height")) continue;
            flatten.Add(new TerrainFlattenArea(
                r.Vector2(item, fat, "center", null, Ground),
                r.Number(item, fat, "radius", null, LengthOrNone),
                r.Number(item, fat, "falloff", 0f, LengthOrNone),
                r.Number(item, fat, "height", null, Height)));
        }

        TerrainColours? colours = null;
        if (r.Required(t, at, "colors") is { } c)
        {
            string cat = LocationJsonReader.Join(at, "colors");
            if (r.Object(c, cat, "bands", "slope", "slopeFrom", "slopeTo", "variation"))
            {
                var bands = new List<TerrainColourBand>();
                bool lastBandKnown = true;
                foreach (var (item, bat) in r.Items(c, cat, "bands", required: true, MaxColourBands))
                {
                    if (!r.Object(item, bat, "height", "color")) continue;
                    int mark = r.ErrorCount;
                    float bandHeight = r.Number(item, bat, "height", null, Height);
                    bool heightKnown = r.ErrorCount == mark;
                    var band = new TerrainColourBand(bandHeight, r.Colour(item, bat, "color", null));
                    if (heightKnown && lastBandKnown && bands.Count > 0 && band.HeightMetres <= bands[^1].HeightMetres)
                        r.Error(LocationJsonReader.Join(bat, "height"), "must be above the height of the band before it");
                    lastBandKnown = heightKnown;
                    bands.Add(band);
                }
                if (r.TryField(c, "bands", out var bandsElement) && bandsElement.ValueKind == JsonValueKind.Array && bands.Count == 0)
                    r.Error(LocationJsonReader.Join(cat, "bands"), "needs at least one band");
                float from = r.Number(c, cat, "slopeFrom", 20f, LocationJsonReader.Bounds.Between(0f, 90f));
                float to = r.Number(c, cat, "slopeTo", 40f, LocationJsonReader.Bounds.Between(0f, 90f));
                if (from >= to) r.Error(LocationJsonReader.Join(cat, "slopeTo"), "must be above slopeFrom");
                colours = new TerrainColours
                {
                    Bands = bands,
                    Slope = r.Colour(c, cat, "slope", new TerrainColours { Bands = [] }.Slope),
                    SlopeFromDeg = from,
                    SlopeToDeg = to,
                    Variation = r.Number(c, cat, "variation", 0f, LocationJsonReader.Bounds.Between(0f, 1f)),
                };
            }
        }

        if (colours is null) return null;
        return new TerrainDefinition { Size = size, Resolution = resolution, Height = height, Ramps = ramps, Flatten = flatten, Colours = colours };
    }

    private static TerrainPit? ReadPit(LocationJsonReader r, JsonElement p, string at)
    {
        if (!r.Object(p, at, "center", "radius", "depth", "floor", "terraces", "cliff", "wobble")) return null;
        return new TerrainPit
        {
            Center = r.Vector2(p, at, "center", null, Ground),
            Radius = r.Vector2(p, at, "radius", null, Length),
            DepthMetres = r.Number(p, at, "depth", null, new LocationJsonReader.Bounds(0f, MaxHeightMetres, MinExclusive: true)),
            // A floor filling the whole radius would leave no room for the benches.
            FloorShare = r.Number(p, at, "floor", 0.3f, LocationJsonReader.Bounds.Between(0f, 0.95f)),
            Terraces = r.Integer(p, at, "terraces", 3, 1, 12),
            CliffShare = r.Number(p, at, "cliff", 0.35f, LocationJsonReader.Bounds.Between(0.05f, 1f)),
            WobbleMetres = r.Number(p, at, "wobble", 0f, LengthOrNone),
        };
    }

    private static LightingDefinition? ReadLighting(LocationJsonReader r, JsonElement l, Vector2 half)
    {
        if (!r.Object(l, "lighting", "ambient", "cell", "lights")) return null;
        var defaults = new LightingDefinition { Lights = [] };
        var lights = new List<LightSourceDefinition>();
        foreach (var (item, at) in r.Items(l, "lighting", "lights", required: true))
        {
            if (!r.Object(item, at, "position", "color", "intensity", "range", "fixture")) continue;
            var position = r.Vector3(item, at, "position", null, Height);
            CheckOnTerrain(r, LocationJsonReader.Join(at, "position"), new Vector2(position.X, position.Z), half);
            lights.Add(new LightSourceDefinition(
                position,
                r.Colour(item, at, "color", Color.White),
                r.Number(item, at, "intensity", null, new LocationJsonReader.Bounds(0f, MaxIntensity, MinExclusive: true)),
                r.Number(item, at, "range", null, LocationJsonReader.Bounds.Between(0.5f, 500f)),
                r.Choice(item, at, "fixture", LightFixture.HighBay, Fixtures)));
        }
        if (lights.Count > MaxLights) r.Error("lighting.lights", $"has more than {MaxLights} lights");
        return new LightingDefinition
        {
            Ambient = r.Colour(l, "lighting", "ambient", defaults.Ambient),
            // Finer than 10 cm multiplies corners for nothing; coarser than 4 m smears the pools of light.
            CellMetres = r.Number(l, "lighting", "cell", defaults.CellMetres, LocationJsonReader.Bounds.Between(0.1f, 4f)),
            Lights = lights,
        };
    }

    internal static Vector3 ReadRotation(LocationJsonReader r, JsonElement item, string at)
    {
        if (!r.TryField(item, "rotation", out var value)) return Vector3.Zero;
        // A single number is a heading: most props only turn about the vertical.
        if (value.ValueKind == JsonValueKind.Number) return new Vector3(0f, r.Number(value, LocationJsonReader.Join(at, "rotation"), Angle), 0f);
        if (value.ValueKind == JsonValueKind.Array && value.GetArrayLength() == 3) return r.Vector3(item, at, "rotation", null, Angle);
        r.Error(LocationJsonReader.Join(at, "rotation"), "must be a heading in degrees or [pitch, heading, roll]");
        return Vector3.Zero;
    }

    private static AtmosphereDefinition ReadAtmosphere(LocationJsonReader r, JsonElement a, bool indoor)
    {
        var defaults = new AtmosphereDefinition();
        if (!r.Object(a, "atmosphere", "zenith", "horizon", "fog", "fogStart", "fogEnd", "sun", "sunDirection")) return defaults;
        // Indoors the lights of the lighting section are all there is: a sun would light nothing that is drawn.
        foreach (string field in new[] { "sun", "sunDirection" })
            if (indoor && r.TryField(a, field, out _)) r.Error($"atmosphere.{field}", "has no meaning for a location with lighting (it has no sun)");
        float fogStart = r.Number(a, "atmosphere", "fogStart", defaults.FogStartMetres, LocationJsonReader.Bounds.Between(0f, MaxFogMetres));
        float fogEnd = r.Number(a, "atmosphere", "fogEnd", defaults.FogEndMetres, new LocationJsonReader.Bounds(0f, MaxFogMetres, MinExclusive: true));
        if (fogEnd <= fogStart) r.Error("atmosphere.fogEnd", "must be beyond fogStart");
        // A direction only: any length will do, as long as squaring it stays finite.
        var sun = r.Vector3(a, "atmosphere", "sunDirection", defaults.SunDirection, LocationJsonReader.Bounds.Between(-1000f, 1000f));
        if (sun.Y >= 0f) r.Error("atmosphere.sunDirection", "must point down (y < 0)");
        return new AtmosphereDefinition
        {
            Zenith = r.Colour(a, "atmosphere", "zenith", defaults.Zenith),
            Horizon = r.Colour(a, "atmosphere", "horizon", defaults.Horizon),
            Fog = r.Colour(a, "atmosphere", "fog", defaults.Fog),
            FogStartMetres = fogStart,
            FogEndMetres = fogEnd,
            Sun = r.Colour(a, "atmosphere", "sun", defaults.Sun),
            SunDirection = sun.LengthSquared() > 0 ? Vector3.Normalize(sun) : defaults.SunDirection,
        };
    }

    /// <summary>
    /// Refuses a prop whose size cannot belong to the location: wider or taller than the terrain is across (it
    /// would swallow the world, or vanish past the far clip), or smaller than a centimetre.
    /// </summary>
    private static void CheckSize(LocationJsonReader r, string at, PropKind kind, Vector3 scale, Vector2 half)
    {
        const float SmallestMetres = 0.01f;
        // A box is exactly its scale; the other kinds' footprints are rounded up round their branches and eaves.
        float width = kind == PropKind.Box ? 1f : 2f * LocationLayout.FootprintRadius(kind);
        // Size in metres at this scale, before any rotation: a kind with a footprint radius of 2 m
        // is 4 m wide, and at scale 1.5 it is 6 m.
        var size = new Vector3(width * scale.X, LocationLayout.ModelHeight(kind) * scale.Y, width * scale.Z);
        // The longer side of the terrain, used as the limit for height as well as width: half
        // (200, 150) gives 400 m. An unknown terrain size makes this infinite, and then only the
        // lower limit can fail.
        float across = 2f * MathF.Max(half.X, half.Y);
        // The name is for the message only and is all lower case, so DumpTruck reads "dumptruck"
        // and not the file's "dumpTruck".
        string name = kind.ToString().ToLowerInvariant();
        float largest = MathF.Max(size.X, MathF.Max(size.Y, size.Z));
        float smallest = MathF.Min(size.X, MathF.Min(size.Y, size.Z));
        // At most one of the two errors is added for each call, and the upper limit goes first.
        if (largest > across)
            r.Error(at, $"makes the {name} {Metres(largest)} m across; a prop must fit on the terrain ({Metres(across)} m)");
        else if (smallest < SmallestMetres)
            r.Error(at, $"makes the {name} {Metres(smallest)} m across; a prop must be at least {SmallestMetres * 100f:0} cm");
    }

    /// <summary>Plain decimals for sizes a person would write, powers of ten for the absurd ones.</summary>
    private static string Metres(float m) =>
        m >= 1e5f || (m > 0f && m < 1e-4f) ? m.ToString("0.##E+0", System.Globalization.CultureInfo.InvariantCulture) : Invariant($"{m:0.####}");

    /// <summary>
    /// A start whose pad lies in water crashes the drone at every re-arm, for ever: refuse it. The drone settles
    /// onto the pad, so the whole column from the pad up to the start height must stay clear of every water box.
    /// </summary>
    private static void CheckStartIsDry(LocationJsonReader r, StartPose start, TerrainDefinition terrain, IReadOnlyList<WaterVolumeDefinition> water)
    {
        // Returns before the height field is asked for, which a location without water does not
        // need.
        if (water.Count == 0) return;
        float floor = LocationLayout.StartFloor(TerrainHeightField.Of(terrain), start);
        // The start's Y is a height above the ground, while the floor is absolute, so they add up.
        // A negative Y counts as 0, which keeps the top from falling below the floor.
        float top = floor + MathF.Max(start.Position.Y, 0f);
        float padHalf = LocationLayout.LaunchPadDiameterMetres / 2f;
        for (int i = 0; i < water.Count; i++)
        {
            var w = water[i];
            // The pad is treated as a square, by widening the box by half a pad on each side: a
            // box 10 m wide with a 1 m pad is hit within 5.5 m of its centre. Merely touching does
            // not count.
            bool over = MathF.Abs(start.Position.X - w.Center.X) < w.Size.X / 2f + padHalf
                && MathF.Abs(start.Position.Z - w.Center.Z) < w.Size.Z / 2f + padHalf;
            // The box is missed if the pad is beside it, if the ground is at or above the surface,
            // or if the column ends at or below the box's bottom. With a surface at 2 and a bottom
            // at -1, ground at 0 and a start 1.5 m up are refused; ground at 2 passes, and so does
            // ground at -4 with a start 2 m up, whose top is -2.
            if (!over || floor >= w.SurfaceHeightMetres || top <= w.Center.Y - w.Size.Y / 2f) continue;
            r.Error("start.position", Invariant(
                $"lies in water[{i}] (its surface is at {w.SurfaceHeightMetres:0.##} m, the ground under the start at {floor:0.##} m); the drone would crash at every start"));
            // One wet volume is enough to refuse the start, so further ones are not listed.
            return;
        }
    }

    internal static void CheckOnTerrain(LocationJsonReader r, string at, Vector2 xz, Vector2 half)
    {
        if (MathF.Abs(xz.X) > half.X || MathF.Abs(xz.Y) > half.Y)
            r.Error(at, FormattableString.Invariant($"lies off the terrain (x within ±{half.X:0.##} m, z within ±{half.Y:0.##} m)"));
    }
}
