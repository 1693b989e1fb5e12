using System.Numerics;
using System.Runtime.CompilerServices;

namespace Propwash.Game.Content;

/// <summary>
/// The ground of a location as a grid of heights, centred on the origin: (resolution + 1)² points, row by row
/// along +z, each row along +x. <see cref="HeightAt"/> gives the height on the same triangles the terrain mesh
/// and its collider use, so props stand exactly on the drawn ground.
/// </summary>
public sealed class TerrainHeightField
{
    // Keyed by the definition object itself (not its value): a copy made with `with` is a new terrain.
    private static readonly ConditionalWeakTable<TerrainDefinition, TerrainHeightField> Built = new();

    private readonly float[] _heights;

    /// <summary>
    /// The height field of <paramref name="terrain"/>, sampled once for it and then shared: the file checks and the
    /// scene build all read the same ground, and sampling a large one takes tens of milliseconds. Safe across threads.
    /// </summary>
    public static TerrainHeightField Of(TerrainDefinition terrain) => Built.GetValue(terrain, static t => new TerrainHeightField(t));

    public TerrainHeightField(TerrainDefinition terrain)
    {
        Size = terrain.Size;
        Resolution = terrain.Resolution;
        Ramps = terrain.Ramps;
        CellSize = new Vector2(Size.X / Resolution, Size.Y / Resolution);
        int n = Resolution + 1;
        _heights = new float[n * n];
        LocationLoadBudget.Check();
        // Every point is worked out on its own, so rows are shared out among the cores: the same heights, in a
        // fraction of the time a large ground takes on one (the location files are read while the game starts).
        var check = LocationLoadBudget.TimeCheckForHelpers();
        try
        {
            Parallel.For(0, n, j =>
            {
                check();
                for (int i = 0; i < n; i++)
                    _heights[j * n + i] = ShapeHeight(terrain, new Vector2(-Size.X / 2f + i * CellSize.X, -Size.Y / 2f + j * CellSize.Y));
            });
        }
        catch (AggregateException e) when (e.InnerExceptions.FirstOrDefault(x => x is LocationBudgetExceededException) is { } outOfTime)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(outOfTime);
        }
        LocationLoadBudget.Check();
    }

    /// <summary>Extent along x and z in metres.</summary>
    public Vector2 Size { get; }

    /// <summary>The graded roads cut into the ground (their surfaces are tinted).</summary>
    public IReadOnlyList<TerrainRamp> Ramps { get; }

    /// <summary>Cells along each side.</summary>
    public int Resolution { get; }

    /// <summary>One cell's extent along x and z in metres.</summary>
    public Vector2 CellSize { get; }

    /// <summary>Points along each side (resolution + 1).</summary>
    public int PointsPerSide => Resolution + 1;

    /// <summary>Height in metres of grid point (i along x, j along z).</summary>
    public float this[int i, int j] => _heights[j * PointsPerSide + i];

    /// <summary>World position of grid point (i, j).</summary>
    public Vector3 Point(int i, int j) => new(-Size.X / 2f + i * CellSize.X, this[i, j], -Size.Y / 2f + j * CellSize.Y);

    /// <summary>Ground height in metres at world (x, z), on the mesh's triangles; the edge height beyond the rim.</summary>
    public float HeightAt(float x, float z)
    {
        float gx = Math.Clamp((x + Size.X / 2f) / CellSize.X, 0f, Resolution);
        float gz = Math.Clamp((z + Size.Y / 2f) / CellSize.Y, 0f, Resolution);
        int i = Math.Min((int)gx, Resolution - 1), j = Math.Min((int)gz, Resolution - 1);
        float u = gx - i, w = gz - j;
        float h00 = this[i, j], h10 = this[i + 1, j], h01 = this[i, j + 1], h11 = this[i + 1, j + 1];
        // Each cell is split along its (0,1)-(1,0) diagonal, as the mesh is.
        return u + w <= 1f
            ? h00 + u * (h10 - h00) + w * (h01 - h00)
            : h11 + (1f - u) * (h01 - h11) + (1f - w) * (h10 - h11);
    }

    /// <summary>Ground height in metres under a footprint: the lowest of its centre and four rim points, so nothing floats on a slope.</summary>
    public float LowestUnder(float x, float z, float radiusMetres)
    {
        float h = HeightAt(x, z);
        if (radiusMetres <= 0f) return h;
        h = MathF.Min(h, HeightAt(x + radiusMetres, z));
        h = MathF.Min(h, HeightAt(x - radiusMetres, z));
        h = MathF.Min(h, HeightAt(x, z + radiusMetres));
        return MathF.Min(h, HeightAt(x, z - radiusMetres));
    }

    /// <summary>The terrain's height before sampling into the grid: base shape, rim rise, ramps, then each flattened area in order.</summary>
    public static float ShapeHeight(TerrainDefinition terrain, Vector2 xz)
    {
        float h = BaseHeight(terrain, xz);
        // By index: a foreach over the interface boxes an enumerator at every grid point.
        var ramps = terrain.Ramps;
        for (int i = 0; i < ramps.Count; i++)
        {
            var ramp = ramps[i];
            float weight = RampWeight(ramp, xz, out float along);
            if (weight <= 0f) continue;
            float from = BaseHeight(terrain, ramp.From), to = BaseHeight(terrain, ramp.To);
            h += (from + (to - from) * along - h) * weight;
        }
        var flatten = terrain.Flatten;
        for (int i = 0; i < flatten.Count; i++)
        {
            var area = flatten[i];
            float d = Vector2.Distance(xz, area.Center);
            float weight = d <= area.RadiusMetres ? 1f
                : area.FalloffMetres <= 0f ? 0f
                : 1f - SmoothStep(0f, 1f, (d - area.RadiusMetres) / area.FalloffMetres);
            h += (area.HeightMetres - h) * weight;
        }
        return h;
    }

    /// <summary>
    /// How much of a ramp's surface covers <paramref name="xz"/>: 1 on its road, fading to 0 over its falloff at the
    /// sides and over the last few metres past its ends; <paramref name="along"/> is how far along it lies, 0 to 1.
    /// </summary>
    public static float RampWeight(TerrainRamp ramp, Vector2 xz, out float along)
    {
        var axis = ramp.To - ramp.From;
        float length = axis.Length();
        along = 0f;
        if (length < 1e-3f) return 0f;
        var dir = axis / length;
        float s = Vector2.Dot(xz - ramp.From, dir);
        along = Math.Clamp(s / length, 0f, 1f);
        float side = MathF.Abs(dir.X * (xz.Y - ramp.From.Y) - dir.Y * (xz.X - ramp.From.X)) - ramp.WidthMetres / 2f;
        float across = side <= 0f ? 1f : ramp.FalloffMetres <= 0f ? 0f : 1f - SmoothStep(0f, 1f, side / ramp.FalloffMetres);
        // Past an end the road's own height meets the ground there; a short fade keeps the seam smooth.
        float beyond = MathF.Max(-s, s - length);
        float ends = beyond <= 0f ? 1f : 1f - SmoothStep(0f, 1f, beyond / MathF.Max(ramp.FalloffMetres, 0.5f));
        return across * ends;
    }

    /// <summary>The shape with its noise and rim rise, before ramps and flattened areas.</summary>
    private static float BaseHeight(TerrainDefinition terrain, Vector2 xz)
    {
        var shape = terrain.Height;
        float h = shape.BaseMetres;
        bool noisy = shape.Kind is HeightShapeKind.RollingHills or HeightShapeKind.Pit;
        if (noisy && shape.AmplitudeMetres > 0f)
            h += shape.AmplitudeMetres * GradientNoise.Fractal(shape.Seed, xz.X / shape.ScaleMetres, xz.Y / shape.ScaleMetres, shape.Octaves);
        if (shape.Kind == HeightShapeKind.Pit && shape.Pit is { } pit) h -= PitDepth(shape, pit, xz);
        if (shape.EdgeRiseMetres != 0f)
        {
            // A rounded square measure of how near the rim the point is: 0 at the centre, 1 at the edge.
            float u = MathF.Abs(xz.X) / (terrain.Size.X / 2f), v = MathF.Abs(xz.Y) / (terrain.Size.Y / 2f);
            float edge = MathF.Pow(u * u * u * u + v * v * v * v, 0.25f);
            h += shape.EdgeRiseMetres * SmoothStep(0.55f, 1f, edge);
        }
        return h;
    }

    /// <summary>Metres below the base height at <paramref name="xz"/>: the full depth on the floor, stepping up bench by bench to 0 at the rim.</summary>
    private static float PitDepth(TerrainHeightShape shape, TerrainPit pit, Vector2 xz)
    {
        var offset = (xz - pit.Center) / pit.Radius;
        float d = offset.Length();
        if (pit.WobbleMetres > 0f)
        {
            float meanRadius = (pit.Radius.X + pit.Radius.Y) / 2f;
            d += pit.WobbleMetres / meanRadius * GradientNoise.Fractal(shape.Seed ^ 0x7A3, xz.X / shape.ScaleMetres, xz.Y / shape.ScaleMetres, 2);
        }
        if (d >= 1f) return 0f;
        float t = Math.Clamp((d - pit.FloorShare) / (1f - pit.FloorShare), 0f, 1f);
        float steps = t * pit.Terraces;
        float bench = MathF.Floor(steps);
        float level = (bench + SmoothStep(0f, pit.CliffShare, steps - bench)) / pit.Terraces;
        return pit.DepthMetres * (1f - MathF.Min(level, 1f));
    }

    internal static float SmoothStep(float from, float to, float x)
    {
        if (to <= from) return x < from ? 0f : 1f;
        float t = Math.Clamp((x - from) / (to - from), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
