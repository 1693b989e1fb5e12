/*
 * Starts the game as a separate process for a fixed number of frames and judges the run by what it
 * leaves behind: exit code, output streams, log, screenshot and location pictures. Each test gives
 * the process a data folder of its own, so nothing stored by another test can affect it. TitleRect
 * loads the Lab scene inside the test process to learn where the title belongs, and the screenshot
 * test then counts pixels there.
 */
using System.Numerics;
using Propwash.Engine;
using Propwash.Engine.UI;
using Propwash.Game.Scenes;

namespace Propwash.Desktop.Tests.Hosting;

public class WindowTests
{
    [DisplayFact]
    public void The_Lab_runs_120_frames_in_a_window_and_its_screenshot_shows_the_scene_and_the_title()
    {
        using var folder = new TempFolder();
        string shot = folder.File("lab.png");
        var (exit, stdout, stderr) = PropwashProcess.Run(["--scene", "Lab", "--frames", "120", "--screenshot", shot, "--stats", "--data-dir", folder.File("data")]);

        Assert.True(exit == 0, stderr);
        Assert.Equal(120, PropwashProcess.Stats(stdout).GetProperty("frames").GetInt32());
        var image = PngImage.Load(shot);
        Assert.Equal((1280, 720), (image.Width, image.Height));

        var colours = new HashSet<int>();
        // Rgba holds four bytes a pixel, hence the step of 4; alpha is left out of the packed
        // colour.
        for (int i = 0; i < image.Rgba.Length; i += 4) colours.Add(image.Rgba[i] << 16 | image.Rgba[i + 1] << 8 | image.Rgba[i + 2]);
        Assert.True(colours.Count > 2000, $"only {colours.Count} distinct colours: a blank or flat screen");

        // The title's white letters on its dark card, where the UI model puts the title.
        var title = TitleRect();
        int letters = 0, card = 0, total = 0;
        // UI rectangles count y upwards from the bottom, image rows downwards from the top, so the
        // edges swap. A title from y 600 to 680 is read from row 40 up to, but not including, row
        // 120.
        for (int y = (int)(720 - title.YMax); y < (int)(720 - title.Y); y++)
        {
            for (int x = (int)title.X; x < (int)title.XMax; x++)
            {
                var (r, g, b, _) = image[x, y];
                total++;
                // Pixels between the two thresholds, such as smoothed letter edges, raise only the
                // total.
                if (r > 215 && g > 215 && b > 215) letters++;
                if (r < 70 && g < 80 && b < 90) card++;
            }
        }
        Assert.True(letters > total / 25, $"{letters} of {total} pixels in the title's rectangle are letter-coloured");
        Assert.True(card > total / 3, $"{card} of {total} pixels in the title's rectangle show the card behind the letters");
    }

    [DisplayFact]
    public void A_window_start_leaves_stderr_clean_and_a_missing_sound_card_is_one_log_line()
    {
        using var folder = new TempFolder();
        var (exit, stdout, stderr) = PropwashProcess.Run(["--scene", "Field", "--frames", "10", "--data-dir", folder.File("data")]);

        Assert.True(exit == 0, stderr);
        // The whole text is compared, so a single warning on either stream fails the test.
        Assert.Equal("", stderr);
        Assert.Equal("", stdout);
        var log = File.ReadAllLines(Path.Combine(folder.File("data"), "log.txt"));
        var audio = log.Where(l => l.Contains("audio", StringComparison.OrdinalIgnoreCase)).ToArray();
        // A machine with a sound card plays and says nothing.
        if (!File.Exists("/proc/asound/cards") || File.ReadAllText("/proc/asound/cards").Contains("no soundcards"))
            Assert.Single(audio, l => l.StartsWith("No audio device", StringComparison.Ordinal));
        // This holds with or without a sound card: an audio message may be logged once but not
        // repeated.
        Assert.True(audio.Length <= 1, string.Join("\n", audio));
    }

    [DisplayFact]
    public void In_a_window_the_chooser_draws_each_location_picture_once_and_reuses_it_on_the_next_start()
    {
        using var folder = new TempFolder();
        string data = folder.File("data");
        var (exit, _, stderr) = PropwashProcess.Run(["--scene", "Preloader", "--frames", "10", "--data-dir", data]);

        Assert.True(exit == 0, stderr);
        var pictures = Directory.GetFiles(Path.Combine(data, "thumbnails"), "*.png").Order(StringComparer.Ordinal).ToArray();
        // The location is the part of the file name before the first dash. Comparing the whole
        // sorted list also rules out a second picture of the same location.
        Assert.Equal(["Meadow", "Quarry", "Warehouse"], pictures.Select(p => Path.GetFileName(p).Split('-')[0]));
        foreach (var picture in pictures)
        {
            var image = PngImage.Load(picture);
            Assert.Equal((480, 270), (image.Width, image.Height));
            var colours = new HashSet<int>();
            for (int i = 0; i < image.Rgba.Length; i += 4) colours.Add(image.Rgba[i] << 16 | image.Rgba[i + 1] << 8 | image.Rgba[i + 2]);
            Assert.True(colours.Count > 500, $"{Path.GetFileName(picture)}: only {colours.Count} distinct colours, a blank or flat picture");
        }
        Assert.Equal(3, File.ReadAllLines(Path.Combine(data, "log.txt")).Count(l => l.StartsWith("Picture of ", StringComparison.Ordinal)));

        // The write times are taken before the second start, which uses the same data folder and
        // so finds the pictures already there.
        var stamps = pictures.Select(File.GetLastWriteTimeUtc).ToArray();
        (exit, _, stderr) = PropwashProcess.Run(["--scene", "Preloader", "--frames", "10", "--data-dir", data]);
        Assert.True(exit == 0, stderr);
        // The log carries over from the first start, so drawing the three pictures again would
        // make this 6. The unchanged write times below show that the files were not replaced
        // either.
        Assert.Equal(3, File.ReadAllLines(Path.Combine(data, "log.txt")).Count(l => l.StartsWith("Picture of ", StringComparison.Ordinal)));
        Assert.Equal(stamps, pictures.Select(File.GetLastWriteTimeUtc));
    }

    /// <summary>
    /// Finds the title's rectangle from the UI model. The screen must have the size asserted for
    /// the screenshot, or the pixels looked up would lie elsewhere. Single throws if the title text
    /// is missing or occurs twice.
    /// </summary>
    private static Rect TitleRect()
    {
        using var runtime = new Runtime();
        runtime.Screen.Width = 1280;
        runtime.Screen.Height = 720;
        SceneCatalog.Register(runtime);
        runtime.Scenes.LoadSceneNow("Lab");
        var texts = new List<Text>();
        runtime.FindObjectsOfType(texts);
        return texts.Single(t => t.Content == "PROPWASH LAB").Widget.ScreenRect;
    }
}
