/*
 * Checks how the graphics quality is chosen from three sources: a run's override, the stored
 * preference and the renderer's default, in that order of strength. The first tests build the
 * choice object directly on a store and read back its value, its log lines and what the store
 * holds. The later ones put the choice among the runtime's services and work the settings window
 * by pointer and by keyboard. Store and choice are built afresh in each test, so nothing carries
 * over.
 */
using System.Text.Json.Nodes;
using Propwash.Engine.Input;
using Propwash.Engine.Logging;
using Propwash.Engine.Storage;
using Propwash.Engine.UI;
using Propwash.Game.Settings;
using Propwash.Game.Tests.UI;
using Propwash.Game.UI;

namespace Propwash.Game.Tests.Settings;

public class GraphicsQualityTests
{
    private const string Renderer = "test renderer";

    /// <summary>A store backed by a prefs.json whose graphics quality entry is <paramref name="entryJson"/> (none when null).</summary>
    private static PreferenceStore StoreWith(TempFolder folder, string? entryJson, Log log)
    {
        // A real store writes the file first, so its layout is valid and only the entry under test
        // is odd. The block closes this store before the file is patched and opened again.
        using (var store = PreferenceStore.Open(folder.Path, new Log()))
        {
            store.SetInt("DefaultDrone", 1);
            store.Save();
        }
        string file = Path.Combine(folder.Path, PreferenceStore.FileName);
        var json = JsonNode.Parse(File.ReadAllText(file))!;
        // A null entry leaves the key absent, which is the case of a pilot who has not picked yet.
        // Otherwise the raw JSON goes in as it is, so a row can hold kinds and values that the
        // store's own setters would not write.
        if (entryJson is not null) json["entries"]![GraphicsQualityChoice.Key] = JsonNode.Parse(entryJson);
        File.WriteAllText(file, json.ToJsonString());
        return PreferenceStore.Open(folder.Path, log);
    }

    /// <summary>
    /// Each row gives the raw entry, the quality expected and a piece of the one error line, or
    /// null when nothing may be logged. The " High " row shows that case and surrounding spaces are
    /// ignored.
    /// </summary>
    public static TheoryData<string?, GraphicsQuality, string?> StoredEntries() => new()
    {
        { null, GraphicsQuality.Medium, null },
        { "{\"text\": \"low\"}", GraphicsQuality.Low, null },
        { "{\"text\": \" High \"}", GraphicsQuality.High, null },
        // A value from a later version, another type, or one the file cannot give: the renderer's default, said once.
        { "{\"text\": \"ultra\"}", GraphicsQuality.Medium, "holds \"ultra\", not low, medium or high; using the renderer's default, medium" },
        { "{\"text\": \"\"}", GraphicsQuality.Medium, "holds \"\", not low, medium or high" },
        { "{\"int\": 2}", GraphicsQuality.Medium, "holds the integer 2, not low, medium or high" },
        { "{\"int\": 1.5}", GraphicsQuality.Medium, "could not be read from the preferences file; using the renderer's default, medium" },
    };

    /// <summary>
    /// The renderer's default is Medium in each case, so the Low and High rows can only pass by
    /// reading the store, while the damaged rows must come back to Medium.
    /// </summary>
    [Theory]
    [MemberData(nameof(StoredEntries))]
    public void The_stored_choice_wins_and_a_damaged_one_falls_back_to_the_renderer_default(string? entryJson, GraphicsQuality expected, string? error)
    {
        // Locals declared with using are disposed in reverse order, so the store closes before its
        // folder is removed.
        using var folder = new TempFolder();
        var log = new Log();
        // The store says its own line about an entry it cannot read.
        using var store = StoreWith(folder, entryJson, new Log());
        // Null stands for "no readable entry", so the comparison at the end also catches a default
        // that was written where there had been none.
        var before = store.TryGetValue(GraphicsQualityChoice.Key, out var held) ? held : (PreferenceValue?)null;

        var choice = new GraphicsQualityChoice(store, GraphicsQuality.Medium, Renderer, log: log);

        Assert.Equal(expected, choice.Current);
        if (error is null) Assert.Empty(log.Errors);
        else Assert.Contains(error, Assert.Single(log.Errors));
        // The summary line names the quality in force even after a fallback: the "ultra" row must
        // log its error and also a line with "quality medium (".
        Assert.Single(log.Lines, l => l.StartsWith($"Graphics: renderer \"{Renderer}\"; quality {GraphicsQualityChoice.Name(expected)} (", StringComparison.Ordinal));
        // Left as it was until the pilot picks: a later version may know the value.
        Assert.Equal(before, store.TryGetValue(GraphicsQualityChoice.Key, out var after) ? after : null);
    }

    [Fact]
    public void A_runs_override_beats_the_stored_choice_is_never_saved_and_gives_way_to_the_pilots_pick()
    {
        var store = new PreferenceStore();
        store.SetString(GraphicsQualityChoice.Key, "high");
        var log = new Log();
        // The stored value and the renderer's default are both High, so Low can come only from the
        // override.
        var choice = new GraphicsQualityChoice(store, GraphicsQuality.High, Renderer, GraphicsQuality.Low, log);
        var changes = new List<GraphicsQuality>();
        choice.Changed += changes.Add;

        Assert.Equal(GraphicsQuality.Low, choice.Current);
        Assert.True(choice.IsOverridden);
        // The store must still say "high" while Low is in force, so the next run without an
        // override gets the pilot's own choice back.
        Assert.Equal("high", store.GetString(GraphicsQualityChoice.Key));
        Assert.Contains(log.Lines, l => l.EndsWith("quality low (--quality, this run only).", StringComparison.Ordinal));

        // A pick replaces the override, clears the flag and is stored. The second, equal pick must
        // raise no event, which is why the list ends with one Medium and not two.
        choice.Choose(GraphicsQuality.Medium);
        Assert.Equal((GraphicsQuality.Medium, false, "medium"), (choice.Current, choice.IsOverridden, store.GetString(GraphicsQualityChoice.Key)));
        choice.Choose(GraphicsQuality.Medium);
        Assert.Equal([GraphicsQuality.Medium], changes);
    }

