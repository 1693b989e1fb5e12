using System.Numerics;
using Propwash.Engine;
using Propwash.Engine.Rendering;
using Propwash.Engine.Scenes;
using Propwash.Game.Cameras;
using Propwash.Game.Flight;

namespace Propwash.Game.Scenes;

/// <summary>
/// Builds a location's three cameras and their manager: the follow camera behind and above the drone
/// inside its holder, the pilot's wide FPV camera at the drone's nose, and the look-at camera at a spot of
/// the location, zooming to keep the drone a readable size.
/// </summary>
public static class CameraRigBuilder
{
    /// <summary>FPV field of view; racing pilots fly 110° to 130° lenses. Vertical here, so about 130° across.</summary>
    public const float FpvVerticalFieldOfView = 95f;

    /// <summary>Where the follow camera sits behind and above the drone, in metres.</summary>
    public const float FollowDistance = 1.9f;
    public const float FollowHeight = 0.65f;

    public static CameraManager Build(Runtime runtime, DroneController drone, Vector3 lookAtSpot)
    {
        // The holder turns to the drone's heading less 90°, so the drone's forward is the holder's +x:
        // the camera sits on the holder's -x side and looks along +x, a little down.
        var holder = runtime.CreateObject("Follow camera holder");
        holder.Transform.Position = drone.Transform.Position;
        var follow = runtime.CreateObject("Follow camera", holder.Transform);
        follow.Transform.LocalPosition = new Vector3(-FollowDistance, FollowHeight, 0f);
        follow.Transform.LocalEulerAngles = new Vector3(12f, 90f, 0f);
        follow.AddComponent(new Camera { FieldOfView = 62f, NearClip = 0.05f, FarClip = 900f });
        follow.AddComponent(new CameraScript { CameraHolder = holder.Transform });

        var fpv = runtime.CreateObject("FPV camera", drone.Transform);
        // At the nose, just ahead of the front propellers, so the view is the pilot's and not the frame's.
        fpv.Transform.LocalPosition = new Vector3(0f, 0.03f, 0.15f);
        fpv.AddComponent(new Camera { FieldOfView = FpvVerticalFieldOfView, NearClip = 0.03f, FarClip = 900f });
        fpv.AddComponent<FixedCamera>();

        var lookAt = runtime.CreateObject("Look-at camera");
        lookAt.Transform.Position = lookAtSpot;
        lookAt.Transform.LookAt(drone.Transform.Position);
        var lens = lookAt.AddComponent(new Camera { FieldOfView = 18f, NearClip = 0.1f, FarClip = 900f });
        lookAt.AddComponent(new PlayerCameraLookAt { Lens = lens, SubjectMetres = DroneBuilder.ColliderSize.X });

        return runtime.CreateObject("Cameras").AddComponent<CameraManager>();
    }
}
