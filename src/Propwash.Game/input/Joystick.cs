using System.Numerics;
using Propwash.Engine.Input;
using Propwash.Engine.Scenes;
using Propwash.Engine.UI;

namespace Propwash.Game.Input;

/// <summary>
/// One on-screen stick. It follows the finger within a square travel around its rest position and publishes
/// its two deflections (-1..1) as two virtual axes, named by the control mode. Positions are real screen
/// pixels from the lower-left, the same as pointer positions. The stick that carries the throttle either
/// springs back to centre or, with throttle return off, rests at the bottom and stays where it is left.
/// </summary>
public sealed class Joystick : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>Which of the two sticks this is.</summary>
    public enum JoystickLocation
    {
        Left = 0,
        Right = 1,
    }

    /// <summary>Current control mode, 1 to 4.</summary>
    public int mode;

    public JoystickLocation joystickLocation;

    /// <summary>Shows the picture that names the current mode.</summary>
    public Image? JText;

    /// <summary>Language column of the mode pictures: 0 default, 1 Russian, 2 Indonesian, 3 Portuguese.</summary>
    public int LangIndex;

    /// <summary>The picture of mode 1 .. 4, one per language column.</summary>
    public Picture[] modeSprite1 = [];
    public Picture[] modeSprite2 = [];
    public Picture[] modeSprite3 = [];
    public Picture[] modeSprite4 = [];

    public List<Picture[]> modeSprites = new();

    /// <summary>Travel from rest to the edge, in pixels of a screen <see cref="sampleScreenResolution"/> wide.</summary>
    public float MovementRange = 100f;

    /// <summary>The travel in pixels of the actual screen.</summary>
    public float movementRange;

    /// <summary>Reference screen width, pixels.</summary>
    public float sampleScreenResolution = 720f;

    public string horizontalAxisName = "Horizontal";
    public string verticalAxisName = "Vertical";

    /// <summary>Rest position, screen pixels (z unused).</summary>
    public Vector3 m_StartPos;

    public VirtualAxis? m_HorizontalVirtualAxis;
    public VirtualAxis? m_VerticalVirtualAxis;

    /// <summary>True: a release returns the stick to rest. False: a release only centres the horizontal deflection.</summary>
    public bool throttleCentered;

    /// <summary>The drawn square of the stick's travel, sized to it whenever the screen changes; optional.</summary>
    public Widget? Gate;

    private Widget? _widget;
    private Vector2 _restAnchoredPosition;
    private int _layoutWidth;
    private int _layoutHeight;

    /// <summary>The stick's widget (the part that moves).</summary>
    public Widget Widget => _widget ??= GetComponent<Widget>() ?? SceneObject.AddComponent<Widget>();

    /// <summary>Horizontal deflection as last published, -1..1.</summary>
    public float HorizontalValue { get; private set; }

    /// <summary>Vertical deflection as last published, -1..1.</summary>
    public float VerticalValue { get; private set; }

    /// <summary>Where the stick is now, screen pixels.</summary>
    public Vector3 Position
    {
        get
        {
            var p = Widget.ScreenPosition;
            return new Vector3(p.X, p.Y, 0f);
        }
        private set => Widget.ScreenPosition = new Vector2(value.X, value.Y);
    }

    public override void Awake()
    {
        _restAnchoredPosition = Widget.AnchoredPosition;
        TakeScreenLayout();
        LangIndex = LanguageColumn(Runtime.Input.SystemLanguage);
        modeSprites = new List<Picture[]> { modeSprite1, modeSprite2, modeSprite3, modeSprite4 };
    }

    /// <summary>The mode-picture column for a two-letter language code: Indonesian 2, Portuguese 3, Russian 1, else 0.</summary>
    public static int LanguageColumn(string? language) => language switch
    {
        "id" or "in" => 2,
        "pt" => 3,
        "ru" => 1,
        _ => 0,
    };

    /// <summary>
    /// Sets the control mode and the throttle-return behaviour: renames and re-registers this stick's two
    /// virtual axes, shows the mode's picture and places the stick. Call it for the left stick first.
    /// </summary>
    public void ChangeMode(int index, bool toggleThrottleReturn)
    {
        mode = index;
        m_HorizontalVirtualAxis?.Remove();
        m_VerticalVirtualAxis?.Remove();
        m_HorizontalVirtualAxis = null;
        m_VerticalVirtualAxis = null;

        ShowModePicture(index);
        SetAxisNames(index);

        var claims = VirtualAxisClaims.Of(Runtime);
        m_HorizontalVirtualAxis = new VirtualAxis(horizontalAxisName, Runtime.Input, claims);
        m_VerticalVirtualAxis = new VirtualAxis(verticalAxisName, Runtime.Input, claims);
        HorizontalValue = 0f;
        VerticalValue = 0f;

        var throttleSide = index % 2 != 0 ? JoystickLocation.Left : JoystickLocation.Right;
        if (joystickLocation != throttleSide || toggleThrottleReturn)
        {
            Position = m_StartPos;
            throttleCentered = true;
        }
        else
        {
            Position = new Vector3(m_StartPos.X, m_StartPos.Y - movementRange, m_StartPos.Z);
            UpdateVirtualAxes(Position);
            throttleCentered = false;
        }
    }

    /// <summary>A press on the stick itself does nothing; the stick moves on the drags that follow.</summary>
    public void OnPointerDown(PointerEvent e)
    {
    }

    /// <summary>Moves the stick toward the pointer, each axis held to the travel (so the reachable area is a square).</summary>
    public void OnDrag(PointerEvent e)
    {
        float dx = Math.Clamp(e.Position.X - m_StartPos.X, -movementRange, movementRange);
        float dy = Math.Clamp(e.Position.Y - m_StartPos.Y, -movementRange, movementRange);
        var p = new Vector3(m_StartPos.X + dx, m_StartPos.Y + dy, m_StartPos.Z);
        Position = p;
        UpdateVirtualAxes(p);
    }

    /// <summary>Lets the stick go: back to rest, or with throttle return off back to the rest x only.</summary>
    public void OnPointerUp(PointerEvent e)
    {
        if (throttleCentered)
        {
            Position = m_StartPos;
            HorizontalValue = 0f;
            VerticalValue = 0f;
            m_HorizontalVirtualAxis?.Update(0f);
            m_VerticalVirtualAxis?.Update(0f);
        }
        else
        {
            var p = new Vector3(m_StartPos.X, Position.Y, m_StartPos.Z);
            Position = p;
            UpdateVirtualAxes(p);
        }
    }

    public override void Update()
    {
        var screen = Runtime.Screen;
        if (screen.Width != _layoutWidth || screen.Height != _layoutHeight) FollowResizedScreen();
    }

    private void UpdateVirtualAxes(Vector3 p)
    {
        if (movementRange > 0f)
        {
            // Pixel rounding must not push a full deflection past 1.
            HorizontalValue = Math.Clamp((p.X - m_StartPos.X) / movementRange, -1f, 1f);
            VerticalValue = Math.Clamp((p.Y - m_StartPos.Y) / movementRange, -1f, 1f);
        }
        else
        {
            // No screen yet: no travel, no deflection (never a division by zero).
            HorizontalValue = 0f;
            VerticalValue = 0f;
        }
        m_HorizontalVirtualAxis?.Update(HorizontalValue);
        m_VerticalVirtualAxis?.Update(VerticalValue);
    }

    private void ShowModePicture(int index)
    {
        if (JText is null || index < 1 || index > modeSprites.Count) return;
        var column = modeSprites[index - 1];
        if (column is null || LangIndex < 0 || LangIndex >= column.Length) return;
        JText.Picture = column[LangIndex];
    }

    private void SetAxisNames(int index)
    {
        bool left = joystickLocation == JoystickLocation.Left;
        switch (index)
        {
            case 1: Name(left ? StickAxes.Yaw : StickAxes.Roll, left ? StickAxes.Throttle : StickAxes.Pitch); break;
            case 2: Name(left ? StickAxes.Roll : StickAxes.Yaw, left ? StickAxes.Pitch : StickAxes.Throttle); break;
            case 3: Name(left ? StickAxes.Roll : StickAxes.Yaw, left ? StickAxes.Throttle : StickAxes.Pitch); break;
            case 4: Name(left ? StickAxes.Yaw : StickAxes.Roll, left ? StickAxes.Pitch : StickAxes.Throttle); break;
            // Any other mode keeps the names it had.
        }

        void Name(string horizontal, string vertical)
        {
            horizontalAxisName = horizontal;
            verticalAxisName = vertical;
        }
    }

    private void TakeScreenLayout()
    {
        var screen = Runtime.Screen;
        _layoutWidth = screen.Width;
        _layoutHeight = screen.Height;
        var start = Widget.ScreenPosition;
        m_StartPos = new Vector3(start.X, start.Y, 0f);
        movementRange = sampleScreenResolution > 0f ? MovementRange * screen.Width / sampleScreenResolution : 0f;
        float scale = Runtime.Ui.Scale;
        if (Gate is not null && scale > 0f)
        {
            float side = 2f * movementRange / scale + Widget.SizeDelta.X;
            Gate.SizeDelta = new Vector2(side, side);
        }
    }

    // The rest position and the travel are screen pixels; a resized window moves both. Keep the deflection.
    private void FollowResizedScreen()
    {
        float h = HorizontalValue, v = VerticalValue;
        Widget.AnchoredPosition = _restAnchoredPosition;
        TakeScreenLayout();
        var p = new Vector3(m_StartPos.X + h * movementRange, m_StartPos.Y + v * movementRange, m_StartPos.Z);
        Position = p;
        UpdateVirtualAxes(p);
    }
}
