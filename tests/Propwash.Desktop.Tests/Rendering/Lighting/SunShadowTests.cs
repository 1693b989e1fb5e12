/*
 * Checks the sun's shadows by drawing small scenes into a texture and comparing pixel brightness.
 * Build makes the scene, Picture draws it and reads it back, and Shadow and Differing reduce two
 * pictures to numbers. One test swaps the sun's side and compares drawings with and without
 * shadows; the other keeps one renderer through a series of changes and checks, by its triangle
 * count and against a new renderer, what it draws again. The window must be open before a renderer
 * is made and closed after it is disposed.
 */
using System.Numerics;
using Propwash.Desktop.Rendering;
using Propwash.Desktop.Tests.Hosting;
using Propwash.Engine;
using Propwash.Engine.Logging;
using Propwash.Engine.Physics;
using Propwash.Engine.Scenes;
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
    /// <summary>
    /// The picture has 57,600 pixels, and the limits in the tests are fractions of that: a fiftieth
    /// is 1152, a hundredth 576 and a five-hundredth 115.
    /// </summary>
    private const int Width = 320, Height = 180;

    [DisplayFact]
    public void A_block_darkens_the_ground_away_from_the_sun_and_the_sunlit_ground_looks_the_same_without_shadows()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        // The flag must be set before InitWindow, which reads it when it creates the window.
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(Width, Height, "sun shadow test");
        try
        {
            // Declared inside the try, so it is disposed before the finally block closes the
            // window and takes the graphics context away.
            using var renderer = new SceneRenderer(new Log());
            // The sun from one side, then from the other: the shadow must swap sides with it.
            var (eastward, eastLit) = Shadow(renderer, sunX: 1f);
            var (westward, westLit) = Shadow(renderer, sunX: -1f);

            // These two checks also guard the averages below, as Average throws on an empty list.
            Assert.True(eastward.Count > Width * Height / 50, $"only {eastward.Count} pixels darker with shadows on: no shadow on the ground");
            Assert.True(westward.Count > Width * Height / 50, $"only {westward.Count} pixels darker with shadows on (sun from the other side)");
            float east = (float)eastward.Average(), west = (float)westward.Average();
            Assert.True(MathF.Abs(east - west) > Width / 6f, $"the shadow stays put when the sun swaps sides (mean x {east:F0} and {west:F0})");
            // The limit is 2 levels of a possible 765, the three channels added up, so it allows
            // for rounding but not for a visible change of shade.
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
        // The two drawings differ only in ShadowsEnabled, so any difference between them comes
        // from the shadows.
        var shadowed = Draw(renderer, sunX, shadows: true);
        var plain = Draw(renderer, sunX, shadows: false);
        var columns = new List<int>();
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                if (plain[x, y] - shadowed[x, y] > 20) columns.Add(x);
        // The count is tested first because Average throws on an empty list. A mean column above
        // 160 puts the shadow on the right, and the left third (columns 0 to 105) is then
        // compared; otherwise columns 213 to 319 are.
        bool shadowRight = columns.Count > 0 && columns.Average() > Width / 2.0;
        int worst = 0;
        for (int y = 0; y < Height; y++)
            for (int x = shadowRight ? 0 : Width * 2 / 3; x < (shadowRight ? Width / 3 : Width); x++)
                worst = Math.Max(worst, Math.Abs(plain[x, y] - shadowed[x, y]));
        return (columns, worst);
    }

    [DisplayFact]
    public void The_still_shadows_are_drawn_again_only_when_the_sun_their_square_or_a_still_caster_changes_and_a_moving_shadow_follows_its_caster()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(Width, Height, "kept shadow test");
        try
        {
            // One world serves all the cases, so each change adds to those before it and the
            // renderer sees the same objects from frame to frame.
            using var world = new Runtime(new RuntimeOptions { Log = new Log() });
            world.Scenes.Register("block", r =>
            {
                Build(r, sunX: 1f, shadows: true);
                // A box on a body, as the drone is: its shadow is drawn every frame over the kept map.
                var mover = r.CreateObject("Mover");
                mover.Transform.Position = new Vector3(-3f, 2.5f, 2f);
                mover.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1.5f);
                mover.AddComponent(new MeshRenderer { Primitive = PrimitiveShape.Box, Material = new Material(new Color(0.3f, 0.3f, 0.8f)) });
                // Kinematic and without gravity, the body stays put during ticks, so it moves only
                // when a case moves it.
                mover.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
            });
            world.Scenes.LoadSceneNow("block");
            world.Tick(0.02f);
            // Looks among the scene's root objects only, by the names given when they were
            // created; First throws if a name is missing.
            SceneObject Find(string name) => world.Scenes.ActiveScene.Roots.First(t => t.SceneObject.Name == name).SceneObject;
            var sun = Find("Sun").GetComponent<SceneLighting>()!;
            var eye = Find("Camera").Transform;
            var mover = Find("Mover").Transform;
            var block = Find("Block").Transform;

            // The order matters. The second case supplies the triangle count the later ones are
            // measured against, and each "stayed" case shows that a redraw happens once and not on
            // every following frame. A camera step of 1 m must keep the still shadows, while one
            // of 12 m must redraw them.
            var cases = new (string What, Action Change, bool Redraws)[]
            {
                ("the first frame", () => { }, true),
                ("nothing changed", () => { }, false),
                ("the camera moved a metre", () => eye.Position += new Vector3(1f, 0f, 0f), false),
                ("the body moved", () => mover.Position += new Vector3(4f, 0f, -1f), false),
                ("the body moved back", () => mover.Position -= new Vector3(4f, 0f, -1f), false),
                ("the sun turned", () => sun.SunDirection = new Vector3(0.8f, -0.7f, 0.3f), true),
                ("the sun stayed", () => { }, false),
                ("a still block moved", () => block.Position += new Vector3(0f, 0f, 2f), true),
                ("the camera moved well past the margin", () => eye.Position += new Vector3(-12f, 0f, 0f), true),
                ("the camera stayed", () => { }, false),
            };
            using var kept = new SceneRenderer(new Log());
            // Minus one means not measured yet, so the first frame skips the triangle check and is
            // only compared with the fresh drawing.
            long moverOnly = -1;
            int[,]? previous = null;
            foreach (var (what, change, redraws) in cases)
            {
                change();
                world.Tick(0.02f);
                // Cleared before each drawing so that ShadowTriangles covers this frame alone.
                kept.Counts.Reset();
                var picture = Picture(kept, world);
                long triangles = kept.Counts.ShadowTriangles;
                // With nothing changed, only the body's shadow is drawn, so this count is the
                // baseline: a frame that keeps the still shadows must equal it, and one that
                // redraws them must exceed it.
                if (what == "nothing changed") moverOnly = triangles;
                if (moverOnly >= 0)
                {
                    Assert.True(moverOnly > 0, "the body's shadow is not drawn each frame");
                    Assert.True(redraws ? triangles > moverOnly : triangles == moverOnly,
                        $"{what}: {triangles} shadow triangles drawn, {moverOnly} for the body alone; the still ones should {(redraws ? "" : "not ")}be drawn again");
                }
                // Whatever was kept, the picture is the one a renderer drawing everything afresh makes.
                using var fresh = new SceneRenderer(new Log());
                // A new renderer has nothing kept from earlier frames, so a stale shadow in the
                // first picture shows up as a difference.
                var expected = Picture(fresh, world);
                int differ = Differing(picture, expected, 12);
                Assert.True(differ <= Width * Height / 500, $"{what}: {differ} pixels differ from a fresh drawing of the same frame");
                // The camera has not moved since the previous case, so the pixels that differ come
                // from the body and its shadow. By this fourth case previous has been set.
                if (what == "the body moved") Assert.True(Differing(picture, previous!, 20) > Width * Height / 100, "the moved body's shadow stayed put");
                previous = picture;
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Counts the pixels whose brightness differs by more than the given levels, in either
    /// direction; a difference of exactly that many does not count.
    /// </summary>
    private static int Differing(int[,] a, int[,] b, int levels)
    {
        int n = 0;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                if (Math.Abs(a[x, y] - b[x, y]) > levels) n++;
        return n;
    }

    /// <summary>
    /// Builds a new world for each picture, so nothing carries over between drawings except what
    /// the renderer itself holds.
    /// </summary>
    private static int[,] Draw(SceneRenderer renderer, float sunX, bool shadows)
    {
        using var world = new Runtime(new RuntimeOptions { Log = new Log() });
        world.Scenes.Register("block", r => Build(r, sunX, shadows));
        world.Scenes.LoadSceneNow("block");
        return Picture(renderer, world);
    }

    /// <summary>The picture's brightness (red, green and blue added up) at each pixel.</summary>
    private static int[,] Picture(SceneRenderer renderer, Runtime world)
    {
        var target = Raylib.LoadRenderTexture(Width, Height);
        try
        {
            renderer.DrawInto(world, target);
            // This copies the pixels into an image in main memory, which has to be unloaded
            // separately from the texture. Should the rows come out upside down, no result
            // changes: pictures are compared pixel with pixel, and only columns are averaged.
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

    /// <summary>
    /// The object names are what the second test looks up. Sun, block and camera all lie on the x =
    /// 0 plane apart from the sun's x, so reversing sunX mirrors the shadow to the other side of
    /// the picture.
    /// </summary>
    private static void Build(Runtime runtime, float sunX, bool shadows)
    {
        var light = runtime.CreateObject("Sun");
        light.AddComponent(new SceneLighting { SunDirection = new Vector3(sunX, -0.7f, 0f), ShadowsEnabled = shadows, FogEnabled = false });

        var ground = runtime.CreateObject("Ground");
        ground.Transform.LocalScale = new Vector3(30f, 0.2f, 30f);
        ground.AddComponent(new MeshRenderer { Primitive = PrimitiveShape.Box, Material = new Material(new Color(0.4f, 0.6f, 0.3f)) { Smoothness = 0.05f } });

        var block = runtime.CreateObject("Block");
        // Half the block's height (2) plus half the ground's thickness (0.1) gives 2.1, so the
        // block stands on the ground and its shadow starts at its foot.
        block.Transform.Position = new Vector3(0f, 2.1f, 0f);
        block.Transform.LocalScale = new Vector3(2f, 4f, 2f);
        block.AddComponent(new MeshRenderer { Primitive = PrimitiveShape.Box, Material = new Material(new Color(0.8f, 0.5f, 0.3f)) });

        var eye = runtime.CreateObject("Camera");
        eye.Transform.Position = new Vector3(0f, 6f, -6f);
        eye.Transform.LookAt(new Vector3(0f, 0f, 0f));
        eye.AddComponent(new Camera { FieldOfView = 70f });
    }
}
