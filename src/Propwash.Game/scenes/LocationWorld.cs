using Propwash.Engine.Scenes;
using Propwash.Game.Content;

namespace Propwash.Game.Scenes;

/// <summary>
/// The world part of a built location scene: the objects later builders hang the drone, cameras, range
/// checker and coordinator on. Every object is a root of the scene.
/// </summary>
public sealed class LocationWorld
{
    public required LocationDefinition Definition { get; init; }

    /// <summary>The ground the terrain mesh was made from; ask it for the height under any point.</summary>
    public required TerrainHeightField Ground { get; init; }

    /// <summary>"Terrain": the ground mesh (and its static collider).</summary>
    public required SceneObject Terrain { get; init; }

    /// <summary>"Props": parent of every prop, in placement order.</summary>
    public required SceneObject PropsRoot { get; init; }

    public required IReadOnlyList<SceneObject> Props { get; init; }

    /// <summary>The water volumes, each tagged "Water".</summary>
    public required IReadOnlyList<SceneObject> Water { get; init; }

    /// <summary>"DroneStart": the drone's start pose (on the ground plus the file's height, turned to its heading), with the launch pad below it.</summary>
    public required SceneObject Start { get; init; }

    /// <summary>"Range": the centre of the flight area; its radius is <see cref="LocationDefinition.Range"/>.</summary>
    public required SceneObject RangeCentre { get; init; }

    /// <summary>"LookAtCameraSpot": where the look-at camera stands, facing the start.</summary>
    public required SceneObject LookAtCameraSpot { get; init; }

    /// <summary>"Tracks": the race manager with every track of the location (none when it has no tracks).</summary>
    public required RacingTrack.TrackController Tracks { get; init; }
}
