using Propwash.Engine;
using Propwash.Engine.Input;
using Propwash.Engine.Scenes;
using Propwash.Engine.Storage;
using Propwash.Engine.UI;
using Propwash.Game.RacingTrack;
using Propwash.Game.Scenes;
using Propwash.Game.UI;

namespace Propwash.Game.Tests.UI;

/// <summary>
/// The Meadow built the way the game builds it, on a 1280 × 720 screen with a keyboard the test taps, ticked
/// by a manual clock; buttons are clicked where they are drawn, through the UI model's pointer routing.
/// </summary>
internal sealed class ScreensRig : IDisposable
{
    public const float Frame = 1f / 60f;

    /// <param name="services">Adds platform services before the scene loads, as the host does.</param>
    public ScreensRig(PreferenceStore? prefs = null, Action<Runtime>? services = null)
    {
        Runtime = new Runtime(new RuntimeOptions { Prefs = prefs ?? new PreferenceStore() });
        services?.Invoke(Runtime);
        Runtime.Screen.Width = 1280;
        Runtime.Screen.Height = 720;
        Runtime.Input.Keyboard = Keys;
        LocationCatalog.RegisterAll(Runtime, LocationCatalog.DefaultFolder, (r, world) => LocationScene.Complete(r, world));
        Assert.True(Runtime.Scenes.LoadSceneNow("Meadow"));
        Game = Runtime.FindObjectOfType<Propwash.Game.GameFlow.Game>()!;
        Tick();
    }

    public Runtime Runtime { get; }
    public ManualKeyboard Keys { get; } = new();
    public Propwash.Game.GameFlow.Game Game { get; }
    public UIController UI => Game.uiController;
    public TrackController Tracks => Game.trackController!;

    public void Tick(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Runtime.Tick(Frame);
    }

    /// <summary>Taps a key and runs the frame that reads it.</summary>
    public void Tap(Key key)
    {
        Keys.Tap(key);
        Tick();
    }

    /// <summary>The shown button called <paramref name="name"/>, or null when none is shown.</summary>
    public Button? Shown(string name)
    {
        var buttons = new List<Button>();
        Runtime.FindObjectsOfType(buttons);
        return buttons.SingleOrDefault(b => b.SceneObject.Name == name && b.IsActiveAndEnabled);
    }

    /// <summary>Clicks the shown button <paramref name="name"/> at its centre on the screen (press, then release a frame later).</summary>
    public void Click(string name)
    {
        var button = Shown(name) ?? throw new Xunit.Sdk.XunitException($"No button '{name}' is shown.");
        var at = button.Widget.ScreenRect.Center;
        Runtime.Input.EnqueuePointerEvent(new PointerEvent(PointerPhase.Pressed, at, 0));
        Tick();
        Runtime.Input.EnqueuePointerEvent(new PointerEvent(PointerPhase.Released, at, 0));
        Tick();
    }

    public bool IsShown(Component screen) => screen.SceneObject.ActiveInHierarchy;

    public bool IsShown(SceneObject screen) => screen.ActiveInHierarchy;

    public void Dispose() => Runtime.Dispose();
}
