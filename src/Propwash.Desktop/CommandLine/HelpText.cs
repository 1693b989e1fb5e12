/*
 * Builds the text shown for --help from a fixed usage block, a scene list made at run time and
 * fixed option descriptions. Build sorts the given scene names into menu scenes, locations and
 * test scenes, using SceneCatalog.MenuScenes and the caller's test scene table, and writes one
 * aligned row for each. It then adds any rejected files and places the result under the --scene
 * option. It only returns the string; printing is left to the caller.
 */
using System.Text;
using Propwash.Game.Scenes;

namespace Propwash.Desktop.CommandLine;

/// <summary>The text of --help.</summary>
internal static class HelpText
{
    /// <summary>
    /// Written by hand and not derived from CommandLineParser, so a changed option name or value
    /// form has to be changed here as well. The continuation lines are padded to line up under the
    /// first option.
    /// </summary>
    public const string Usage = "usage: propwash [--scene NAME] [--headless] [--frames N | --seconds S] [--data-dir DIR]\n" +
                                "                [--controller FILE.csv] [--replay-device FILE.json] [--telemetry FILE.csv]\n" +
                                "                [--screenshot FILE.png] [--size WxH] [--fullscreen] [--quality low|medium|high]\n" +
                                "                [--antialias multisample|filter|off] [--open-settings] [--open-tracks] [--no-hud]\n" +
                                "                [--race N] [--autopilot] [--crash-test hook|thread] [--stats] [--empty-window] [--help]";

    /// <summary>
    /// The help, listing the start-up and chooser scenes first (the default marked), the locations, then the test scenes, each marked as one
    /// with what it is for; refused location files are named so a pilot knows to look.
    /// </summary>
    public static string Build(IEnumerable<string> sceneNames, IReadOnlyDictionary<string, string> testScenes, IEnumerable<string> rejectedFiles)
    {
        // Copied to a list because the names are walked several times below: once for each group
        // and again for the column width. A lazy sequence would otherwise be run anew each time.
        var names = sceneNames.ToList();
        // Ordinal order does not depend on the system locale, so the help reads the same on every
        // machine; it puts capitals before small letters. These queries run only when the loops
        // below walk them.
        var menus = names.Where(SceneCatalog.MenuScenes.ContainsKey).Order(StringComparer.Ordinal);
        // Locations are what is left over: a name found in neither table is listed as one, so a
        // new test scene must be in testScenes to be described properly.
        var locations = names.Where(n => !testScenes.ContainsKey(n) && !SceneCatalog.MenuScenes.ContainsKey(n)).Order(StringComparer.Ordinal);
        var tests = names.Where(testScenes.ContainsKey).Order(StringComparer.Ordinal);
        // One width serves all three groups so that their descriptions share a column. With names
        // of 5 and 9 letters it is 11, leaving 6 and 2 spaces after them. The zero case is needed
        // because Max throws on an empty list of numbers.
        int width = names.Count == 0 ? 0 : names.Max(n => n.Length) + 2;
        var scenes = new StringBuilder();
        // The default mark comes from comparing with SceneCatalog.DefaultScene and is added only
        // in this loop, so it shows only while the default is a menu scene.
        foreach (var name in menus)
            scenes.Append("                          ").Append(name.PadRight(width)).Append(SceneCatalog.MenuScenes[name])
                .Append(name == SceneCatalog.DefaultScene ? " (the default)" : "").Append('\n');
        foreach (var name in locations)
            scenes.Append("                          ").Append(name.PadRight(width)).Append("location").Append('\n');
        // The description is looked up by name, which cannot fail here because the group holds
        // only keys of testScenes.
        foreach (var name in tests)
            scenes.Append("                          ").Append(name.PadRight(width)).Append("test scene: ").Append(testScenes[name]).Append('\n');
        // Listed once because the names are both counted and joined. With none rejected the row is
        // left out altogether.
        var rejected = rejectedFiles.ToList();
        if (rejected.Count > 0)
            scenes.Append("                        rejected location files (--scene NAME says why): ").Append(string.Join(", ", rejected)).Append('\n');
        // Each scene row ends in a newline, so --headless starts on its own line even when the
        // list is empty. The figures in these texts, such as the 1280x720 default, are typed in
        // and do not follow the constants in CommandLineOptions; change both together. The text
        // ends without a newline.
        return Usage + "\n\n" +
            "Propwash, a quadcopter flight and racing simulator.\n\n" +
            "  --scene NAME          open this scene:\n" + scenes +
            "  --headless            no window, no graphics, no sound: a fixed 60 Hz clock, as fast as the machine goes\n" +
            "  --frames N            stop after N frames\n" +
            "  --seconds S           stop after S seconds of real frame time (time standing still counts)\n" +
            "  --data-dir DIR        keep settings, progress and the log in DIR\n" +
            "                        (default: $PROPWASH_HOME, else the per-user config folder)\n" +
            "  --controller FILE.csv fly a controller script (time,Joystick 1,...) as this run's transmitter\n" +
            "                        (Joystick 1 roll, 2 pitch, 3 throttle, 4 yaw unless the settings bind all four)\n" +
            "  --replay-device FILE.json\n" +
            "                        diagnostics: read a described controller and its moves instead of /dev/input\n" +
            "  --telemetry FILE.csv  write one row per physics step of the player's drone\n" +
            "  --screenshot FILE.png save the screen after the last frame\n" +
            "  --size WxH            window size in pixels (default 1280x720)\n" +
            "  --fullscreen          start full screen (F11 switches)\n" +
            "  --quality low|medium|high\n" +
            "                        graphics quality of this run, in place of the one chosen in the settings (not saved)\n" +
            "  --antialias multisample|filter|off\n" +
            "                        smooth the scene's edges this run 4x multisampled, with an edge filter or not at\n" +
            "                        all, in place of the quality's own way (multisampling needs High's full picture)\n" +
            "  --open-settings       diagnostics: open the settings window after the first frame (for screenshots of it)\n" +
            "  --open-tracks         diagnostics: open the track chooser after the first frame (for screenshots of it)\n" +
            "  --no-hud              diagnostics: keep the flight screens hidden (the frame rate without them)\n" +
            "  --race N              start track N of the scene (1-based, as the track chooser numbers them)\n" +
            "  --autopilot           the autopilot flies that race (stabilized, beginner preset; nothing is saved\n" +
            "                        to the settings this run)\n" +
            "  --crash-test hook|thread\n" +
            "                        diagnostics: throw on purpose once the crash reporter runs, in a frame hook (the\n" +
            "                        game runs on) or on a worker thread (the run ends); see crashes/ in the data folder\n" +
            "  --stats               print one JSON line at exit: frames, physics steps, average, 95th- and\n" +
            "                        99th-percentile frame milliseconds, allocated bytes per frame (measured after the\n" +
            "                        first second); in a window also processor time, mesh draw calls and triangles a frame\n" +
            "  --empty-window        diagnostics: open an empty window and draw nothing (the baseline for frame rates)\n" +
            "  --help                show this text\n\n" +
            "Keys: F3 frame time and FPS, F11 full screen, F12 screenshot into the data folder.\n" +
            "Exit codes: 0 done, 1 the run failed, 2 bad arguments.";
    }
}
