/*
 * Runs the VR scene in a process of its own and examines the screenshot it leaves, where each half
 * of the picture must be a varied image with black corners and a lit middle.
 */
namespace Propwash.Desktop.Tests.Hosting;

public class StereoWindowTests
{
    [DisplayFact]
    public void The_vr_scene_draws_two_eyes_side_by_side_each_inside_its_lens()
    {
        using var folder = new TempFolder();
        string shot = folder.File("vr.png");
        var (exit, _, stderr) = PropwashProcess.Run(["--scene", "_Drone_VR", "--frames", "30", "--screenshot", shot, "--data-dir", folder.File("data")]);

        Assert.True(exit == 0, stderr);
        var image = PngImage.Load(shot);
        int half = image.Width / 2;
        for (int eye = 0; eye < 2; eye++)
        {
            int left = eye * half;
            var colours = new HashSet<int>();
            for (int y = 0; y < image.Height; y += 2)
            {
                for (int x = left; x < left + half; x += 2)
                {
                    var (r, g, b, _) = image[x, y];
                    // Packing the three channels into one integer lets the set count distinct
                    // colours; the steps of 2 read a quarter of the pixels.
                    colours.Add(r << 16 | g << 8 | b);
                }
            }
            Assert.True(colours.Count > 500, $"eye {eye}: only {colours.Count} distinct colours, a blank or flat eye");
            // The barrel bends the picture's corners out of the lens: black there, the view in the middle.
            Assert.Equal((0, 0, 0), Rgb(image, left + 2, 2));
            // The last column of this half is left + half - 1, so - 3 stays two pixels inside it
            // and does not read the other eye.
            Assert.Equal((0, 0, 0), Rgb(image, left + half - 3, image.Height - 3));
            Assert.NotEqual((0, 0, 0), Rgb(image, left + half / 2, image.Height / 2));
        }
    }

    private static (int, int, int) Rgb(PngImage image, int x, int y)
    {
        var (r, g, b, _) = image[x, y];
        return (r, g, b);
    }
}
