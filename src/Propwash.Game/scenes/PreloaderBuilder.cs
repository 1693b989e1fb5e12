/*
 * Assembles the location chooser scene from code, in one pass through Build. One ScreenKeys object
 * is created first and passed to the key buttons and modal screens, while the card menu is added
 * to it directly, so all of them share one place for key handling. Build then makes the canvas,
 * the 3D backdrop, the loading panel, the cards and finally the two modal screens. The helpers
 * return the component or object their caller has to wire up, so the order of calls follows those
 * dependencies: the loading panel must exist before the cards, and the disclaimer before
 * LocationChooser.
 */
using System.Globalization;
using System.Numerics;
using Propwash.Engine;
using Propwash.Engine.Input;
using Propwash.Engine.Physics;
using Propwash.Engine.Rendering;
using Propwash.Engine.Scenes;
using Propwash.Engine.UI;
using Propwash.Game.Content;
using Propwash.Game.GameFlow;
using Propwash.Game.Scenes.Lab;
using Propwash.Game.UI;

using Propwash.Game.Settings;

namespace Propwash.Game.Scenes;

/// <summary>
/// Builds the location chooser "Preloader": a row of cards, one per location (its picture, its name, its number
/// of tracks and the best time of each), walked with the arrow keys or the d-pad and opened with Enter, A or a click; a
/// guide line under them; the loading panel a card shows while its location loads; and, over it all, the
/// first-start disclaimer, which keeps the keys while it is shown.
/// </summary>
public static class PreloaderBuilder
{
    /// <summary>
    /// Taken from the game's own constant, so the name under which the scene is built and the name
    /// the game flow uses cannot drift apart.
    /// </summary>
    public const string Name = GameFlow.Game.PreloaderScene;

    /// <summary>
    /// Height and track rows belong together: Card puts row i at 36 + 3.5·i grid units below the
    /// top, 3 units high, so the third row ends at 46 of these 49 units.
    /// </summary>
    public static readonly Vector2 CardSize = new(44f * OsdStyle.Grid, 49f * OsdStyle.Grid);

    /// <summary>The location's picture at the top of its card, 16:9 like the thumbnails drawn for it.</summary>
    public static readonly Vector2 PictureSize = new(40f * OsdStyle.Grid, 22.5f * OsdStyle.Grid);

    /// <summary>
    /// Clear colour of the chooser camera, so it fills the screen wherever neither the marker nor
    /// the UI covers it.
    /// </summary>
    private static readonly Color Backdrop = new(0.05f, 0.06f, 0.08f);
    private static readonly Color BestTime = new(1f, 0.85f, 0.4f);
    /// <summary>
    /// Panel colour under the location's picture; it is what the frame has before LocationPicture
    /// does anything with the image.
    /// </summary>
    private static readonly Color NoPicture = new(0.1f, 0.11f, 0.14f);

