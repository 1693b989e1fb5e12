using System.Numerics;
using Propwash.Engine.Input;
using Propwash.Engine.Scenes;

namespace Propwash.Game.Input;

/// <summary>
/// A touch surface larger than its stick: the stick moves by the finger's displacement since the touch,
/// so the pilot can grab it anywhere on the surface and it never jumps under the finger.
/// </summary>
public sealed class JoystickTransmitter : Behaviour, Engine.UI.IPointerDownHandler, Engine.UI.IDragHandler, Engine.UI.IPointerUpHandler
{
    /// <summary>The stick this surface drives.</summary>
    public Joystick? j;

    /// <summary>From the stick to the finger at the moment of touching, screen pixels.</summary>
    public Vector2 offset;

    public void OnPointerDown(PointerEvent e)
    {
        if (j is null) return;
        var stick = j.Position;
        offset = e.Position - new Vector2(stick.X, stick.Y);
        j.OnDrag(e with { Position = e.Position - offset });
    }

    public void OnDrag(PointerEvent e) => j?.OnDrag(e with { Position = e.Position - offset });

    public void OnPointerUp(PointerEvent e) => j?.OnPointerUp(e with { Position = e.Position - offset });
}
