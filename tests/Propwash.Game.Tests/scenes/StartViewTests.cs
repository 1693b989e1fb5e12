/*
 * Measures how the launch pad and the drone appear through the game's cameras. The constructor
 * fixes the screen size, loads the Meadow with the game's own completion step and waits for the
 * drone to settle, so each test starts from a drone at rest. PadShareOfView turns a camera's view
 * into one number by casting rays at the pad's top, and the tests hold that number, or the drone's
 * width in pixels, within limits.
 */
using System.Numerics;
using Propwash.Engine;
using Propwash.Engine.Rendering;
using Propwash.Engine.Scenes;
using Propwash.Game.Cameras;
using Propwash.Game.Content;
using Propwash.Game.Flight;
using Propwash.Game.Scenes;

namespace Propwash.Game.Tests.Scenes;

/// <summary>What the pilot sees of the drone and its pad on the Meadow, built the way the game builds it.</summary>
public sealed class StartViewTests : IDisposable
{
    private readonly Runtime _runtime = new();
    private LocationWorld? _world;

    public StartViewTests()
    {
        // Set before the scene is built, and the same 1280 by 720 that PadShareOfView walks over;
        // the two must be changed together.
        _runtime.Screen.Width = 1280;
        _runtime.Screen.Height = 720;
        // The world is kept for Pad, then LocationScene.Complete adds the rest of the scene, such
        // as the drone and cameras the tests look for.
        LocationCatalog.RegisterAll(_runtime, LocationCatalog.DefaultFolder, (r, world) =>
        {
            _world = world;
            LocationScene.Complete(r, world);
        });
        Assert.True(_runtime.Scenes.LoadSceneNow("Meadow"));
        // Long enough for the drone to settle on its pad.
        _runtime.Advance(1.5);
    }

    public void Dispose() => _runtime.Dispose();

    private DroneController Drone => _runtime.FindObjectOfType<DroneController>()!;

    private Transform Pad => _world!.Start.Transform.Find("LaunchPad")!;

    /// <summary>Share of the screen's pixels (on a coarse grid) whose ray meets the pad's top.</summary>
    private float PadShareOfView(Camera camera)
    {
        var pad = Pad;
        // The pad is treated as a flat disc at the height of its top, so its side does not count.
        // Nothing in front of it is considered either: pixels covered by the drone still count as
        // pad.
        float top = pad.Position.Y + LocationSceneBuilder.LaunchPadTopMetres;
        float radius = LocationLayout.LaunchPadDiameterMetres / 2f;
        int hits = 0, total = 0;
        // One sample in the middle of each 8 by 8 block, which makes 160 by 90, or 14,400 rays.
        for (int y = 4; y < 720; y += 8)
        for (int x = 4; x < 1280; x += 8)
        {
            total++;
            var (origin, direction) = camera.ScreenPointToRay(new Vector2(x, y));
            // A level or rising ray cannot come down on the pad, and dividing by a slope near zero
            // would give a useless distance. Such a ray still counts in the total, so sky lowers
            // the share.
            if (direction.Y >= -1e-5f) continue;
            // Height to fall divided by the fall per unit of ray: from 2 m above the pad with a
            // slope of -0.5, the ray meets the plane after 4.
            float t = (top - origin.Y) / direction.Y;
            var at = origin + direction * t;
            if (Vector2.Distance(new(at.X, at.Z), new(pad.Position.X, pad.Position.Z)) <= radius) hits++;
        }
        return hits / (float)total;
    }

    [Fact]
    public void The_launch_pad_is_sized_for_a_five_inch_quad_and_the_drone_rests_on_it()
    {
        float padAcross = Pad.GetChild(0).LocalScale.X;
        float droneAcross = DroneBuilder.ColliderSize.X;

        Assert.Equal(LocationLayout.LaunchPadDiameterMetres, padAcross, 3);
        Assert.InRange(padAcross, 0.5f, 0.6f);
        Assert.InRange(padAcross / droneAcross, 1.6f, 2.4f);
        float padTop = Pad.Position.Y + LocationSceneBuilder.LaunchPadTopMetres;
        // The drone's height is that of its origin, so it rests RestHeight above the pad's top;
        // the wait in the constructor has let it come down to there.
        Assert.Equal(padTop + DroneBuilder.RestHeight, Drone.Transform.Position.Y, 0.01f);
    }

    [Fact]
    public void On_the_ground_the_FPV_view_shows_the_field_not_the_pad()
    {
        // Inactive objects are included because this view need not be the one chosen at the start;
        // the rays can be cast without drawing from it.
        var fpv = _runtime.FindObjectOfType<FixedCamera>(includeInactive: true)!.SceneObject.GetComponent<Camera>()!;
        float share = PadShareOfView(fpv);
        Assert.True(share < 0.06f, $"the pad fills {share:P0} of the FPV view");
        // The lower limit keeps the test honest: a camera turned away from the pad would also pass
        // the check above.
        Assert.True(share > 0f, "the pad should still show at the bottom edge");
    }

    [Fact]
    public void The_follow_view_on_the_ground_shows_the_drone_on_a_pad_a_little_larger_than_it()
    {
        var follow = _runtime.FindObjectOfType<CameraScript>(includeInactive: true)!.SceneObject.GetComponentInChildren<Camera>(includeInactive: true)!;
        _runtime.FindObjectOfType<CameraManager>()!.EnableCamera(0);
        // The view is chosen first and then given a moment, so the camera is measured after it has
        // had updates in its new state.
        _runtime.Advance(0.1);
        float share = PadShareOfView(follow);
        Assert.InRange(share, 0.005f, 0.08f);
    }

    [Fact]
    public void The_look_at_camera_frames_the_drone_on_its_pad_at_a_readable_size()
    {
        _runtime.FindObjectOfType<CameraManager>()!.EnableCamera(2);
        _runtime.Advance(1.0);
        var lens = Camera.FindActive(_runtime)!;
        // Makes sure that the number passed to EnableCamera really chose the look-at view before
        // anything is measured through it.
        Assert.NotNull(lens.GetComponent<PlayerCameraLookAt>());
        var drone = Drone.Transform.Position;
        // Half the drone's width along the camera's own right, not the drone's. The two points
        // then lie side by side on the screen, and the width does not depend on the drone's
        // heading.
        var right = lens.Transform.Right * (DroneBuilder.ColliderSize.X / 2f);
        var a = lens.WorldToScreenPoint(drone - right);
        var b = lens.WorldToScreenPoint(drone + right);
        float span = MathF.Abs(b.X - a.X);
        Assert.True(span > 40f, $"the drone is {span:0} pixels across");
    }
}
