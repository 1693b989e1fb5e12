/*
 * Lays out a card of key bindings on its own screen-wide canvas and adds a button that toggles it
 * to the HUD's button column. The HUD and the flight controls must be built first, because the
 * column is found through the HUD's tracks button and the card takes its pipeline and both sticks
 * from the controls. The labels for keys, actions, sticks, buttons and footer start empty and are
 * handed to the KeysCard component.
 */
using System.Numerics;
using Propwash.Engine;
using Propwash.Engine.UI;
using Propwash.Game.UI;

namespace Propwash.Game.Scenes;

/// <summary>Builds the "Keys" card of a flyable scene and its button in the HUD's button column.</summary>
public static class KeysCardBuilder
{
    /// <summary>
    /// The card, hidden, on a canvas of its own in the upper middle of the screen, and its button at the foot of
    /// the HUD's button column (where the tracks button sits).
    /// </summary>
    public static KeysCard Build(Runtime runtime, ScreenKeys keys, GameUI hud, FlightControls controls)
    {
        float g = OsdStyle.Grid;
        var root = WidgetFactory.Stretched(runtime, "Keys Card", null);
        root.RaycastTarget = false;
        root.SceneObject.AddComponent<Canvas>().SortOrder = KeysCard.SortOrder;
        var top = new Vector2(0.5f, 1f);
        var size = new Vector2(70f * g, 33f * g);
        var card = OsdStyle.Card(runtime, "Card", root.Transform, top, top, new Vector2(0f, -36f * g), size, OsdStyle.CardColour);
        // The whole card is the close button: a click anywhere on it raises the Hide wired up
        // below.
        var close = card.SceneObject.AddComponent<Button>();
        var topLeft = new Vector2(0f, 1f);
        var title = OsdStyle.Label(runtime, "Title", card.Transform, topLeft, topLeft, new Vector2(3f * g, -2f * g), new Vector2(size.X - 6f * g, 5f * g),
            "Keys", 26f, OsdStyle.Ink, Alignment.MiddleLeft);
        // The component sits on the root, not on the card, so it stays active while the card is
        // switched off.
        var component = root.SceneObject.AddComponent(new KeysCard
        {
            card = card.SceneObject,
            title = title,
            keys = keys,
            pipeline = controls.Pipeline,
            LeftScreenJoystick = controls.Sticks.Left,
            RightScreenJoystick = controls.Sticks.Right,
        });
        for (int i = 0; i < KeysCard.Channels.Count; i++)
        {
            // Rows are 4 grid units high from 8 below the card's top: row 3 starts at 20 and ends
            // at 24, just clear of the buttons line at 25.5. A fifth row would end at 28 and
            // overlap it.
            float y = -8f * g - i * 4f * g;
            component.channelKeys[i] = OsdStyle.Label(runtime, "Keys " + i, card.Transform, topLeft, topLeft, new Vector2(3f * g, y), new Vector2(12f * g, 4f * g), "", 20f, OsdStyle.Ink, Alignment.MiddleLeft);
            component.channelActions[i] = OsdStyle.Label(runtime, "Action " + i, card.Transform, topLeft, topLeft, new Vector2(16f * g, y), new Vector2(32f * g, 4f * g), "", 19f, OsdStyle.Dim, Alignment.MiddleLeft, bold: false);
            component.channelSticks[i] = OsdStyle.Label(runtime, "Stick " + i, card.Transform, topLeft, topLeft, new Vector2(48f * g, y), new Vector2(19f * g, 4f * g), "", 19f, OsdStyle.Dim, Alignment.MiddleRight, bold: false);
        }
        component.buttons = OsdStyle.Label(runtime, "Buttons", card.Transform, topLeft, topLeft, new Vector2(3f * g, -25.5f * g), new Vector2(size.X - 6f * g, 3.5f * g),
            "", 18f, OsdStyle.Ink, Alignment.MiddleLeft, bold: false);
        component.footer = OsdStyle.Label(runtime, "Footer", card.Transform, topLeft, topLeft, new Vector2(3f * g, -29f * g), new Vector2(size.X - 6f * g, 3f * g),
            "", 15f, OsdStyle.Dim, Alignment.MiddleLeft, bold: false);
        close.OnClick += component.Hide;
        card.SceneObject.SetActive(false);

        // The column's layout group stacks its children, so the zero position below is enough, and
        // being added last puts the button at the foot.
        var column = hud.showTracksButton.Transform.Parent!;
        var anchor = new Vector2(0.5f, 1f);
        var button = OsdStyle.KeyButton(runtime, keys, "Keys Button", column, anchor, anchor, Vector2.Zero, HudBuilder.ButtonSize, "Keys", KeysCard.ShowKey, "F1");
        button.OnClick += component.Toggle;
        component.button = button;
        component.shortcut = button.GetComponent<KeyShortcut>();
        return component;
    }
}
