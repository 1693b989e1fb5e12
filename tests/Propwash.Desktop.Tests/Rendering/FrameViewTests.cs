using System.Numerics;
using Propwash.Desktop.Rendering;
using Propwash.Engine;
using Camera = Propwash.Engine.Rendering.Camera;

namespace Propwash.Desktop.Tests.Rendering;

public class FrameViewTests
{
    /// <summary>A 60° camera at 2 m looking along +z, as a shadow caster's sweep down the sun's rays meets it.</summary>
    [Theory]
    // In view already.
    [InlineData(0f, 2f, 20f, 0f, 2f, 20f, true)]
    // Behind the camera, its shadow falling forward onto the ground ahead.
    [InlineData(0f, 30f, -5f, 0f, 0f, 25f, true)]
    // High above the view, its shadow coming down through it.
    [InlineData(0f, 80f, 30f, 0f, -10f, 30f, true)]
    // Behind the camera, its shadow falling further back.
    [InlineData(0f, 10f, -5f, 0f, 0f, -30f, false)]
    // Off to the right and sweeping further right.
    [InlineData(60f, 10f, 10f, 90f, 0f, 10f, false)]
    // Beyond the far plane.
    [InlineData(0f, 5f, 1500f, 0f, 0f, 1600f, false)]
    public void A_swept_sphere_is_kept_when_any_of_its_sweep_reaches_into_the_view(float ax, float ay, float az, float bx, float by, float bz, bool seen)
    {
        using var runtime = new Runtime();
        var holder = runtime.CreateObject("Camera");
        var camera = holder.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.NearClip = 0.1f;
        camera.FarClip = 1000f;
        holder.Transform.Position = new Vector3(0f, 2f, 0f);
        var view = new FrameView(camera, 1280, 720);

        Assert.Equal(seen, view.CanSee(new Vector3(ax, ay, az), new Vector3(bx, by, bz), 1f));
    }
}
