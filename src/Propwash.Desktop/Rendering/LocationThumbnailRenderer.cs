using System.Numerics;
using Propwash.Engine;
using Propwash.Engine.Logging;
using Propwash.Engine.UI;
using Propwash.Game.Content;
using Propwash.Game.Scenes;
using Raylib_cs;
using Camera = Propwash.Engine.Rendering.Camera;

namespace Propwash.Desktop.Rendering;

/// <summary>
/// Draws a location's picture for the chooser: the location's world built off-screen the way its scene builds
/// it, in a runtime of its own, and seen from just behind and above the start, looking out over the course. Drawn
/// at twice the size and scaled down, so edges come out smooth without a multisampled target.
/// </summary>
internal sealed class LocationThumbnailRenderer(SceneRenderer scene)
{
    public const int Width = 480;
    public const int Height = 270;
    private const int Oversample = 2;

    /// <summary>The picture of <paramref name="location"/>, bottom row first as pictures hold it. Needs the window's GL context.</summary>
    public Picture Render(LocationDefinition location)
    {
        var current = Runtime.HasCurrent ? Runtime.Current : null;
        try
        {
            using var world = new Runtime(new RuntimeOptions { Log = new Log() });
            world.Scenes.Register(location.Name, r => Build(r, location));
            world.Scenes.LoadSceneNow(location.Name);
            var target = Raylib.LoadRenderTexture(Width * Oversample, Height * Oversample);
            try
            {
                scene.DrawInto(world, target);
                var image = Raylib.LoadImageFromTexture(target.Texture);
                try
                {
                    Raylib.ImageResize(ref image, Width, Height);
                    Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
                    return PngPictures.ToPicture(image, location.Name, flipped: false);
                }
                finally
                {
                    Raylib.UnloadImage(image);
                }
            }
            finally
            {
                Raylib.UnloadRenderTexture(target);
            }
        }
        finally
        {
            current?.MakeCurrent();
        }
    }

    private static void Build(Runtime runtime, LocationDefinition location)
    {
        var world = LocationSceneBuilder.BuildWorld(runtime, location);
        LocationScene.AddLighting(runtime, location.Atmosphere, location.Lighting);
        var start = world.Start.Transform;
        var ahead = Vector3.Transform(Vector3.UnitZ, start.Rotation);
        ahead = Vector3.Normalize(new Vector3(ahead.X, 0f, ahead.Z));
        var eye = runtime.CreateObject("Thumbnail camera");
        // Close behind the start: indoors a wall may stand a few metres back.
        eye.Transform.Position = start.Position - ahead * 1.5f + Vector3.UnitY * 2.5f;
        eye.Transform.LookAt(start.Position + ahead * 25f);
        eye.AddComponent(new Camera { FieldOfView = 70f, NearClip = 0.1f, FarClip = 900f, ClearColor = location.Atmosphere.Horizon });
    }
}
