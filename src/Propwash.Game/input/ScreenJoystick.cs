using Propwash.Engine.Scenes;

namespace Propwash.Game.Input;

/// <summary>Marks the object that holds an on-screen stick; it has no behaviour of its own.</summary>
public sealed class ScreenJoystick : Behaviour
{
}
