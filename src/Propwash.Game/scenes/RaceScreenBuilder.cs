using System.Numerics;
using Propwash.Engine;
using Propwash.Engine.Input;
using Propwash.Engine.Scenes;
using Propwash.Engine.UI;
using Propwash.Game.RacingTrack;
using Propwash.Game.UI;

namespace Propwash.Game.Scenes;

/// <summary>
/// Builds the race layer: the running time large at the top centre with the last split and the gate counter under
/// it, the cancel button where the settings button stands in free flight (a race hides that one) with restart (Q)
/// beside it, the next-gate marker, and
/// the race-complete panel over a dimmed view with finish time, best time (marked when new), the table of
/// splits with their differences to the best run, continue (Enter) and again (Space).
/// The layer starts hidden. The race count-down has a layer of its own.
/// </summary>
public static class RaceScreenBuilder
{
    public const int SortOrder = 40;

    /// <summary>Size of the next-gate marker in reference pixels.</summary>
    public const float MarkerPixels = 44f;

    public static RaceUI Build(Runtime runtime, ScreenKeys keys)
    {
        float m = OsdStyle.Margin, g = OsdStyle.Grid;
        var root = WidgetFactory.Stretched(runtime, "Race UI", null);
        root.RaycastTarget = false;
        root.SceneObject.AddComponent<Canvas>().SortOrder = SortOrder;
        var t = root.Transform;
        var top = new Vector2(0.5f, 1f);

        var clock = OsdStyle.Card(runtime, "Race clock", t, top, top, new Vector2(0f, -m + g), new Vector2(30f * g, 7f * g), new Color(0.04f, 0.05f, 0.07f, 0.55f));
        clock.RaycastTarget = false;
        var time = OsdStyle.Fill(runtime, "Race time", clock.Transform, "", 40f, OsdStyle.Ink, Alignment.MiddleCenter);
        time.OutlineWidth = 2f;
        var split = OsdStyle.Label(runtime, "Split", t, top, new Vector2(1f, 1f), new Vector2(-g / 2f, -m - 7f * g), new Vector2(30f * g, 4f * g), "", 22f, OsdStyle.Ink, Alignment.MiddleRight);
        var difference = OsdStyle.Label(runtime, "Split difference", t, top, new Vector2(0f, 1f), new Vector2(g / 2f, -m - 7f * g), new Vector2(20f * g, 4f * g), "", 22f, OsdStyle.Ink, Alignment.MiddleLeft);

        var corner = new Vector2(1f, 1f);
        var cancel = OsdStyle.KeyButton(runtime, keys, "Cancel Race Button", t, corner, corner, new Vector2(-m, -m), HudBuilder.ButtonSize, "Cancel race", Key.Backspace, "Bksp");
        var restart = OsdStyle.KeyButton(runtime, keys, "Restart Race Button", t, corner, corner, new Vector2(-m - HudBuilder.ButtonSize.X - g, -m), HudBuilder.ButtonSize,
            "Restart", Key.Q, "Q");
        // On the split line, right of the difference; it goes with the clock when the panel comes.
        var counter = OsdStyle.Label(runtime, "Gate counter", clock.Transform, top, new Vector2(0f, 1f), new Vector2(14f * g, -8f * g), new Vector2(10f * g, 4f * g), "", 22f, OsdStyle.Ink, Alignment.MiddleLeft);
        counter.SceneObject.AddComponent(new GateCounter { text = counter });

        var marker = BuildMarker(runtime, t);
        var (panel, finish, best, again, cont, table) = BuildCompletePanel(runtime, keys, t);

        var race = root.SceneObject.AddComponent(new RaceUI
        {
            raceTime = time,
            raceClock = clock.SceneObject,
            cancelRace = cancel,
            restartRace = restart,
            trackerUI = marker,
            raceCompleteScreen = panel,
            raceCompleteContinue = cont,
            raceCompleteAgain = again,
            raceCompleteFinishTime = finish,
            raceCompleteBestTime = best,
            splitText = split,
            splitDifference = difference,
        });
        table.raceUI = race;
        root.SceneObject.SetActive(false);
        BuildCountdown(runtime);
        return race;
    }

    /// <summary>The race count-down's big figures over the view, on a layer of its own that stays active.</summary>
    private static void BuildCountdown(Runtime runtime)
    {
        var root = WidgetFactory.Stretched(runtime, "Race count-down", null);
        root.RaycastTarget = false;
        root.SceneObject.AddComponent<Canvas>().SortOrder = SortOrder + 5;
        var middle = new Vector2(0.5f, 0.5f);
        var text = OsdStyle.Label(runtime, "Count", root.Transform, middle, middle, new Vector2(0f, 8f * OsdStyle.Grid), new Vector2(60f * OsdStyle.Grid, 20f * OsdStyle.Grid),
            "", 120f, new Color(1f, 0.82f, 0.3f), Alignment.MiddleCenter);
        text.OutlineWidth = 4f;
        text.SceneObject.SetActive(false);
        root.SceneObject.AddComponent(new GameFlow.RaceCountdown { text = text });
    }