    /// <summary>
    /// Scenes.Contains is asked during this call, so the VR scene has to be registered beforehand
    /// for its marker to appear. An empty location list is allowed: the row stays empty, a message
    /// takes its place, and the quit button and disclaimer are still built.
    /// </summary>
    public static void Build(Runtime runtime, IReadOnlyList<LocationDefinition> locations)
    {
        float g = OsdStyle.Grid;
        var keys = runtime.CreateObject("Screen keys").AddComponent<ScreenKeys>();
        var stored = new SettingsFile();
        // The stored settings are attached only when the load reports success; otherwise
        // radioSticks keeps whatever ScreenKeys starts with.
        if (stored.OverrideFromLoad(SettingsKeys.DefaultDrone, runtime.Prefs, runtime.Log)) keys.radioSticks = stored;
        var root = WidgetFactory.Stretched(runtime, "Location Chooser", null);
        root.SceneObject.AddComponent<Canvas>();
        BuildBackdrop(runtime, root.Transform);
        var top = new Vector2(0.5f, 1f);
        var centre = new Vector2(0.5f, 0.5f);
        OsdStyle.Label(runtime, "Title", root.Transform, top, top, new Vector2(0f, -6f * g), new Vector2(900f, 7f * g), "WHERE DO YOU WANT TO FLY?", 34f, OsdStyle.Ink, Alignment.MiddleCenter);

        // The width starts at zero because the layout group below sizes the row to its cards; only
        // the height is fixed here.
        var rowWidget = WidgetFactory.Widget(runtime, "Locations", root.Transform, centre, centre, new Vector2(0f, 2f * g), new Vector2(0f, CardSize.Y));
        // The row lies over the backdrop and is only a container, so it is kept from catching the
        // pointer itself.
        rowWidget.RaycastTarget = false;
        rowWidget.SceneObject.AddComponent(new LayoutGroup { Direction = LayoutDirection.Horizontal, Spacing = 3f * g, ResizeToContent = true });
        // One panel serves all cards: each card's opener is given this same object, which is why
        // it is made before the loop.
        var loading = LoadingPanel(runtime, root.Transform);
        // Priority 10 is lower than the 50 given to the buttons on the modal screens, which use
        // Enter and Escape too.
        var menu = root.SceneObject.AddComponent(new MenuNavigator { Priority = 10 });
        keys.menus.Add(menu);
        foreach (var location in locations)
            menu.items.Add(Card(runtime, rowWidget.Transform, location, loading));

        var guide = OsdStyle.Label(runtime, "Guide", root.Transform, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 6f * g), new Vector2(1000f, 4f * g),
            "\u2190 \u2192 or the d-pad to choose  \u00b7  Enter or A to fly  \u00b7  or click a card", 18f, OsdStyle.Dim, Alignment.MiddleCenter);
        // Starts hidden and is handed to Starter below through Guides.
        guide.SceneObject.SetActive(false);
        if (locations.Count == 0)
            OsdStyle.Label(runtime, "No locations", root.Transform, centre, centre, Vector2.Zero, new Vector2(900f, 5f * g),
                "No location files could be read; the log says why.", 22f, OsdStyle.Ink, Alignment.MiddleCenter);

        var corner = new Vector2(1f, 1f);
        var quit = OsdStyle.KeyButton(runtime, keys, "Quit Button", root.Transform, corner, corner, new Vector2(-OsdStyle.Margin, -OsdStyle.Margin),
            HudBuilder.ButtonSize, "Quit", Key.Escape, "Esc");
        // BuildQuitQuestion runs once, here, and the click handler is bound to the question it
        // returns; a click calls Ask on that same object and builds nothing.
        quit.OnClick += BuildQuitQuestion(runtime, keys).Ask;