    private static ControlsScene OpenWindow(PreferenceStore prefs, GraphicsQuality rendererDefault)
    {
        var scene = ControlsScene.WithWindowOpen(prefs);
        // The choice is registered after the window is already open, so a frame is run before a
        // test looks at the row.
        scene.Runtime.Services.Set(new GraphicsQualityChoice(prefs, rendererDefault, Renderer));
        scene.Tick();
        return scene;
    }

    [Fact]
    public void The_settings_window_shows_the_renderer_default_and_a_press_stores_the_pick_under_its_own_key_only()
    {
        // This store goes through the same window and save without a pick. It is the baseline for
        // what the later save may contain.
        var untouched = new PreferenceStore();
        using (var plain = OpenWindow(untouched, GraphicsQuality.Medium)) plain.Settings.Save();

        var prefs = new PreferenceStore();
        using var scene = OpenWindow(prefs, GraphicsQuality.Medium);
        var row = scene.Controls.Window.GraphicsQuality;
        Assert.True(row.content!.ActiveInHierarchy);
        // Buttons and labels run low, medium, high, so the bold middle label is the renderer's
        // default.
        Assert.Equal([false, true, false], row.labels.Select(l => l!.Bold));
        // Showing the default must not store it. With no key held, a later start still follows the
        // renderer's default.
        Assert.False(prefs.HasKey(GraphicsQualityChoice.Key));

        // Index 0 is low. One click has to change the choice, the bold label, the panel colour and
        // the stored text together.
        scene.Click(row.buttons[0]);
        var choice = scene.Runtime.Services.Get<GraphicsQualityChoice>()!;
        Assert.Equal(GraphicsQuality.Low, choice.Current);
        Assert.Equal([true, false, false], row.labels.Select(l => l!.Bold));
        Assert.Equal(row.chosenColour, row.panels[0]!.Color);
        Assert.Equal("low", prefs.GetString(GraphicsQualityChoice.Key));

        // The record and its marker are stored exactly as without the pick.
        scene.Settings.Save();
        // The one extra entry is the quality key itself.
        Assert.Equal(untouched.Count + 1, prefs.Count);
        // Walks the record's stored keys under their "DefaultDrone" prefix and then the bare
        // marker. The key is passed as the assert message, so a failure names the entry that
        // differs.
        foreach (var s in SettingsTable.Default.Settings.Where(s => s.Home == SettingHome.RecordEntry).Select(s => s.StoreKey("DefaultDrone")).Append("DefaultDrone"))
        {
            Assert.True(untouched.TryGetValue(s, out var expected), s);
            Assert.True(prefs.TryGetValue(s, out var actual), s);
            Assert.Equal(expected, actual);
        }
        // The quality is kept out of the settings table, so code that walks the table to save or
        // load a record does not touch it.
        Assert.DoesNotContain(SettingsTable.Default.Settings, s => s.Key == GraphicsQualityChoice.Key);
    }

    [Fact]
    public void Up_from_the_first_row_reaches_the_graphics_choice_and_enter_picks_the_focused_quality()
    {
        var prefs = new PreferenceStore();
        var choice = new GraphicsQualityChoice(prefs, GraphicsQuality.Low, Renderer);
        // The choice is handed to the runtime by the rig's callback, and the test keeps its own
        // reference to read the result.
        using var rig = new ScreensRig(prefs, r => r.Services.Set(choice));
        rig.Tap(Key.Escape);
        var menu = rig.UI.settingsUI.GetComponent<MenuNavigator>()!;
        var row = rig.Runtime.FindObjectOfType<GraphicsQualityRow>()!;

        // Focus lands on the last button, high, although low is the current choice: moving the
        // focus and picking a quality are separate steps. Left then moves to medium, and only
        // Enter stores it.
        rig.Tap(Key.Up);
        Assert.Same(row.buttons[2], menu.Focused);
        rig.Tap(Key.Left);
        Assert.Same(row.buttons[1], menu.Focused);
        Assert.True(menu.markers[row.buttons[1]].ActiveSelf);
        rig.Tap(Key.Enter);

        Assert.Equal((GraphicsQuality.Medium, "medium"), (choice.Current, prefs.GetString(GraphicsQualityChoice.Key)));
        Assert.Equal([false, true, false], row.labels.Select(l => l!.Bold));
        // Enter picks the quality without closing the settings.
        Assert.True(rig.IsShown(rig.UI.settingsUI));
    }

    [Fact]
    public void Without_a_host_that_draws_the_window_has_no_quality_to_offer()
    {
        // No choice is registered with the runtime here, and that alone keeps the row's content
        // hidden.
        using var scene = ControlsScene.WithWindowOpen();
        Assert.False(scene.Controls.Window.GraphicsQuality.content!.ActiveInHierarchy);
    }
}