    private static TrackerUI BuildMarker(Runtime runtime, Transform parent)
    {
        var markerObj = runtime.CreateObject("Next gate marker", parent);
        var widget = markerObj.AddComponent<Widget>();
        widget.SetAnchor(Vector2.Zero);
        widget.SizeDelta = new Vector2(MarkerPixels);
        widget.RaycastTarget = false;
        // The same picture is the image's first content and the tracker's correctIcon, so the
        // marker starts out in its correct look.
        var correct = TrackerPictures.Correct();
        var image = markerObj.AddComponent(new Image { Picture = correct });
        return markerObj.AddComponent(new TrackerUI { tracker = image, correctIcon = correct, incorrectIcon = TrackerPictures.Incorrect() });
    }

    private static (SceneObject Panel, Text Finish, Text Best, Button Again, Button Continue, RaceSplitTable Table) BuildCompletePanel(Runtime runtime, ScreenKeys keys, Transform parent)
    {
        float g = OsdStyle.Grid;
        // The dimmed view behind catches presses, so a click beside the panel does not reach the sticks.
        var screen = WidgetFactory.Stretched(runtime, "Race Complete", parent);
        WidgetFactory.Panel(screen, new Color(0f, 0f, 0f, 0.35f));
        var centre = new Vector2(0.5f, 0.5f);
        // Title, times and buttons take this much; the splits table between them grows the card to its rows.
        const float withoutTable = 38f;
        var card = OsdStyle.Card(runtime, "Panel", screen.Transform, centre, centre, Vector2.Zero, new Vector2(58f * g, withoutTable * g), OsdStyle.CardColour);
        var c = card.Transform;
        var top = new Vector2(0.5f, 1f);
        var gold = new Color(1f, 0.82f, 0.3f);
        OsdStyle.Label(runtime, "Title", c, top, top, new Vector2(0f, -3f * g), new Vector2(50f * g, 5f * g), "RACE COMPLETE", 30f, gold, Alignment.MiddleCenter);
        Row(runtime, c, "Time", -10f * g, 38f, out var finish);
        Row(runtime, c, "Best", -17f * g, 26f, out var best);
        var newBest = OsdStyle.Label(runtime, "New best", c, top, new Vector2(1f, 1f), new Vector2(27f * g, -17f * g), new Vector2(16f * g, 6f * g),
            RaceSplitTable.NewBestText, 20f, gold, Alignment.MiddleRight);
        newBest.SceneObject.SetActive(false);
        OsdStyle.Label(runtime, "Splits caption", c, top, new Vector2(1f, 1f), new Vector2(5f * g, -24f * g), new Vector2(11f * g, 3f * g), "SPLIT", 14f, OsdStyle.Dim, Alignment.MiddleRight);
        OsdStyle.Label(runtime, "Differences caption", c, top, new Vector2(0f, 1f), new Vector2(7f * g, -24f * g), new Vector2(12f * g, 3f * g), "TO BEST", 14f, OsdStyle.Dim, Alignment.MiddleLeft);
        var rows = WidgetFactory.Widget(runtime, "Splits", c, top, top, new Vector2(0f, -27f * g), new Vector2(40f * g, 0f));
        rows.RaycastTarget = false;

        var buttons = new Vector2(0.5f, 0f);
        var size = new Vector2(25f * g, 6f * g);
        var cont = OsdStyle.KeyButton(runtime, keys, "Continue Button", c, buttons, new Vector2(1f, 0f), new Vector2(-g, 3f * g), size, "Continue", Key.Enter, "Enter", panel: OsdStyle.OnCard);
        var again = OsdStyle.KeyButton(runtime, keys, "Again Button", c, buttons, new Vector2(0f, 0f), new Vector2(g, 3f * g), size, "Again", Key.Space, "Space", panel: OsdStyle.OnCard);
        var menu = screen.SceneObject.AddComponent(new MenuNavigator { Priority = 10 });
        menu.items.Add(cont);
        menu.items.Add(again);
        keys.menus.Add(menu);
        var table = screen.SceneObject.AddComponent(new RaceSplitTable { card = card, rows = rows, newBest = newBest, baseHeight = withoutTable * g });
        screen.SceneObject.SetActive(false);
        return (screen.SceneObject, finish, best, again, cont, table);
    }

    /// <summary>A caption on the left half of the panel and its time on the right.</summary>
    private static void Row(Runtime runtime, Transform card, string caption, float y, float size, out Text value)
    {
        float g = OsdStyle.Grid;
        var top = new Vector2(0.5f, 1f);
        // The caption ends 3 steps left of centre and the value begins 1 step left, a gap of 2.
        // Both boxes share top and height, so the small caption and the larger figure line up on
        // their middles.
        OsdStyle.Label(runtime, caption + " caption", card, top, new Vector2(1f, 1f), new Vector2(-3f * g, y), new Vector2(20f * g, 6f * g), caption.ToUpperInvariant(), 18f, OsdStyle.Dim, Alignment.MiddleRight);
        value = OsdStyle.Label(runtime, caption, card, top, new Vector2(0f, 1f), new Vector2(-g, y), new Vector2(28f * g, 6f * g), "", size, OsdStyle.Ink, Alignment.MiddleLeft);
    }
}
