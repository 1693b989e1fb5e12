/*
 * Checks a fixed camera that turns towards a target and zooms to keep it a steady size on screen.
 * The constructor builds a 1280 by 720 runtime with the lens and look-at component on one object
 * and the drone on another. A test then moves or clears the target, advances the runtime and reads
 * the lens, or uses Seen to measure the picture in pixels. The test framework makes a new instance
 * per test, so no zoom or rotation carries over.
 */
using System.Numerics;
using Propwash.Engine;
using Propwash.Engine.Rendering;
using Propwash.Engine.Scenes;
using Propwash.Game.Cameras;

namespace Propwash.Game.Tests.Cameras;

public sealed class PlayerCameraLookAtTests : IDisposable
{
    /// <summary>
    /// Given to the rig as the subject's size and used again in Seen, so the zoom and the
    /// measurement refer to the same width.
    /// </summary>
    private const float Drone = 0.28f;
    private readonly Runtime _runtime = new();
    private readonly Camera _lens;
    private readonly PlayerCameraLookAt _rig;
    private readonly SceneObject _target;

    public PlayerCameraLookAtTests()
    {
        _runtime.Screen.Width = 1280;
        _runtime.Screen.Height = 720;
        var pole = _runtime.CreateObject("look-at camera");
        pole.Transform.Position = new Vector3(12f, 1.6f, -48f);
        // The 18 degrees are the starting zoom, which the test without a target expects to find
        // untouched.
        _lens = pole.AddComponent(new Camera { FieldOfView = 18f });
        _rig = pole.AddComponent(new PlayerCameraLookAt { Lens = _lens, SubjectMetres = Drone });
        _target = _runtime.CreateObject("drone");
        _rig.target = _target.Transform;
    }

    public void Dispose() => _runtime.Dispose();

    /// <summary>The target's centre on screen and its span across in pixels.</summary>
    private (Vector2 Centre, float Span) Seen()
    {
        var right = _lens.Transform.Right * (Drone / 2f);
        var centre = _lens.WorldToScreenPoint(_target.Transform.Position);
        var a = _lens.WorldToScreenPoint(_target.Transform.Position - right);
        var b = _lens.WorldToScreenPoint(_target.Transform.Position + right);
        return (new Vector2(centre.X, centre.Y), Vector2.Distance(new(a.X, a.Y), new(b.X, b.Y)));
    }

    [Theory]
    [InlineData(5f, 0f, 0f)]
    [InlineData(22f, 30f, 2f)]
    [InlineData(60f, -70f, 15f)]
    [InlineData(100f, 150f, 40f)]
    [InlineData(130f, 90f, 30f)]
    public void The_drone_stays_centred_and_a_readable_size_at_any_distance(float distance, float bearingDeg, float heightMetres)
    {
        // The bearing turns the offset about the vertical axis and the height is added afterwards,
        // so the true distance can be longer: 100 m out and 40 m up is about 107.7 m.
        var away = Vector3.Transform(Vector3.UnitZ, MathX.FromEuler(0f, bearingDeg, 0f)) * distance;
        _target.Transform.Position = _rig.Transform.Position + away + Vector3.UnitY * heightMetres;
        // Turn and zoom take time to settle, so the picture is measured only after two simulated
        // seconds.
        _runtime.Advance(2.0);

        var (centre, span) = Seen();
        Assert.True(Vector2.Distance(centre, new Vector2(640f, 360f)) < 2f, $"drone at {centre}");
        // A few pixels is a speck; an eighth of the height reads as a quad with room round it.
        Assert.InRange(span / 720f, 0.1f, 0.13f);
    }

    [Fact]
    public void Close_by_the_lens_opens_no_wider_than_its_widest()
    {
        // At 1.5 m the wanted zoom would need a wider angle than the limit allows. The lens stops
        // there and the drone fills more of the height than usual, between 13 and 30 percent.
        _target.Transform.Position = _rig.Transform.Position + new Vector3(0f, 0f, 1.5f);
        _runtime.Advance(1.0);
        Assert.Equal(_rig.WidestFieldOfView, _lens.FieldOfView, 3);
        Assert.InRange(Seen().Span / 720f, 0.13f, 0.3f);
    }

    [Fact]
    public void The_zoom_follows_a_change_smoothly_and_settles()
    {
        _target.Transform.Position = _rig.Transform.Position + new Vector3(0f, 0f, 10f);
        _runtime.Advance(1.0);
        float near = _lens.FieldOfView;
        _target.Transform.Position = _rig.Transform.Position + new Vector3(0f, 0f, 80f);
        _runtime.Tick(1f / 60f);
        // After one frame the lens must have begun to narrow, by at least 0.01 degrees, yet still
        // be more than a degree from its goal. A jump straight to the goal fails, and so does no
        // movement.
        Assert.InRange(_lens.FieldOfView, _rig.FieldOfViewFor(80f) + 1f, near - 0.01f);
        _runtime.Advance(2.0);
        // The float third argument is a tolerance of 0.05 degrees; an int there would mean decimal
        // places.
        Assert.Equal(_rig.FieldOfViewFor(80f), _lens.FieldOfView, 0.05f);
    }

    [Fact]
    public void Without_a_target_the_camera_neither_turns_nor_zooms()
    {
        // Cleared before the first tick, so the rig has had no chance to turn or zoom towards the
        // drone.
        _rig.target = null;
        var rotation = _lens.Transform.Rotation;
        _runtime.Advance(0.5);
        Assert.Equal(18f, _lens.FieldOfView);
        Assert.Equal(rotation, _lens.Transform.Rotation);
    }
}
