/*
 * Checks how a camera maps world points to screen points and which camera counts as active. The
 * mapping tests share MakeCamera, whose fixed screen size and field of view give results that can
 * be worked out by hand.
 */
using System.Numerics;
using Propwash.Engine.Rendering;

namespace Propwash.Engine.Tests.Rendering;

public class CameraTests
{
    private static Camera MakeCamera(Runtime runtime)
    {
        // The expected pixels follow from this size: the middle of 1280 × 720 is (640, 360), and Y
        // counts upward from the bottom edge.
        runtime.Screen.Width = 1280;
        runtime.Screen.Height = 720;
        var cam = runtime.CreateObject("cam").AddComponent(new Camera { FieldOfView = 90 });
        return cam;
    }

    [Fact]
    public void A_point_straight_ahead_lands_mid_screen_with_its_depth()
    {
        var cam = MakeCamera(new Runtime());
        var p = cam.WorldToScreenPoint(new Vector3(0, 0, 10));
        Assert.Equal(640f, p.X, 3);
        Assert.Equal(360f, p.Y, 3);
        Assert.Equal(10f, p.Z, 4);
    }

    [Fact]
    public void Up_and_right_go_up_and_right_from_the_lower_left()
    {
        var cam = MakeCamera(new Runtime());
        // At 90° vertical FOV, a point as high as it is far lands on the top edge.
        var top = cam.WorldToScreenPoint(new Vector3(0, 10, 10));
        Assert.Equal(720f, top.Y, 2);
        var right = cam.WorldToScreenPoint(new Vector3(1, 0, 10));
        Assert.True(right.X > 640f);
    }

    [Fact]
    public void A_point_behind_has_negative_depth()
    {
        var cam = MakeCamera(new Runtime());
        // A yaw of 90° turns the view from +z to +x, so x = -5 lies behind the camera and x = 5
        // lies 5 m ahead.
        cam.Transform.EulerAngles = new(0, 90, 0);
        Assert.True(cam.WorldToScreenPoint(new Vector3(-5, 0, 0)).Z < 0);
        Assert.Equal(5f, cam.WorldToScreenPoint(new Vector3(5, 0, 0)).Z, 4);
    }

    [Fact]
    public void The_active_camera_is_the_running_one_with_the_highest_depth()
    {
        var runtime = new Runtime();
        var low = runtime.CreateObject("low").AddComponent(new Camera { Depth = 0 });
        var high = runtime.CreateObject("high").AddComponent(new Camera { Depth = 5 });
        Assert.Same(high, Camera.FindActive(runtime));
        // An inactive object and a disabled camera both drop out of the choice; with neither
        // camera left the result is null, not a fallback.
        high.SceneObject.SetActive(false);
        Assert.Same(low, Camera.FindActive(runtime));
        low.Enabled = false;
        Assert.Null(Camera.FindActive(runtime));
    }
}
