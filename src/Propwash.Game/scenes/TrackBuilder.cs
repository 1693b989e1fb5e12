using System.Numerics;
using Propwash.Engine;
using Propwash.Engine.Rendering;
using Propwash.Engine.Scenes;
using Propwash.Engine.UI;
using Propwash.Game.Content;
using Propwash.Game.RacingTrack;

namespace Propwash.Game.Scenes;

/// <summary>
/// Builds a location's race tracks under one <see cref="TrackController"/>: per track its gates, its start
/// marker and its guide line along the racing line, each track inactive until it is raced. The next-gate marker
/// belongs to the race layer.
/// </summary>
public static class TrackBuilder
{
    /// <summary>Width of the guide line's ribbon in metres.</summary>
    public const float GuideWidthMetres = 0.09f;

    private static readonly Color GuideColour = new(0.35f, 0.95f, 1f, 0.85f);
    private static readonly Color Chequer = new(0.08f, 0.08f, 0.09f);

    public static TrackController Build(Runtime runtime, LocationDefinition location, TerrainHeightField ground)
    {
        var root = runtime.CreateObject("Tracks");
        var controller = root.AddComponent<TrackController>();
        for (int i = 0; i < location.Tracks.Count; i++) controller.tracks.Add(BuildTrack(runtime, root.Transform, location.Tracks[i], ground));
        return controller;
    }

    private static Track BuildTrack(Runtime runtime, Transform parent, TrackDefinition definition, TerrainHeightField ground)
    {
        var obj = runtime.CreateObject("Track " + definition.TrackId, parent);
        var track = obj.AddComponent(new Track { trackId = definition.TrackId, displayName = definition.DisplayName });

        var start = runtime.CreateObject("Start", obj.Transform);
        start.Transform.SetPositionAndRotation(TrackGeometry.StartPosition(definition.Start, ground), TrackGeometry.StartRotation(definition.Start));
        track.trackStartPoint = start.AddComponent<TrackStartPoint>();
        StartLine(runtime, start.Transform, ground);

        for (int g = 0; g < definition.Gates.Count; g++)
            track.waypoints.Add(GateBuilder.Build(runtime, obj.Transform, $"Gate {g + 1}", definition.Gates[g], ground));

        var guide = runtime.CreateObject("Guide line", obj.Transform);
        var line = guide.AddComponent(new WorldLine
        {
            Width = GuideWidthMetres,
            Material = new Material(GuideColour) { Unlit = true, Emission = GuideColour },
        });
        var shader = guide.AddComponent<LineRendererShader>();
        shader.SetLineRendererAndPoints(line, TrackGeometry.RacingLine(definition, ground));
        track.lineRendererShader = shader;
        // A track stands only while it is raced, before the first race as after every one, so free flight
        // looks the same either way and two courses never cross in view.
        obj.SetActive(false);
        return track;
    }

    /// <summary>A chequered square on the ground under the start, turned with it.</summary>
    private static void StartLine(Runtime runtime, Transform start, TerrainHeightField ground)
    {
        var p = start.Position;
        var mark = runtime.CreateObject("Start line", start);
        mark.Transform.Position = new Vector3(p.X, ground.HeightAt(p.X, p.Z + 1f) + 0.02f, p.Z);
        var dark = new Material(Chequer) { Smoothness = 0.1f };
        var light = new Material(Color.White) { Smoothness = 0.1f };
        const int tiles = 6;
        const float tile = 0.35f;
        for (int i = 0; i < tiles; i++)
        for (int j = 0; j < 2; j++)
        {
            var square = runtime.CreateObject("Tile", mark.Transform);
            square.Transform.LocalPosition = new Vector3((i - (tiles - 1) / 2f) * tile, 0f, (j - 0.5f) * tile + 1f);
            square.Transform.LocalScale = new Vector3(tile, 0.03f, tile);
            square.AddComponent(new MeshRenderer { Primitive = PrimitiveShape.Box, Material = (i + j) % 2 == 0 ? dark : light, CastsShadow = false });
        }
    }
}
