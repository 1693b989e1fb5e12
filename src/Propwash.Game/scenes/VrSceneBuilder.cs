using Propwash.Engine;
using Propwash.Engine.Rendering;
using Propwash.Engine.Scenes;
using Propwash.Game.Cameras;
using Propwash.Game.Content;
using Propwash.Game.Flight;
using Propwash.Game.GameFlow;
using Propwash.Game.UI;

namespace Propwash.Game.Scenes;

/// <summary>
/// The VR scene "_Drone_VR": free flight over a location (the Meadow) as its own scene builds it, seen from
/// the drone's nose through a stereo camera that the desktop draws for a phone headset.
/// </summary>
public static class VrSceneBuilder
{
    public const string Name = VRSelectScript.VrScene;

    /// <summary>The location the headset flies over.</summary>
    public const string LocationName = "Meadow";

    /// <summary>Above every camera of the location, so the headset's is the one drawn.</summary>
    public const float HeadsetDepth = 10f;

    public static void Build(Runtime runtime, LocationDefinition location)
    {
        var world = LocationSceneBuilder.BuildWorld(runtime, location);
        var game = LocationScene.Complete(runtime, world);
        var drone = runtime.FindObjectOfType<DroneController>()!;
        var fpv = runtime.FindObjectOfType<FixedCamera>(includeInactive: true)!.SceneObject.GetComponent<Camera>()!;
        var eyes = runtime.CreateObject("Headset camera", drone.Transform);
        var headset = eyes.AddComponent(new Camera
        {
            FieldOfView = CameraRigBuilder.FpvVerticalFieldOfView,
            NearClip = fpv.NearClip,
            FarClip = fpv.FarClip,
            Depth = HeadsetDepth,
            Stereo = true,
        });
        eyes.Transform.LocalPosition = fpv.Transform.LocalPosition;
        eyes.Transform.LocalRotation = fpv.Transform.LocalRotation;
        runtime.CreateObject("Headset").AddComponent(new HeadsetView { fpv = fpv, headset = headset, screens = RootOf(game.uiController.Transform) });
        // A flat card has no place in a headset either, on its own or on F1.
        runtime.FindObjectOfType<KeysCard>()?.SceneObject.SetActive(false);
    }

    private static SceneObject RootOf(Transform t)
    {
        while (t.Parent is { } parent) t = parent;
        return t.SceneObject;
    }
}
