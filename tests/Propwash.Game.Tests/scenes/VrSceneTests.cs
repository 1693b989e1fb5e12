/*
 * Checks the VR scene as the player reaches it: the constructor runs the startup as far as the
 * chooser, loads the VR scene and ticks once, and each test then looks at the scene or presses
 * keys through the rig. The rig also records the scenes loaded and the preferences stored, which
 * tell what a key press led to.
 */
using Propwash.Engine.Input;
using Propwash.Engine.Rendering;
using Propwash.Game.Cameras;
using Propwash.Game.Flight;
using Propwash.Game.GameFlow;
using Propwash.Game.Scenes;
using Propwash.Game.Tests.GameFlow;
using Propwash.Game.UI;

namespace Propwash.Game.Tests.Scenes;

public sealed class VrSceneTests : IDisposable
{
    private readonly StartupRig _rig = new();

    public VrSceneTests()
    {
        // Has to be set before the startup runs, so that the disclaimer does not stand in the way
        // of the chooser.
        SaveController.SeenDisclamer = true;
        _rig.StartToChooser();
        _rig.Runtime.Scenes.LoadSceneNow(VrSceneBuilder.Name);
        _rig.Tick();
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Searched anew at each use, so it is found in the scene that is loaded at that moment.
    /// </summary>
    private DroneController Drone => _rig.Runtime.FindObjectOfType<DroneController>()!;

    [Fact]
    public void The_vr_scene_is_the_meadow_seen_in_stereo_from_the_drones_nose_with_no_screens()
    {
        var camera = Camera.FindActive(_rig.Runtime)!;
        Assert.True(camera.Stereo);
        Assert.InRange(camera.EyeSeparation, 0.05f, 0.08f);
        Assert.Same(Drone.Transform, camera.Transform.Parent);
        // The fixed camera and the UI are searched with inactive objects included, since the
        // headset view may have them switched off.
        var fpv = _rig.Runtime.FindObjectOfType<FixedCamera>(includeInactive: true)!.Transform;
        Assert.Equal(fpv.Position, camera.Transform.Position);
        Assert.False(_rig.Runtime.FindObjectOfType<UIController>(includeInactive: true)!.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void The_keyboard_throttle_lifts_the_drone_over_the_meadow()
    {
        float ground = Drone.Position.Y;
        _rig.Keys.Held.Add(Key.I);
        // Half a second of throttle, then a second with the key released: the height must still be
        // there after the climb.
        _rig.Runtime.Advance(0.5);
        _rig.Keys.Held.Clear();
        _rig.Runtime.Advance(1.0);
        Assert.True(Drone.Position.Y > ground + 0.5f, $"y {Drone.Position.Y}");
    }

    [Fact]
    public void Escape_returns_to_the_chooser_without_pausing_the_game()
    {
        // Forgets the loads made by the constructor, so the list below holds only what Escape
        // caused.
        _rig.Loaded.Clear();
        _rig.Tap(Key.Escape);
        _rig.Tick();
        Assert.Equal([PreloaderBuilder.Name], _rig.Loaded);
        Assert.Equal(1f, _rig.Runtime.Clock.TimeScale);
    }

    [Fact]
    public void The_headset_view_shows_no_keys_card_on_a_first_flight_nor_on_F1()
    {
        var card = _rig.Runtime.FindObjectOfType<KeysCard>(includeInactive: true)!;
        _rig.Tick(10);
        Assert.False(card.card.ActiveInHierarchy);
        _rig.Tap(Key.F1);
        Assert.False(card.card.ActiveInHierarchy);
        // The card must not be marked as shown either, since the player has not seen it.
        Assert.False(_rig.Prefs.HasKey(KeysCard.ShownKey));
    }
}
