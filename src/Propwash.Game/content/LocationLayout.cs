using System.Numerics;
using Propwash.Engine;

namespace Propwash.Game.Content;

/// <summary>
/// Places a location's props on its ground: single props at their given spots, then each scatter by its
/// seed, keeping clear of water, the start, the look-at camera and every prop already placed.
/// </summary>
public static class LocationLayout
{
    private const float WaterMarginMetres = 2f;
    private const float StartClearanceMetres = 9f;
    private const float CameraClearanceMetres = 4f;
    private const float RimMarginMetres = 4f;
    private const float LineClearanceMetres = 2.5f;
    private const int TriesPerProp = 40;

    /// <summary>Metres round a prop's centre that nothing scattered may enter, at scale 1.</summary>
    public static float FootprintRadius(PropKind kind) => kind switch
    {
        PropKind.Tree => 2.2f,
        PropKind.Pine => 2.0f,
        PropKind.Bush => 1.0f,
        PropKind.Rock => 1.3f,
        PropKind.Arch => 5.0f,
        PropKind.Barn => 10.5f,
        PropKind.Tower => 3.5f,
        PropKind.Pillar => 0.6f,
        PropKind.Shelving => 4.2f,
        PropKind.Banner => 1.6f,
        PropKind.Ruin => 7.3f,
        PropKind.Excavator => 5.5f,
        PropKind.DumpTruck => 4.4f,
        _ => 0.8f,
    };

    /// <summary>Height in metres of a prop's model from its base to its top, at scale 1.</summary>
    public static float ModelHeight(PropKind kind) => kind switch
    {
        PropKind.Tree => 6.3f,
        PropKind.Pine => 7.3f,
        PropKind.Bush => 1.0f,
        PropKind.Rock => 1.2f,
        PropKind.Arch => 7.5f,
        PropKind.Barn => 8.4f,
        PropKind.Tower => 15.9f,
        PropKind.Pillar => 10f,
        PropKind.Shelving => 6f,
        PropKind.Banner => 5.6f,
        PropKind.Ruin => 5.5f,
        PropKind.Excavator => 5.5f,
        PropKind.DumpTruck => 3.6f,
        _ => 1.0f,
    };

    /// <summary>Across the launch pad laid under the start: a folding pad for a 5-inch quad.</summary>
    public const float LaunchPadDiameterMetres = 0.5f;

    /// <summary>The ground the launch pad lies on: the lowest under its rim, so it never floats on a slope.</summary>
    public static float StartFloor(TerrainHeightField ground, StartPose start) =>
        ground.LowestUnder(start.Position.X, start.Position.Z, LaunchPadDiameterMetres / 2f);

    /// <summary>Metres round a prop's centre over which its base must touch the ground, at scale 1.</summary>
    public static float BaseRadius(PropKind kind) => kind switch
    {
        PropKind.Tree or PropKind.Pine => 0.3f,
        PropKind.Bush => 0.6f,
        PropKind.Rock => 0.9f,
        PropKind.Arch => 3.5f,
        PropKind.Barn => 8.5f,
        PropKind.Tower => 2.2f,
        PropKind.Pillar => 0.38f,
        PropKind.Shelving => 4f,
        // A banner hangs: nothing of it rests on the ground.
        PropKind.Banner => 0f,
        PropKind.Ruin => 6f,
        PropKind.Excavator => 2.2f,
        PropKind.DumpTruck => 3f,
        _ => 0.5f,
    };

