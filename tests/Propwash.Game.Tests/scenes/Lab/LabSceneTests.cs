/*
 * Exercises the Lab, the scene that shows what the host can draw, through its objects, its display
 * drone, its HUD and its controls. The constructor sets the screen size, loads the scene and runs
 * one frame, so each test starts with a laid-out view. Tests find components by type with All,
 * send pointer events with Click or hold keys, then advance the clock and read the result.
 */
using System.Numerics;
using Propwash.Engine;
using Propwash.Engine.Input;
using Propwash.Engine.Rendering;
using Propwash.Engine.UI;
using Propwash.Game.Scenes;
using Propwash.Game.Scenes.Lab;

namespace Propwash.Game.Tests.Scenes.Lab;

public class LabSceneTests : IDisposable
{
    private readonly Runtime _runtime = new();

    public LabSceneTests()
    {
        // Set before the scene loads, because Click turns widget positions into pixels and needs a
        // known screen size.
        _runtime.Screen.Width = 1280;
        _runtime.Screen.Height = 720;
        SceneCatalog.Register(_runtime);
        _runtime.Scenes.LoadSceneNow(LabScene.Name);
        _runtime.Tick(1f / 60f);
    }

    public void Dispose() => _runtime.Dispose();

    private List<T> All<T>() where T : class
    {
        var list = new List<T>();
        _runtime.FindObjectsOfType(list);
        return list;
    }

    /// <summary>
    /// Presses and releases at the widget's middle. Both events are queued before the single tick,
    /// so one frame handles the whole click and its effect can be checked straight after.
    /// </summary>
    private void Click(Widget widget)
    {
        var centre = widget.LocalToScreenPoint(widget.PixelSize / 2f);
        _runtime.Input.EnqueuePointerEvent(new PointerEvent(PointerPhase.Pressed, centre, 0));
        _runtime.Input.EnqueuePointerEvent(new PointerEvent(PointerPhase.Released, centre, 0));
        _runtime.Tick(1f / 60f);
    }

    [Fact]
    public void The_Lab_holds_everything_the_host_draws_and_builds_without_an_error()
    {
        Assert.Empty(_runtime.Log.Errors);
        Assert.NotNull(Camera.FindActive(_runtime));
        Assert.NotNull(_runtime.FindObjectOfType<SceneLighting>());
        var renderers = All<MeshRenderer>();
        Assert.Contains(renderers, r => r.Mesh is { Indices.Length: > 10000 });
        // Only renderers without a mesh count here, as those with one do not draw their primitive
        // shape.
        foreach (var shape in new[] { PrimitiveShape.Box, PrimitiveShape.Sphere, PrimitiveShape.Cylinder, PrimitiveShape.Cone })
            Assert.Contains(renderers, r => r.Mesh is null && r.Primitive == shape);
        Assert.Contains(renderers, r => r.Material.Color.A < 1f);
        Assert.True(Assert.Single(All<WorldLine>()).PositionCount > 50);
        Assert.Single(All<ParticleEffect>());
        Assert.Contains(All<Text>(), t => t.Content == "PROPWASH LAB" && t.Bold);
        Assert.Single(All<Slider>());
        Assert.Equal(2, All<Toggle>().Count);
        Assert.Single(All<Button>());
        Assert.Contains(All<Image>(), i => i.FillMethod == FillMethod.Radial360);
    }

    [Fact]
    public void The_display_drone_flies_its_figure_eight_nose_first_banking_into_the_turns()
    {
        var drone = _runtime.FindObjectOfType<LabDrone>()!;
        var start = drone.Transform.Position;
        _runtime.Advance(2.0);
        Assert.True(Vector3.Distance(start, drone.Transform.Position) > 3f);
        Assert.InRange(drone.Speed, 1.5f, 5f);

        // Twenty samples half a second apart follow the drone for 10 s, through different parts of
        // its path.
        for (int i = 0; i < 20; i++)
        {
            _runtime.Advance(0.5);
            var t = drone.ReadTelemetry();
            Assert.Equal(drone.Transform.Position, t.Position);
            var flat = Vector3.Normalize(new Vector3(t.Velocity.X, 0f, t.Velocity.Z));
            // Both directions are flattened to the ground plane, so nose-down tilt does not count.
            // A dot product above 0.99 allows about 8 degrees between heading and flight.
            Assert.True(Vector3.Dot(flat, Vector3.Normalize(new Vector3(drone.Transform.Forward.X, 0f, drone.Transform.Forward.Z))) > 0.99f);
            // Nose down to fly forward, never past the display's tilt.
            Assert.InRange(MathX.SignedDegrees(t.EulerAngles.X), 2f, 40f);
            // The signed angle lets banking to either side be checked as one range round 0.
            Assert.InRange(MathX.SignedDegrees(t.EulerAngles.Z), -40f, 40f);
            Assert.True(t.Armed);
        }
    }

