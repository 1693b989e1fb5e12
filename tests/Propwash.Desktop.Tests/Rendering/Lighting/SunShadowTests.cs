using System.Numerics;
using Propwash.Desktop.Rendering;
using Propwash.Desktop.Tests.Hosting;
using Propwash.Engine;
using Propwash.Engine.Logging;
using Propwash.Engine.Rendering;
using Raylib_cs;
using Camera = Propwash.Engine.Rendering.Camera;
using Color = Propwash.Engine.Color;
using Material = Propwash.Engine.Rendering.Material;

namespace Propwash.Desktop.Tests.Rendering.Lighting;

/// <summary>A block over the ground under a low sun, drawn by the game's renderer into a texture of a hidden window.</summary>
[Collection(InProcessWindow.Name)]
public sealed class SunShadowTests
{
    private const int Width = 320, Height = 180;

    [DisplayFact]
    public void A_block_darkens_the_ground_away_from_the_sun_and_the_sunlit_ground_looks_the_same_without_shadows()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(Width, Height, "sun shadow test");
        try
        {
            using var renderer = new SceneRenderer(new Log());
            // The sun from one side, then from the other: the shadow must swap sides with it.
            var (eastward, eastLit) = Shadow(renderer, sunX: 1f);
            var (westward, westLit) = Shadow(renderer, sunX: -1f);

            Assert.True(eastward.Count > Width * Height / 50, $"only {eastward.Count} pixels darker with shadows on: no shadow on the ground");
            Assert.True(westward.Count > Width * Height / 50, $"only {westward.Count} pixels darker with shadows on (sun from the other side)");
            float east = (float)eastward.Average(), west = (float)westward.Average();
            Assert.True(MathF.Abs(east - west) > Width / 6f, $"the shadow stays put when the sun swaps sides (mean x {east:F0} and {west:F0})");
            Assert.True(eastLit <= 2 && westLit <= 2, $"sunlit pixels differ by {Math.Max(eastLit, westLit)} levels between the programs with and without shadows");
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// The columns of the pixels the shadow darkens (by more than 20 levels of red, green and blue together), and
    /// the largest change in the third of the picture farthest from the shadow, all sunlit.
    /// </summary>
    private static (List<int> Columns, int WorstLit) Shadow(SceneRenderer renderer, float sunX)
    {
        var shadowed = Draw(renderer, sunX, shadows: true);
        var plain = Draw(renderer, sunX, shadows: false);
        var columns = new List<int>();
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                if (plain[x, y] - shadowed[x, y] > 20) columns.Add(x);
        bool shadowRight = columns.Count > 0 && columns.Average() > Width / 2.0;
        int worst = 0;
        for (int y = 0; y < Height; y++)
            for (int x = shadowRight ? 0 : Width * 2 / 3; x < (shadowRight ? Width / 3 : Width); x++)
                worst = Math.Max(worst, Math.Abs(plain[x, y] - shadowed[x, y]));
        return (columns, worst);
    }

    /// <summary>The picture's brightness (red, green and blue added up) at each pixel.</summary>
    private static int[,] Draw(SceneRenderer renderer, float sunX, bool shadows)
    {
        using var world = new Runtime(new RuntimeOptions { Log = new Log() });
        world.Scenes.Register("block", r => Build(r, sunX, shadows));
        world.Scenes.LoadSceneNow("block");
        var target = Raylib.LoadRenderTexture(Width, Height);
        try
        {
            renderer.DrawInto(world, target);
            var image = Raylib.LoadImageFromTexture(target.Texture);
            try
            {
                var brightness = new int[Width, Height];
                for (int y = 0; y < Height; y++)
                    for (int x = 0; x < Width; x++)
                    {
                        var c = Raylib.GetImageColor(image, x, y);
                        brightness[x, y] = c.R + c.G + c.B;
                    }
                return brightness;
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

    private static void Build(Runtime runtime, float sunX, bool shadows)
    {
        var light = runtime.CreateObject("Sun");
        light.AddComponent(new SceneLighting { SunDirection = new Vector3(sunX, -0.7f, 0f), ShadowsEnabled = shadows, FogEnabled = false });

        var ground = runtime.CreateObject("Ground");
        ground.Transform.LocalScale = new Vector3(30f, 0.2f, 30f);
        ground.AddComponent(new MeshRenderer { Primitive = PrimitiveShape.Box, Material = new Material(new Color(0.4f, 0.6f, 0.3f)) { Smoothness = 0.05f } });

        var block = runtime.CreateObject("Block");
        block.Transform.Position = new Vector3(0f, 2.1f, 0f);
        block.Transform.LocalScale = new Vector3(2f, 4f, 2f);
        block.AddComponent(new MeshRenderer { Primitive = PrimitiveShape.Box, Material = new Material(new Color(0.8f, 0.5f, 0.3f)) });

        var eye = runtime.CreateObject("Camera");
        eye.Transform.Position = new Vector3(0f, 6f, -6f);
        eye.Transform.LookAt(new Vector3(0f, 0f, 0f));
        eye.AddComponent(new Camera { FieldOfView = 70f });
    }
}
