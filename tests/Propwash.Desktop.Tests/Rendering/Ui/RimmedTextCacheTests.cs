/*
 * Compares a rimmed line drawn from its cached picture with the same line drawn directly, by
 * reading pixels back from a hidden window. Screen runs one drawing action in a frame of its own
 * and returns the pixels, which Worst and Differing reduce to numbers. The cache needs two calls
 * for a given content: TryDraw returns false on the first and true on the next.
 */
using System.Numerics;
using Propwash.Desktop.Rendering.Fonts;
using Propwash.Desktop.Rendering.Ui;
using Propwash.Desktop.Tests.Hosting;
using Propwash.Engine.Logging;
using Propwash.Engine.UI;
using Raylib_cs;

namespace Propwash.Desktop.Tests.Rendering.Ui;

/// <summary>A rimmed line drawn directly and from its cached picture, on the screen of a hidden window.</summary>
[Collection(InProcessWindow.Name)]
public sealed class RimmedTextCacheTests
{
    private const int Width = 320, Height = 120;
    private static readonly Color Ground = new(70, 96, 52, 255);
    private static readonly Color Fill = new(255, 255, 255, 255);
    // See-through, so copies that overlap blend over each other as they do on the screen.
    private static readonly Color Rim = new(10, 10, 30, 150);
    /// <summary>
    /// Taken from the renderer, so the direct copies and the cached picture use the same offsets.
    /// </summary>
    private static readonly Vector2[] Directions = UiRenderer.RimDirections;

    [DisplayFact]
    public void A_steady_line_from_its_picture_matches_the_nine_direct_copies_and_a_changed_line_is_drawn_directly_again()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        // The hidden flag acts when the window is created, so it has to be set before InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(Width, Height, "rimmed text test");
        try
        {
            // Fonts and cache are disposed when the try block ends, before the finally closes the
            // window and its graphics context.
            using var fonts = new FontLibrary(new Log(), FontLocator.Find());
            var painter = new TextPainter();
            using var cache = new RimmedTextCache();
            var face = fonts.Get(34f, bold: true);
            var text = new Text { Content = "ARMED 50%" };
            // Half and quarter pixels: every copy is rounded to whole pixels on its own.
            var at = new Vector2(12.5f, 30.25f);
            const float RimWidth = 1.5f, Size = 34f;

            bool Cached(Text t) => cache.TryDraw(t, painter, face, t.Chars, 0, at, Size, face.Measure(t.Chars, Size), face.LineHeight(Size), Fill, Rim,
                RimWidth, Directions, frame: 1);
            Color[] Direct(Text t) => Screen(() =>
            {
                // Rim copies go first, so the fill lies on top of them.
                foreach (var d in Directions) painter.Draw(face, t.Chars, at + d * RimWidth, Size, Rim);
                painter.Draw(face, t.Chars, at, Size, Fill);
            });

            var direct = Direct(text);
            // Starts as true so that the later Assert.False passes only if the drawing action
            // really ran and set it.
            bool firstFromPicture = true;
            Screen(() => firstFromPicture = Cached(text));
            var fromPicture = Screen(() => Assert.True(Cached(text), "a line unchanged since the last frame is not drawn from its picture"));

            Assert.False(firstFromPicture, "a line seen for the first time is drawn from a picture");
            // Guards the next check, which two blank screens would also pass.
            Assert.True(Differing(direct, Ground) > 300, "the line left almost no mark on the screen");
            Assert.True(Worst(direct, fromPicture) <= 2, $"the picture differs from the direct copies by {Worst(direct, fromPicture)} levels");

            text.Content = "DISARMED";
            bool changedFromPicture = true;
            Screen(() => changedFromPicture = Cached(text));
            var again = Screen(() => Cached(text));
            Assert.False(changedFromPicture, "a changed line is drawn from the old picture");
            Assert.True(Worst(Direct(text), again) <= 2, "the new line's picture differs from its direct copies");
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static Color[] Screen(Action draw)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Ground);
        draw();
        // Raylib queues its draws; without this flush the read-back would miss the text. Reading
        // also comes before EndDrawing, which swaps the buffers.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var pixels = new Color[Width * Height];
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                pixels[y * Width + x] = Raylib.GetImageColor(image, x, y);
        Raylib.UnloadImage(image);
        Raylib.EndDrawing();
        return pixels;
    }

    /// <summary>
    /// Largest difference in a single colour channel, alpha ignored: (70, 96, 52) against (72, 95,
    /// 52) gives 2.
    /// </summary>
    private static int Worst(Color[] a, Color[] b)
    {
        int worst = 0;
        for (int i = 0; i < a.Length; i++)
            worst = Math.Max(worst, Math.Max(Math.Abs(a[i].R - b[i].R), Math.Max(Math.Abs(a[i].G - b[i].G), Math.Abs(a[i].B - b[i].B))));
        return worst;
    }

    /// <summary>
    /// Counts pixels whose three channel differences add up to more than 30; pure fill on the
    /// ground gives 185 + 159 + 203 = 547.
    /// </summary>
    private static int Differing(Color[] a, Color ground) => a.Count(c => Math.Abs(c.R - ground.R) + Math.Abs(c.G - ground.G) + Math.Abs(c.B - ground.B) > 30);
}
