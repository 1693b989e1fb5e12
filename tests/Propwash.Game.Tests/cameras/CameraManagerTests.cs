/*
 * Checks how the camera manager picks, stores and updates its view over three camera rigs. A
 * shared builder sets up a runtime with settings, a drone and the rigs, then initialises the
 * manager and gives it the drone as target. The tests switch modes or move the drone, and run a
 * frame where the result depends on one. A mode is an index into the manager's camera list: 0
 * follows, 1 is on board, 2 looks at the drone.
 */
using System.Numerics;
using Propwash.Engine;
using Propwash.Engine.Rendering;
using Propwash.Game.Cameras;
using Propwash.Game.Settings;

namespace Propwash.Game.Tests.Cameras;

public class CameraManagerTests
{
    /// <summary>The three rigs as a location lays them out: follow camera in a holder, on-board camera in the drone, look-at camera on a pole.</summary>
    private static (Runtime Runtime, CameraManager Manager, Engine.Scenes.SceneObject Drone) Rigs(int? storedMode = null, float tilt = 10f)
    {
        var runtime = new Runtime();
        // Stored before the manager exists, so that it can start in this mode. Without a stored
        // value it starts in mode 0.
        if (storedMode is int mode) runtime.Prefs.SetInt(CameraManager.CameraKey, mode);
        runtime.CreateObject("settings").AddComponent(new SettingsFileScene { settingsFile = new SettingsFile { sliderCameraTilt = tilt } });
        var drone = runtime.CreateObject("drone");
        var holder = runtime.CreateObject("follow holder");
        var follow = runtime.CreateObject("follow camera", holder.Transform);
        follow.AddComponent<Camera>();
        follow.AddComponent(new CameraScript { CameraHolder = holder.Transform });
        var onboard = runtime.CreateObject("fpv camera", drone.Transform);
        onboard.AddComponent<Camera>();
        onboard.AddComponent<FixedCamera>();
        var lookAt = runtime.CreateObject("look-at camera");
        lookAt.Transform.Position = new Vector3(20, 5, -20);
        lookAt.AddComponent<Camera>();
        lookAt.AddComponent<PlayerCameraLookAt>();
        // The cameras are not handed over; the manager collects them itself, so they are created
        // before Init runs.
        var manager = runtime.CreateObject("cameras").AddComponent<CameraManager>();
        manager.Init();
        manager.SetTarget(drone.Transform);
        return (runtime, manager, drone);
    }

    /// <summary>
    /// Gives the first active camera, or -1 if there is none. It would not notice a second one,
    /// hence the separate single-camera check in the cycling test.
    /// </summary>
    private static int ActiveMode(CameraManager m) => m.cameras.FindIndex(c => c.SceneObject.ActiveSelf);

    [Fact]
    public void The_camera_button_cycles_1_2_0_and_stores_the_mode()
    {
        var (runtime, manager, _) = Rigs();
        var seen = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            manager.NextCamera();
            seen.Add(ActiveMode(manager));
            Assert.Single(manager.cameras, c => c.SceneObject.ActiveSelf);
        }
        Assert.Equal(new[] { 1, 2, 0 }, seen);
        // The default of -1 tells a stored 0 apart from a missing entry.
        Assert.Equal(0, runtime.Prefs.GetInt(CameraManager.CameraKey, -1));
    }

    [Fact]
    public void A_stored_mode_of_2_starts_on_the_look_at_camera()
    {
        var (runtime, manager, _) = Rigs(storedMode: 2);
        Assert.Equal(2, ActiveMode(manager));
        Assert.Same(manager.cameras[2], Camera.FindActive(runtime));
    }

    [Fact]
    public void A_stored_mode_out_of_range_falls_back_to_the_follow_camera_with_a_log_line()
    {
        // Valid modes are 0 to 2, as there are three cameras.
        var (runtime, manager, _) = Rigs(storedMode: 7);
        Assert.Equal(0, ActiveMode(manager));
        Assert.Contains(runtime.Log.Errors, l => l.Contains("camera mode 7"));
    }

    [Fact]
    public void The_on_board_tilt_follows_the_record_only_when_refreshed()
    {
        var (runtime, manager, _) = Rigs(tilt: 10f);
        var fpv = manager.cameras[1].Transform;
        // A tilt of 10 is applied as -10 degrees about x and read back as 360 - 10 = 350. The 25
        // below becomes 335 in the same way.
        Assert.True(Vector3.Distance(new Vector3(350, 0, 0), fpv.LocalEulerAngles) < 1e-3f, fpv.LocalEulerAngles.ToString());
        runtime.FindObjectOfType<SettingsFileScene>()!.settingsFile!.sliderCameraTilt = 25f;
        // Half a second of frames leaves the old angle in place; the new value takes effect with
        // the explicit update call.
        runtime.Advance(0.5);
        Assert.True(Vector3.Distance(new Vector3(350, 0, 0), fpv.LocalEulerAngles) < 1e-3f);
        manager.UpdateFixedCameraAngle();
        Assert.True(Vector3.Distance(new Vector3(335, 0, 0), fpv.LocalEulerAngles) < 1e-3f);
    }

    [Fact]
    public void The_follow_holder_takes_the_heading_less_90_degrees_and_the_position()
    {
        var (runtime, manager, drone) = Rigs(storedMode: 0);
        drone.Transform.Position = new Vector3(3, 4, 5);
        // The heading of 90 less 90 leaves 0. The holder ignores the 20 degrees about x and the 15
        // about z, so its expected angles are all zero.
        drone.Transform.EulerAngles = new Vector3(20, 90, 15);
        runtime.Tick(1 / 60f);
        var holder = manager.cameras[0].Transform.Parent!;
        Assert.True(Vector3.Distance(new Vector3(3, 4, 5), holder.Position) < 1e-4f);
        Assert.True(Vector3.Distance(Vector3.Zero, holder.EulerAngles) < 1e-3f, holder.EulerAngles.ToString());
    }

    [Fact]
    public void The_look_at_camera_faces_the_drone()
    {
        var (runtime, manager, drone) = Rigs(storedMode: 2);
        drone.Transform.Position = new Vector3(0, 2, 0);
        runtime.Tick(1 / 60f);
        var cam = manager.cameras[2].Transform;
        var toDrone = Vector3.Normalize(drone.Transform.Position - cam.Position);
        // The dot product of two unit vectors is the cosine of the angle between them; 0.9999
        // allows about 0.8 degrees.
        Assert.True(Vector3.Dot(toDrone, cam.Forward) > 0.9999f);
        // Facing the drone says nothing about roll, so this also requires the camera not to be
        // upside down.
        Assert.True(cam.Up.Y > 0);
    }
}
