using Propwash.Engine.Input;
using Propwash.Engine.Scenes;
using Propwash.Game.Input;
using Propwash.Game.Settings;

namespace Propwash.Game.UI;

/// <summary>
/// Hands the desktop keys to the screens once a frame. While a blocking screen (the settings window) is open
/// only its own menu and buttons' keys count; none reaches the screens under it. The shown menu on top (<see cref="MenuNavigator"/>) takes
/// the arrow keys and Enter (left and right move a focused slider); every other key presses the shown button whose <see cref="KeyShortcut"/> names
/// it, the one of highest priority when several do, so one press never presses two buttons. Radio and
/// controller buttons bound to keys arrive as those keys, and a gamepad's d-pad, A and B as the arrow keys,
/// Enter and Escape with no set-up (<see cref="IControllerDevice.MenuKeyOf"/>). While the drone waits for a low throttle (never
/// while it flies) the pitch and roll sticks walk the menu too: a flick past the threshold moves the focus
/// once, and the stick must come back near the centre before it moves it again.
/// </summary>
public sealed class ScreenKeys : Behaviour
{
    public readonly List<KeyShortcut> shortcuts = new();
    public readonly List<MenuNavigator> menus = new();

    /// <summary>Screens that, while shown, keep the keys from every other screen.</summary>
    public readonly List<SceneObject> blockers = new();

    /// <summary>The command input whose sticks walk the menus during the arming wait; none turns that off.</summary>
    public DroneCommandInput? sticks;

    /// <summary>
    /// Where there is no command input (the location chooser): the stored settings whose transmitter pitch and roll
    /// axes, with their inversion, walk the menu while a connected device provides both.
    /// </summary>
    public SettingsFile? radioSticks;

    /// <summary>Stick travel (of 1) that moves the focus, and below which the stick counts as back at the centre.</summary>
    public const float StickFlick = 0.6f, StickRest = 0.3f;

    private readonly List<KeyShortcut> _toPress = new();
    private bool _stickOut;

    /// <summary>The blocking screen shown now (the first in <see cref="blockers"/>), or null.</summary>
    public SceneObject? OpenBlocker()
    {
        for (int i = 0; i < blockers.Count; i++)
            if (blockers[i].ActiveInHierarchy) return blockers[i];
        return null;
    }

    public override void Update()
    {
        var blocker = OpenBlocker();
        var input = Runtime.Input;
        bool enterTaken = false;
        if (TopMenu(blocker) is { } menu)
        {
            if (input.WasKeyPressed(Key.Down) || (input.WasKeyPressed(Key.Right) && !menu.Step(1))) menu.Move(1);
            if (input.WasKeyPressed(Key.Up) || (input.WasKeyPressed(Key.Left) && !menu.Step(-1))) menu.Move(-1);
            if (input.WasKeyPressed(Key.Enter)) enterTaken = menu.PressFocused();
            WalkWithSticks(menu);
        }
        // Each key once: the shortcut of highest priority among the live ones with that key, chosen before any
        // press, so a button that a press hides cannot hand the same key to the one beneath it.
        _toPress.Clear();
        for (int i = 0; i < shortcuts.Count; i++)
        {
            var s = shortcuts[i];
            if (!s.IsLive || (enterTaken && s.key == Key.Enter) || !input.WasKeyPressed(s.key)) continue;
            if ((blocker is not null && !IsWithin(s.Transform, blocker)) || !IsFirstBest(i)) continue;
            _toPress.Add(s);
        }
        for (int i = 0; i < _toPress.Count; i++) _toPress[i].button!.Click();
        _toPress.Clear();
    }

    private void WalkWithSticks(MenuNavigator menu)
    {
        if (MenuSticks() is not { } command)
        {
            _stickOut = false;
            return;
        }
        // Pitch forward (x > 0) and a roll to the left (y > 0) go up the menu, back and right go down.
        float along = MathF.Abs(command.x) >= MathF.Abs(command.y) ? command.x : command.y;
        if (!float.IsFinite(along)) return;
        if (_stickOut)
        {
            if (MathF.Abs(command.x) < StickRest && MathF.Abs(command.y) < StickRest) _stickOut = false;
            return;
        }
        if (MathF.Abs(along) < StickFlick) return;
        _stickOut = true;
        menu.Move(along > 0f ? -1 : 1);
    }

    /// <summary>Pitch (x) and roll (y) as the menu reads them, or none while no sticks may walk it.</summary>
    private (float x, float y)? MenuSticks()
    {
        if (sticks is { isTurnedOn: true, isConfigured: false })
        {
            var c = sticks.GetData();
            return (c.x, c.y);
        }
        if (sticks is not null || radioSticks is not { } record) return null;
        var input = Runtime.Input;
        string pitch = record.verticalRight, roll = record.horizontalRight;
        if (input.DeviceProviding(pitch) is null || input.DeviceProviding(roll) is null) return null;
        return (input.GetAxis(pitch) * record.verticalRightInvered, input.GetAxis(roll) * record.horizontalRightInverted);
    }

    private static bool IsWithin(Transform t, SceneObject root)
    {
        for (var at = t; at is not null; at = at.Parent)
            if (ReferenceEquals(at.SceneObject, root)) return true;
        return false;
    }

    /// <summary>The shown menu of highest priority; while a blocking screen is open, only one inside it counts.</summary>
    private MenuNavigator? TopMenu(SceneObject? blocker)
    {
        MenuNavigator? top = null;
        for (int i = 0; i < menus.Count; i++)
        {
            var m = menus[i];
            if (!m.IsActiveAndEnabled || (blocker is not null && !IsWithin(m.Transform, blocker))) continue;
            if (top is null || m.Priority > top.Priority) top = m;
        }
        return top;
    }

    /// <summary>True when no other live shortcut of the same key beats shortcut <paramref name="index"/> (earlier ones win ties).</summary>
    private bool IsFirstBest(int index)
    {
        var me = shortcuts[index];
        for (int j = 0; j < shortcuts.Count; j++)
        {
            if (j == index) continue;
            var other = shortcuts[j];
            if (other.key != me.key || !other.IsLive) continue;
            if (other.Priority > me.Priority || (other.Priority == me.Priority && j < index)) return false;
        }
        return true;
    }
}
