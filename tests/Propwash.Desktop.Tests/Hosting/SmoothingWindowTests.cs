/*
 * Checks that edge smoothing reaches the saved screenshot and leaves flat areas alone. Shot runs
 * the game in a process of its own for each setting, and the test compares the smoothed picture
 * with the plain one pixel by pixel, using Luma to tell where the plain one has edges.
 */
namespace Propwash.Desktop.Tests.Hosting;

public class SmoothingWindowTests
{
    private static PngImage Shot(TempFolder folder, string smoothing)
    {
        string shot = folder.File(smoothing + ".png");
        var (exit, _, stderr) = PropwashProcess.Run(["--scene", "Meadow", "--frames", "10", "--no-hud", "--size", "640x360", "--quality", "high",
            "--antialias", smoothing, "--screenshot", shot, "--data-dir", folder.File(smoothing)]);
        Assert.True(exit == 0, stderr);
        return PngImage.Load(shot);
    }

    /// <summary>
    /// The weights add up to 1000, so the result stays within 0 to 255 like the channels.
    /// </summary>
    private static int Luma(PngImage image, int x, int y)
    {
        var (r, g, b, _) = image[x, y];
        return (299 * r + 587 * g + 114 * b) / 1000;
    }

    [DisplayTheory]
    [InlineData("multisample")]
    [InlineData("filter")]
    public void The_screenshot_holds_the_smoothed_scene_changed_along_its_edges_only(string smoothing)
    {
        using var folder = new TempFolder();
        var plain = Shot(folder, "off");
        var smooth = Shot(folder, smoothing);

        int changed = 0, onEdges = 0;
        // The outermost pixels are left out so that the 3 by 3 neighbourhood below stays inside
        // the picture.
        for (int y = 1; y < plain.Height - 1; y++)
        {
            for (int x = 1; x < plain.Width - 1; x++)
            {
                var (r, g, b, _) = plain[x, y];
                var (sr, sg, sb, _) = smooth[x, y];
                // The channel that changed most decides; a difference of up to 8 counts as
                // unchanged.
                if (Math.Max(Math.Abs(r - sr), Math.Max(Math.Abs(g - sg), Math.Abs(b - sb))) <= 8) continue;
                changed++;
                // The contrast is taken from the plain picture, because smoothing softens the very
                // steps looked for. Lumas from 90 to 115 around a pixel span 25, so it counts as
                // on an edge.
                int lo = 255, hi = 0;
                for (int dy = -1; dy <= 1; dy++)
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        int l = Luma(plain, x + dx, y + dy);
                        lo = Math.Min(lo, l);
                        hi = Math.Max(hi, l);
                    }
                if (hi - lo >= 20) onEdges++;
            }
        }
        // The Meadow's trees, gates and horizon give thousands of stepped edge pixels at this size.
        Assert.True(changed > 1000, $"only {changed} pixels changed: the screenshot does not show the smoothing");
        Assert.True(onEdges >= changed * 0.9, $"{changed - onEdges} of {changed} changed pixels lie away from any edge");
    }
}
