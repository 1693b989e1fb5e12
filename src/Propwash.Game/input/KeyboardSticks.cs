using System.Numerics;
using Propwash.Engine.Input;
using Propwash.Engine.Scenes;

namespace Propwash.Game.Input;

/// <summary>
/// Flying from the keyboard: the keys act as a finger on whichever on-screen stick carries each channel in
/// the current mode (W/S pitch, A/D roll, I/K throttle, J/L yaw). While a key is held the finger slides the
/// stick toward that end of its travel; when no key of a stick is held the finger lets go, so throttle
/// return and the response curve's dead zone behave exactly as they do for a real finger. An axis whose keys
/// are released while the finger stays down slides back to centre, except a throttle that does not return,
/// which stays where the keys left it. Runs on real time, so it works at any time scale.
/// </summary>
public sealed class KeyboardSticks : Behaviour
{
    /// <summary>Pointer ids of the two keyboard fingers; the mouse is 0 and touches count up from 1.</summary>
    public const int LeftFingerId = 1001;
    public const int RightFingerId = 1002;

    /// <summary>How fast a returning axis moves, in travels per second (about a fifth of a second to full deflection).</summary>
    public float CenteredAxisSpeed = 5f;

    /// <summary>How fast a throttle that does not return moves, in travels per second, slow enough to nudge it.</summary>
    public float HoldingThrottleSpeed = 0.8f;

    public Joystick? LeftStick;
    public Joystick? RightStick;

    private Finger _left = new(LeftFingerId);
    private Finger _right = new(RightFingerId);

    public override void Update()
    {
        float dt = Runtime.Clock.UnscaledDeltaTime;
        Drive(LeftStick, ref _left, dt);
        Drive(RightStick, ref _right, dt);
    }

    public override void OnDisable()
    {
        Lift(LeftStick, ref _left);
        Lift(RightStick, ref _right);
    }

    /// <summary>The keys that push an axis of the given name to its positive and its negative end.</summary>
    public static (Key Positive, Key Negative) KeysFor(string axisName) => axisName switch
    {
        StickAxes.Pitch => (Key.W, Key.S),
        StickAxes.Roll => (Key.D, Key.A),
        StickAxes.Throttle => (Key.I, Key.K),
        StickAxes.Yaw => (Key.L, Key.J),
        _ => (Key.None, Key.None),
    };

    private void Drive(Joystick? stick, ref Finger finger, float dt)
    {
        if (stick is null || !stick.IsActiveAndEnabled || stick.movementRange <= 0f)
        {
            Lift(stick, ref finger);
            return;
        }
        var input = Runtime.Input;
        var (hPos, hNeg) = KeysFor(stick.horizontalAxisName);
        var (vPos, vNeg) = KeysFor(stick.verticalAxisName);
        bool hp = input.IsKeyHeld(hPos), hn = input.IsKeyHeld(hNeg);
        bool vp = input.IsKeyHeld(vPos), vn = input.IsKeyHeld(vNeg);

        if (!(hp || hn || vp || vn))
        {
            Lift(stick, ref finger);
            return;
        }

        if (!finger.Down)
        {
            // Grab the stick where it is, as a finger would.
            finger.Down = true;
            finger.Deflection = new Vector2(stick.HorizontalValue, stick.VerticalValue);
            stick.OnPointerDown(Event(PointerPhase.Pressed, stick, finger));
        }

        bool verticalIsHeldThrottle = !stick.throttleCentered && stick.verticalAxisName == StickAxes.Throttle;
        finger.Deflection.X = Step(finger.Deflection.X, Direction(hp, hn), holds: false, CenteredAxisSpeed * dt);
        finger.Deflection.Y = Step(finger.Deflection.Y, Direction(vp, vn), holds: verticalIsHeldThrottle,
            (verticalIsHeldThrottle ? HoldingThrottleSpeed : CenteredAxisSpeed) * dt);
        stick.OnDrag(Event(PointerPhase.Dragged, stick, finger));
    }

    private static float Direction(bool positive, bool negative) => (positive ? 1f : 0f) - (negative ? 1f : 0f);

    private static float Step(float current, float direction, bool holds, float maxDelta)
    {
        if (direction == 0f && holds) return current;
        return Engine.MathX.MoveTowards(current, direction, maxDelta);
    }

    private static void Lift(Joystick? stick, ref Finger finger)
    {
        if (!finger.Down) return;
        finger.Down = false;
        if (stick is not null && !stick.IsDestroyed) stick.OnPointerUp(Event(PointerPhase.Released, stick, finger));
    }

    private static PointerEvent Event(PointerPhase phase, Joystick stick, in Finger finger)
    {
        var start = stick.m_StartPos;
        var at = new Vector2(start.X, start.Y) + finger.Deflection * stick.movementRange;
        return new PointerEvent(phase, at, finger.Id);
    }

    private struct Finger(int id)
    {
        public readonly int Id = id;
        public bool Down;
        public Vector2 Deflection;
    }
}
