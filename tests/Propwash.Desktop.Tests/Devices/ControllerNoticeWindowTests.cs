/*
 * Runs the game as a separate process with a replayed device and judges from the pixels of its
 * screenshot whether the notice card was drawn, while the log shows what was said. NoticeRect
 * tells where to look by laying out the same scene in this process at 1280 by 720, the window's
 * default size. The scene name, that size and the 720 in the pixel loop must therefore change
 * together.
 */
using System.Runtime.CompilerServices;
using Propwash.Desktop.Tests.Hosting;
using Propwash.Engine;
using Propwash.Engine.UI;
using Propwash.Game.Input;
using Propwash.Game.Scenes;

namespace Propwash.Desktop.Tests.Devices;

/// <summary>The controller notice as the window draws it, with a replayed device in place of /dev/input.</summary>
public class ControllerNoticeWindowTests
{
    private static string Fixture(string path, [CallerFilePath] string here = "") => Path.Combine(Path.GetDirectoryName(here)!, path);

    private const string RadioNow = """{"name": "Radio", "axes": [{"code": "ABS_X", "min": 0, "max": 100}, {"code": "ABS_Y", "min": 0, "max": 100}]}""";
    /// <summary>
    /// The connect time lies far beyond the 30 frames of the run, so this device never appears.
    /// </summary>
    private const string RadioMuchLater = """{"name": "Radio", "connect_at": 100000, "axes": [{"code": "ABS_X", "min": 0, "max": 100}, {"code": "ABS_Y", "min": 0, "max": 100}]}""";

    /// <summary>
    /// A chosen transmitter that is missing gives a warning and a device that connects is
    /// announced. With neither, the screen must stay clear.
    /// </summary>
    [DisplayTheory]
    [InlineData(true, RadioMuchLater, true, "Input: no transmitter connected")]
    [InlineData(false, RadioNow, true, "Controller connected: Radio")]
    [InlineData(false, RadioMuchLater, false, null)]
    public void The_notice_card_is_drawn_at_the_top_when_there_is_something_to_say(bool transmitterChosen, string device, bool shown, string? logLine)
    {
        using var folder = new TempFolder();
        string data = folder.File("data");
        Directory.CreateDirectory(data);
        if (transmitterChosen) File.Copy(Fixture("../Controls/Fixtures/transmitter-prefs.json"), Path.Combine(data, "prefs.json"));
        File.WriteAllText(folder.File("device.json"), device);
        string shot = folder.File("shot.png");
        var (exit, _, stderr) = PropwashProcess.Run(["--scene", "Field", "--frames", "30", "--screenshot", shot, "--data-dir", data,
            "--replay-device", folder.File("device.json")]);
        Assert.True(exit == 0, stderr);

        var image = PngImage.Load(shot);
        var card = NoticeRect();
        int letters = 0, dark = 0, total = 0;
        // The rectangle measures y from the bottom, the image from the top. A card from y 600 to
        // 700 covers rows 20 to 120, and the inset of 4 leaves rows 24 to 115.
        for (int y = (int)(720 - card.YMax) + 4; y < (int)(720 - card.Y) - 4; y++)
        {
            for (int x = (int)card.X + 8; x < (int)card.XMax - 8; x++)
            {
                var (r, g, b, _) = image[x, y];
                total++;
                if (r > 190 && g > 190 && b > 190) letters++;
                if (r < 70 && g < 80 && b < 90) dark++;
            }
        }
        if (shown)
        {
            // Of 50,000 pixels, more than 25,000 must be dark and more than 200 bright. Without a
            // notice, fewer than 2,500 may be dark.
            Assert.True(dark > total / 2, $"{dark} of {total} pixels show the notice card");
            Assert.True(letters > total / 250, $"{letters} of {total} pixels are letters");
        }
        else
        {
            Assert.True(dark < total / 20, $"{dark} of {total} pixels look like a card where no notice should be");
        }
        string log = File.ReadAllText(Path.Combine(data, "log.txt"));
        if (logLine is not null) Assert.Contains(logLine, log);
    }

    private static Rect NoticeRect()
    {
        using var runtime = new Runtime();
        runtime.Screen.Width = 1280;
        runtime.Screen.Height = 720;
        SceneCatalog.Register(runtime);
        runtime.Scenes.LoadSceneNow("Field");
        var watch = runtime.FindObjectOfType<TransmitterWatch>()!;
        watch.ShowNotice("measure");
        return watch.noticePanel!.ScreenRect;
    }
}
