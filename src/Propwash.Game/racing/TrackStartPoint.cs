using Propwash.Engine.Scenes;

namespace Propwash.Game.RacingTrack;

/// <summary>Marks where racers start: the position and rotation of its object.</summary>
public sealed class TrackStartPoint : Behaviour
{
}
