using Propwash.Engine.Input;
using Propwash.Engine.Scenes;

namespace Propwash.Game.UI;

/// <summary>
/// Hands the desktop keys to the screens once a frame. While a blocking screen (the settings window) is open
/// only its own buttons' keys count; none reaches the screens under it. Otherwise the shown menu on top (<see cref="MenuNavigator"/>) takes
/// the arrow keys and Enter; every other key presses the shown button whose <see cref="KeyShortcut"/> names
/// it, the one of highest priority when several do, so one press never presses two buttons.
/// </summary>
public sealed class ScreenKeys : Behaviour
{
    public readonly List<KeyShortcut> shortcuts = new();
    public readonly List<MenuNavigator> menus = new();

    /// <summary>Screens that, while shown, keep the keys from every other screen.</summary>
    public readonly List<SceneObject> blockers = new();

    private readonly List<KeyShortcut> _toPress = new();

    public override void Update()
    {
        SceneObject? blocker = null;
        for (int i = 0; i < blockers.Count && blocker is null; i++)
            if (blockers[i].ActiveInHierarchy) blocker = blockers[i];
        var input = Runtime.Input;
        bool enterTaken = false;
        if (blocker is null && TopMenu() is { } menu)
        {
            if (input.WasKeyPressed(Key.Down) || input.WasKeyPressed(Key.Right)) menu.Move(1);
            if (input.WasKeyPressed(Key.Up) || input.WasKeyPressed(Key.Left)) menu.Move(-1);
            if (input.WasKeyPressed(Key.Enter)) enterTaken = menu.PressFocused();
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

    private static bool IsWithin(Transform t, SceneObject root)
    {
        for (var at = t; at is not null; at = at.Parent)
            if (ReferenceEquals(at.SceneObject, root)) return true;
        return false;
    }

    private MenuNavigator? TopMenu()
    {
        MenuNavigator? top = null;
        for (int i = 0; i < menus.Count; i++)
            if (menus[i].IsActiveAndEnabled && (top is null || menus[i].Priority > top.Priority)) top = menus[i];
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