    /// <summary>
    /// Every prop of <paramref name="location"/> on <paramref name="ground"/>. <paramref name="shortfalls"/> gets
    /// one line for each scatter that found room for fewer props than it asked for.
    /// </summary>
    public static List<PropPlacement> Place(LocationDefinition location, TerrainHeightField ground, List<string>? shortfalls = null)
    {
        var placed = new List<PropPlacement>();
        var taken = new List<(Vector2 At, float Radius)>();
        for (int p = 0; p < location.Props.Count; p++)
        {
            var prop = location.Props[p];
            float reach = MathF.Max(prop.Scale.X, prop.Scale.Z);
            float ground0 = ground.LowestUnder(prop.Position.X, prop.Position.Z, BaseRadius(prop.Kind) * reach);
            var rotation = MathX.FromEuler(prop.RotationDeg);
            placed.Add(new PropPlacement(prop.Kind, new Vector3(prop.Position.X, ground0 + prop.Position.Y, prop.Position.Z), rotation, prop.Scale, prop.Colour, 1f, $"props[{p}]"));
            taken.Add((new Vector2(prop.Position.X, prop.Position.Z), FootprintRadius(prop.Kind) * reach));
        }

        foreach (var track in location.Tracks) KeepTrackClear(track, ground, taken);

        var start = new Vector2(location.Start.Position.X, location.Start.Position.Z);
        var camera = new Vector2(location.LookAtCamera.X, location.LookAtCamera.Z);
        var half = ground.Size / 2f - new Vector2(RimMarginMetres);
        for (int s = 0; s < location.Scatter.Count; s++)
        {
            var scatter = location.Scatter[s];
            var random = new SeededRandom(scatter.Seed);
            int made = 0;
            for (int attempt = 0; attempt < scatter.Count * TriesPerProp && made < scatter.Count; attempt++)
            {
                LocationLoadBudget.Check();
                // Uniform over the disc.
                float angle = random.Range(0f, MathF.Tau);
                float distance = scatter.RadiusMetres * MathF.Sqrt(random.NextFloat());
                var at = scatter.Center + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * distance;
                float scale = random.Range(scatter.MinScale, scatter.MaxScale);
                float heading = random.Range(0f, 360f);
                float tint = random.Range(0.88f, 1.12f);
                float lean = scatter.Kind == PropKind.Rock ? random.Range(-12f, 12f) : random.Range(-2f, 2f);
                float squash = scatter.Kind == PropKind.Rock ? random.Range(0.75f, 1.25f) : 1f;
                float radius = FootprintRadius(scatter.Kind) * scale;

                if (MathF.Abs(at.X) > half.X || MathF.Abs(at.Y) > half.Y) continue;
                if (Vector2.Distance(at, start) < StartClearanceMetres + radius) continue;
                if (Vector2.Distance(at, camera) < CameraClearanceMetres + radius) continue;
                if (InWater(location, at, radius + WaterMarginMetres)) continue;
                if (Crowded(taken, at, radius, scatter.SpacingMetres)) continue;

                var size = new Vector3(scale * squash, scale, scale / squash);
                float y = ground.LowestUnder(at.X, at.Y, BaseRadius(scatter.Kind) * scale);
                placed.Add(new PropPlacement(scatter.Kind, new Vector3(at.X, y, at.Y), MathX.FromEuler(lean, heading, lean * 0.5f), size, scatter.Colour, tint, $"scatter[{s}]"));
                taken.Add((at, radius));
                made++;
            }
            if (made < scatter.Count)
                shortfalls?.Add($"{location.Name}: scatter[{s}] found room for {made} of {scatter.Count} {scatter.Kind.ToString().ToLowerInvariant()} props");
        }
        return placed;
    }

    // Scattered props keep off the racing line, the gates and the track's start, so a random tree never
    // blocks a race.
    private static void KeepTrackClear(TrackDefinition track, TerrainHeightField ground, List<(Vector2 At, float Radius)> taken)
    {
        taken.Add((new Vector2(track.Start.Position.X, track.Start.Position.Z), StartClearanceMetres * 0.5f));
        foreach (var gate in track.Gates)
            taken.Add((new Vector2(gate.Position.X, gate.Position.Z), MathF.Max(gate.InnerSize.X, gate.InnerSize.Y) / 2f + LineClearanceMetres));
        var line = TrackGeometry.RacingLine(track, ground);
        int every = Math.Max(1, (int)(LineClearanceMetres / TrackGeometry.LineSpacingMetres));
        for (int i = 0; i < line.Length; i += every) taken.Add((new Vector2(line[i].X, line[i].Z), LineClearanceMetres));
    }

    private static bool InWater(LocationDefinition location, Vector2 at, float margin)
    {
        foreach (var water in location.Water)
        {
            if (MathF.Abs(at.X - water.Center.X) < water.Size.X / 2f + margin && MathF.Abs(at.Y - water.Center.Z) < water.Size.Z / 2f + margin)
                return true;
        }
        return false;
    }

    private static bool Crowded(List<(Vector2 At, float Radius)> taken, Vector2 at, float radius, float spacing)
    {
        foreach (var (other, otherRadius) in taken)
        {
            float need = MathF.Max(spacing, (radius + otherRadius) * 0.8f);
            if (Vector2.DistanceSquared(at, other) < need * need) return true;
        }
        return false;
    }
}
