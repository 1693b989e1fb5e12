/*
 * Drives the location chooser through a headless start of the game and checks its cards,
 * disclaimer, guides, pictures and quit question. A test first puts saved state in place, such as
 * the seen flag, a best time or a radio binding, then calls StartToChooser, then sends keys,
 * clicks or stick values and lets frames pass before it looks at the active scene or the focus.
 * Opening a card takes two steps, a frame with its loading panel and then the scene load, so tests
 * tick twice before they expect a location.
 */
using Propwash.Engine.Input;
using Propwash.Engine.Storage;
using Propwash.Engine.UI;
using Propwash.Game.GameFlow;
using Propwash.Game.Scenes;
using Propwash.Game.UI;

namespace Propwash.Game.Tests.GameFlow;

public sealed class LocationChooserTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each test, so each one starts with its own rig and
    /// Dispose ends it.
    /// </summary>
    private readonly StartupRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Inactive objects are searched too, so the disclaimer is found even while it is switched off.
    /// </summary>
    private Disclamer Disclaimer => _rig.Runtime.FindObjectOfType<Disclamer>(includeInactive: true)!;

    /// <summary>
    /// Names come in the navigator's item order, the order in which the focus walks the cards, so
    /// comparing the list also checks the order.
    /// </summary>
    private List<string> CardNames() =>
        _rig.Runtime.FindObjectOfType<MenuNavigator>()!.items.Select(b => b.GetComponent<DDOL>()!.locName).ToList();

    /// <summary>
    /// Looks at direct children only, and First throws when the card has no child of that name.
    /// </summary>
    private static string TextOf(Button card, string child) =>
        card.Transform.Children.Select(c => c.SceneObject).First(o => o.Name == child).GetComponent<Text>()!.Content;

    [Fact]
    public void The_chooser_lists_every_location_and_no_test_scene_with_its_tracks_and_best_times()
    {
        // Saved before the chooser starts, so that the time is there when the cards are built.
        // 41.257 must show as 41.26; the expected text is formatted at run time too, so a decimal
        // comma in the current culture does not break the test.
        SaveController.TryToSetBestTime("meadow_loop", 41.257f);
        _rig.StartToChooser();
        Assert.Equal(["Meadow", "Quarry", "Warehouse"], CardNames());
        var meadow = (Button)_rig.Runtime.FindObjectOfType<MenuNavigator>()!.items[0];
        Assert.EndsWith("tracks", TextOf(meadow, "Tracks"));
        Assert.Contains(meadow.Transform.Children, c => c.SceneObject.GetComponent<Text>()?.Content == 41.26f.ToString("F2") + " s.");
        Assert.Contains(meadow.Transform.Children, c => c.SceneObject.GetComponent<Text>()?.Content == MapConfigurationButtonTrack.NoRecord);
    }

    [Fact]
    public void A_radios_bound_roll_and_pitch_walk_the_cards_once_per_flick()
    {
        // Roll is bound to axis 1 and pitch to axis 2, both inverted, which is why -0.9 on axis 1
        // below counts as a roll to the right.
        var record = new Propwash.Game.Settings.SettingsFile
        {
            horizontalRight = "Joystick 1", verticalRight = "Joystick 2", horizontalRightInverted = 1, verticalRightInvered = 1,
        };
        record.Save(Propwash.Game.Settings.SettingsKeys.DefaultDrone, _rig.Prefs);
        SaveController.SeenDisclamer = true;
        var radio = new Propwash.Testing.ManualController();
        _rig.Runtime.Input.AddController(radio);
        _rig.StartToChooser();
        var menu = _rig.Runtime.FindObjectOfType<MenuNavigator>()!;
        int start = menu.FocusIndex;

        // A roll to the right moves to the next card, the pitch stick forward back to the one before.
        radio.Set(1, -0.9f);
        // The stick stays deflected for five frames, yet the focus may move by one card only.
        _rig.Tick(5);
        Assert.Equal(start + 1, menu.FocusIndex);
        radio.Set(1, 0f);
        // A frame with the stick centred ends the flick before the next one begins.
        _rig.Tick();
        radio.Set(2, 0.9f);
        _rig.Tick(5);
        Assert.Equal(start, menu.FocusIndex);

        // Unplugged, its last reading walks nothing.
        radio.Set(2, 0f);
        _rig.Tick();
        radio.Set(1, -0.9f);
        // Unplugged before any frame has seen the new deflection, so a step could only come from
        // reading a disconnected radio.
        radio.IsConnected = false;
        _rig.Tick(5);
        Assert.Equal(start, menu.FocusIndex);
    }

    [Fact]
    public void On_a_first_start_the_disclaimer_covers_the_chooser_and_its_agree_button_comes_after_3_seconds()
    {
        _rig.StartToChooser();
        var disclaimer = Disclaimer;
        Assert.True(disclaimer.panel.ActiveSelf);
        Assert.True(_rig.Runtime.FindObjectOfType<Starter>()!.Guides[0].ActiveSelf);
        // 2.8 s here and 0.3 s further down bracket the 3 second delay from both sides.
        _rig.Runtime.Advance(2.8);
        Assert.False(disclaimer.agreeButton.SceneObject.ActiveSelf);
        // The disclaimer keeps the keys: the cards do not open under it.
        _rig.Tap(Key.Enter);
        // Two frames are enough for a card to open, so one that had wrongly taken Enter would have
        // changed the scene by now.
        _rig.Tick(2);
        Assert.Equal(PreloaderBuilder.Name, _rig.Runtime.Scenes.ActiveScene.Name);

        _rig.Runtime.Advance(0.3);
        Assert.True(disclaimer.agreeButton.SceneObject.ActiveSelf);
        _rig.Tap(Key.Enter);
        Assert.True(SaveController.SeenDisclamer);
        Assert.False(disclaimer.panel.ActiveSelf);
        Assert.Equal(PreloaderBuilder.Name, _rig.Runtime.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void With_the_disclaimer_seen_check_only_hides_the_panel_and_adds_no_listener()
    {
        SaveController.SeenDisclamer = true;
        _rig.StartToChooser();
        var disclaimer = Disclaimer;
        Assert.False(disclaimer.panel.ActiveSelf);
        // The flag is cleared and the panel and button are forced into view, so that a listener on
        // the button would give itself away by setting the flag again.
        SaveController.SeenDisclamer = false;
        disclaimer.panel.SetActive(true);
        disclaimer.agreeButton.SceneObject.SetActive(true);
        disclaimer.agreeButton.Click();
        Assert.False(SaveController.SeenDisclamer);
        _rig.Runtime.Advance(4);
        Assert.True(disclaimer.panel.ActiveSelf);
    }

    [Fact]
    public void The_arrow_keys_walk_the_cards_and_enter_opens_one_after_its_loading_panel_was_shown_for_a_frame()
    {
        SaveController.SeenDisclamer = true;
        _rig.StartToChooser();
        _rig.Tap(Key.Right);
        _rig.Tap(Key.Enter);
        var opener = _rig.Runtime.FindObjectOfType<MenuNavigator>()!.items[1].GetComponent<DDOL>()!;
        // Enter has only brought up the loading panel so far; the scene changes in the next frame.
        Assert.True(opener.Panel!.ActiveSelf);
        Assert.Equal(PreloaderBuilder.Name, _rig.Runtime.Scenes.ActiveScene.Name);
        _rig.Tick();
        Assert.Equal("Quarry", _rig.Runtime.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void Only_the_very_first_location_opened_on_an_installation_is_reported_even_on_a_later_run()
    {
        // Both rigs share this store, which makes them two runs of one installation.
        var prefs = new PreferenceStore();
        using (var first = new StartupRig(prefs))
        {
            SaveController.SeenDisclamer = true;
            first.StartToChooser();
            ((Button)first.Runtime.FindObjectOfType<MenuNavigator>()!.items[2]).Click();
            first.Tick(2);
            Assert.Equal("Warehouse", first.Runtime.Scenes.ActiveScene.Name);
            Assert.Equal(["Warehouse"], first.Analytics.Events.Select(e => e.Name));
            // The default of -1 tells a stored 0 from a key that was never written.
            Assert.Equal(0, prefs.GetInt(DDOL.SentFirstLocationKey, -1));
        }
        using var later = new StartupRig(prefs);
        later.StartToChooser();
        ((Button)later.Runtime.FindObjectOfType<MenuNavigator>()!.items[0]).Click();
        later.Tick(2);
        Assert.Equal("Meadow", later.Runtime.Scenes.ActiveScene.Name);
        Assert.Empty(later.Analytics.Events);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(1)]
    public void A_guide_index_outside_the_guides_switches_nothing_on(int index)
    {
        SaveController.SeenDisclamer = true;
        _rig.StartToChooser();
        var starter = _rig.Runtime.FindObjectOfType<Starter>()!;
        // Switched off first, so an index clamped or wrapped onto guide 0 would be seen switching
        // it back on.
        starter.Guides[0].SetActive(false);
        starter.EnableGuide(index);
        Assert.False(starter.Guides[0].ActiveSelf);
    }

    [Fact]
    public void The_maps_key_in_a_location_brings_the_pilot_back_to_the_chooser()
    {
        SaveController.SeenDisclamer = true;
        _rig.StartToChooser();
        _rig.Tap(Key.Enter);
        _rig.Tick(2);
        Assert.Equal("Meadow", _rig.Runtime.Scenes.ActiveScene.Name);
        var maps = _rig.Runtime.FindObjectOfType<UIController>()!.mapsButton!;
        Assert.True(maps.IsActiveAndEnabled);
        _rig.Tap(Key.M);
        _rig.Tick();
        Assert.Equal(PreloaderBuilder.Name, _rig.Runtime.Scenes.ActiveScene.Name);
        // The whole load history is compared, so an extra or repeated scene load fails as well.
        Assert.Equal(["Startup", "Preloader", "Meadow", "Preloader"], _rig.Loaded);
    }

    [Fact]
    public void Headless_the_cards_ask_for_no_picture_and_lay_out_as_cards_with_pictures_do()
    {
        _rig.StartToChooser();
        var bare = Pictures();
        Assert.Equal(3, bare.Count);
        Assert.All(bare, p => Assert.Null(p.image.Picture));
        // Taken before the reload below replaces these cards.
        var bareLayout = NameRects();

        var pictures = new HandingPictures();
        _rig.Runtime.Services.Set<ILocationPictures>(pictures);
        // The chooser is loaded again so that its new cards find the picture service that has just
        // been set.
        _rig.Runtime.Scenes.LoadSceneNow(PreloaderBuilder.Name);
        _rig.Tick(2);

        Assert.Equal(["Meadow", "Quarry", "Warehouse"], pictures.Asked);
        Assert.All(Pictures(), p => Assert.Same(pictures.Picture, p.image.Picture));
        Assert.Equal(bareLayout, NameRects());
    }

    private List<LocationPicture> Pictures()
    {
        var pictures = new List<LocationPicture>();
        _rig.Runtime.FindObjectsOfType(pictures);
        return pictures;
    }

    private List<Rect> NameRects()
    {
        var texts = new List<Text>();
        _rig.Runtime.FindObjectsOfType(texts);
        return texts.Where(t => t.SceneObject.Name is "Name" or "Tracks").Select(t => t.Widget.ScreenRect).ToList();
    }

    private sealed class HandingPictures : ILocationPictures
    {
        public readonly Picture Picture = new(16, 9);
        public readonly List<string> Asked = new();

        /// <summary>
        /// Answers within the call and hands every card the same picture, so the test can compare
        /// by reference and need not wait.
        /// </summary>
        public void Request(Game.Content.LocationDefinition location, Action<Picture> ready)
        {
            Asked.Add(location.Name);
            ready(Picture);
        }
    }

    private QuitQuestion Question => _rig.Runtime.FindObjectOfType<QuitQuestion>(includeInactive: true)!;

    private void ClickQuitButton(string name)
    {
        var buttons = new List<Button>();
        _rig.Runtime.FindObjectsOfType(buttons);
        // Single throws unless exactly one active button has the name; inactive namesakes are
        // passed over.
        buttons.Single(b => b.SceneObject.Name == name && b.IsActiveAndEnabled).Click();
    }

    [Fact]
    public void Escape_asks_to_quit_escape_again_stays_and_enter_quits()
    {
        SaveController.SeenDisclamer = true;
        _rig.StartToChooser();
        Assert.False(Question.IsAsking);

        _rig.Tap(Key.Escape);
        Assert.True(Question.IsAsking);
        // The cards do not take the arrows while the question is up; Escape is Stay.
        var cards = _rig.Runtime.FindObjectOfType<MenuNavigator>()!;
        int focus = cards.FocusIndex;
        _rig.Tap(Key.Right);
        Assert.Equal(focus, cards.FocusIndex);
        _rig.Tap(Key.Escape);
        Assert.False(Question.IsAsking);
        Assert.False(_rig.Runtime.QuitRequested);

        // The button on the screen must lead to the same question as Escape, and there Enter means
        // quit.
        ClickQuitButton("Quit Button");
        Assert.True(Question.IsAsking);
        _rig.Tap(Key.Enter);
        Assert.True(_rig.Runtime.QuitRequested);
        Assert.Equal(PreloaderBuilder.Name, _rig.Runtime.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void Under_the_disclaimer_escape_asks_nothing()
    {
        _rig.StartToChooser();
        Assert.True(Disclaimer.panel.ActiveSelf);
        _rig.Tap(Key.Escape);
        Assert.False(Question.IsAsking);
        // Had Escape opened the question unseen, this Enter would confirm it and request the quit.
        _rig.Tap(Key.Enter);
        Assert.False(_rig.Runtime.QuitRequested);
    }

    [Fact]
    public void Escape_from_the_vr_scene_lands_on_the_cards_without_the_question()
    {
        SaveController.SeenDisclamer = true;
        _rig.StartToChooser();
        _rig.Runtime.Scenes.LoadSceneNow(VrSceneBuilder.Name);
        _rig.Tick();
        _rig.Tap(Key.Escape);
        // The extra frames give the same key press time to reach the chooser, where it must not
        // raise the question.
        _rig.Tick(2);
        Assert.Equal(PreloaderBuilder.Name, _rig.Runtime.Scenes.ActiveScene.Name);
        Assert.False(Question.IsAsking);
    }
}
