/*
 * Drives the chooser's gaze control by placing the pointer and ticking at 60 Hz. A ray through the
 * pointer that hits the respawn marker fills two rings over about 2 seconds, and the VR scene
 * loads about 2 seconds after they are full. StartAtChooser brings up the chooser with the
 * disclaimer already seen and empties the list of loaded scenes, so tests see only the loads they
 * cause. Frame counts are chosen to fall just before or just after these two limits.
 */
using System.Numerics;
using Propwash.Engine.Rendering;
using Propwash.Game.GameFlow;
using Propwash.Game.Scenes;

namespace Propwash.Game.Tests.GameFlow;

public sealed class VRSelectScriptTests : IDisposable
{
    private readonly StartupRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Looked up on every use, so after a scene change it returns the instance in the scene now
    /// loaded.
    /// </summary>
    private VRSelectScript Gaze => _rig.Runtime.FindObjectOfType<VRSelectScript>()!;

    private Vector2 MarkerOnScreen()
    {
        // Single throws unless exactly one object carries the tag, so a missing or doubled marker
        // fails here.
        var marker = _rig.Runtime.FindAllWithTag(VRSelectScript.MarkerTag).Single();
        var p = Gaze.GetComponent<Camera>()!.WorldToScreenPoint(marker.Transform.Position);
        return new Vector2(p.X, p.Y);
    }

    private void StartAtChooser()
    {
        // Must be set before the chooser opens, because the pointer gazes at nothing while the
        // disclaimer is up.
        SaveController.SeenDisclamer = true;
        _rig.StartToChooser();
        _rig.Loaded.Clear();
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(800, 800)]
    public void The_ray_through_the_pointer_hits_the_respawn_marker_where_the_rings_are_drawn(int width, int height)
    {
        _rig.Runtime.Screen.Width = width;
        _rig.Runtime.Screen.Height = height;
        StartAtChooser();
        var onScreen = MarkerOnScreen();
        // The builder gives the marker's place as a fraction of the window, so it is multiplied by
        // width and height and compared to within one pixel.
        Assert.Equal(PreloaderBuilder.MarkerOnScreen.X * width, onScreen.X, 1f);
        Assert.Equal(PreloaderBuilder.MarkerOnScreen.Y * height, onScreen.Y, 1f);

        _rig.Runtime.Ui.PointerPosition = onScreen;
        var (origin, direction) = Gaze.Gaze()!.Value;
        Assert.True(_rig.Runtime.PhysicsWorld.Raycast(origin, direction, VRSelectScript.GazeLength, out var hit));
        Assert.Equal(VRSelectScript.MarkerTag, hit.Collider.SceneObject.Tag);

        // 150 pixels to the right the ray must miss, which shows that the hit belongs to the
        // marker and not to something larger around it.
        _rig.Runtime.Ui.PointerPosition = onScreen + new Vector2(150f, 0f);
        (origin, direction) = Gaze.Gaze()!.Value;
        Assert.False(_rig.Runtime.PhysicsWorld.Raycast(origin, direction, VRSelectScript.GazeLength, out _));
    }

