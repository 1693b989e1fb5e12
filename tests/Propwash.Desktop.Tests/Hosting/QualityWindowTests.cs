/*
 * Opens the settings window in real runs of the program and checks the screenshot, the log and the
 * stored preferences for each way the graphics quality can be chosen: command line, renderer
 * default or stored choice. Run does the launch and gathers all three results; the tests compare
 * them between runs.
 */
using System.Text.RegularExpressions;
using Propwash.Desktop.Rendering.Quality;
using Propwash.Engine.Logging;
using Propwash.Engine.Storage;
using Propwash.Game.Settings;

namespace Propwash.Desktop.Tests.Hosting;

public class QualityWindowTests
{
    private static (PngImage Shot, string[] Log, PreferenceStore Prefs) Run(TempFolder folder, string name, params string[] extra)
    {
        // The name gives both the screenshot and the data folder, so runs with different names
        // share no preferences, and a test can prepare a folder before the run that uses it.
        string shot = folder.File(name + ".png"), data = folder.File(name);
        var (exit, _, stderr) = PropwashProcess.Run(["--scene", "Meadow", "--frames", "20", "--open-settings", "--screenshot", shot, "--data-dir", data, .. extra]);
        Assert.True(exit == 0, stderr);
        return (PngImage.Load(shot), File.ReadAllLines(Path.Combine(data, Log.FileName)), PreferenceStore.Open(data, new Log()));
    }

    [DisplayFact]
    public void At_low_quality_the_settings_window_is_as_sharp_as_at_high_and_the_runs_quality_is_not_saved()
    {
        using var folder = new TempFolder();
        var low = Run(folder, "low", "--quality", "low");
        var high = Run(folder, "high", "--quality", "high");

        Assert.Contains(low.Log, l => l.StartsWith("Graphics: renderer \"", StringComparison.Ordinal) && l.EndsWith("; quality low (--quality, this run only).", StringComparison.Ordinal));
        // A quality given by --quality must not replace the pilot's stored choice.
        Assert.False(low.Prefs.HasKey(GraphicsQualityChoice.Key));
        // Low quality must not shrink the picture either, and equal sizes let the two shots be
        // compared pixel by pixel.
        Assert.Equal((1280, 720), (low.Shot.Width, low.Shot.Height));

        // The window's title and first column, drawn over a dimmed scene: a UI stretched up from a smaller picture
        // would blur every letter's edge; drawn at the window's resolution only the bit of scene behind the panel differs.
        int worst = 0, letters = 0;
        for (int y = 45; y < 200; y++)
        {
            for (int x = 60; x < 430; x++)
            {
                var (r, g, b, _) = low.Shot[x, y];
                var (hr, hg, hb, _) = high.Shot[x, y];
                // Keeps the largest difference found in a single channel. (200, 100, 50) against
                // (190, 104, 50) gives 10.
                worst = Math.Max(worst, Math.Max(Math.Abs(r - hr), Math.Max(Math.Abs(g - hg), Math.Abs(b - hb))));
                // Near-white pixels of the high shot count as letters.
                if (hr > 215 && hg > 215 && hb > 215) letters++;
            }
        }
        // Checked before the difference, because two shots with no window in this area could match
        // and prove nothing.
        Assert.True(letters > 500, $"only {letters} letter pixels: the settings window is not where it should be");
        Assert.True(worst <= 16, $"a pixel of the window's text differs by {worst} levels between low and high");
    }

    [DisplayFact]
    public void A_first_start_takes_the_renderers_default_and_a_later_one_the_stored_choice()
    {
        using var folder = new TempFolder();
        var first = Run(folder, "first");
        var line = Assert.Single(first.Log, l => l.StartsWith("Graphics: renderer ", StringComparison.Ordinal));
        // Group 1 is the renderer's name and group 2 the chosen quality. The fixed ending makes
        // the match fail if the quality came from elsewhere.
        var said = Regex.Match(line, "^Graphics: renderer \"(.*)\"; quality (low|medium|high) \\(the renderer's default\\)\\.$");
        Assert.True(said.Success, line);
        // Asks the same table for the default of the renderer this machine reported, so the test
        // holds on different graphics hardware.
        Assert.Equal(GraphicsQualityChoice.Name(RendererDefaults.QualityFor(said.Groups[1].Value)), said.Groups[2].Value);
        Assert.False(first.Prefs.HasKey(GraphicsQualityChoice.Key));

        // "later" is the folder the next Run uses. The block saves and closes the store before
        // that process starts.
        using (var store = PreferenceStore.Open(folder.File("later"), new Log()))
        {
            store.SetString(GraphicsQualityChoice.Key, "low");
            store.Save();
        }
        var later = Run(folder, "later");
        Assert.Contains(later.Log, l => l.EndsWith("; quality low (the stored choice).", StringComparison.Ordinal));
        Assert.Equal("low", later.Prefs.GetString(GraphicsQualityChoice.Key));
    }
}
