using System.Numerics;
using Propwash.Engine;
using Propwash.Engine.Scenes;
using Propwash.Engine.UI;
using Propwash.Game.UI;

namespace Propwash.Game.Input;

/// <summary>
/// Builds the two on-screen sticks in the lower corners: for each a touch surface (the stick's parent, so
/// hiding it hides the stick), the square gate of its travel, the knob carrying the <see cref="Joystick"/>,
/// and the mode's name (a picture per language column, its caption written in the UI font); plus the
/// keyboard fingers. No virtual axis exists until the first mode change.
/// </summary>
public static class OnScreenSticksBuilder
{
    /// <summary>Travel on a 720-pixel-wide reference screen; 60 keeps the sticks clear of the view on a 16:9 desktop window.</summary>
    public const float DesktopMovementRange = 60f;

    private static readonly Vector2 SurfaceSize = new(420f, 380f);
    private static readonly Vector2 ModeLabelSize = new(200f, 30f);
    private static readonly Color ModeShadow = new(0f, 0f, 0f, 0.6f);
    private const float ModeFontSize = 19f;
    private const float KnobSize = 64f;

    public static OnScreenSticks Build(Runtime runtime, Transform? parent = null, float movementRange = DesktopMovementRange)
    {
        var root = WidgetFactory.Stretched(runtime, "Screen Sticks", parent);
        var pictures = ModePictures();
        var (leftSurface, left) = BuildStick(runtime, root.Transform, Joystick.JoystickLocation.Left, pictures, movementRange);
        var (rightSurface, right) = BuildStick(runtime, root.Transform, Joystick.JoystickLocation.Right, pictures, movementRange);
        var keyboard = root.SceneObject.AddComponent<KeyboardSticks>();
        keyboard.LeftStick = left;
        keyboard.RightStick = right;
        return new OnScreenSticks(root.SceneObject, left, right, leftSurface, rightSurface, keyboard);
    }

    /// <summary>
    /// The mode pictures: entry m - 1 holds mode m's picture for each of the four language columns. Each is a
    /// clear picture named with its caption; <see cref="StickModeLabel"/> writes that caption in the UI font.
    /// </summary>
    public static Picture[][] ModePictures()
    {
        var all = new Picture[4][];
        for (int mode = 1; mode <= 4; mode++)
        {
            all[mode - 1] = new Picture[4];
            for (int lang = 0; lang < 4; lang++)
                all[mode - 1][lang] = WidgetFactory.Picture(1, 1, [Color.Clear], ModeCaptions.Caption(mode, lang));
        }
        return all;
    }

    private static (JoystickTransmitter, Joystick) BuildStick(Runtime runtime, Transform parent, Joystick.JoystickLocation side, Picture[][] pictures, float movementRange)
    {
        bool left = side == Joystick.JoystickLocation.Left;
        var corner = left ? Vector2.Zero : new Vector2(1f, 0f);
        string name = left ? "Left" : "Right";

        var surfaceWidget = WidgetFactory.Widget(runtime, name + " Stick Surface", parent, corner, corner, Vector2.Zero, SurfaceSize);
        // Invisible, but it catches the finger anywhere on the surface.
        WidgetFactory.Panel(surfaceWidget, Color.Clear);
        var surface = surfaceWidget.SceneObject.AddComponent<JoystickTransmitter>();
        surfaceWidget.SceneObject.AddComponent<ScreenJoystick>();

        var centre = new Vector2(0.5f);
        var gate = WidgetFactory.Widget(runtime, name + " Stick Gate", surfaceWidget.Transform, centre, centre, new Vector2(0f, -10f), new Vector2(240f));
        WidgetFactory.Panel(gate, new Color(0.04f, 0.06f, 0.09f, 0.38f), cornerRadius: 28f, catchesPointer: false);
        var across = WidgetFactory.Stretched(runtime, "Centre Line H", gate.Transform);
        across.AnchorMin = new Vector2(0.08f, 0.5f);
        across.AnchorMax = new Vector2(0.92f, 0.5f);
        across.SizeDelta = new Vector2(0f, 2f);
        WidgetFactory.Panel(across, new Color(1f, 1f, 1f, 0.16f), catchesPointer: false);
        var up = WidgetFactory.Stretched(runtime, "Centre Line V", gate.Transform);
        up.AnchorMin = new Vector2(0.5f, 0.08f);
        up.AnchorMax = new Vector2(0.5f, 0.92f);
        up.SizeDelta = new Vector2(2f, 0f);
        WidgetFactory.Panel(up, new Color(1f, 1f, 1f, 0.16f), catchesPointer: false);

        var modeWidget = WidgetFactory.Widget(runtime, name + " Stick Mode", surfaceWidget.Transform, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f),
            new Vector2(0f, -6f), ModeLabelSize);
        // The picture is only the stick's record of its mode; the caption is drawn as text over it.
        var modeImage = WidgetFactory.Panel(modeWidget, Color.Clear, catchesPointer: false);
        modeWidget.SceneObject.AddComponent(new StickModeLabel
        {
            Picture = modeImage,
            Labels = [ModeText(runtime, modeWidget, "Shadow", new Vector2(1.5f, -1.5f), ModeShadow), ModeText(runtime, modeWidget, "Caption", Vector2.Zero, Color.White)],
        });

        // The knob does not catch the pointer: presses fall through to the surface, which moves the knob
        // relative to the finger instead of making it jump.
        var knob = WidgetFactory.Widget(runtime, name + " Stick", surfaceWidget.Transform, centre, centre, new Vector2(0f, -10f), new Vector2(KnobSize));
        WidgetFactory.Panel(knob, new Color(0.93f, 0.96f, 1f, 0.88f), cornerRadius: KnobSize / 2f, catchesPointer: false);
        var dot = WidgetFactory.Widget(runtime, "Knob Centre", knob.Transform, centre, centre, Vector2.Zero, new Vector2(KnobSize * 0.45f));
        WidgetFactory.Panel(dot, new Color(0.16f, 0.55f, 0.95f, 0.95f), cornerRadius: KnobSize * 0.225f, catchesPointer: false);

        // Fields first: outside a scene build the creation hook runs as the component is attached.
        var stick = knob.SceneObject.AddComponent(new Joystick
        {
            joystickLocation = side,
            MovementRange = movementRange,
            JText = modeImage,
            Gate = gate,
            modeSprite1 = pictures[0],
            modeSprite2 = pictures[1],
            modeSprite3 = pictures[2],
            modeSprite4 = pictures[3],
        });
        surface.j = stick;
        return (surface, stick);
    }

    private static Text ModeText(Runtime runtime, Widget parent, string name, Vector2 offset, Color colour)
    {
        var widget = WidgetFactory.Stretched(runtime, name, parent.Transform);
        widget.AnchoredPosition = offset;
        var text = WidgetFactory.Label(widget, "", ModeFontSize, colour, Alignment.MiddleCenter, bold: true);
        text.Wrap = false;
        return text;
    }
}
