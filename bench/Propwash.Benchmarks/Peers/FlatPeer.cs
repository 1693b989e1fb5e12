/*
 * Times plain raylib drawing of one glTF file and reports the result on standard output. Run
 * parses the options, has ReadCamera find the viewpoint in the JSON, then opens the window and
 * loads the model, since loading needs a graphics context. Draw renders both the timed frames and
 * the optional screenshot frame. Problems found before the model is loaded go through Fail, which
 * returns exit code 2.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Propwash.Desktop.Hosting;
using Raylib_cs;

namespace Propwash.Benchmarks.Peers;

/// <summary>
/// The plainest raylib program a user might write instead: a glTF file loaded with <c>LoadModel</c> and drawn with
/// <c>DrawModel</c> through raylib's default unlit shader, from the file's camera, as fast as the machine goes. It
/// prints one JSON line of frame times like the game's --stats (the first second left out).
/// <code>dotnet run -c Release --project bench/Propwash.Benchmarks -- flat-peer meadow.gltf --seconds 5 --msaa</code>
/// </summary>
internal static class FlatPeer
{
    public const string Usage = "usage: flat-peer FILE.gltf [--seconds S] [--size WxH] [--msaa] [--screenshot FILE.png]";

    public static int Run(string[] args)
    {
        if (args.Length == 0 || !File.Exists(args[0])) return Fail(args.Length == 0 ? "no glTF file given" : $"no file {args[0]}");
        string path = args[0];
        double seconds = 5;
        int width = 1280, height = 720;
        bool msaa = false;
        string? screenshot = null;
        // Each option reads the next argument as its value. The valued cases break out of the
        // switch and reach the extra i++, which steps over that value; --msaa takes none, so it
        // continues the loop directly.
        for (int i = 1; i < args.Length; i++)
        {
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--msaa": msaa = true; continue;
                // A failed parse leaves 0 in seconds, but the case then does not match and default
                // ends the run, so the overwritten value is never used.
                case "--seconds" when double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out seconds) && seconds > 0: break;
                case "--screenshot" when value is not null: screenshot = value; break;
                case "--size" when value?.Split('x') is [var w, var h] && int.TryParse(w, out width) && int.TryParse(h, out height): break;
                default: return Fail($"cannot read {args[i]} {value}");
            }
            i++;
        }
        if (!ReadCamera(path, out var camera, out string? problem)) return Fail(problem!);

        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        // The flags must be set before InitWindow, because multisampling is fixed when the
        // window's context is created.
        Raylib.SetConfigFlags(msaa ? ConfigFlags.Msaa4xHint : 0);
        Raylib.InitWindow(width, height, "Flat raylib peer");
        if (!Raylib.IsWindowReady()) return Fail("no window could be opened (is there a display?)");
        var model = Raylib.LoadModel(path);
        try
        {
            long triangles = 0;
            unsafe
            {
                for (int m = 0; m < model.MeshCount; m++) triangles += model.Meshes[m].TriangleCount;
            }
            var stats = new FrameStats();
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed.TotalSeconds < seconds && !Raylib.WindowShouldClose())
            {
                long start = Stopwatch.GetTimestamp();
                Draw(model, camera);
                stats.AddFrame(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                // The clock starts after the model is loaded, so the second of warm-up covers
                // drawing only. The test on Measuring keeps BeginMeasuring from restarting the
                // figures on later frames.
                if (!stats.Measuring && clock.Elapsed.TotalSeconds >= 1.0) stats.BeginMeasuring();
            }
            stats.Finish();
            // Drawn after Finish, so reading back the screen and writing the file do not count as
            // a frame time.
            if (screenshot is not null) Draw(model, camera, screenshot);
            string json = stats.ToJson(0, 0, 0);
            // Drops the closing brace of the stats object and appends two more fields: {"a":1}
            // becomes {"a":1,"meshes":2,"triangles":300}. This relies on ToJson returning a
            // non-empty object with the brace as its last character.
            Console.WriteLine(json[..^1] + string.Create(CultureInfo.InvariantCulture, $",\"meshes\":{model.MeshCount},\"triangles\":{triangles}}}"));
            return 0;
        }
        finally
        {
            // The model's GPU buffers belong to the window's context, so they are released before
            // it closes.
            Raylib.UnloadModel(model);
            Raylib.CloseWindow();
        }
    }

    private static void Draw(Model model, Camera3D camera, string? screenshot = null)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(140, 184, 235, 255));
        Raylib.BeginMode3D(camera);
        Raylib.DrawModel(model, Vector3.Zero, 1f, Color.White);
        Raylib.EndMode3D();
        if (screenshot is not null)
        {
            // The picture is read before EndDrawing swaps the buffers, while the back buffer still
            // holds this frame.
            var image = Raylib.LoadImageFromScreen();
            Raylib.ExportImage(image, screenshot);
            Raylib.UnloadImage(image);
        }
        Raylib.EndDrawing();
    }

    /// <summary>The camera node of the file: raylib's loader skips cameras, so it is read from the JSON.</summary>
    private static bool ReadCamera(string path, out Camera3D camera, out string? problem)
    {
        camera = default;
        problem = null;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var root = doc.RootElement;
            foreach (var node in root.GetProperty("nodes").EnumerateArray())
            {
                // The first node that refers to a camera wins; later ones are not looked at.
                if (!node.TryGetProperty("camera", out var index)) continue;
                var m = node.GetProperty("matrix").EnumerateArray().Select(v => v.GetSingle()).ToArray();
                var perspective = root.GetProperty("cameras")[index.GetInt32()].GetProperty("perspective");
                var eye = new Vector3(m[12], m[13], m[14]);
                // The matrix is stored column by column: elements 4 to 6 are the up axis, 8 to 10
                // the Z axis and 12 to 14 the position. A glTF camera looks down its negative Z
                // axis, hence the subtraction for the target. The field of view goes from radians
                // to the degrees raylib expects, so 0.7854 becomes 45.
                camera = new Camera3D(eye, eye - new Vector3(m[8], m[9], m[10]), new Vector3(m[4], m[5], m[6]),
                    perspective.GetProperty("yfov").GetSingle() * 180f / MathF.PI, CameraProjection.Perspective);
                return true;
            }
            problem = $"{path} has no camera node";
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or IOException or IndexOutOfRangeException)
        {
            problem = $"{path} cannot be read: {e.Message}";
        }
        return false;
    }

    private static int Fail(string message)
    {
        Console.Error.WriteLine($"flat-peer: {message}.");
        Console.Error.WriteLine(Usage);
        return 2;
    }
}
