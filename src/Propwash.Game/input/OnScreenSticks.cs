using Propwash.Engine.Scenes;

namespace Propwash.Game.Input;

/// <summary>The two on-screen sticks as <see cref="OnScreenSticksBuilder"/> made them.</summary>
public sealed class OnScreenSticks(SceneObject root, Joystick left, Joystick right, JoystickTransmitter leftSurface, JoystickTransmitter rightSurface, KeyboardSticks keyboard)
{
    /// <summary>The full-screen object holding both sticks.</summary>
    public SceneObject Root { get; } = root;

    public Joystick Left { get; } = left;
    public Joystick Right { get; } = right;

    /// <summary>The touch surfaces, each the parent object of its stick (hidden with it when a transmitter is used).</summary>
    public JoystickTransmitter LeftSurface { get; } = leftSurface;
    public JoystickTransmitter RightSurface { get; } = rightSurface;

    public KeyboardSticks Keyboard { get; } = keyboard;
}
