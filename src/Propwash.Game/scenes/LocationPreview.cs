using Propwash.Engine;
using Propwash.Engine.Rendering;

namespace Propwash.Game.Scenes;

/// <summary>
/// What a location scene needs to be seen before the game's own set-up (drone, input, HUD, cameras) is hung on
/// it: the location's sky, sun and fog, and a camera standing at its look-at spot.
/// </summary>
public static class LocationPreview
{
    public static void Complete(Runtime runtime, LocationWorld world)
    {
        var atmosphere = world.Definition.Atmosphere;
        var sky = runtime.CreateObject("Sky and light");
        sky.AddComponent(new SceneLighting
        {
            SunDirection = atmosphere.SunDirection,
            SunColor = atmosphere.Sun,
            ZenithColor = atmosphere.Zenith,
            HorizonColor = atmosphere.Horizon,
            FogStartMetres = atmosphere.FogStartMetres,
            FogEndMetres = atmosphere.FogEndMetres,
        });

        var camera = runtime.CreateObject("Preview camera");
        camera.Transform.SetPositionAndRotation(world.LookAtCameraSpot.Transform.Position, world.LookAtCameraSpot.Transform.Rotation);
        camera.AddComponent(new Camera { FieldOfView = 60f, FarClip = MathF.Max(900f, atmosphere.FogEndMetres * 1.5f) });
    }
}