    [Fact]
    public void Looking_at_the_marker_for_just_under_2_seconds_and_then_away_empties_the_rings_and_loads_nothing()
    {
        StartAtChooser();
        _rig.Runtime.Ui.PointerPosition = MarkerOnScreen();
        // 115 frames are 1.92 seconds, or about 0.96 of a full ring, inside the range checked
        // below.
        _rig.Tick(115);
        var gaze = Gaze;
        Assert.InRange(gaze.buttonFill, 0.9f, 0.999f);
        Assert.Equal(gaze.buttonFill, gaze.circleLoad_left.FillAmount);
        Assert.Equal(gaze.buttonFill, gaze.circleLoad_right.FillAmount);

        _rig.Runtime.Ui.PointerPosition = new Vector2(20f, 20f);
        // One frame off the marker empties the rings at once; they do not drain gradually.
        _rig.Tick();
        Assert.Equal(0f, gaze.buttonFill);
        Assert.Equal(0f, gaze.circleLoad_left.FillAmount);
        Assert.Equal(0f, gaze.circleLoad_right.FillAmount);
        // Five seconds is longer than the delay before a load, so one that was already pending
        // would show.
        _rig.Runtime.Advance(5);
        Assert.Empty(_rig.Loaded);
        Assert.Equal(PreloaderBuilder.Name, _rig.Runtime.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void A_full_gaze_loads_the_vr_scene_once_2_seconds_after_the_rings_are_full()
    {
        StartAtChooser();
        _rig.Runtime.Ui.PointerPosition = MarkerOnScreen();
        // 122 frames are 2.03 seconds, just past a full ring.
        _rig.Tick(122);
        // Full on this frame, so the rings restart and fill again while the load waits.
        Assert.True(Gaze.buttonFill < 0.05f);
        // 115 frames after full are still short of the 2-second wait; the next 10 pass it.
        _rig.Tick(115);
        Assert.Empty(_rig.Loaded);
        _rig.Tick(10);
        Assert.Equal([VrSceneBuilder.Name], _rig.Loaded);
        // Five more seconds show that the rings' second filling did not queue a second load.
        _rig.Tick(300);
        Assert.Equal([VrSceneBuilder.Name], _rig.Loaded);
    }

    [Fact]
    public void Under_the_disclaimer_or_on_a_card_the_pointer_gazes_at_nothing()
    {
        // Skips StartAtChooser on purpose, so the disclaimer is still showing.
        _rig.StartToChooser();
        _rig.Runtime.Ui.PointerPosition = MarkerOnScreen();
        _rig.Tick(30);
        Assert.Equal(0f, Gaze.buttonFill);
        Assert.Null(Gaze.Gaze());

        _rig.Runtime.FindObjectOfType<Disclamer>(includeInactive: true)!.panel.SetActive(false);
        _rig.Tick(30);
        // Half a second of gaze fills about a quarter of the ring.
        Assert.True(Gaze.buttonFill > 0.2f);
        var card = _rig.Runtime.FindObjectOfType<DDOL>()!.GetComponent<Engine.UI.Widget>()!.ScreenRect;
        _rig.Runtime.Ui.PointerPosition = new Vector2(card.X + card.Width / 2, card.Y + card.Height / 2);
        _rig.Tick();
        Assert.Equal(0f, Gaze.buttonFill);
    }

    [Fact]
    public void Back_from_the_vr_scene_with_the_pointer_on_the_marker_the_chooser_waits_for_the_pointer_to_move()
    {
        StartAtChooser();
        var marker = MarkerOnScreen();
        _rig.Runtime.Ui.PointerPosition = marker;
        // 250 frames are 4.17 seconds, enough for the 2 seconds of filling and the 2 seconds of
        // waiting.
        _rig.Tick(250);
        Assert.Equal([VrSceneBuilder.Name], _rig.Loaded);

        // Escape in the headset view, the mouse untouched.
        _rig.Tap(Engine.Input.Key.Escape);
        _rig.Tick();
        Assert.Equal(PreloaderBuilder.Name, _rig.Runtime.Scenes.ActiveScene.Name);
        _rig.Loaded.Clear();
        // Six seconds would be enough to fill the rings and load again if the resting pointer
        // counted as a look.
        _rig.Tick(60 * 6);
        Assert.Empty(_rig.Loaded);
        Assert.Equal(0f, Gaze.buttonFill);
        Assert.Null(Gaze.Gaze());

        // A small move on the marker is a look at it again, under the usual rules.
        _rig.Runtime.Ui.PointerPosition = marker + new Vector2(1f, 0f);
        // One second after the move the ring is about half full, so filling started from zero.
        _rig.Tick(60);
        Assert.InRange(Gaze.buttonFill, 0.45f, 0.55f);
        _rig.Tick(200);
        Assert.Equal([VrSceneBuilder.Name], _rig.Loaded);
    }
}
