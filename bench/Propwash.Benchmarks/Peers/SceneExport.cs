/*
 * Runs the real game session without showing a window and records one rendered frame into a
 * GltfScene. Run checks the options, stores the camera choice as a preference in a temporary data
 * folder and creates the session on that folder. Export then ticks and draws it, hooks
 * GltfScene.Add into the renderer for the last frame, and saves the result with the active
 * camera's view. Standard output gets one JSON line of counts; failures return 2.
 */
using System.Globalization;
using Propwash.Desktop.CommandLine;
using Propwash.Desktop.Hosting;
using Propwash.Desktop.Rendering;
using Propwash.Desktop.Rendering.Quality;
using Propwash.Engine.Logging;
using Propwash.Engine.Storage;
using Propwash.Game.Cameras;
using Propwash.Game.Settings;
using Raylib_cs;
using Camera = Propwash.Engine.Rendering.Camera;

namespace Propwash.Benchmarks.Peers;

/// <summary>
/// Writes what the game draws of a location from one camera, as glTF: the game's own session is started with the
/// location's first race, ticked for a second on its 60 Hz clock with the drone on its start pad, and the renderer's
/// next frame (its culling and levels of detail at the quality and window size given) is recorded mesh by mesh.
/// <code>dotnet run -c Release --project bench/Propwash.Benchmarks -- export-scene --scene Meadow --camera follow --quality high --out meadow.gltf</code>
/// </summary>
internal static class SceneExport
{
    public const string Usage =
        "usage: export-scene --scene NAME --out FILE.gltf [--camera follow|fpv|look-at] [--quality low|medium|high] [--size WxH]";

    /// <summary>
    /// The position in this list is the number stored under CameraManager.CameraKey, so the order
    /// must match the modes the camera manager reads: fpv is stored as 1.
    /// </summary>
    private static readonly string[] Cameras = ["follow", "fpv", "look-at"];

    public static int Run(string[] args)
    {
        string? scene = null, output = null, camera = "follow", quality = "high", size = "1280x720";
        // Walks whole pairs only. A lone last argument is left for the odd-length check below:
        // "--scene Meadow --out" stops after the first pair and reports that --out needs a value.
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--scene": scene = args[i + 1]; break;
                case "--out": output = args[i + 1]; break;
                case "--camera": camera = args[i + 1]; break;
                case "--quality": quality = args[i + 1]; break;
                case "--size": size = args[i + 1]; break;
                default: return Fail($"unknown option {args[i]}");
            }
        }
        if (args.Length % 2 != 0) return Fail($"{args[^1]} needs a value");
        int mode = Array.IndexOf(Cameras, camera);
        if (scene is null || output is null) return Fail("--scene and --out are needed");
        if (mode < 0) return Fail($"--camera needs follow, fpv or look-at, not '{camera}'");
        if (!GraphicsQualityChoice.TryParse(quality, out var graphics)) return Fail($"--quality needs low, medium or high, not '{quality}'");

        // A folder of its own keeps the export from reading or changing the player's saved
        // preferences.
        var data = Directory.CreateTempSubdirectory("propwash-export-");
        try
        {
            // The inner block saves and disposes the store before the session is created on the
            // same folder.
            using (var store = PreferenceStore.Open(data.FullName, new Log()))
            {
                store.SetInt(CameraManager.CameraKey, mode);
                store.Save();
            }
            var parsed = CommandLineParser.Parse(["--scene", scene, "--race", "1", "--data-dir", data.FullName, "--size", size]);
            if (parsed.Options is not { } options) return Fail(parsed.Error ?? "bad arguments");
            // Declared inside the try, so the session is disposed before the finally block deletes
            // the folder it was given.
            using var session = GameSession.Create(options, out var error);
            if (session is null) return Fail(error ?? "the session could not be built");
            return Export(session, options.Width, options.Height, GraphicsProfile.For(graphics), output);
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    private static int Export(GameSession session, int width, int height, GraphicsProfile profile, string output)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        // Drawing still needs a graphics context, so a window is created, but hidden. The flag has
        // to be set before InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(width, height, "Propwash scene export");
        if (!Raylib.IsWindowReady()) return Fail("no window could be opened (is there a display?)");
        try
        {
            var runtime = session.Runtime;
            var gltf = new GltfScene();
            // Disposed on leaving the try block, before CloseWindow takes away the graphics
            // context.
            using var renderer = new SceneRenderer(session.Log) { Profile = profile };
            const int Frames = 60;
            // The bound is inclusive: frames 0 to 59 are drawn unrecorded and frame 60 is
            // recorded, after 61 ticks. Setting the recorder any earlier would pile several
            // frames' draws into one scene.
            for (int frame = 0; frame <= Frames; frame++)
            {
                runtime.Tick(1f / 60f);
                if (frame == Frames) renderer.Recorder = gltf.Add;
                Raylib.BeginDrawing();
                renderer.Draw(runtime, width, height);
                Raylib.EndDrawing();
            }
            renderer.Recorder = null;
            // Nothing ticks between the recorded draw and this lookup, so the camera still stands
            // where that frame was drawn from.
            if (Camera.FindActive(runtime) is not { } camera) return Fail("the scene has no active camera");
            var (w, h) = profile.SceneSize(width, height);
            var view = new FrameView(camera, w, h, farLimitMetres: profile.DrawDistanceMetres);
            // Position and directions are converted to OpenGL's frame to agree with the recorded
            // meshes. The field of view goes from degrees to the radians glTF stores: 60 becomes
            // about 1.047.
            gltf.Save(output, GlSpace.Point(view.Eye), GlSpace.Direction(view.Forward), GlSpace.Direction(view.Up),
                camera.FieldOfView * MathF.PI / 180f, view.Aspect, view.Near, view.Far);
            // Shadow triangles are taken off the renderer's own count, leaving a figure to hold
            // against the recorded triangles.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{{\"draws\":{gltf.Draws},\"triangles\":{gltf.Triangles},\"game_triangles\":{renderer.Counts.Triangles - renderer.Counts.ShadowTriangles}}}"));
            return 0;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static int Fail(string message)
    {
        Console.Error.WriteLine($"export-scene: {message}.");
        Console.Error.WriteLine(Usage);
        return 2;
    }
}
