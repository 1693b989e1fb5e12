using Propwash.Engine.Scenes;

namespace Propwash.Game.Cameras;

/// <summary>Marks the on-board camera; it rides inside the drone and has no motion of its own.</summary>
public sealed class FixedCamera : Behaviour;