        var disclamer = BuildDisclaimer(runtime, keys);
        // The initialiser is evaluated first, so Starter is already on the root object when
        // LocationChooser is added to it.
        root.SceneObject.AddComponent(new LocationChooser
        {
            disclamer = disclamer,
            starter = root.SceneObject.AddComponent(new Starter { Guides = [guide.SceneObject] }),
        });
    }

    /// <summary>
    /// Builds one card and returns its button, which Build adds to the menu so that keys and
    /// pointer lead to the same OnClick. The card's position is left at zero because the row's
    /// layout group places it.
    /// </summary>
    private static Button Card(Runtime runtime, Transform parent, LocationDefinition location, SceneObject loading)
    {
        float g = OsdStyle.Grid;
        var top = new Vector2(0.5f, 1f);
        var widget = WidgetFactory.Widget(runtime, location.Name + " card", parent, top, top, Vector2.Zero, CardSize);
        WidgetFactory.Panel(widget, OsdStyle.OnCard, cornerRadius: 1.5f * g);
        var button = widget.SceneObject.AddComponent<Button>();
        float inner = CardSize.X - 6f * g;
        var picture = WidgetFactory.Widget(runtime, "Picture", widget.Transform, top, top, new Vector2(0f, -2f * g), PictureSize);
        // The picture does not catch the pointer, so a click on it still reaches the card's
        // button.
        widget.SceneObject.AddComponent(new LocationPicture { location = location, image = WidgetFactory.Panel(picture, NoPicture, catchesPointer: false) });
        // The text starts under the picture, whether or not one was drawn, so every run lays the card out alike.
        float text = -(2f * g + PictureSize.Y);
        OsdStyle.Label(runtime, "Name", widget.Transform, top, top, new Vector2(0f, text - 1.5f * g), new Vector2(inner, 5f * g), location.DisplayName.ToUpperInvariant(), 28f, OsdStyle.Ink, Alignment.MiddleLeft);
        int count = location.Tracks.Count;
        // The count is shown to the player and so follows the current culture; the object names
        // further down use the invariant one, which keeps them the same on every system.
        string tracks = count switch { 0 => "free flight only", 1 => "1 track", _ => count.ToString(CultureInfo.CurrentCulture) + " tracks" };
        OsdStyle.Label(runtime, "Tracks", widget.Transform, top, top, new Vector2(0f, text - 6.5f * g), new Vector2(inner, 3f * g), tracks, 17f, OsdStyle.Dim, Alignment.MiddleLeft);
        var times = new NumberTexts(2, " s.", 100000);
        for (int i = 0; i < count; i++)
        {
            var track = location.Tracks[i];
            // Rows step down 3.5 units for a height of 3, leaving a gap of half a unit. With text
            // at -24.5 units, the first row lies at -36 and the second at -39.5.
            float y = text - 11.5f * g - i * 3.5f * g;
            OsdStyle.Label(runtime, "Track " + (i + 1).ToString(CultureInfo.InvariantCulture), widget.Transform, top, top, new Vector2(0f, y), new Vector2(inner, 3f * g),
                track.DisplayName, 16f, OsdStyle.Ink, Alignment.MiddleLeft, bold: false);
            // Shares the rectangle of the track's name and is aligned right, so both read as one
            // line. The time is looked up once, while the card is built; a track without one gets
            // the NoRecord text.
            OsdStyle.Label(runtime, "Best " + (i + 1).ToString(CultureInfo.InvariantCulture), widget.Transform, top, top, new Vector2(0f, y), new Vector2(inner, 3f * g),
                SaveController.GetBestTime(track.TrackId) is float best ? times.Get(best) : MapConfigurationButtonTrack.NoRecord, 16f, BestTime, Alignment.MiddleRight);
        }
        // Carries location.Name, the key LocationCatalog registers the scene under, and not
        // DisplayName, which is only for reading.
        var opener = widget.SceneObject.AddComponent(new DDOL { locName = location.Name, Panel = loading });
        button.OnClick += opener.OpenLocation;
        return button;
    }

    /// <summary>Where the VR marker shows: centred across (whatever the window's shape), low between the cards and the guide.</summary>
    public static readonly Vector2 MarkerOnScreen = new(0.5f, 0.175f);

    private const float BackdropFieldOfView = 60f;
    /// <summary>
    /// Distance from the camera in world units. The marker's height is scaled by it, so changing it
    /// alters the cube's apparent size but not its place on screen.
    /// </summary>
    private const float MarkerDistance = 10f;

    /// <summary>
    /// The 3D room behind the cards: its camera, which carries the gaze selector, and the "Respawn"-tagged VR marker,
    /// a slowly turning cube under the pointer's reach with its label and the two gaze rings round it.
    /// </summary>
    private static void BuildBackdrop(Runtime runtime, Transform ui)
    {
        var eye = runtime.CreateObject("Chooser camera");
        eye.AddComponent(new Camera { FieldOfView = BackdropFieldOfView, ClearColor = Backdrop, FarClip = 200f });

        // Straight ahead of the camera the marker's height on screen depends only on the field of view.
        float tanHalf = MathF.Tan(BackdropFieldOfView * 0.5f * MathX.Deg2Rad);
        // Without a registered VR scene there is nothing to select, so only the camera is made: no
        // marker, no rings and no gaze selector.
        if (!runtime.Scenes.Contains(VRSelectScript.VrScene)) return;
        var marker = runtime.CreateObject("VR marker");
        marker.Tag = VRSelectScript.MarkerTag;
        // Turns a screen fraction into a world height: 0.175 becomes -0.65 on a scale from -1 to
        // 1, and times tan 30° (0.577) and distance 10 gives about -3.75.
        marker.Transform.Position = new Vector3(0f, (MarkerOnScreen.Y * 2f - 1f) * tanHalf * MarkerDistance, MarkerDistance);
        marker.Transform.LocalScale = new Vector3(0.55f);
        marker.AddComponent(new BoxCollider { Size = Vector3.One });
        marker.AddComponent(new MeshRenderer { Primitive = PrimitiveShape.Box, Material = new Material(VrBlue) { Emission = VrBlue * 0.9f } });
        marker.AddComponent<MarkerSpin>();
        marker.Transform.EulerAngles = new Vector3(25f, 0f, 35f);

        // Anchored at the same MarkerOnScreen the cube's height was worked out from, so the rings
        // stay round the cube when that constant changes.
        var rings = WidgetFactory.Widget(runtime, "Gaze", ui, MarkerOnScreen, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(84f, 84f));
        rings.RaycastTarget = false;
        // Drawn once and shared by the faint track and both filling rings. At 128 pixels the band
        // runs from radius 55 to about 63, close to 8 pixels wide.
        var ring = LabPictures.Ring(128, 0.86f, 0.98f);
        // The rings' track, faint, shows where they will fill.
        rings.SceneObject.AddComponent(new Image { Picture = ring, Color = new Color(1f, 1f, 1f, 0.1f) });
        var left = GazeRing(runtime, rings.Transform, "Ring left", ring, 0f);
        // The inset of 8 makes this ring smaller, so it nests inside the left one instead of
        // covering it.
        var right = GazeRing(runtime, rings.Transform, "Ring right", ring, 8f);
        OsdStyle.Label(runtime, "VR label", rings.Transform, new Vector2(1f, 0.5f), new Vector2(0f, 0.5f), new Vector2(6f, 0f), new Vector2(60f, 30f),
            "VR", 24f, OsdStyle.Ink, Alignment.MiddleLeft);
        eye.AddComponent(new VRSelectScript { circleLoad_left = left, circleLoad_right = right });
    }

    private static readonly Color VrBlue = new(0.25f, 0.6f, 1f);

    /// <summary>
    /// Makes a ring that starts empty (FillAmount 0) and fills clockwise from the top; the returned
    /// image goes to VRSelectScript.
    /// </summary>
    private static Image GazeRing(Runtime runtime, Transform parent, string name, Picture ring, float inset)
    {
        var widget = WidgetFactory.Stretched(runtime, name, parent, inset);
        widget.RaycastTarget = false;
        return widget.SceneObject.AddComponent(new Image
        {
            Picture = ring, Color = VrBlue, FillMethod = FillMethod.Radial360, FillOrigin = FillOrigin.Top, FillClockwise = true, FillAmount = 0f,
        });
    }

    /// <summary>
    /// Returns the panel switched off, as a child of the chooser's canvas; the DDOL on each card
    /// holds it as its Panel.
    /// </summary>
    private static SceneObject LoadingPanel(Runtime runtime, Transform parent)
    {
        var panel = WidgetFactory.Stretched(runtime, "Loading", parent);
        WidgetFactory.Panel(panel, new Color(0f, 0f, 0f, 0.7f));
        OsdStyle.Fill(runtime, "Text", panel.Transform, "LOADING\u2026", 34f, OsdStyle.Ink, Alignment.MiddleCenter);
        panel.SceneObject.SetActive(false);
        return panel.SceneObject;
    }

    /// <summary>
    /// A screen over the whole chooser, dimming it, with a card in the middle under its title; it keeps the keys
    /// while it is shown.
    /// </summary>
    private static (Widget Root, Widget Card) Modal(Runtime runtime, ScreenKeys keys, string name, float dim, Vector2 cardSize, string title)
    {
        float g = OsdStyle.Grid;
        var root = WidgetFactory.Stretched(runtime, name, null);
        WidgetFactory.Panel(root, new Color(0f, 0f, 0f, dim));
        // The chooser's canvas sets no order of its own; 60 is meant to lift both modal screens
        // above it.
        root.SceneObject.AddComponent<Canvas>().SortOrder = 60;
        var centre = new Vector2(0.5f, 0.5f);
        var top = new Vector2(0.5f, 1f);
        // Made fully opaque so the dimmed cards behind do not show through the text.
        var card = OsdStyle.Card(runtime, "Panel", root.Transform, centre, centre, Vector2.Zero, cardSize, OsdStyle.CardColour.WithAlpha(1f));
        OsdStyle.Label(runtime, "Title", card.Transform, top, top, new Vector2(0f, -3f * g), new Vector2(cardSize.X - 6f * g, 5f * g), title, 28f, OsdStyle.Ink, Alignment.MiddleCenter);
        // Registers the root object itself, so the caller decides the starting state: the quit
        // question is switched off after building, the disclaimer is left on.
        keys.blockers.Add(root.SceneObject);
        return (root, card);
    }

    /// <summary>The quit question, hidden: Quit (Enter) and Stay (Escape) on a small card.</summary>
    private static QuitQuestion BuildQuitQuestion(Runtime runtime, ScreenKeys keys)
    {
        float g = OsdStyle.Grid;
        var (root, card) = Modal(runtime, keys, "Quit Question", 0.6f, new Vector2(60f * g, 20f * g), QuitQuestion.QuestionText);
        var question = root.SceneObject.AddComponent(new QuitQuestion { panel = root.SceneObject });
        // Two buttons of 24 units with margins of 4 at the sides leave a gap of 4 in the 60-unit
        // card.
        var size = new Vector2(24f * g, 6f * g);
        var yes = OsdStyle.KeyButton(runtime, keys, "Quit Yes Button", card.Transform, Vector2.Zero, Vector2.Zero, new Vector2(4f * g, 3f * g), size,
            "Quit", Key.Enter, "Enter", priority: 50, panel: new Color(0.75f, 0.16f, 0.12f, 0.97f));
        // Escape is also the key of the chooser's Quit button, so the same key that asks the
        // question answers it with Stay.
        var stay = OsdStyle.KeyButton(runtime, keys, "Stay Button", card.Transform, new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-4f * g, 3f * g), size,
            "Stay", Key.Escape, "Esc", priority: 50, panel: OsdStyle.OnCard);
        yes.OnClick += question.Quit;
        stay.OnClick += question.Stay;
        root.SceneObject.SetActive(false);
        return question;
    }

    /// <summary>
    /// Unlike the quit question, this screen is left active when built, and only its button starts
    /// hidden. Both are handed to Disclamer, and no click handler is attached here.
    /// </summary>
    private static Disclamer BuildDisclaimer(Runtime runtime, ScreenKeys keys)
    {
        float g = OsdStyle.Grid;
        var (root, card) = Modal(runtime, keys, "Disclaimer", 0.75f, new Vector2(90f * g, 36f * g), "BEFORE YOU FLY");
        var top = new Vector2(0.5f, 1f);
        // The text covers 10 to 24 units below the card's top and the button 27 to 33 of its 36,
        // so a longer text has only 3 spare units before it meets the button.
        var body = WidgetFactory.Widget(runtime, "Text", card.Transform, top, top, new Vector2(0f, -10f * g), new Vector2(82f * g, 14f * g));
        var text = WidgetFactory.Label(body,
            "Propwash is a simulator. Flying here trains your thumbs, not your judgement: a real drone is a " +
            "spinning, heavy machine. Before you fly one, learn your country's rules, keep clear of people, " +
            "roads and airports, and always keep your drone in sight.", 18f, OsdStyle.Dim, Alignment.UpperLeft);
        // The text is one long string without line breaks, so it needs wrapping to stay within the
        // 82-unit width.
        text.Wrap = true;
        var bottom = new Vector2(0.5f, 0f);
        var agree = OsdStyle.KeyButton(runtime, keys, "Agree Button", card.Transform, bottom, bottom, new Vector2(0f, 3f * g), new Vector2(28f * g, 6f * g),
            "I understand", Key.Enter, "Enter", priority: 50, panel: new Color(0.12f, 0.42f, 0.8f, 0.97f));
        agree.SceneObject.SetActive(false);
        return root.SceneObject.AddComponent(new Disclamer { panel = root.SceneObject, agreeButton = agree });
    }
}