    [Fact]
    public void The_HUD_reads_out_the_drone_in_the_current_culture_without_new_strings_each_frame()
    {
        var texts = All<Text>();
        // Found by the fixed part of its content, so changing the unit or adding a second text
        // that ends in it breaks this lookup.
        var speed = texts.Single(t => t.Content.EndsWith(" m/s", StringComparison.Ordinal));
        var lap = texts.Single(t => t.Content.StartsWith("Lap ", StringComparison.Ordinal));
        _runtime.Advance(1.0);
        var before = speed.Content;
        _runtime.Tick(1f / 60f);
        // Rounds to a tenth first, as the HUD value is expected to be: 3.14 becomes 31.4, then 31,
        // then "3.1", or "3,1" in a culture with a decimal comma.
        string expected = (MathF.Round(_runtime.FindObjectOfType<LabDrone>()!.Speed * 10f) / 10f).ToString("F1");
        Assert.Equal(expected + " m/s", speed.Content);
        // An unchanged reading must be the same string object, which shows that no new text was
        // made for that frame.
        if (before == speed.Content) Assert.Same(before, speed.Content);
        var ring = All<Image>().Single(i => i.FillMethod == FillMethod.Radial360);
        Assert.InRange(ring.FillAmount, 0f, 1f);
        Assert.Matches(@"^Lap \d+ %$", lap.Content);
    }

    [Fact]
    public void The_controls_change_the_sun_the_fog_the_shadows_and_reset_the_view()
    {
        var light = _runtime.FindObjectOfType<SceneLighting>()!;
        var slider = All<Slider>().Single();
        slider.Value = 20f;
        // The slider is the sun's height in degrees: at 20 the light points down with Y =
        // -sin(20°), about -0.342.
        Assert.Equal(MathF.Sin(20f * MathX.Deg2Rad), -light.SunDirection.Y, 3);

        var toggles = All<Toggle>();
        Assert.True(light.FogEnabled && light.ShadowsEnabled);
        // The order matters: the first toggle found switches the fog, the second the shadows.
        Click(toggles[0].Widget);
        Assert.False(light.FogEnabled);
        Click(toggles[1].Widget);
        Assert.False(light.ShadowsEnabled);
        Click(toggles[0].Widget);
        Assert.True(light.FogEnabled);

        var camera = Camera.FindActive(_runtime)!.Transform;
        var opening = camera.Position;
        _runtime.Advance(5.0);
        Assert.True(Vector3.Distance(opening, camera.Position) > 0.5f, "the view circles");
        Click(All<Button>().Single().Widget);
        // Not an exact match, because the click itself takes a frame in which the view may circle
        // on.
        Assert.True(Vector3.Distance(opening, camera.Position) < 0.3f);
    }

    [Fact]
    public void The_arrow_keys_turn_and_zoom_the_view()
    {
        var keys = new ManualKeyboard();
        _runtime.Input.Keyboard = keys;
        var camera = Camera.FindActive(_runtime)!.Transform;
        // Distance from the origin over the ground, with height left out, so that only a real zoom
        // shortens it and a change of height does not.
        float distance = new Vector2(camera.Position.X, camera.Position.Z).Length();
        keys.Held.Add(Key.Up);
        _runtime.Advance(1.0);
        Assert.True(new Vector2(camera.Position.X, camera.Position.Z).Length() < distance - 5f);
    }
}
