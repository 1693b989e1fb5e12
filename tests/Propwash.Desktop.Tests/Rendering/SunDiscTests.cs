using System.Numerics;
using Propwash.Desktop.Rendering;
using Propwash.Engine;
using Propwash.Engine.Rendering;

namespace Propwash.Desktop.Tests.Rendering;

public class SunDiscTests
{
    /// <summary>Raylib's matrices act on column vectors: p' = M p.</summary>
    private static Vector4 Apply(in Matrix4x4 m, Vector4 p) => new(
        m.M11 * p.X + m.M12 * p.Y + m.M13 * p.Z + m.M14 * p.W,
        m.M21 * p.X + m.M22 * p.Y + m.M23 * p.Z + m.M24 * p.W,
        m.M31 * p.X + m.M32 * p.Y + m.M33 * p.Z + m.M34 * p.W,
        m.M41 * p.X + m.M42 * p.Y + m.M43 * p.Z + m.M44 * p.W);

    /// <summary>Where the GPU puts a far point in this direction, in render pixels from the lower left.</summary>
    private static Vector2 OnScreen(in FrameView view, Vector3 direction, int width, int height)
    {
        var far = GlSpace.Point(view.Eye + Vector3.Normalize(direction) * 500f);
        var clip = Apply(view.Projection, Apply(view.View, new Vector4(far, 1f)));
        return new Vector2((clip.X / clip.W + 1f) * 0.5f * width, (clip.Y / clip.W + 1f) * 0.5f * height);
    }

    private static FrameView View(float fieldOfView, Vector3 eulerDeg, int width, int height)
    {
        using var runtime = new Runtime();
        var obj = runtime.CreateObject("Camera");
        obj.Transform.Position = new Vector3(3f, 2f, -7f);
        obj.Transform.Rotation = MathX.FromEuler(eulerDeg);
        var camera = obj.AddComponent(new Camera { FieldOfView = fieldOfView, NearClip = 0.05f, FarClip = 900f });
        return new FrameView(camera, width, height);
    }

    public static TheoryData<float, float, float, int, int> Views => new()
    {
        // FPV lens, follow camera and a long look-at lens; windows wide, square-ish, very wide and tall.
        { 95f, 60f, 25f, 1280, 720 },
        { 95f, -55f, -30f, 1280, 720 },
        { 62f, 40f, 20f, 960, 720 },
        { 95f, 62f, 10f, 2560, 720 },
        { 95f, 20f, 40f, 720, 1280 },
        { 8f, 3f, 2f, 1280, 720 },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void The_disc_sits_where_the_lens_puts_the_sun_and_keeps_the_size_it_has_at_the_centre(float fov, float sideDeg, float upDeg, int width, int height)
    {
        var view = View(fov, new Vector3(-10f, 35f, 0f), width, height);
        // The sun sideDeg to the right of the view axis and upDeg above it.
        var towards = Vector3.Transform(Vector3.UnitZ, MathX.FromEuler(-upDeg, sideDeg, 0f) * MathX.FromEuler(-10f, 35f, 0f));
        var sun = SunDisc.Project(view, towards, width, height);
        var centred = SunDisc.Project(view, view.Forward, width, height);

        Assert.True(sun.InFront);
        var expected = OnScreen(view, towards, width, height);
        Assert.True(Vector2.Distance(expected, sun.Centre) < 0.5f, $"disc at {sun.Centre}, the sun at {expected}");
        // Round: one radius, the same wherever the sun stands and whatever the width of the window.
        Assert.Equal(centred.Radius, sun.Radius, 3);
        Assert.Equal(centred.Radius, SunDisc.Project(View(fov, new(-10f, 35f, 0f), height, height), towards, height, height).Radius, 3);
    }

    [Theory]
    [InlineData(95f, 720, 8.6f)]
    [InlineData(62f, 720, 15.7f)]
    [InlineData(62f, 1440, 31.4f)]
    [InlineData(8f, 720, 25.2f)]
    [InlineData(170f, 720, 3f)]
    public void The_radius_follows_the_lens_within_bounds(float fov, int height, float expected)
    {
        var view = View(fov, Vector3.Zero, height * 16 / 9, height);
        Assert.Equal(expected, SunDisc.Project(view, view.Forward, height * 16 / 9, height).Radius, 0.1f);
    }

    [Fact]
    public void A_sun_behind_the_camera_is_not_drawn()
    {
        var view = View(95f, new Vector3(0f, 0f, 0f), 1280, 720);
        Assert.False(SunDisc.Project(view, -view.Forward + new Vector3(0.3f, 0.2f, 0f), 1280, 720).InFront);
        Assert.False(SunDisc.Project(view, view.Right, 1280, 720).InFront);
    }
}
